using System.Numerics;

namespace KelpMoa.Engine.UI;

/// <summary>
/// Places the active children in a grid of fixed cells, left to right, top to bottom, from the top-left
/// corner; with <see cref="FitContent"/> the object grows to hold all rows (scroll list content).
/// </summary>
public sealed class GridLayoutGroup : Component, ILayoutController
{
    protected internal override bool NeedsRectTransform => true;

    public Vector2 CellSize { get; set; } = new(100, 100);

    public Vector2 Spacing { get; set; }

    /// <summary>Number of columns.</summary>
    public int ConstraintCount { get; set; } = 1;

    /// <summary>Left, top, right, bottom padding.</summary>
    public Vector4 Padding { get; set; }

    public bool FitContent { get; set; } = true;

    protected override void Awake()
    {
        if (GameObject.World is { } world) UISystem.Of(world).Register(this);
    }

    protected override void OnDestroy()
    {
        if (GameObject.World is { } world) UISystem.Of(world).Unregister(this);
    }

    public void ApplyLayout()
    {
        if (RectTransform is not { } self) return;
        var columns = Math.Max(1, ConstraintCount);
        var index = 0;
        foreach (var child in self.Children)
        {
            if (child is not RectTransform cell || !child.GameObject.ActiveSelf || child.IsDestroyed) continue;
            var column = index % columns;
            var row = index / columns;
            cell.AnchorMin = cell.AnchorMax = new Vector2(0, 1);
            cell.SizeDelta = CellSize;
            var topLeft = new Vector2(Padding.X + column * (CellSize.X + Spacing.X), -Padding.Y - row * (CellSize.Y + Spacing.Y));
            cell.AnchoredPosition = topLeft + new Vector2(cell.Pivot.X * CellSize.X, -(1 - cell.Pivot.Y) * CellSize.Y);
            index++;
        }
        if (!FitContent) return;
        var rows = (index + columns - 1) / columns;
        var height = Padding.Y + Padding.W + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        self.SetSizeWithCurrentAnchors(1, height);
    }
}
