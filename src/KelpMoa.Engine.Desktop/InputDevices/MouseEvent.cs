namespace KelpMoa.Engine.Desktop.InputDevices;

public enum MouseEventKind
{
    LeftDown,
    Move,
    LeftUp,
}

/// <summary>A change of the mouse, in window pixels.</summary>
public readonly record struct MouseEvent(MouseEventKind Kind, int X, int Y);
