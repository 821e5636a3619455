using System.Numerics;

namespace KelpMoa.Engine.UI;

public enum GridConstraint
{
    /// <summary>Rows of <see cref="GridLayoutGroup.ConstraintCount"/> cells, filled left to right; the grid grows downwards.</summary>
    FixedColumnCount,

    /// <summary>Columns of <see cref="GridLayoutGroup.ConstraintCount"/> cells, filled top to bottom; the grid grows to the right.</summary>
    FixedRowCount,
}

/// <summary>
/// Places the active children in a grid of fixed cells from the top-left corner; with
/// <see cref="FitContent"/> the object grows to hold them all (scroll list content).
/// </summary>
public sealed class GridLayoutGroup : Component, ILayoutController
{
    protected internal override bool NeedsRectTransform => true;

    public Vector2 CellSize { get; set; } = new(100, 100);

    public Vector2 Spacing { get; set; }

    public GridConstraint Constraint { get; set; } = GridConstraint.FixedColumnCount;

    /// <summary>Number of columns (or rows, with <see cref="GridConstraint.FixedRowCount"/>).</summary>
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
        var perLine = Math.Max(1, ConstraintCount);
        var byRows = Constraint == GridConstraint.FixedRowCount;
        var index = 0;
        foreach (var child in self.Children)
        {
            if (child is not RectTransform cell || !child.GameObject.ActiveSelf || child.IsDestroyed) continue;
            var (column, row) = byRows ? (index / perLine, index % perLine) : (index % perLine, index / perLine);
            cell.AnchorMin = cell.AnchorMax = new Vector2(0, 1);
            cell.SizeDelta = CellSize;
            var topLeft = new Vector2(Padding.X + column * (CellSize.X + Spacing.X), -Padding.Y - row * (CellSize.Y + Spacing.Y));
            cell.AnchoredPosition = topLeft + new Vector2(cell.Pivot.X * CellSize.X, -(1 - cell.Pivot.Y) * CellSize.Y);
            index++;
        }
        if (!FitContent) return;
        var lines = (index + perLine - 1) / perLine;
        if (byRows)
            self.SetSizeWithCurrentAnchors(0, Padding.X + Padding.Z + lines * CellSize.X + Math.Max(0, lines - 1) * Spacing.X);
        else
            self.SetSizeWithCurrentAnchors(1, Padding.Y + Padding.W + lines * CellSize.Y + Math.Max(0, lines - 1) * Spacing.Y);
    }
}
