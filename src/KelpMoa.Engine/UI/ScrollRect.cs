using System.Numerics;

namespace KelpMoa.Engine.UI;

/// <summary>
/// A scrolling view: dragging moves <see cref="Content"/> inside the viewport (this object's rectangle
/// unless set), never past its ends. Clicks on items inside still work; only a drag or the mouse wheel scrolls.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>Screen pixels one wheel notch moves the content.</summary>
    public const float PixelsPerNotch = 60f;

    protected internal override bool NeedsRectTransform => true;

    public RectTransform? Content { get; set; }

    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    public bool IsDragging { get; private set; }

    /// <summary>0 = bottom end, 1 = top end (as a scroll bar shows it).</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            var range = Range().Y;
            return range <= 0 ? 1f : 1f - ContentOffset().Y / range;
        }
        set
        {
            var range = Range().Y;
            if (Content is null || range <= 0) return;
            MoveContent(new Vector2(0, (1f - Math.Clamp(value, 0f, 1f)) * range - ContentOffset().Y));
        }
    }

    public void OnBeginDrag(PointerEventData e) => IsDragging = true;

    public void OnDrag(PointerEventData e)
    {
        if (Content is null) return;
        var scale = Content.Parent is { } parent ? parent.LossyScale : Vector3.One;
        var delta = new Vector2(Horizontal ? e.Delta.X / scale.X : 0f, Vertical ? e.Delta.Y / scale.Y : 0f);
        MoveContent(delta);
    }

    public void OnEndDrag(PointerEventData e) => IsDragging = false;

    /// <summary>
    /// Turning the wheel away shows what is above, as a drag downwards would; a list that scrolls only
    /// sideways takes the wheel as sideways.
    /// </summary>
    public void OnScroll(PointerEventData e)
    {
        if (Content is null || IsDragging) return;
        var scale = Content.Parent is { } parent ? parent.LossyScale : Vector3.One;
        var pixels = -e.ScrollDelta.Y * PixelsPerNotch;
        MoveContent(Vertical
            ? new Vector2(0, pixels / scale.Y)
            : new Vector2(Horizontal ? -pixels / scale.X : 0f, 0));
    }

    /// <summary>Moves the content by a delta in its parent's units, clamped so it never leaves its ends.</summary>
    private void MoveContent(Vector2 delta)
    {
        if (Content is null) return;
        var offset = ContentOffset();
        var range = Range();
        var target = offset + delta;
        target = new Vector2(Math.Clamp(target.X, -range.X, 0f), Math.Clamp(target.Y, 0f, range.Y));
        Content.AnchoredPosition += target - offset;
    }

    /// <summary>How far the content's top-left has moved from the viewport's top-left (x left is negative, y up is positive).</summary>
    private Vector2 ContentOffset()
    {
        var (view, content) = Bounds();
        return new Vector2(content.XMin - view.XMin, content.YMax - view.YMax);
    }

    /// <summary>How far the content can move on each axis: its overhang beyond the viewport.</summary>
    private Vector2 Range()
    {
        var (view, content) = Bounds();
        return new Vector2(MathF.Max(0, content.Width - view.Width), MathF.Max(0, content.Height - view.Height));
    }

    /// <summary>Viewport and content rectangles in the content's parent space.</summary>
    private (Rect View, Rect Content) Bounds()
    {
        var view = Viewport ?? (RectTransform)Transform;
        var content = Content!;
        var parent = content.Parent ?? view;
        var toParent = view.LocalToWorldMatrix * parent.WorldToLocalMatrix;
        var vr = view.Rect;
        var vmin = Vector3.Transform(new Vector3(vr.Min, 0), toParent);
        var vmax = Vector3.Transform(new Vector3(vr.Max, 0), toParent);
        var cr = content.Rect;
        var cpos = content.LocalPosition;
        return (new Rect(new Vector2(vmin.X, vmin.Y), new Vector2(vmax.X - vmin.X, vmax.Y - vmin.Y)),
            new Rect(new Vector2(cpos.X + cr.XMin, cpos.Y + cr.YMin), cr.Size));
    }
}
