/*
 * Arranges children row by row in equal cells, recomputing the cell size from the group's current
 * size at each layout. The order matches CellConverter's indexing, so child i occupies board index
 * i.
 */
using System.Numerics;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Widgets;

namespace Hearthmerge.Game.Board.Grid;

/// <summary>A fixed columns x rows grid whose cells share the group's rectangle equally, less spacing and padding.</summary>
public sealed class FlexibleGridLayout : LayoutGroup
{
    public FlexibleGridLayout(int columns, int rows, string name = "Grid") : base(name)
    {
        if (columns < 1 || rows < 1) throw new ArgumentOutOfRangeException(nameof(columns), $"A grid needs at least one row and one column, not {columns} x {rows}.");
        Columns = columns;
        Rows = rows;
    }

    public int Columns { get; }
    public int Rows { get; }
    public Vector2 Spacing { get; set; }
    public Vector2 CellSize { get; private set; }

    /// <summary>
    /// The converter takes rows first, the reverse of this class's constructor.
    /// </summary>
    public CellConverter GetConverter() => new(Rows, Columns);

    /// <summary>
    /// Gaps lie only between cells: width 690 with 6 columns, spacing 10 and padding 20 per side
    /// leaves 600, so 100 each.
    /// </summary>
    public Vector2 ComputeCellSize(Vector2 size) => new(
        (size.X - Spacing.X * (Columns - 1) - Padding.Left - Padding.Right) / Columns,
        (size.Y - Spacing.Y * (Rows - 1) - Padding.Top - Padding.Bottom) / Rows);

    /// <summary>
    /// The group keeps its assigned size; children never stretch it.
    /// </summary>
    protected override Vector2 ComputePreferredSize(IReadOnlyList<Node> children) => Size;

    protected override void Arrange(Vector2 size, IReadOnlyList<Node> children)
    {
        CellSize = ComputeCellSize(size);
        for (int i = 0; i < children.Count; i++)
        {
            // With 6 columns, child 8 lands in column 2, row 1, both 0-based.
            int c = i % Columns, r = i / Columns;
            var topLeft = new Vector2(Padding.Left + c * (Spacing.X + CellSize.X), Padding.Top + r * (Spacing.Y + CellSize.Y));
            Place(children[i], topLeft, CellSize);
        }
    }
}
