/*
 * Checks that a grid layout places its children from the top-left corner, sizes them, and grows
 * its own content along the axis the constraint leaves free. Both cases run through one test body:
 * the layout is set up on a 400 x 400 box, one tick applies it, and the last visible child's
 * corner shows the fill order.
 */
using System.Numerics;
using KelpMoa.Engine.UI;

namespace KelpMoa.Engine.Tests.UI;

public sealed class GridLayoutTests
{
    /// <summary>
    /// Seven cells in 3 columns fill row by row, so the last (index 6) is in column 0, row 2. Five
    /// cells in 2 rows fill column by column, so the last (index 4) is in column 2, row 0.
    /// </summary>
    [Theory]
    // constraint, lines, children, grown size, top-left of the last child (from the content's top-left)
    [InlineData(GridConstraint.FixedColumnCount, 3, 7, 10 + 3 * 100 + 2 * 5 + 10, 10 + 0 * 105, -(10 + 2 * 105))]
    [InlineData(GridConstraint.FixedRowCount, 2, 5, 10 + 3 * 100 + 2 * 5 + 10, 10 + 2 * 105, -(10 + 0 * 105))]
    public void Grid_places_cells_from_the_top_left_and_grows_along_its_free_axis(GridConstraint constraint, int lines,
        int children, float grown, float lastX, float lastY)
    {
        var ui = new UiScene();
        var content = ui.Box("Content", Vector2.Zero, new Vector2(400, 400));
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.Constraint = constraint;
        grid.ConstraintCount = lines;
        grid.CellSize = new Vector2(100, 100);
        grid.Spacing = new Vector2(5, 5);
        grid.Padding = new Vector4(10, 10, 10, 10);
        GameObject? last = null;
        // The cells start with zero size, so the 100 x 100 checked at the end can only come from
        // the grid.
        for (var i = 0; i < children; i++) last = ui.Box($"cell{i}", Vector2.Zero, Vector2.Zero, content);
        var hidden = ui.Box("hidden", Vector2.Zero, Vector2.Zero, content);
        hidden.SetActive(false);

        ui.Tick();

        var size = content.RectTransform!.Size;
        Assert.Equal(grown, constraint == GridConstraint.FixedColumnCount ? size.Y : size.X);
        var rect = content.RectTransform.Rect;
        var cell = last!.RectTransform!;
        // LocalPosition is at the cell's centre, so half the size is taken off to the left and
        // added upwards to reach the corner.
        var cellTopLeft = new Vector2(cell.LocalPosition.X - cell.Size.X / 2, cell.LocalPosition.Y + cell.Size.Y / 2);
        Assert.Equal(new Vector2(rect.XMin + lastX, rect.YMax + lastY), cellTopLeft);
        Assert.Equal(new Vector2(100, 100), cell.Size);
    }
}
