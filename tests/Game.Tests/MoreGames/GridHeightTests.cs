/*
 * Checks the height that the more-games panel gives its grid, and the column and row counts it
 * reads from placed tiles. Both tests build their grid through the Grid helper, which lays the
 * tiles out once. One then resizes the grid through the panel, and the other passes the layout to
 * GetColumnAndRow.
 */
using System.Numerics;
using Engine.Core;
using Engine.Interface;
using QEV.Tools.MoreGames;
using Testing;
using Panel = QEV.Tools.MoreGames.MoreGames;

namespace Game.Tests.MoreGames;

/// <summary>The grid's height against its tiles, and the columns and rows read from where the tiles stand.</summary>
public sealed class GridHeightTests : IDisposable
{
    /// <summary>
    /// With these sizes, n rows come to 110n + 10: 340 for three rows, and 10 for none.
    /// </summary>
    private const float Cell = 100f, SpacingY = 10f, PadTop = 7f, PadBottom = 3f;

    private readonly TestRuntime _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>A grid of <paramref name="tiles"/> plain children, 20-unit horizontal spacing, laid out once.</summary>
    private (Panel Panel, GridLayoutGroup Layout) Grid(float width, GridConstraint constraint, int count, int tiles)
    {
        var canvas = _t.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var grid = RectTransform.Of(canvas).CreateChild("Grid");
        grid.AnchorMin = grid.AnchorMax = new Vector2(0.5f, 1f);
        grid.Pivot = new Vector2(0.5f, 1f);
        // The starting height of 50 matches no expected result, so a resize that did nothing would
        // fail.
        grid.SizeDelta = new Vector2(width, 50f);
        var layout = grid.SceneObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(Cell, Cell);
        layout.Spacing = new Vector2(20f, SpacingY);
        layout.Padding = new Padding(5f, 5f, PadTop, PadBottom);
        layout.Constraint = constraint;
        layout.ConstraintCount = count;
        for (int i = 0; i < tiles; i++) grid.CreateChild($"Tile {i}");
        // The tiles get their places here, so they must exist before it, and the column count is
        // read from those places after it.
        layout.Apply();
        // Panel is an alias because the bare name MoreGames would mean the namespace here.
        var panel = canvas.AddComponent<Panel>();
        panel.Grid = grid;
        return (panel, layout);
    }

    /// <summary>
    /// At 349 the third cell no longer fits, so 7 tiles in 2 columns need 4 rows. A partly filled
    /// row counts as a whole one.
    /// </summary>
    [Theory]
    // Flexible: a width for 3 cells (5 + 3 × 100 + 2 × 20 + 5 = 350) holding 7 tiles is 3 rows.
    [InlineData(GridConstraint.Flexible, 0, 350f, 7, 3)]
    [InlineData(GridConstraint.Flexible, 0, 350f, 6, 2)]
    [InlineData(GridConstraint.Flexible, 0, 349f, 7, 4)]
    [InlineData(GridConstraint.Flexible, 0, 350f, 0, 0)]
    [InlineData(GridConstraint.FixedColumnCount, 2, 1000f, 5, 3)]
    [InlineData(GridConstraint.FixedColumnCount, 2, 1000f, 4, 2)]
    [InlineData(GridConstraint.FixedColumnCount, 1, 1000f, 1, 1)]
    // A fixed row count is taken as it stands, however many tiles there are.
    [InlineData(GridConstraint.FixedRowCount, 2, 1000f, 5, 2)]
    [InlineData(GridConstraint.FixedRowCount, 4, 1000f, 1, 4)]
    public void The_grid_is_as_tall_as_its_rows_with_a_trailing_spacing_and_its_padding(GridConstraint constraint, int count, float width, int tiles, int rows)
    {
        var (panel, _) = Grid(width, constraint, count, tiles);

        panel.recizeGridRect();

        Assert.Equal((Cell + SpacingY) * rows + PadTop + PadBottom, panel.Grid!.SizeDelta.Y, 3);
        Assert.Equal(width, panel.Grid.SizeDelta.X);
    }

    /// <summary>
    /// Columns count tiles and not room: 2 tiles in a width for 3 give 2. A width of 100 is too
    /// narrow for a cell with its padding (110) but still holds one column. At 600, five cells take
    /// 590 with padding and a sixth does not fit.
    /// </summary>
    [Theory]
    [InlineData(350f, 7, 3, 3)]
    [InlineData(350f, 2, 2, 1)]
    [InlineData(350f, 3, 3, 1)]
    [InlineData(350f, 4, 3, 2)]
    [InlineData(350f, 1, 1, 1)]
    [InlineData(350f, 0, 0, 0)]
    [InlineData(100f, 3, 1, 3)]
    [InlineData(600f, 9, 5, 2)]
    public void Columns_count_the_tiles_before_the_first_row_break_and_rows_the_tiles_under_the_first(float width, int tiles, int columns, int rows)
    {
        var (_, layout) = Grid(width, GridConstraint.Flexible, 1, tiles);

        Panel.GetColumnAndRow(layout, out int column, out int row);

        Assert.Equal((columns, rows), (column, row));
    }
}
