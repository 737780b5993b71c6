using Hearthmerge.Engine.Nodes;
using Hearthmerge.Game.Board.Grid;
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Board.Model;
using Hearthmerge.Game.Board.Views;

namespace Hearthmerge.Game.Board.Rules;

/// <summary>
/// The board grid view as the rules see it; each cell view gets one wrapper, made once. The empty-cell searches
/// ask the board model; the grid only says which cell shows the entry found.
/// </summary>
public sealed class ViewBoardGrid : IBoardGrid
{
    private readonly GridViewBase _grid;
    private readonly BoardModel _model;
    private readonly List<IBoardCell> _cells = new();
    private readonly Dictionary<Node, ViewBoardCell> _byNode = new(ReferenceEqualityComparer.Instance);

    public ViewBoardGrid(GridViewBase grid, BoardModel model)
    {
        _grid = grid ?? throw new ArgumentNullException(nameof(grid));
        _model = model ?? throw new ArgumentNullException(nameof(model));
        foreach (var view in grid.ItemViews)
        {
            var cell = new ViewBoardCell(view, SlotAt);
            _cells.Add(cell);
            _byNode[view] = cell;
            if (view.DragHandler != null) _byNode[view.DragHandler] = cell;
        }
    }

    public IReadOnlyList<IBoardCell> Cells => _cells;

    public bool IsAlive => !_grid.IsDestroyed;

    public bool TryGetClosestEmptyCell(IBoardCell from, out IBoardCell? empty)
    {
        ArgumentNullException.ThrowIfNull(from);
        empty = null;
        if (!_model.TryGetClosestEmpty(from.SlotIndex, _grid.GridLayout.GetConverter(), Pitch, out var item) || item == null) return false;
        empty = Showing(item);
        if (empty == null) return false;
        _grid.Reserve(item);
        return true;
    }

    public bool TryGetNearbyEmptyCells(IBoardCell around, out List<IBoardCell> cells)
    {
        ArgumentNullException.ThrowIfNull(around);
        cells = new List<IBoardCell>();
        foreach (var item in _model.NearbyEmpties(around.Item.CellIndex, _grid.GridLayout.GetConverter()))
        {
            if (Showing(item) is not { } cell) continue;
            cells.Add(cell);
            _grid.Reserve(item);
        }
        return cells.Count > 0;
    }

    /// <summary>The cell showing <paramref name="item"/>, or null when no cell does.</summary>
    public IBoardCell? Showing(CellBehaviour item)
    {
        foreach (var cell in _cells)
            if (ReferenceEquals(cell.Item, item)) return cell;
        return null;
    }

    /// <summary>From one cell's centre to the next one's; before the first layout every step counts the same.</summary>
    private System.Numerics.Vector2 Pitch
    {
        get
        {
            var step = _grid.GridLayout.CellSize + _grid.GridLayout.Spacing;
            return step.X > 0 && step.Y > 0 ? step : System.Numerics.Vector2.One;
        }
    }

    public IReadOnlyList<int> GetNearCells(int slotIndex) => _grid.GridLayout.GetConverter().GetNearCells(slotIndex);

    public IBoardCell? CellInSlot(int slotIndex) => _grid.ViewAtCell(slotIndex) is { } view ? Find(view) : null;

    public IBoardCell? Find(Node? node) => node != null && _byNode.TryGetValue(node, out var cell) ? cell : null;

    private Node? SlotAt(int slotIndex) =>
        slotIndex >= 0 && slotIndex < _grid.GridCells.Count ? _grid.GridCells[slotIndex] : null;
}
