using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Core.Utilities;

namespace Hearthmerge.Game.Board.Model;

/// <summary>
/// The deadlines of one board entry (recharge, chest opening, timed change, bubble life): the one place that
/// writes them. A cell view runs the countdown it shows and asks here when a deadline is met.
/// </summary>
public static class ItemTimers
{
    /// <summary>A timed change whose deadline passed while the cell was not shown; true when it did.</summary>
    public static bool SettleTransform(CellBehaviour item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (item.CooldownEndAt > TimeHelper.CurrentTimeInSec()) return false;
        item.CooldownEndAt = 0;
        return true;
    }

    /// <summary>A generator that recharged while the cell was not shown: fresh taps, a fresh recharge and reshuffled bags.</summary>
    public static bool SettleRecharge(CellBehaviour item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (item.CooldownEndAt > TimeHelper.CurrentTimeInSec()) return false;
        item.ResetCooldown();
        item.DropTable.Shuffle();
        foreach (var bag in item.DropTable) bag.Shuffle();
        return true;
    }

    /// <summary>A chest whose opening time passed while the cell was not shown is open.</summary>
    public static bool SettleOpening(CellBehaviour item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (item.CooldownEndAt <= 0 || item.CooldownEndAt > TimeHelper.CurrentTimeInSec()) return false;
        item.CooldownEndAt = 0;
        item.IsOpened = true;
        return true;
    }

    /// <summary>A closed chest starts opening: its deadline is now plus its opening time.</summary>
    public static void StartOpening(CellBehaviour item)
    {
        ArgumentNullException.ThrowIfNull(item);
        item.CooldownEndAt = TimeHelper.CurrentTimeInSec(item.Cooldown);
    }

    /// <summary>The running timer ends now: a change is due, a chest is open, a generator is recharged.</summary>
    public static void End(CellBehaviour item)
    {
        ArgumentNullException.ThrowIfNull(item);
        switch (item.ClassName)
        {
            case nameof(Item):
                item.CooldownEndAt = 0;
                break;
            case nameof(Chest):
                item.CooldownEndAt = 0;
                item.IsOpened = true;
                break;
            case nameof(Source):
            case nameof(AutoSource):
                item.ResetCooldown();
                break;
        }
    }

    /// <summary>The item becomes a bubble copy that lives <paramref name="seconds"/>.</summary>
    public static void StartBubble(CellBehaviour item, int seconds)
    {
        ArgumentNullException.ThrowIfNull(item);
        item.BubbleTime = seconds;
        item.IsBubble = true;
        item.BubbleEndAt = TimeHelper.CurrentTimeInSec(seconds);
    }

    /// <summary>The bubble is gone: the item stays as an ordinary one.</summary>
    public static void EndBubble(CellBehaviour item)
    {
        ArgumentNullException.ThrowIfNull(item);
        item.IsBubble = false;
        item.BubbleEndAt = 0;
        item.BubbleTime = 0;
    }
}
