using System.Numerics;

namespace KelpMoa.Engine.UI;

public class BaseEventData
{
    public GameObject? SelectedObject { get; internal set; }
}

/// <summary>
/// One pointer's state as handlers see it. Positions are screen pixels (origin bottom-left, y up), which is
/// also UI world space; <see cref="CanvasPosition"/> is the same point in reference pixels.
/// </summary>
public sealed class PointerEventData : BaseEventData
{
    internal PointerEventData(int pointerId) => PointerId = pointerId;

    public int PointerId { get; }

    public Vector2 Position { get; internal set; }

    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The wheel's turn in notches for a scroll event (y positive away from the player).</summary>
    public Vector2 ScrollDelta { get; internal set; }

    public Vector2 CanvasPosition { get; internal set; }

    /// <summary>The object whose graphic the pointer is over.</summary>
    public GameObject? PointerCurrentRaycast { get; internal set; }

    /// <summary>The object that received the press (and will get the click).</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object being dragged.</summary>
    public GameObject? PointerDrag { get; internal set; }

    public GameObject? PointerEnter { get; internal set; }

    public bool Dragging { get; internal set; }

    public bool EligibleForClick { get; internal set; }
}
