namespace Hearthmerge.Game.Board.Grid;

/// <summary>Cell index (0-based, row by row) against 1-based (row, column), and the eight neighbours.</summary>
public sealed class CellConverter
{
    /// <summary>Neighbour offsets (row, column); their order is the order producers fill neighbours in.</summary>
    public static readonly IReadOnlyList<(int Row, int Column)> Displace = new[]
    {
        (-1, -1), (-1, 0), (-1, 1), (0, -1), (0, 1), (1, -1), (1, 0), (1, 1),
    };

    private readonly int _rows;
    private readonly int _columns;

    public CellConverter(int rows, int columns)
    {
        if (rows < 1 || columns < 1) throw new ArgumentOutOfRangeException(nameof(rows), $"A board needs at least one row and one column, not {rows} x {columns}.");
        _rows = rows;
        _columns = columns;
    }

    public int Rows => _rows;
    public int Columns => _columns;
    public int Cells => _rows * _columns;

    public (int Row, int Column) GetCellPosition(int index) => (Math.DivRem(index, _columns, out int c) + 1, c + 1);

    public int GetCellIndex((int Row, int Column) position) => (position.Row - 1) * _columns + position.Column - 1;

    public bool IsValidPosition((int Row, int Column) position) =>
        position.Row >= 1 && position.Row <= _rows && position.Column >= 1 && position.Column <= _columns;

    public bool IsValidIndex(int index) => index >= 0 && index < Cells;

    public List<int> GetNearCells(int index)
    {
        var result = new List<int>();
        if (!IsValidIndex(index)) return result;
        foreach (var p in GetNearbyCells(GetCellPosition(index)))
            if (IsValidPosition(p)) result.Add(GetCellIndex(p));
        return result;
    }

    /// <summary>The eight positions around one, unchecked: those off the board match no cell.</summary>
    public static List<(int Row, int Column)> GetNearbyCells((int Row, int Column) position) =>
        Displace.Select(d => (position.Row + d.Row, position.Column + d.Column)).ToList();
}
