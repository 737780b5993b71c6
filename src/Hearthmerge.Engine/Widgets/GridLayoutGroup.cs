using System.Numerics;
using Hearthmerge.Engine.Nodes;

namespace Hearthmerge.Engine.Widgets;

/// <summary>
/// Children in cells of one size, filled row by row from the upper left. The filled block sits in
/// the group by the child alignment; every child is sized to the cell.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private int _constraintCount = 2;

    public GridLayoutGroup(string name = "") : base(name)
    {
    }

    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;

    /// <summary>The number of columns or rows that <see cref="Constraint"/> fixes.</summary>
    public int ConstraintCount
    {
        get => _constraintCount;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            _constraintCount = value;
        }
    }

    /// <summary>Columns and rows for <paramref name="count"/> children in a group of the given inner width.</summary>
    public (int Columns, int Rows) Shape(int count, float innerWidth)
    {
        if (count <= 0) return (0, 0);
        int columns = Constraint switch
        {
            GridConstraint.FixedColumnCount => _constraintCount,
            GridConstraint.FixedRowCount => (count + _constraintCount - 1) / _constraintCount,
            // A tiny allowance so a width that holds the cells exactly is not lost to rounding.
            _ => Math.Max(1, (int)MathF.Floor((innerWidth + Spacing.X + 0.001f) / MathF.Max(CellSize.X + Spacing.X, 0.001f))),
        };
        int rows = (count + columns - 1) / columns;
        return (Math.Min(columns, count), rows);
    }

    protected override Vector2 ComputePreferredSize(IReadOnlyList<Node> children)
    {
        int n = children.Count;
        float innerWidth = (LayoutSize.X > 0 ? LayoutSize.X : Size.X) - Padding.Horizontal;
        var (columns, rows) = Shape(n, innerWidth);
        // A flexible grid has no width of its own to ask for; a square block is the neutral guess.
        if (Constraint == GridConstraint.Flexible && n > 0) columns = Math.Min(n, (int)MathF.Ceiling(MathF.Sqrt(n)));
        return Block(columns, rows) + new Vector2(Padding.Horizontal, Padding.Vertical);
    }

    protected override void Arrange(Vector2 size, IReadOnlyList<Node> children)
    {
        int n = children.Count;
        if (n == 0) return;
        var inner = size - new Vector2(Padding.Horizontal, Padding.Vertical);
        var (columns, rows) = Shape(n, inner.X);
        var start = new Vector2(Padding.Left, Padding.Top) + (inner - Block(columns, rows)) * AlignmentFraction();
        var step = CellSize + Spacing;
        for (int i = 0; i < n; i++)
        {
            var cell = new Vector2(i % columns, i / columns);
            Place(children[i], start + cell * step, CellSize);
        }
    }

    private Vector2 Block(int columns, int rows) => new(
        columns <= 0 ? 0 : columns * CellSize.X + (columns - 1) * Spacing.X,
        rows <= 0 ? 0 : rows * CellSize.Y + (rows - 1) * Spacing.Y);
}
