namespace KelpMoa.Engine.Desktop.InputDevices;

public enum MouseEventKind
{
    LeftDown,
    Move,
    LeftUp,
    Wheel,
}

/// <summary>A change of the mouse, in window pixels; a wheel turn carries its notches (positive away from the player).</summary>
public readonly record struct MouseEvent(MouseEventKind Kind, int X, int Y, int Notches = 0);
