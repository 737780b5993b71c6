/*
 * Turns the board state into live cell objects attached to the cell views, either from the initial
 * table or from a saved state. The saved route works in passes that share an owner array, mapping
 * each cell to the entry key that holds it: claim cells, rebuild the undisputed records, house the
 * displaced ones, fill what is left with empty slots. The order matters, since a displaced record
 * may only choose among cells that no sound record claimed. Both routes replace the state's
 * entries in place, so the caller's state is the result.
 */
using System.Globalization;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Game.Board.Grid;
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.State;

namespace Hearthmerge.Game.Board.Building;

/// <summary>
/// Fills the board model and its cell views: a new board from the initial table, or the saved board rebuilt into
/// live objects. A save is input: whatever it holds, the build ends with exactly one entry per cell view, and a
/// broken record is mended in its own cell (or dropped, when no cell is left) with one log line, never by moving
/// a sound record.
/// </summary>
public sealed class BoardBuilder
{
    public const string BuildLog = "!!GB Build Game board -----";

    private readonly ItemsCatalog _catalog;
    private readonly ILog _log;

    public BoardBuilder(ItemsCatalog catalog, ILog log)
    {
        _catalog = catalog ?? throw new ArgumentNullException(nameof(catalog));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>Builds from the save when the board state has entries, else a new board; then every item id counts as seen.</summary>
    public void Build(GameBoardState state, IReadOnlyList<IBuildCell> views, CellConverter converter, InitTable initTable, Action<string> addUnlockedElement)
    {
        // The converter and the table are checked only in BuildNew, because a saved board is
        // rebuilt without them.
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(views);
        ArgumentNullException.ThrowIfNull(addUnlockedElement);
        if (state.Count > 0) BuildFromSave(state, views);
        else BuildNew(state, views, converter, initTable);
        // Runs after either route, so it reports the ids the board ended up with, not those of
        // dropped records.
        foreach (var entry in state.Values)
            if (entry?.ItemId != null) addUnlockedElement(entry.ItemId);
    }

    public void BuildNew(GameBoardState state, IReadOnlyList<IBuildCell> views, CellConverter converter, InitTable initTable)
    {
        ArgumentNullException.ThrowIfNull(converter);
        ArgumentNullException.ThrowIfNull(initTable);
        // On a new board the entry key equals the cell index; only a rebuilt save can have the two
        // differ.
        for (int k = 0; k < views.Count; k++)
        {
            // Positions are 1-based like the table's: with 7 columns, index 9 gives row 2, column
            // 3. A row or column the table lacks becomes an empty slot.
            var (row, column) = converter.GetCellPosition(k);
            var cell = initTable.Rows.Find(r => r.RowId == row)?.Columns.Find(c => c.Number == column);
            state[k] = cell == null ? CreateEmptySlot(k, views[k]) : CreateFromTable(k, views[k], cell);
        }
    }

    public void BuildFromSave(GameBoardState state, IReadOnlyList<IBuildCell> views)
    {
        _log.Info(BuildLog);
        // Null means no entry holds the cell yet; otherwise the value is the key of the entry that
        // does.
        var owner = new int?[views.Count];
        var homeless = new List<(int Key, ItemBehaviour? Record)>();

        // Ascending order lets the lowest key win a contested cell, whatever order the state
        // enumerates in. The list is a snapshot, so entries can be removed inside the loop.
        foreach (int key in state.Keys.OrderBy(k => k).ToList())
        {
            var record = state[key];
            if (record == null)
            {
                _log.Error(F("Board entry {0} has no record; its cell is rebuilt empty.", key));
                state.Remove(key);
                continue;
            }
            // The dictionary key overrides the id stored in the record, so the two agree from here
            // on.
            record.Id = key;
            if (record.CellIndex < 0 || record.CellIndex >= views.Count)
            {
                _log.Error(F("Board entry {0} names cell {1}, outside the board of {2} cells; it moves to a free cell.", key, record.CellIndex, views.Count));
                homeless.Add((key, record));
            }
            else if (owner[record.CellIndex] is int first)
            {
                _log.Error(F("Board entries {0} and {1} both claim cell {2}; entry {1} moves to a free cell.", first, key, record.CellIndex));
                homeless.Add((key, record));
            }
            else
            {
                owner[record.CellIndex] = key;
            }
        }

        // Sound records go first, each into the cell it names, before any displaced record looks
        // for room.
        for (int cell = 0; cell < views.Count; cell++)
            if (owner[cell] is int key) state[key] = Rebuild(key, state[key], views[cell]);

        foreach (var (key, record) in homeless)
        {
            // The lowest unowned cell is preferred; an empty slot is evicted only when every cell
            // has an owner.
            int cell = Array.FindIndex(owner, o => o == null);
            if (cell < 0) cell = FreeEmptyCell(state, owner, views);
            if (cell < 0)
            {
                _log.Error(F("Board entry {0} ({1}) finds no free cell and is dropped.", key, record!.ItemId));
                state.Remove(key);
                continue;
            }
            // Claimed at once, so the next displaced record can't pick the same cell.
            owner[cell] = key;
            state[key] = Rebuild(key, record!, views[cell]);
        }

        for (int cell = 0; cell < views.Count; cell++)
        {
            if (owner[cell] != null) continue;
            // The cell's own index may already be the key of an entry living in another cell, so a
            // free key is asked for.
            int key = UnusedKey(state, cell);
            _log.Error(F("No board entry shows cell {0}; it is filled with an empty slot under key {1}.", cell, key));
            owner[cell] = key;
            state[key] = CreateEmptySlot(key, views[cell]);
        }

        // Done last, when each view has its item: the view's slot index has the final word over
        // whatever cell a saved record named, which matters for the moved ones.
        foreach (var view in views) view.Item.CellIndex = view.SlotIndex;
    }

    /// <summary>An empty slot carries nothing, so a displaced record may take its cell; the slot's entry goes.</summary>
    private static int FreeEmptyCell(GameBoardState state, int?[] owner, IReadOnlyList<IBuildCell> views)
    {
        for (int cell = 0; cell < views.Count; cell++)
        {
            // Looks through owners rather than state entries, so displaced records still waiting
            // for a cell are not considered.
            if (owner[cell] is not int key || !state.TryGetValue(key, out var entry)) continue;
            // Both tests are needed: an unknown item is also shown by an empty slot but keeps its
            // own item id, and evicting it would lose the saved record.
            if (!entry.IsClassName(EmptySlot.ClassNameOf) || entry.ItemId != CellBehaviour.EmptyItemId) continue;
            state.Remove(key);
            owner[cell] = null;
            return cell;
        }
        return -1;
    }

    /// <summary>
    /// Makes the live object for one record and binds it to the view; the caller stores it under
    /// the key in place of the record.
    /// </summary>
    private CellBehaviour Rebuild(int key, ItemBehaviour record, IBuildCell view)
    {
        if (string.IsNullOrEmpty(record.ItemId)) record.ItemId = CellBehaviour.EmptyItemId;
        var entry = _catalog.GetItemById(record.ItemId);
        CellBehaviour? live = null;
        if (entry != null) live = ItemProcessor.GetInstance(entry.ItemClass, _log);
        else if (record.ItemId != CellBehaviour.EmptyItemId)
            _log.Error(F("Item id [{0}] of board entry {1} doesn't exist; the cell shows as empty and keeps the record.", record.ItemId, key));

        // Reached for the plain empty id when the catalog has no entry for it, for an unknown id,
        // and for an entry whose class yields no instance.
        if (live == null || entry == null)
        {
            // Kept with its saved values, so an item that returns with new content comes back.
            var empty = new EmptySlot();
            empty.Initialize(key, view, null, null, false, false);
            empty.LoadCloudData(record);
            return empty;
        }
        // The saved values are loaded over a freshly initialised object, and only then do the
        // timer and bubble start, because the bubble resumes from the saved life.
        live.Initialize(key, view, entry, _catalog.DropTables, record.IsBox, record.IsDisabled);
        live.LoadCloudData(record);
        view.StartTimer();
        view.InitBubble();
        return live;
    }

    /// <summary>
    /// Checks run from strongest to weakest: milestone, blank or empty id, unknown id, class
    /// without an instance. The last three all give an empty slot, so the caller gets an object for
    /// any table cell.
    /// </summary>
    private CellBehaviour CreateFromTable(int key, IBuildCell view, Column cell)
    {
        // A milestone area stays locked whatever its item id says.
        if (cell.MilestoneId != 0)
        {
            var placeholder = new Placeholder();
            placeholder.Initialize(key, view, new Catalog { ItemId = Placeholder.NoContentId }, _catalog.DropTables, cell.IsBox, cell.IsDisabled);
            return placeholder;
        }
        if (string.IsNullOrEmpty(cell.ItemId) || cell.ItemId == CellBehaviour.EmptyItemId) return CreateEmptySlot(key, view);
        var entry = _catalog.GetItemById(cell.ItemId);
        if (entry == null)
        {
            _log.Error("Item id [" + cell.ItemId + "] doesn't exist.");
            return CreateEmptySlot(key, view);
        }
        var live = ItemProcessor.GetInstance(entry.ItemClass, _log);
        if (live == null) return CreateEmptySlot(key, view);
        live.Initialize(key, view, entry, _catalog.DropTables, cell.IsBox, cell.IsDisabled);
        return live;
    }

    public static EmptySlot CreateEmptySlot(int key, ICellView view)
    {
        var empty = new EmptySlot();
        empty.Initialize(key, view, null, null, false, false);
        return empty;
    }

    /// <summary>
    /// Returns the preferred key when free, else one above the highest. If the only entry is key 1
    /// and sits in cell 0, cell 1 finds its key taken and gets 2. Max has at least one key to read,
    /// since the preferred one was just found.
    /// </summary>
    private static int UnusedKey(GameBoardState state, int preferred)
    {
        if (!state.ContainsKey(preferred)) return preferred;
        return state.Keys.Max() + 1;
    }

    /// <summary>
    /// Invariant formatting keeps the numbers in log lines the same under any system culture.
    /// </summary>
    private static string F(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
