using System.Collections;
using Hearthmerge.Engine.Routines;
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Utilities;

namespace Hearthmerge.Game.Board.Views;

public sealed partial class ItemView
{
    public const string AdSpacedSourceLog = "!!SC Set true: IsSourceNeedToShowAd > On Item Cooldown";

    public void StartTimer()
    {
        switch (Item.ClassName)
        {
            case nameof(Items.Item):
                StartTransform();
                break;
            case nameof(Source):
            case nameof(AutoSource):
                StartCooldown();
                break;
            case nameof(Chest):
                StartOpening();
                break;
        }
    }

    public void StartTransform()
    {
        if (Item.Cooldown <= 0 && Item.CooldownEndAt <= 0) return;
        if (Item.CooldownEndAt <= TimeHelper.CurrentTimeInSec())
        {
            Item.CooldownEndAt = 0;
            TimerRing.SetActive(false);
        }
        UpdateViewState();
        StartCountdown();
    }

    public void StartCooldown()
    {
        if (Item.CooldownEndAt <= 0) return;
        if (Item.CooldownEndAt <= TimeHelper.CurrentTimeInSec())
        {
            // Recharged while the cell was not shown.
            Item.CooldownEndAt = 0;
            Item.TapsLeft = Item.CalcTaps?.Invoke() ?? 0;
            Item.Cooldown = Item.CalcCooldown?.Invoke() ?? 0;
            Item.DropTable.Shuffle();
            foreach (var bag in Item.DropTable) bag.Shuffle();
            TimerRing.SetActive(false);
        }
        UpdateViewState();
        StartCountdown();
    }

    public void StartOpening()
    {
        if (!Item.IsOpened && Item.CooldownEndAt <= 0) return;
        if (Item.CooldownEndAt > 0 && Item.CooldownEndAt <= TimeHelper.CurrentTimeInSec())
        {
            Item.CooldownEndAt = 0;
            Item.IsOpened = true;
            TimerRing.SetActive(false);
        }
        UpdateViewState();
        StartCountdown();
    }

    public void InitOpeningChest()
    {
        Item.CooldownEndAt = TimeHelper.CurrentTimeInSec(Item.Cooldown);
        StartTimer();
    }

    public void ResetCooldown()
    {
        TimerRing.SetActive(false);
        switch (Item.ClassName)
        {
            case nameof(Items.Item):
                Item.CooldownEndAt = 0;
                break;
            case nameof(Chest):
                Item.CooldownEndAt = 0;
                Item.IsOpened = true;
                break;
            case nameof(Source):
            case nameof(AutoSource):
                Item.ResetCooldown();
                break;
        }
        UpdateViewState();
    }

    public void StartBubble(int seconds)
    {
        Item.BubbleTime = seconds;
        Item.IsBubble = true;
        Item.BubbleEndAt = TimeHelper.CurrentTimeInSec(seconds);
        StartBubbleRoutine();
    }

    public void InitBubble()
    {
        if (!Item.IsBubble) return;
        if (Item.BubbleTimeLeft > 0)
        {
            StartBubbleRoutine();
            return;
        }
        ResetBubble();
        GlobalProperties.RaiseBubbleTransform(this);
    }

    public void ResetBubble()
    {
        BubbleImage.SetActive(false);
        Item.IsBubble = false;
        Item.BubbleEndAt = 0;
        Item.BubbleTime = 0;
    }

    private void StartCountdown()
    {
        StopRoutine(ref _countdown);
        if (Tree == null) return;
        _countdown = this.StartRoutine(Countdown(Item));
    }

    private void StartBubbleRoutine()
    {
        StopRoutine(ref _bubbleRoutine);
        if (Tree == null) return;
        _bubbleRoutine = this.StartRoutine(BubbleLife(Item));
    }

    private void StopRoutine(ref RoutineHandle? handle)
    {
        if (handle != null) this.StopRoutine(handle);
        handle = null;
    }

    private IEnumerator Countdown(CellBehaviour item)
    {
        TimerRing.SetActive(true);
        while (true)
        {
            if (!ReferenceEquals(Item, item)) yield break;
            int left = item.CooldownTimeLeft;
            TimerImage.FillAmount = item.Cooldown > 0 ? (item.Cooldown - left) / (float)item.Cooldown : 1f;
            if (left <= 0) break;
            yield return Wait.NextFrame;
        }
        _countdown = null;
        item.OnCooldownComplete(this);
        // The completion may have replaced the entry (a timed transformation): the rest belongs to the old one only.
        if (!ReferenceEquals(Item, item)) yield break;
        if (string.IsNullOrEmpty(item.ItemId) || item.ItemId == CellBehaviour.EmptyItemId) yield break;
        if (item.ItemId == Source.AdSpacedSourceId)
        {
            GlobalProperties.IsSourceNeedToShowAd = true;
            Context.Log.Info(AdSpacedSourceLog);
        }
        ResetCooldown();
    }

    private IEnumerator BubbleLife(CellBehaviour item)
    {
        BubbleImage.SetActive(true);
        while (item.BubbleTimeLeft > 0 && item.BubbleEndAt > 0)
            yield return Wait.Seconds(1f);
        _bubbleRoutine = null;
        if (item.BubbleEndAt <= 0 || !ReferenceEquals(Item, item)) yield break;
        ResetBubble();
        GlobalProperties.RaiseBubbleTransform(this);
    }
}
