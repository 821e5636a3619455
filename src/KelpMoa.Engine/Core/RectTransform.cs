using System.Numerics;

namespace KelpMoa.Engine;

/// <summary>
/// UI placement: a rectangle inside the parent's rectangle. <see cref="AnchorMin"/>/<see cref="AnchorMax"/>
/// are points in the parent's 0..1 space (equal for a point anchor, apart for stretching),
/// <see cref="Pivot"/> is a point in this rectangle's 0..1 space, <see cref="AnchoredPosition"/> offsets the
/// pivot from its anchor point and <see cref="SizeDelta"/> is the size (added to the anchor span when stretching).
/// The layout is live: resizing a parent moves and resizes its children.
/// </summary>
public sealed class RectTransform : Transform
{
    private float _z;
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => SetPlacement(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => SetPlacement(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => SetPlacement(ref _pivot, value);
    }

    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => SetPlacement(ref _anchoredPosition, value);
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => SetPlacement(ref _sizeDelta, value);
    }

    /// <summary>Sets both anchors to one point.</summary>
    public Vector2 Anchor
    {
        set
        {
            AnchorMin = value;
            AnchorMax = value;
        }
    }

    private Rect ParentRect => Parent is RectTransform parent ? parent.Rect : default;

    /// <summary>The rectangle's size in its own units.</summary>
    public Vector2 Size => SizeIn(ParentRect);

    /// <summary>The rectangle in local space, the pivot at the origin.</summary>
    public Rect Rect => RectIn(ParentRect);

    /// <summary>The rectangle as of the current render walk (see <see cref="Transform.Place"/>).</summary>
    internal Rect PlacedRect { get; private set; }

    /// <summary>Position of the pivot in the parent's space, derived from the anchors.</summary>
    public override Vector3 LocalPosition
    {
        get => PositionIn(ParentRect);
        set
        {
            AnchoredPosition = new Vector2(value.X, value.Y) - AnchorReference(ParentRect);
            if (_z == value.Z) return;
            _z = value.Z;
            PlacementChanged();
        }
    }

    // The walk has placed the parent already, so its rectangle is at hand instead of worked out up the tree.
    private protected override Vector3 PlacedLocalPosition(Transform? placedParent)
    {
        var parentRect = placedParent is RectTransform parent ? parent.PlacedRect : default;
        PlacedRect = RectIn(parentRect);
        return PositionIn(parentRect);
    }

    private Vector2 SizeIn(Rect parentRect) => (AnchorMax - AnchorMin) * parentRect.Size + SizeDelta;

    private Rect RectIn(Rect parentRect)
    {
        var size = SizeIn(parentRect);
        return new Rect(-Pivot * size, size);
    }

    private Vector3 PositionIn(Rect parentRect)
    {
        var anchored = AnchorReference(parentRect) + AnchoredPosition;
        return new Vector3(anchored, _z);
    }

    /// <summary>Resizes along the given axis keeping the anchors (0 = horizontal, 1 = vertical).</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var span = (AnchorMax - AnchorMin) * ParentRect.Size;
        SizeDelta = axis == 0 ? SizeDelta with { X = size - span.X } : SizeDelta with { Y = size - span.Y };
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = Rect;
        var m = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    /// <summary>Whether a world-space point (z ignored) lies inside the rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        var local = InverseTransformPoint(new Vector3(world, 0));
        return Rect.Contains(new Vector2(local.X, local.Y));
    }

    private Vector2 AnchorReference(Rect parent)
    {
        var anchor = Vector2.Lerp(AnchorMin, AnchorMax, Pivot);
        return parent.Min + anchor * parent.Size;
    }

    internal override void CopyPlacementTo(Transform target)
    {
        base.CopyPlacementTo(target);
        if (target is not RectTransform rect) return;
        rect.AnchorMin = AnchorMin;
        rect.AnchorMax = AnchorMax;
        rect.Pivot = Pivot;
        rect.AnchoredPosition = AnchoredPosition;
        rect.SizeDelta = SizeDelta;
        rect._z = _z;
        rect.PlacementChanged();
    }
}
