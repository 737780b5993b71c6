using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Board.Model;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Payouts;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Data.Content;

namespace Hearthmerge.Game.Board.Rules;

/// <summary>What the release of a dragged cell does: refuse, merge, swap, move or send it back.</summary>
public sealed class DropRules
{
    public const float ExtraItemDelay = 0.15f;
    private const string ItemClass = "Item";

    private readonly BoardRulesContext _context;
    private readonly BoardItems _items;

    public DropRules(BoardRulesContext context, BoardItems items)
    {
        _context = context ?? throw new ArgumentNullException(nameof(context));
        _items = items ?? throw new ArgumentNullException(nameof(items));
    }

    public DropOutcome OnEndDrag(IBoardCell drag, IBoardCell? drop)
    {
        ArgumentNullException.ThrowIfNull(drag);
        GlobalProperties.RaiseItemMoved(drag.Node);
        // Released on itself or on a cell that takes no drop (a box): nothing to resolve.
        if (drop == null || ReferenceEquals(drop, drag) || !drop.Item.CanDrop()) return Return(drag);
        if (IsShownBubbleInfo(drag, drop)) return DropOutcome.ChestRefused;
        if (IsMaxLevel(drag, drop))
        {
            _items.FloatText(drop, BoardTexts.MaxLevel);
            Return(drag);
            return DropOutcome.MaxLevel;
        }
        if (DoMerge(drag, drop))
        {
            drag.MoveToSlot(drag.SlotIndex, false, null);
            drag.SetActiveBg(true);
            drag.UpdateViewState();
            return DropOutcome.Merged;
        }
        return drop.Item.CanSwap() ? SwapOrMove(drag, drop) : Return(drag);
    }

    /// <summary>Two identical chests, one open or opening: a cloud on the target and the item goes back.</summary>
    public bool IsShownBubbleInfo(IBoardCell drag, IBoardCell drop)
    {
        var a = drag.Item;
        var b = drop.Item;
        if (!a.IsClassName(nameof(Chest)) || !b.IsClassName(nameof(Chest))) return false;
        if (!string.Equals(a.ItemId, b.ItemId, StringComparison.Ordinal)) return false;
        if (!_context.Catalog.HasNextLevel(b.Category, b.Level)) return false;
        if (a.IsOpened || b.IsOpened) drop.ShowBubble(BoardTexts.OpenChestMerge);
        else if (a.IsOnCooldown || b.IsOnCooldown) drop.ShowBubble(BoardTexts.OpeningChestMerge);
        else return false;
        Return(drag);
        return true;
    }

    /// <summary>Same category and level with nothing above: whatever their state, even a locked target.</summary>
    public bool IsMaxLevel(IBoardCell drag, IBoardCell drop)
    {
        var a = drag.Item;
        var b = drop.Item;
        return b.Category != null
            && string.Equals(a.Category, b.Category, StringComparison.Ordinal)
            && a.Level == b.Level
            && !_context.Catalog.HasNextLevel(b.Category, b.Level);
    }

    /// <summary>Ids are not compared: two items of one category and level merge into the first entry one level up.</summary>
    public bool IsCanMereItems(IBoardCell drag, IBoardCell drop, out Catalog? result)
    {
        result = null;
        var a = drag.Item;
        var b = drop.Item;
        if (!a.CanMerge() || !b.CanMerge()) return false;
        if (a.Level != b.Level || !string.Equals(a.Category, b.Category, StringComparison.Ordinal)) return false;
        foreach (var entry in _context.Catalog.Catalog)
        {
            if (entry.CustomData.Level == b.Level + 1
                && string.Equals(entry.CustomData.Category, b.Category, StringComparison.Ordinal))
            {
                result = entry;
                return true;
            }
        }
        return false;
    }

    public bool DoMerge(IBoardCell drag, IBoardCell drop)
    {
        if (ReferenceEquals(drag, drop) || !IsCanMereItems(drag, drop, out var result) || result == null) return false;
        // Merging never keeps a lock: the result is a fresh item, not boxed, not disabled.
        if (_items.Replace(drop, result) == null) return false;

        GlobalProperties.SelectedItemView.Value = drop.Node;
        GlobalProperties.RaiseItemMerged(drop.Node);
        drop.PlayMergeAnimation();
        _context.Player.AddUnlockedElement(result.ItemId!);
        UnboxItems(drop.SlotIndex);
        _items.MakeEmpty(drag);

        // What leaves the board at once leaves before the change is announced, so no task counts it.
        bool keepsResult = true;
        if (result.CustomData.IsAutoCollect)
        {
            AutoCollectOnMerge(drop, result);
            keepsResult = false;
        }
        else if (string.Equals(result.ItemId, BoardTexts.TopShovelId, StringComparison.Ordinal)
            && result.CustomData.Level == BoardTexts.TopShovelLevel)
        {
            // A top shovel whose raid cannot start stays on the board as the merge made it.
            if (_context.Screens.StartRaid(BoardTexts.TopShovelLevel, result.CustomData.SpriteName, drop.WorldPosition))
            {
                _items.MakeEmpty(drop);
                keepsResult = false;
            }
        }
        GlobalProperties.RaiseGameBoardChanged();
        if (keepsResult) ProduceExtraItem(drop, result);
        return true;
    }

    /// <summary>
    /// A result used at once. A shield goes to its popup; any other payout is paid here, so the merge never
    /// swallows a reward.
    /// </summary>
    public void AutoCollectOnMerge(IBoardCell drop, Catalog result)
    {
        _items.MakeEmpty(drop);
        var payout = result.CustomData.Payout;
        if (payout.PayoutType == PayoutType.ShieldVillage)
        {
            _context.Screens.ShowShieldCollect(drop);
            return;
        }
        if (payout.PayoutType == PayoutType.None) return;
        _context.Signal.Fire(new PayoutCommandSignal(payout, BoardTexts.CollectReason, BoardTexts.CollectCurrency, true, ""));
    }

    /// <summary>A moment after a merge: perhaps an extra star item, perhaps a bubble copy of the result.</summary>
    public void ProduceExtraItem(IBoardCell creator, Catalog result)
    {
        if (GlobalProperties.IsTutorialRunning) return;
        if (!string.Equals(result.ItemClass, ItemClass, StringComparison.Ordinal)) return;
        _context.DelayedCall(ExtraItemDelay, () =>
        {
            if (_context.Grid.IsAlive) ProduceExtraItemNow(creator, result);
        });
    }

    private void ProduceExtraItemNow(IBoardCell creator, Catalog result)
    {
        int level = result.CustomData.Level - 1;
        if (result.CustomData.Level > 4 && _context.ExtraData.TryProduceStar(level, out string? starId))
        {
            _context.Log.Info("+++ <<ProduceStar>> +++");
            if (!_context.Grid.TryGetClosestEmptyCell(creator, out var starCell) || starCell == null) return;
            _items.CreateItem(creator, starCell, starId, true);
        }

        if (!_context.ExtraData.TryProduceBubble(level, result.CustomData, _context.Random, out int bubbleTime)) return;
        if (!_context.Player.PlayerInfo.IsBubbleTutorialCompleted.Value) return;
        foreach (var cell in _context.Grid.Cells)
        {
            if (cell.Item.IsBubble && string.Equals(cell.Item.ItemId, result.ItemId, StringComparison.Ordinal))
            {
                _context.Log.Info("+++ ((Cant ProduceBubble)) +++");
                return;
            }
        }
        if (!_context.Grid.TryGetClosestEmptyCell(creator, out var bubbleCell) || bubbleCell == null) return;
        _context.Log.Info("+++ ((ProduceBubble)) +++");
        var created = _items.CreateItem(creator, bubbleCell, result.ItemId, true);
        if (created == null) return;
        created.StartBubble(bubbleTime);
        _context.PlaySound(Audio.Bubble_item_appears);
    }

    /// <summary>Boxed neighbours open as locked items; unboxing never unlocks.</summary>
    public void UnboxItems(int cellIndex)
    {
        foreach (int near in _context.Grid.GetNearCells(cellIndex))
        {
            var cell = _context.Grid.CellInSlot(near);
            if (cell != null) _items.Unbox(cell);
        }
    }

    public void OnPointerEnter(IBoardCell? entered, IBoardCell? dragged)
    {
        if (entered == null || dragged == null || ReferenceEquals(entered, dragged)) return;
        if (IsCanMereItems(dragged, entered, out _)) entered.SetActiveCanMergeVFX(true, true);
    }

    public void OnPointerExit(IBoardCell? left) => left?.SetActiveCanMergeVFX(false, true);

    /// <summary>
    /// Both cell indexes change at the drop; the glide is only the picture. Changing the dragged one on arrival
    /// would leave two entries claiming one cell while it moves.
    /// </summary>
    private DropOutcome SwapOrMove(IBoardCell drag, IBoardCell drop)
    {
        int from = drag.SlotIndex;
        int to = drop.SlotIndex;
        drag.MoveToSlot(to, true, () =>
        {
            drag.SetActiveBg(true);
            drag.UpdateViewState();
        });
        BoardModel.Place(drag.Item, to);

        if (drop.Item.IsClassName(EmptySlot.ClassNameOf))
        {
            drop.MoveToSlot(from, false, null);
            BoardModel.Place(drop.Item, from);
            drop.UpdateViewState();
            return DropOutcome.Moved;
        }
        drop.MoveToSlot(from, true, drop.UpdateViewState);
        BoardModel.Place(drop.Item, from);
        return DropOutcome.Swapped;
    }

    private static DropOutcome Return(IBoardCell drag)
    {
        drag.MoveToSlot(drag.SlotIndex, true, () =>
        {
            drag.SetActiveBg(true);
            drag.UpdateViewState();
        });
        return DropOutcome.Returned;
    }
}
