/*
 * Checks where a grid places its cells, how it fits its own size to them, and which setting it
 * rejects. Fixture anchors the grid at the canvas origin, applies the test's settings and then
 * adds the cells. The tests call Tree.Layout directly, with no frames, and read the resulting
 * rectangles, which double as offsets inside the grid.
 */
using System.Numerics;
using Hearthmerge.Engine;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Widgets;

namespace Hearthmerge.Tests.Engine.Widgets;

public sealed class GridLayoutGroupTests
{
    private static (EngineHost host, GridLayoutGroup grid, Node[] cells) Fixture(int count, Action<GridLayoutGroup> setUp)
    {
        var host = new EngineHost(new HeadlessBackend());
        var grid = host.Root.Add(new GridLayoutGroup("grid") { CellSize = new(100, 100), Spacing = new(10, 10) });
        grid.AnchorAt(0, 0);
        setUp(grid);
        // The odd 3x7 size must be overruled by CellSize; a cell that kept it would fail the size
        // check.
        var cells = Enumerable.Range(0, count).Select(i => grid.Add(new Node($"cell{i}") { Size = new(3, 7) })).ToArray();
        return (host, grid, cells);
    }

    // Cells 100x100 with 10 between them.
    [Theory]
    // 350 wide holds three columns; seven cells make three rows.
    [InlineData(GridConstraint.Flexible, 1, 7, 350f, 400f, LayoutAlignment.UpperLeft, 0f, 1, 110f, 0f, 0f, 220f)]
    [InlineData(GridConstraint.FixedColumnCount, 2, 5, 1000f, 1000f, LayoutAlignment.UpperLeft, 0f, 1, 110f, 0f, 0f, 220f)]
    // Two rows of five cells need three columns, filled row by row.
    [InlineData(GridConstraint.FixedRowCount, 2, 5, 1000f, 1000f, LayoutAlignment.UpperLeft, 0f, 3, 0f, 110f, 110f, 110f)]
    // The 210x210 block of three cells sits centred in the 380x380 inside the padding.
    [InlineData(GridConstraint.FixedColumnCount, 2, 3, 400f, 400f, LayoutAlignment.MiddleCenter, 10f, 1, 205f, 95f, 95f, 205f)]
    // A lone cell in a wide fixed-column grid is aligned as a block of one.
    [InlineData(GridConstraint.FixedColumnCount, 4, 1, 400f, 400f, LayoutAlignment.UpperRight, 0f, 0, 300f, 0f, 300f, 0f)]
    public void Cells_fill_rows_from_the_upper_left_within_the_constraint(
        GridConstraint constraint, int constraintCount, int count, float width, float height, LayoutAlignment alignment, float padding,
        int probe, float probeX, float probeY, float lastX, float lastY)
    {
        // Neighbouring cells start 110 apart. In the flexible case three columns need 320 of the
        // 350 and a fourth would need 430, so cell 6 opens the third row at y = 220. In the
        // centred case the block starts at 10 + (380 - 210) / 2 = 95 and the next column at 205.
        var (host, _, cells) = Fixture(count, g =>
        {
            g.Constraint = constraint;
            g.ConstraintCount = constraintCount;
            g.Size = new Vector2(width, height);
            g.ChildAlignment = alignment;
            g.Padding = Padding.All(padding);
        });
        host.Tree.Layout();

        Assert.Equal(new Vector2(probeX, probeY), cells[probe].Rect.Position);
        Assert.Equal(new Vector2(lastX, lastY), cells[^1].Rect.Position);
        Assert.All(cells, c => Assert.Equal(new Vector2(100, 100), c.Rect.Size));
    }

    [Fact]
    public void A_fixed_column_grid_fits_its_height_to_its_rows_and_skips_inactive_cells()
    {
        var (host, grid, cells) = Fixture(6, g =>
        {
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = 2;
            // Top 5 and bottom 15 differ, so swapping them would move the first row.
            g.Padding = new Padding(0, 5, 0, 15);
            g.FitHeightToContent = true;
            g.FitWidthToContent = true;
        });
        // Five active cells still need three rows, as six would, so the height cannot reveal the
        // skipped cell. The proof is cells[1] taking the first place at (0, 5) instead of (110,
        // 5).
        cells[0].SetActive(false);
        host.Tree.Layout();

        Assert.Equal(new Vector2(210, 5 + 3 * 100 + 2 * 10 + 15), grid.LayoutSize);
        Assert.Equal(new Vector2(0, 5), cells[1].Rect.Position);
    }

    [Fact]
    public void A_constraint_count_below_one_is_a_set_up_error()
    {
        var grid = new GridLayoutGroup();
        // The setter itself throws, so no host or layout is needed to meet the error.
        Assert.Throws<ArgumentOutOfRangeException>(() => grid.ConstraintCount = 0);
    }
}
