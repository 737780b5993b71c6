/*
 * Runs a cell's countdown and its bubble life as routines on the view. StartTimer picks a start
 * method by the entry's class; that method settles the entry's times through ItemTimers, refreshes
 * the view and starts Countdown, which fills the ring every frame and finishes through
 * OnCooldownComplete and ResetCooldown. The bubble has its own routine, which ends by raising the
 * bubble transform. The handles _countdown and _bubbleRoutine are replaced on each start, and
 * without a tree neither routine starts.
 */
using System.Collections;
using Hearthmerge.Engine.Routines;
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Board.Model;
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
        // Returns only when both values are unset: a duration without an end time still goes on to
        // SettleTransform.
        if (Item.Cooldown <= 0 && Item.CooldownEndAt <= 0) return;
        if (ItemTimers.SettleTransform(Item)) TimerRing.SetActive(false);
        UpdateViewState();
        // Started even if the time was just settled: with no time left, Countdown goes straight to
        // the completion.
        StartCountdown();
    }

    public void StartCooldown()
    {
        if (Item.CooldownEndAt <= 0) return;
        if (ItemTimers.SettleRecharge(Item)) TimerRing.SetActive(false);
        UpdateViewState();
        StartCountdown();
    }

    public void StartOpening()
    {
        // A chest already marked opened passes even without an end time.
        if (!Item.IsOpened && Item.CooldownEndAt <= 0) return;
        if (ItemTimers.SettleOpening(Item)) TimerRing.SetActive(false);
        UpdateViewState();
        StartCountdown();
    }

    public void InitOpeningChest()
    {
        ItemTimers.StartOpening(Item);
        StartTimer();
    }

    public void ResetCooldown()
    {
        TimerRing.SetActive(false);
        // Ended before UpdateViewState, which reads the entry's state to decide on the ring and
        // glows.
        ItemTimers.End(Item);
        UpdateViewState();
    }

    public void StartBubble(int seconds)
    {
        ItemTimers.StartBubble(Item, seconds);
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
        // The time had already run out when the cell was set up, so the bubble ends here without a
        // routine.
        ResetBubble();
        GlobalProperties.RaiseBubbleTransform(this);
    }

    public void ResetBubble()
    {
        BubbleImage.SetActive(false);
        ItemTimers.EndBubble(Item);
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
            // With a Cooldown of 60 and 45 left, the fill is 15 / 60 = 0.25. A zero duration shows
            // a full ring instead of dividing by zero.
            TimerImage.FillAmount = item.Cooldown > 0 ? (item.Cooldown - left) / (float)item.Cooldown : 1f;
            if (left <= 0) break;
            yield return Wait.NextFrame;
        }
        // Cleared before the completion runs: if that starts a new countdown on this view, its
        // handle must not be wiped afterwards.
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
        // Checked once a second, so the end can be noticed up to about a second late.
        while (item.BubbleTimeLeft > 0 && item.BubbleEndAt > 0)
            yield return Wait.Seconds(1f);
        _bubbleRoutine = null;
        // An end time of zero means the bubble was ended elsewhere, so no transform is raised.
        if (item.BubbleEndAt <= 0 || !ReferenceEquals(Item, item)) yield break;
        ResetBubble();
        GlobalProperties.RaiseBubbleTransform(this);
    }
}
