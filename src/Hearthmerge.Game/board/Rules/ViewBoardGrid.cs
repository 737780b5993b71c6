using Hearthmerge.Engine.Nodes;
using Hearthmerge.Game.Board.Grid;
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Board.Views;

namespace Hearthmerge.Game.Board.Rules;

/// <summary>The board grid view as the rules see it; each cell view gets one wrapper, made once.</summary>
public sealed class ViewBoardGrid : IBoardGrid
{
    private readonly GridViewBase _grid;
    private readonly List<IBoardCell> _cells = new();
    private readonly Dictionary<Node, ViewBoardCell> _byNode = new(ReferenceEqualityComparer.Instance);

    public ViewBoardGrid(GridViewBase grid)
    {
        _grid = grid ?? throw new ArgumentNullException(nameof(grid));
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
        empty = null;
        if (from is not ViewBoardCell cell || !_grid.TryGetClosestEmptyCell(cell.View, out var item) || item == null) return false;
        empty = Showing(item);
        return empty != null;
    }

    public bool TryGetNearbyEmptyCells(IBoardCell around, out List<IBoardCell> cells)
    {
        cells = new List<IBoardCell>();
        if (!_grid.TryGetNearbyEmptyCell(around, out var items)) return false;
        foreach (var item in items)
            if (Showing(item) is { } cell) cells.Add(cell);
        return cells.Count > 0;
    }

    public IReadOnlyList<int> GetNearCells(int slotIndex) => _grid.GridLayout.GetConverter().GetNearCells(slotIndex);

    public IBoardCell? CellInSlot(int slotIndex) => _grid.ViewAtCell(slotIndex) is { } view ? Find(view) : null;

    public IBoardCell? Find(Node? node) => node != null && _byNode.TryGetValue(node, out var cell) ? cell : null;

    private Node? SlotAt(int slotIndex) =>
        slotIndex >= 0 && slotIndex < _grid.GridCells.Count ? _grid.GridCells[slotIndex] : null;

    private IBoardCell? Showing(CellBehaviour item)
    {
        foreach (var cell in _cells)
            if (ReferenceEquals(cell.Item, item)) return cell;
        return null;
    }
}
