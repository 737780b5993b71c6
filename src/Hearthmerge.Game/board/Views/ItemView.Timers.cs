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
        if (Item.cooldown <= 0 && Item.cooldownEndAt <= 0) return;
        if (Item.cooldownEndAt <= TimeHelper.CurrentTimeInSec())
        {
            Item.cooldownEndAt = 0;
            TimerRing.SetActive(false);
        }
        UpdateViewState();
        StartCountdown();
    }

    public void StartCooldown()
    {
        if (Item.cooldownEndAt <= 0) return;
        if (Item.cooldownEndAt <= TimeHelper.CurrentTimeInSec())
        {
            // Recharged while the cell was not shown.
            Item.cooldownEndAt = 0;
            Item.tapsLeft = Item.CalcTaps?.Invoke() ?? 0;
            Item.cooldown = Item.CalcCooldown?.Invoke() ?? 0;
            Item.dropTable.Shuffle();
            foreach (var bag in Item.dropTable) bag.Shuffle();
            TimerRing.SetActive(false);
        }
        UpdateViewState();
        StartCountdown();
    }

    public void StartOpening()
    {
        if (!Item.isOpened && Item.cooldownEndAt <= 0) return;
        if (Item.cooldownEndAt > 0 && Item.cooldownEndAt <= TimeHelper.CurrentTimeInSec())
        {
            Item.cooldownEndAt = 0;
            Item.isOpened = true;
            TimerRing.SetActive(false);
        }
        UpdateViewState();
        StartCountdown();
    }

    public void InitOpeningChest()
    {
        Item.cooldownEndAt = TimeHelper.CurrentTimeInSec(Item.cooldown);
        StartTimer();
    }

    public void ResetCooldown()
    {
        TimerRing.SetActive(false);
        switch (Item.ClassName)
        {
            case nameof(Items.Item):
                Item.cooldownEndAt = 0;
                break;
            case nameof(Chest):
                Item.cooldownEndAt = 0;
                Item.isOpened = true;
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
        Item.bubbleTime = seconds;
        Item.isBubble = true;
        Item.bubbleEndAt = TimeHelper.CurrentTimeInSec(seconds);
        StartBubbleRoutine();
    }

    public void InitBubble()
    {
        if (!Item.isBubble) return;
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
        Item.isBubble = false;
        Item.bubbleEndAt = 0;
        Item.bubbleTime = 0;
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
            TimerImage.FillAmount = item.cooldown > 0 ? (item.cooldown - left) / (float)item.cooldown : 1f;
            if (left <= 0) break;
            yield return Wait.NextFrame;
        }
        _countdown = null;
        item.OnCooldownComplete(this);
        // The completion may have replaced the entry (a timed transformation): the rest belongs to the old one only.
        if (!ReferenceEquals(Item, item)) yield break;
        if (string.IsNullOrEmpty(item.itemId) || item.itemId == CellBehaviour.EmptyItemId) yield break;
        if (item.itemId == Source.AdSpacedSourceId)
        {
            GlobalProperties.IsSourceNeedToShowAd = true;
            Context.Log.Info(AdSpacedSourceLog);
        }
        ResetCooldown();
    }

    private IEnumerator BubbleLife(CellBehaviour item)
    {
        BubbleImage.SetActive(true);
        while (item.BubbleTimeLeft > 0 && item.bubbleEndAt > 0)
            yield return Wait.Seconds(1f);
        _bubbleRoutine = null;
        if (item.bubbleEndAt <= 0 || !ReferenceEquals(Item, item)) yield break;
        ResetBubble();
        GlobalProperties.RaiseBubbleTransform(this);
    }
}
