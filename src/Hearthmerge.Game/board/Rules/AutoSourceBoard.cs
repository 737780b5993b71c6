/*
 * Drives the items that produce by themselves. Tick waits, then RunOnce hands each live cell,
 * together with this object, to its item's AutoProduce. Through this object an item can look for
 * empty neighbours, check that an entry is still on the board and create new items, which
 * BoardItems writes. Cells and entries are read from the rules context on each call.
 */
using System.Collections;
using Hearthmerge.Engine.Routines;
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.StandIns;

namespace Hearthmerge.Game.Board.Rules;

/// <summary>The board as automatic generators see it, and the tick that asks each of them to fill its neighbours.</summary>
public sealed class AutoSourceBoard : IAutoProduceBoard
{
    public const float TickSeconds = 0.2f;

    private readonly BoardRulesContext _context;
    private readonly BoardItems _items;

    public AutoSourceBoard(BoardRulesContext context, BoardItems items)
    {
        _context = context ?? throw new ArgumentNullException(nameof(context));
        _items = items ?? throw new ArgumentNullException(nameof(items));
    }

    public bool IsAnyCellOnDrag
    {
        get
        {
            foreach (var cell in _context.Grid.Cells)
                if (cell.IsOnDrag) return true;
            return false;
        }
    }

    /// <summary>Every tick, one frame later, each cell's item is asked to produce by itself.</summary>
    public IEnumerator Tick()
    {
        while (true)
        {
            yield return Wait.Seconds(TickSeconds);
            yield return Wait.NextFrame;
            // Checked after the waits, since the grid can go away during them; the routine then
            // ends for good.
            if (!_context.Grid.IsAlive) yield break;
            RunOnce();
        }
    }

    public void RunOnce()
    {
        var cells = _context.Grid.Cells;
        // Indexing keeps no enumerator open over the cells while AutoProduce runs.
        for (int i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            if (cell.Node.IsDestroyed) continue;
            cell.Item.AutoProduce(cell, this);
        }
    }

    /// <summary>
    /// Hands out the entries the empty cells hold, the same objects CreateItem later searches for.
    /// On false the list is empty, not null.
    /// </summary>
    public bool TryGetNearbyEmptyCell(ICellView view, out List<CellBehaviour> cells)
    {
        cells = new List<CellBehaviour>();
        if (CellOf(view) is not { } cell || !_context.Grid.TryGetNearbyEmptyCells(cell, out var empties)) return false;
        foreach (var empty in empties) cells.Add(empty.Item);
        return cells.Count > 0;
    }

    /// <summary>
    /// The id alone is not enough: a replaced entry leaves a fresh object under the same key, so
    /// the old one is still found by id but fails the reference check.
    /// </summary>
    public bool Holds(CellBehaviour entry) =>
        entry != null && _context.Board.TryGetValue(entry.Id, out var held) && ReferenceEquals(held, entry);

    public void StartRoutine(IEnumerator routine) => _context.StartRoutine(routine);

    public void AddUnlockedElement(string itemId) => _context.Player.AddUnlockedElement(itemId);

    /// <summary>The target is found by the object it holds, so a cell that moved meanwhile is still the right one.</summary>
    public ICellView? CreateItem(string itemId, CellBehaviour target, ICellView source)
    {
        IBoardCell? targetCell = null;
        foreach (var cell in _context.Grid.Cells)
        {
            if (ReferenceEquals(cell.Item, target))
            {
                targetCell = cell;
                break;
            }
        }
        // If no cell holds the target any more, targetCell is null and BoardItems returns null
        // without writing. A source that resolves to no cell only costs the flight: the item is
        // still placed.
        return _items.CreateItem(CellOf(source), targetCell, itemId, true);
    }

    public void ProductionFinished()
    {
        _context.PlaySound(Audio.Spawn_item);
        GlobalProperties.UpdateInfoPanel.Value = GlobalProperties.SelectedItemView.Value;
    }

    /// <summary>
    /// A view that is itself a board cell is used directly; otherwise the grid is searched by its
    /// node.
    /// </summary>
    private IBoardCell? CellOf(ICellView view) => view as IBoardCell ?? _context.Grid.Find(view as Engine.Nodes.Node);
}
