/*
 * Checks how horizontal and grid layout groups place and size their children: each test builds a
 * small element tree, sets the group's properties, runs a layout and compares positions. Row and
 * Grid build a group with its children, while LeftEdges and CountFromX turn the outcome into
 * numbers to compare. Some tests call Apply on the group itself; others go through UpdateLayout or
 * whole frames, so the order of the passes is tested as well. Each test makes and disposes its own
 * fixture, so nothing carries over between them.
 */
using System.Numerics;
using Engine.Interface;

namespace Engine.Tests.Interface;

public class LayoutGroupTests
{
    /// <summary>
    /// Puts one 40-high child in the row for each given width. The children start on the same
    /// centre point, so any spread a test sees comes from the layout. The caller sets the group's
    /// properties and then runs the layout.
    /// </summary>
    private static (HorizontalLayoutGroup Row, List<RectTransform> Children) Row(InterfaceFixture f, Vector2 size, params float[] widths)
    {
        var rect = InterfaceFixture.Element(f.Canvas, "Row", new(0.5f), new(0.5f), Vector2.Zero, size);
        var row = rect.SceneObject.AddComponent<HorizontalLayoutGroup>();
        // ToList is needed because Select is lazy: without it, every pass over the children would
        // create a new set of elements.
        var children = widths.Select((w, i) => InterfaceFixture.Element(rect, $"Item{i}", new(0.5f), new(0.5f), Vector2.Zero, new(w, 40))).ToList();
        return (row, children);
    }

    /// <summary>Left edges of the children in the row's space, measured from the row's left edge.</summary>
    private static float[] LeftEdges(HorizontalLayoutGroup row, List<RectTransform> children) =>
        children.Select(c => c.LocalPosition.X + c.Rect.XMin - row.RectTransform.Rect.XMin).ToArray();

    [Theory]
    [InlineData(0f, new[] { 0f, 100f, 200f })]
    [InlineData(20f, new[] { 0f, 120f, 240f })]
    [InlineData(-50f, new[] { 0f, 50f, 100f })]
    public void A_row_places_children_side_by_side_with_its_spacing(float spacing, float[] expectedLefts)
    {
        using var f = new InterfaceFixture();
        var (row, children) = Row(f, new Vector2(600, 100), 100, 100, 100);
        row.Spacing = spacing;

        row.Apply();

        // The left edges step by width plus spacing, so a spacing of -50 gives 100 - 50 = 50 and
        // neighbours overlap by half.
        Assert.Equal(expectedLefts, LeftEdges(row, children));
        // Child size control is not switched on here, so the row may move the children but must
        // leave their authored size.
        Assert.All(children, c => Assert.Equal(new Vector2(100, 40), c.Size));
    }

    /// <summary>
    /// Padding leaves 580 x 80 inside, and the children take 250 x 40. Centred, the first left edge
    /// is 10 + (580 - 250) / 2 = 175 and the top 10 + (80 - 40) / 2 = 30. At the lower right they
    /// are 10 + 330 = 340 and 10 + 40 = 50.
    /// </summary>
    [Theory]
    [InlineData(Alignment.UpperLeft, 10f, 10f)]
    [InlineData(Alignment.MiddleCenter, 175f, 30f)]
    [InlineData(Alignment.LowerRight, 340f, 50f)]
    public void The_row_is_aligned_inside_its_padding(Alignment alignment, float firstLeft, float top)
    {
        using var f = new InterfaceFixture();
        var (row, children) = Row(f, new Vector2(600, 100), 100, 150);
        row.Padding = Padding.All(10);
        row.Spacing = 0;
        row.ChildAlignment = alignment;

        row.Apply();

        Assert.Equal(firstLeft, LeftEdges(row, children)[0], 3);
        Assert.Equal(firstLeft + 100f, LeftEdges(row, children)[1], 3);
        // Local y grows upwards, so the gap above the child is the row's top edge minus the
        // child's top edge in the row's space.
        float childTop = row.RectTransform.Rect.YMax - (children[0].LocalPosition.Y + children[0].Rect.YMax);
        Assert.Equal(top, childTop, 3);
    }

    [Fact]
    public void Controlled_child_sizes_share_the_inner_width_and_take_the_inner_height()
    {
        using var f = new InterfaceFixture();
        var (row, children) = Row(f, new Vector2(620, 100), 10, 20, 30);
        row.Padding = new Padding(10, 10, 5, 15);
        row.Spacing = 30;
        row.ChildControlWidth = true;
        row.ChildControlHeight = true;

        row.Apply();

        // The inner width is 620 - 20 = 600. Two spacings of 30 leave 540, or 180 for each child
        // whatever its authored width, and the height is 100 - 5 - 15 = 80. Left edges then step
        // by 180 + 30 = 210.
        Assert.All(children, c => Assert.Equal(new Vector2(180, 80), c.Size));
        Assert.Equal(new[] { 10f, 220f, 430f }, LeftEdges(row, children));
    }

    [Fact]
    public void Inactive_children_leave_no_gap_and_a_child_turned_on_again_takes_its_place()
    {
        using var f = new InterfaceFixture();
        var (row, children) = Row(f, new Vector2(600, 100), 100, 100, 100);
        row.Spacing = -20;

        children[1].SceneObject.SetActive(false);
        // Apply is not called in this test: the frame itself has to notice the change in active
        // children and lay the row out.
        f.Test.Frame();
        // The hidden child's own position is left out of the comparison. The third child closes up
        // to 100 - 20 = 80.
        Assert.Equal(new[] { 0f, 80f }, new[] { LeftEdges(row, children)[0], LeftEdges(row, children)[2] });

        children[1].SceneObject.SetActive(true);
        f.Test.Frame();
        // The child comes back in its sibling order, not at the end, which pushes the third child
        // from 80 to 160.
        Assert.Equal(new[] { 0f, 80f, 160f }, LeftEdges(row, children));
    }

    /// <summary>
    /// Builds a grid whose cells step by 110 across (100 + 10) and 100 down (80 + 20). Left and
    /// right padding are 5 each, top is 30 and bottom 40; the expected positions in the tests rest
    /// on these numbers.
    /// </summary>
    private static (GridLayoutGroup Grid, List<RectTransform> Cells) Grid(InterfaceFixture f, float width, int count)
    {
        var rect = InterfaceFixture.Element(f.Canvas, "Grid", new(0.5f), new(0.5f), Vector2.Zero, new(width, 400));
        var grid = rect.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 80);
        grid.Spacing = new Vector2(10, 20);
        grid.Padding = new Padding(5, 5, 30, 40);
        // Cells start at 1 x 1, so a later size of 100 x 80 can only come from the grid.
        var cells = Enumerable.Range(0, count).Select(i => InterfaceFixture.Element(rect, $"Cell{i}", new(0.5f), new(0.5f), Vector2.Zero, new(1, 1))).ToList();
        return (grid, cells);
    }

    /// <summary>Counts a row-by-row grid from its tiles' anchored x, as the more-games panel does.</summary>
    private static (int Columns, int Rows) CountFromX(IReadOnlyList<RectTransform> cells)
    {
        // The count reads the first cell, so an empty list has to be answered before that.
        if (cells.Count == 0) return (0, 0);
        float x0 = cells[0].AnchoredPosition.X;
        // A row starts at the first cell's x, so each later cell with that same x adds a row. The
        // comparison is exact, which needs the grid to give the same x to a column in every row.
        int rows = 1 + cells.Skip(1).Count(c => c.AnchoredPosition.X == x0);
        // Columns are counted until x comes back to the start. Seven cells in three columns have x
        // 55, 165, 275, 55 and so on, giving 1 + 2 = 3; in a single column the walk stops at once
        // and gives 1.
        int columns = 1 + cells.Skip(1).TakeWhile(c => c.AnchoredPosition.X != x0).Count();
        return (columns, rows);
    }

    [Theory]
    // Width 340: (340 − 10 padding + 10 spacing) / 110 fits 3 columns.
    [InlineData(340f, 7, 3, 3)]
    [InlineData(340f, 3, 3, 1)]
    [InlineData(340f, 1, 1, 1)]
    // Exactly two cells and one spacing wide (plus padding): 2 columns.
    [InlineData(220f, 5, 2, 3)]
    // Narrower than one cell: still one column.
    [InlineData(50f, 4, 1, 4)]
    public void A_flexible_grid_fits_columns_to_its_width_and_the_tiles_x_tell_them(float width, int count, int columns, int rows)
    {
        using var f = new InterfaceFixture();
        var (grid, cells) = Grid(f, width, count);

        grid.Apply();

        // The columns are the ones really filled, not the ones that would fit: one cell in a width
        // with room for three gives 1 x 1.
        Assert.Equal((columns, rows), grid.CellCounts(count));
        Assert.Equal((columns, rows), CountFromX(cells));
        // The fitted height: (cell height + spacing) × rows + top and bottom padding.
        float fitted = (80 + 20) * rows + 30 + 40;
        // Anchored y is the cell's centre, negative downwards, so taking off half the cell height
        // gives its bottom edge. For three rows that is 270 + 40 = 310, against a fitted height of
        // 370, which also holds one spacing and the bottom padding.
        float lastBottom = -(cells[^1].AnchoredPosition.Y - 40);
        Assert.True(lastBottom <= fitted, $"the last row ends at {lastBottom}, below the fitted height {fitted}");
    }

    /// <summary>
    /// A width of 1000 has room for nine columns, so the constraint decides here, not the width.
    /// Four fixed columns with three cells still count as three, and two fixed rows with five cells
    /// need three columns.
    /// </summary>
    [Theory]
    [InlineData(GridConstraint.FixedColumnCount, 2, 5, 2, 3)]
    [InlineData(GridConstraint.FixedColumnCount, 4, 3, 3, 1)]
    [InlineData(GridConstraint.FixedRowCount, 2, 5, 3, 2)]
    public void Fixed_constraints_set_the_columns_or_the_rows(GridConstraint constraint, int k, int count, int columns, int rows)
    {
        using var f = new InterfaceFixture();
        var (grid, cells) = Grid(f, 1000, count);
        grid.Constraint = constraint;
        grid.ConstraintCount = k;

        grid.Apply();

        Assert.Equal((columns, rows), grid.CellCounts(count));
        Assert.Equal((columns, rows), CountFromX(cells));
    }

    [Fact]
    public void Cells_sit_on_the_padding_and_step_by_cell_plus_spacing()
    {
        using var f = new InterfaceFixture();
        var (grid, cells) = Grid(f, 340, 5);

        grid.Apply();

        // Top left anchors: the anchored position is the cell's centre as (x, −y) from the grid's top left.
        RectTransformTests.AssertNear(new Vector2(5 + 50, -(30 + 40)), cells[0].AnchoredPosition);
        RectTransformTests.AssertNear(new Vector2(5 + 110 + 50, -(30 + 40)), cells[1].AnchoredPosition);
        // Three columns fit in 340, so the fourth cell opens the second row, 100 lower.
        RectTransformTests.AssertNear(new Vector2(5 + 50, -(30 + 100 + 40)), cells[3].AnchoredPosition);
        Assert.All(cells, c => Assert.Equal(new Vector2(100, 80), c.Size));
    }

    /// <summary>
    /// Five cells at width 340 make three columns and two rows, so column 2 is the right edge and
    /// row 1 the bottom. From the upper right the first cell's centre is at x 55 + 220 = 275.
    /// </summary>
    [Theory]
    [InlineData(GridCorner.UpperRight, 2, 0)]
    [InlineData(GridCorner.LowerLeft, 0, 1)]
    [InlineData(GridCorner.LowerRight, 2, 1)]
    public void The_start_corner_mirrors_the_filling(GridCorner corner, int firstColumn, int firstRow)
    {
        using var f = new InterfaceFixture();
        var (grid, cells) = Grid(f, 340, 5);
        grid.StartCorner = corner;

        grid.Apply();

        RectTransformTests.AssertNear(new Vector2(55 + 110 * firstColumn, -(70 + 100 * firstRow)), cells[0].AnchoredPosition);
    }

    [Fact]
    public void A_vertical_start_axis_fills_columns_first()
    {
        using var f = new InterfaceFixture();
        var (grid, cells) = Grid(f, 1000, 5);
        grid.StartAxis = GridAxis.Vertical;
        grid.Constraint = GridConstraint.FixedRowCount;
        grid.ConstraintCount = 2;

        grid.Apply();

        // With two rows filled column by column, cells 0 and 1 share the first column and cells 2
        // and 3 the second. Filling row by row would give cells 0 and 1 different x values.
        Assert.Equal(cells[0].AnchoredPosition.X, cells[1].AnchoredPosition.X);
        Assert.Equal(cells[2].AnchoredPosition.X, cells[3].AnchoredPosition.X);
        Assert.True(cells[2].AnchoredPosition.X > cells[0].AnchoredPosition.X);
    }

    [Fact]
    public void Groups_are_laid_out_parents_first_in_one_pass()
    {
        using var f = new InterfaceFixture();
        var (grid, cells) = Grid(f, 1000, 1);
        grid.CellSize = new Vector2(200, 100);
        var row = cells[0].SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.ChildControlWidth = true;
        var halves = new[] { "A", "B" }.Select(n => InterfaceFixture.Element(cells[0], n, new(0.5f), new(0.5f), Vector2.Zero, new(10, 10))).ToList();

        // The row gets its 200 width only from the grid. Were the row laid out first, it would
        // share out the cell's old width of 1 and the halves would not be 100 wide.
        f.System.UpdateLayout();

        Assert.All(halves, h => Assert.Equal(100f, h.Width, 3));
    }

    [Fact]
    public void A_scene_builders_groups_are_laid_out_before_its_first_drawn_frame()
    {
        using var f = new InterfaceFixture();
        RectTransform? second = null;
        f.Test.Runtime.Scenes.Register("Built", scene =>
        {
            var canvas = scene.CreateObject("BuiltCanvas").AddComponent<Canvas>();
            var rowRect = InterfaceFixture.Element(canvas, "Row", new(0.5f), new(0.5f), Vector2.Zero, new(600, 100));
            rowRect.SceneObject.AddComponent<HorizontalLayoutGroup>().Spacing = 10;
            InterfaceFixture.Element(rowRect, "First", new(0.5f), new(0.5f), Vector2.Zero, new(100, 50));
            second = InterfaceFixture.Element(rowRect, "Second", new(0.5f), new(0.5f), Vector2.Zero, new(100, 50));
        });

        f.Test.Runtime.Scenes.Load("Built");
        // One frame only: a second would hide a group that is laid out a frame late.
        f.Test.Frame();

        // Top left anchors: the second child's centre is 100 + 10 + 50 from the row's left edge.
        RectTransformTests.AssertNear(new Vector2(160, -25), second!.AnchoredPosition);
    }

    [Theory]
    [InlineData("a click shows a child")]
    [InlineData("a child is destroyed")]
    public void What_changes_after_the_first_layout_pass_is_laid_out_before_the_frame_is_drawn(string change)
    {
        using var f = new InterfaceFixture();
        var (row, children) = Row(f, new Vector2(600, 100), 100, 100, 100);
        row.Spacing = 10;
        var button = InterfaceFixture.Box(f.Canvas, "Button", new Vector2(0, 300), new Vector2(100, 100)).SceneObject.AddComponent<Button>();
        if (change == "a click shows a child")
        {
            children[0].SceneObject.SetActive(false);
            button.Click.AddListener(() => children[0].SceneObject.SetActive(true));
        }
        // This frame settles the starting layout, so what is checked below comes from the later
        // change alone.
        f.Test.Frame();

        if (change == "a click shows a child")
        {
            // The button is 300 units above the centre of an 800-pixel screen.
            f.Tap(new Vector2(500, 100));
        }
        else
        {
            // Destroyed at the end of the frame, after the layout pass.
            children[0].SceneObject.Destroy();
            f.Test.Frame();
        }

        // Shown again, the first child pushes the others back to 110 and 220. Destroyed, it leaves
        // two, which move up to 0 and 110.
        var expected = change == "a click shows a child" ? new[] { 0f, 110f, 220f } : new[] { 0f, 110f };
        // The destroyed child is still in the list and must be dropped before its position is
        // read.
        var placed = children.Where(c => c.SceneObject.IsAlive).ToList();
        // Rounding keeps tiny float errors from failing the exact comparison of the sequences.
        Assert.Equal(expected, LeftEdges(row, placed).Select(x => MathF.Round(x, 3)));
    }
}
