using System.Globalization;
using System.Numerics;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Board.Rewards;
using Hearthmerge.Game.Board.Rules;
using Hearthmerge.Engine.Tweens;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.State;

namespace Hearthmerge.Game.Board.Storage;

/// <summary>
/// The storage's rules: slots under ids 0 to n-1, unlocked one by one in content order for gems; board items go
/// into the lowest empty slot and come back to the lowest empty board cell, keeping their whole state. Every
/// move checks everything first and puts board and storage back as they were if a step still fails.
/// A saved slot whose item the catalog no longer knows keeps its record untouched and just sits there.
/// </summary>
public sealed class StorageSlots
{
    public const string UnlockReason = "unlock_storage_slot";

    private readonly Func<StorageState> _state;
    private readonly ExtraData _extraData;
    private readonly ItemsCatalog _catalog;
    private readonly BoardEntrance _entrance;
    private readonly ILog _log;

    /// <param name="state">Asked each time: loading a save replaces the storage state.</param>
    public StorageSlots(Func<StorageState> state, ExtraData extraData, ItemsCatalog catalog, BoardEntrance entrance, ILog log)
    {
        _state = state ?? throw new ArgumentNullException(nameof(state));
        _extraData = extraData ?? throw new ArgumentNullException(nameof(extraData));
        _catalog = catalog ?? throw new ArgumentNullException(nameof(catalog));
        _entrance = entrance ?? throw new ArgumentNullException(nameof(entrance));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>Raised with a slot id whenever that slot's content changed.</summary>
    public event Action<int>? SlotChanged;

    /// <summary>Raised when a slot was unlocked: the number of slots grew.</summary>
    public event Action? SlotsChanged;

    public StorageState State => _state();

    public IReadOnlyList<StorageStatus> Content => _extraData.StorageData.Storage;

    public int UnlockedCount => State.Count;

    /// <summary>Cells to build: a save from content that has since shrunk keeps all its slots.</summary>
    public int CellCount => Math.Max(UnlockedCount, Content.Count);

    /// <summary>The next slot to buy, or null when every slot of the content is unlocked.</summary>
    public StorageStatus? NextLocked => UnlockedCount < Content.Count ? Content[UnlockedCount] : null;

    public ItemBehaviour? Get(int slot) => State.GetValueOrDefault(slot);

    /// <summary>A live item the player can take out; false for empty slots and records the catalog lacks.</summary>
    public bool HoldsItem(int slot) => Get(slot) is CellBehaviour item && !IsEmpty(item);

    /// <summary>
    /// Makes the slots from the save, or a new game's free slots when there is none. Keys become 0 to n-1 with no
    /// gaps (a hole is filled with an empty slot, a stray key moves to the end), so the next unlock never lands on
    /// a slot that holds something.
    /// </summary>
    public void Restore()
    {
        var state = State;
        if (state.Count == 0)
        {
            int free = Content.Count(s => s.IsUnlocked);
            for (int slot = 0; slot < free; slot++) state[slot] = NewEmpty(slot);
            return;
        }

        var ordered = state.OrderBy(p => p.Key < 0 ? 1 : 0).ThenBy(p => p.Key < 0 ? 0 : p.Key).ToList();
        int highest = ordered.Where(p => p.Key >= 0).Select(p => p.Key).DefaultIfEmpty(-1).Max();
        state.Clear();
        foreach (var (key, record) in ordered)
        {
            int slot = key >= 0 ? key : ++highest;
            if (key < 0) _log.Error(F("Storage slot {0} has a negative id; it moves to slot {1}.", key, slot));
            state[slot] = Revive(slot, record);
        }
        for (int slot = 0; slot <= highest; slot++)
        {
            if (state.ContainsKey(slot)) continue;
            _log.Error(F("Storage slot {0} was missing; it is rebuilt empty.", slot));
            state[slot] = NewEmpty(slot);
        }
    }

    /// <summary>
    /// Unlocks the next slot for its gem price. False when every slot is unlocked or the gems are short (the
    /// player model then opens the shop).
    /// </summary>
    public bool TryUnlockNext(PlayerData player, out bool shortOfGems)
    {
        ArgumentNullException.ThrowIfNull(player);
        shortOfGems = false;
        var next = NextLocked;
        if (next == null) return false;
        int slot = UnlockedCount;
        if (!player.TryDecrementGems(next.UnlockByGem, true, UnlockReason))
        {
            shortOfGems = true;
            return false;
        }
        State[slot] = NewEmpty(slot);
        SlotsChanged?.Invoke();
        return true;
    }

    /// <summary>
    /// Why <paramref name="item"/> cannot go into storage, or null when it can: live bubbles (and expired ones the
    /// board has yet to turn), anything busy, boxed, locked or not draggable, anything the catalog could not bring
    /// back, and a full storage.
    /// </summary>
    public string? RefuseStore(CellBehaviour item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (IsEmpty(item)) return "empty cell";
        if (item.IsBubble) return "bubble";
        if (item.IsBusy) return "busy";
        if (!item.CanDrag()) return "not movable";
        if (!IsRevivable(item)) return "unknown item";
        if (!State.TryGetEmptyCell(out _)) return "storage full";
        return null;
    }

    /// <summary>
    /// Moves the item of board <paramref name="cell"/> into the lowest empty slot and empties the cell with its
    /// shrink animation. Refused (false, nothing changed) for anything <see cref="RefuseStore"/> names.
    /// </summary>
    public bool TryStore(IBoardCell cell, out int slot)
    {
        ArgumentNullException.ThrowIfNull(cell);
        slot = -1;
        var board = _entrance.Board;
        var item = cell.Item;
        int key = item.Id;
        if (!board.TryGetValue(key, out var onBoard) || !ReferenceEquals(onBoard, item)) return false;
        string? refusal = RefuseStore(item);
        if (refusal != null)
        {
            _log.Info($"Storage refused {item.ItemId}: {refusal}");
            return false;
        }
        State.TryGetEmptyCell(out var emptySlot);
        slot = emptySlot!.Id;
        int cellIndex = item.CellIndex;

        try
        {
            cell.ShowEmptied(_entrance.Model.Empty(item), true);
            item.Id = slot;
            State[slot] = item;
            SlotChanged?.Invoke(slot);
            GlobalProperties.RaiseGameBoardChanged();
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _log.Error(F("Storing {0} in slot {1} failed; board and storage stay as they were: {2}", item.ItemId, slot, e.Message));
            item.Id = key;
            item.CellIndex = cellIndex;
            State[slot] = emptySlot;
            _entrance.Model.Restore(cell, item);
            Redraw(cell, item);
            TrySignal(slot);
            slot = -1;
            return false;
        }
    }

    /// <summary>
    /// Sends the item of <paramref name="slot"/> to the lowest empty board cell, rebuilt as the board builds a saved
    /// item, so its drop table, taps and cooldown rules come back; it flies in from <paramref name="from"/>.
    /// False, nothing changed, for an empty or unknown slot and when the board is full.
    /// </summary>
    public bool TryTakeOut(int slot, Vector2 from, out IBoardCell? placed)
    {
        placed = null;
        if (!HoldsItem(slot)) return false;
        var stored = (CellBehaviour)State[slot];
        var entry = _catalog.GetItemById(stored.ItemId);
        if (entry == null) return false;
        if (!_entrance.TryGetLowestEmptyCell(out var cell) || cell == null) return false;

        var empty = cell.Item;
        try
        {
            if (_entrance.Model.PutStored(cell, entry, _catalog.DropTables, stored) == null) return false;
            cell.StartTimer();
            cell.UpdateViewState();
            State[slot] = NewEmpty(slot);
            SlotChanged?.Invoke(slot);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _log.Error(F("Taking {0} out of slot {1} failed; board and storage stay as they were: {2}", stored.ItemId, slot, e.Message));
            _entrance.Model.Restore(cell, empty);
            Redraw(cell, empty);
            State[slot] = stored;
            TrySignal(slot);
            return false;
        }

        _entrance.FlyIn(cell, from);
        placed = cell;
        return true;
    }

    /// <summary>
    /// Settles the timers whose deadline has passed: an opening chest opens, an item with a timed change turns into
    /// its next item (whose own timer then starts). Returns the slots that changed.
    /// </summary>
    public List<int> CompleteDueTimers(Action<string>? itemSeen = null)
    {
        var changed = new List<int>();
        int now = TimeHelper.CurrentTimeInSec();
        foreach (var slot in State.Keys.OrderBy(k => k).ToList())
        {
            if (State[slot] is not CellBehaviour item || IsEmpty(item)) continue;
            if (item.CooldownEndAt <= 0 || item.CooldownEndAt > now) continue;
            if (item.IsClassName(nameof(Chest)))
            {
                item.IsOpened = true;
                item.CooldownEndAt = 0;
                changed.Add(slot);
            }
            else if (item.IsClassName(nameof(Item)) && Transform(slot, item, now, itemSeen))
            {
                changed.Add(slot);
            }
        }
        foreach (int slot in changed) SlotChanged?.Invoke(slot);
        return changed;
    }

    private bool Transform(int slot, CellBehaviour item, int now, Action<string>? itemSeen)
    {
        var change = (item.ItemInCatalog ?? _catalog.GetItemById(item.ItemId))?.CustomData.ItemTransformation;
        if (change == null || change.TimeToChange <= 0) return false;
        var next = _catalog.GetItemById(change.ChangeToItemId);
        var created = next == null ? null : ItemProcessor.GetInstance(next.ItemClass, _log);
        if (next == null || created == null)
        {
            _log.Error($"Stored item {item.ItemId} turns into unknown item {change.ChangeToItemId}; it stays as it is.");
            item.CooldownEndAt = 0;
            return true;
        }
        created.Id = slot;
        created.CellIndex = item.CellIndex;
        Link(created, next);
        // The next item's own change starts now, as it would on the board.
        int nextChange = next.CustomData.ItemTransformation.TimeToChange;
        if (created.IsClassName(nameof(Item)) && nextChange > 0)
        {
            created.Cooldown = nextChange;
            created.CooldownEndAt = now + nextChange;
        }
        State[slot] = created;
        itemSeen?.Invoke(next.ItemId!);
        return true;
    }

    private ItemBehaviour Revive(int slot, ItemBehaviour? record)
    {
        if (record == null || string.IsNullOrEmpty(record.ItemId) || record.ItemId == CellBehaviour.EmptyItemId) return NewEmpty(slot);
        record.Id = slot;
        var entry = _catalog.GetItemById(record.ItemId);
        var live = entry == null ? null : ItemProcessor.GetInstance(entry.ItemClass, _log);
        if (entry == null || live == null)
        {
            _log.Error(F("Stored item [{0}] in slot {1} is not in the catalog; the slot keeps it untouched.", record.ItemId, slot));
            return record;
        }
        live.LoadCloudData(record);
        live.Id = slot;
        live.IsBox = record.IsBox;
        live.IsDisabled = record.IsDisabled;
        Link(live, entry);
        return live;
    }

    private static void Link(CellBehaviour item, Catalog entry)
    {
        item.ItemInCatalog = entry;
        item.ItemId = entry.ItemId;
        item.Level = entry.CustomData.Level;
        item.Category = entry.CustomData.Category;
        item.LoadChestIcons(entry);
    }

    private bool IsRevivable(ItemBehaviour item)
    {
        var entry = _catalog.GetItemById(item.ItemId);
        return entry?.ItemClass != null && ItemProcessor.RegisteredNames.Contains(entry.ItemClass);
    }

    private void Redraw(IBoardCell cell, CellBehaviour item)
    {
        try
        {
            // The cell's shrink would otherwise finish later and wipe the item we just put back.
            cell.Node.KillTweens();
            cell.Node.Scale = Vector2.One;
            item.Initialize(item.Id, cell, item.ItemInCatalog ?? _catalog.GetItemById(item.ItemId), _catalog.DropTables, item.IsBox, item.IsDisabled);
            cell.UpdateViewState();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _log.Error($"Cell {item.CellIndex} could not be redrawn: {e.Message}");
        }
    }

    private void TrySignal(int slot)
    {
        try
        {
            SlotChanged?.Invoke(slot);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _log.Error($"Storage slot {slot} could not be redrawn: {e.Message}");
        }
    }

    private static bool IsEmpty(ItemBehaviour item) => item.IsClassName(EmptySlot.ClassNameOf);

    private static EmptySlot NewEmpty(int slot) => new() { Id = slot };

    private static string F(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
