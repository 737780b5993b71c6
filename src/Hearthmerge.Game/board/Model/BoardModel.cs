using System.Numerics;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Game.Board.Grid;
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.State;

namespace Hearthmerge.Game.Board.Model;

/// <summary>
/// The board entries of the saved game state: the one place that writes which content a cell holds, and the
/// searches over them. Views are only told what to show; what is on the board is read here, never off a view.
/// </summary>
public sealed class BoardModel
{
    private readonly GameState _state;
    private readonly ILog? _log;

    /// <param name="state">Read each time: loading a save replaces its board, never the game state.</param>
    /// <param name="log">Where an unknown item class is reported; needed only to put items.</param>
    public BoardModel(GameState state, ILog? log = null)
    {
        _state = state ?? throw new ArgumentNullException(nameof(state));
        _log = log;
    }

    public GameBoardState Board => _state.BoardState;

    /// <summary>The live contents, in cell order; a record a build has not replaced yet is not one of them.</summary>
    public IEnumerable<CellBehaviour> Entries => Board.Values.OfType<CellBehaviour>().OrderBy(e => e.CellIndex);

    // ---- writes ----

    /// <summary>
    /// A fresh object of <paramref name="entry"/>'s class goes under the key of the content <paramref name="cell"/>
    /// shows, and shows there; null, with nothing changed, when the class is unknown.
    /// </summary>
    public CellBehaviour? Put(ICellView cell, Catalog entry, IReadOnlyList<DropTable>? dropTables, bool isBox = false, bool isDisabled = false)
    {
        ArgumentNullException.ThrowIfNull(cell);
        ArgumentNullException.ThrowIfNull(entry);
        var item = ItemProcessor.GetInstance(entry.ItemClass, _log ?? throw NoLog());
        if (item == null) return null;
        int key = cell.Item.Id;
        Board[key] = item;
        item.Initialize(key, cell, entry, dropTables, isBox, isDisabled);
        return item;
    }

    /// <summary>Like <see cref="Put"/>, then the saved values of <paramref name="stored"/> (taps, timers, bubble) come back.</summary>
    public CellBehaviour? PutStored(ICellView cell, Catalog entry, IReadOnlyList<DropTable>? dropTables, ItemBehaviour stored)
    {
        ArgumentNullException.ThrowIfNull(stored);
        var item = Put(cell, entry, dropTables, stored.IsBox, stored.IsDisabled);
        if (item == null) return null;
        item.LoadCloudData(stored);
        item.CellIndex = cell.SlotIndex;
        return item;
    }

    /// <summary>The content under <paramref name="item"/>'s key becomes an empty slot that keeps its key and cell.</summary>
    public EmptySlot Empty(CellBehaviour item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var empty = new EmptySlot { Id = item.Id, CellIndex = item.CellIndex };
        Board[empty.Id] = empty;
        return empty;
    }

    /// <summary>Puts <paramref name="item"/> back under its key and on <paramref name="cell"/>, when a step that replaced it failed.</summary>
    public void Restore(ICellView cell, CellBehaviour item)
    {
        ArgumentNullException.ThrowIfNull(cell);
        ArgumentNullException.ThrowIfNull(item);
        Board[item.Id] = item;
        cell.Item = item;
    }

    /// <summary>The content now shows in grid cell <paramref name="cellIndex"/>.</summary>
    public static void Place(CellBehaviour item, int cellIndex)
    {
        ArgumentNullException.ThrowIfNull(item);
        item.CellIndex = cellIndex;
    }

    /// <summary>A boxed item becomes visible but stays locked; unboxing never unlocks. False when it was not boxed.</summary>
    public static bool Unbox(CellBehaviour item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (!item.IsBox) return false;
        item.IsBox = false;
        item.IsDisabled = true;
        return true;
    }

    public static void Unlock(CellBehaviour item)
    {
        ArgumentNullException.ThrowIfNull(item);
        item.IsDisabled = false;
    }

    // ---- searches ----

    /// <summary>The content standing in grid cell <paramref name="cellIndex"/>, or null when no entry claims it.</summary>
    public CellBehaviour? At(int cellIndex)
    {
        foreach (var entry in Board.Values)
            if (entry is CellBehaviour item && item.CellIndex == cellIndex) return item;
        return null;
    }

    /// <summary>
    /// The free empty cell nearest to grid cell <paramref name="fromCell"/>, measured on the board's own geometry
    /// (<paramref name="pitch"/> is the step from one cell to the next); equal distances take the lower cell index.
    /// </summary>
    public bool TryGetClosestEmpty(int fromCell, CellConverter converter, Vector2 pitch, out CellBehaviour? empty)
    {
        ArgumentNullException.ThrowIfNull(converter);
        var (row, column) = converter.GetCellPosition(fromCell);
        empty = null;
        float best = float.MaxValue;
        foreach (var entry in Board.Values)
        {
            if (entry is not CellBehaviour e || !IsFreeEmpty(e)) continue;
            var (r, c) = converter.GetCellPosition(e.CellIndex);
            float distance = (new Vector2(c - column, r - row) * pitch).LengthSquared();
            if (distance < best || (distance == best && e.CellIndex < empty!.CellIndex))
            {
                best = distance;
                empty = e;
            }
        }
        return empty != null;
    }

    /// <summary>The free empty cells among the eight around grid cell <paramref name="cellIndex"/>, in cell order.</summary>
    public List<CellBehaviour> NearbyEmpties(int cellIndex, CellConverter converter)
    {
        ArgumentNullException.ThrowIfNull(converter);
        var around = new HashSet<(int, int)>(CellConverter.GetNearbyCells(converter.GetCellPosition(cellIndex)));
        return FreeEmpties().Where(e => around.Contains(converter.GetCellPosition(e.CellIndex))).ToList();
    }

    /// <summary>The free empty cells, lowest cell index first.</summary>
    public IEnumerable<CellBehaviour> FreeEmpties() => Entries.Where(IsFreeEmpty);

    private static bool IsFreeEmpty(CellBehaviour item) => item is EmptySlot && !item.IsBusy;

    /// <summary>One usable item per required occurrence, in cell order; <paramref name="requiredIds"/> is consumed.</summary>
    public List<CellBehaviour> ClaimForTask(List<string> requiredIds)
    {
        ArgumentNullException.ThrowIfNull(requiredIds);
        var claimed = new List<CellBehaviour>();
        foreach (var item in Entries)
            if (Usable(item) && item.ItemId != null && requiredIds.Remove(item.ItemId)) claimed.Add(item);
        return claimed;
    }

    /// <summary>Every usable item whose id is one of <paramref name="ids"/>, in cell order.</summary>
    public List<CellBehaviour> Carrying(IReadOnlyCollection<string> ids)
    {
        ArgumentNullException.ThrowIfNull(ids);
        return Entries.Where(e => Usable(e) && e.ItemId != null && ids.Contains(e.ItemId)).ToList();
    }

    private static bool Usable(CellBehaviour item) => !item.IsBox && !item.IsDisabled && !item.IsBubble;

    private static InvalidOperationException NoLog() => new("This board model was made without a log and cannot put items.");
}
