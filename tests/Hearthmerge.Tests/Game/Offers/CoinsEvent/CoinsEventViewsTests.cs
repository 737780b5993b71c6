/*
 * Checks three views of the event by stepping frames and looking at them midway and at rest: the
 * milestone marker, the event popup and the reward popup. The views are added to the host's root
 * and fed directly with markers or sprites, with no event or controller behind them. Waits are
 * built mostly from the views' own timing constants, so a check falls inside the intended stage of
 * an animation. The order of hiding, changing and showing matters, since it is being shown that
 * starts the marker's pop and the popup's flourish.
 */
using System.Numerics;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Offers.CoinsEvent;
using Hearthmerge.Game.Offers.Content;
using Hearthmerge.Tests.Game.Core;

namespace Hearthmerge.Tests.Game.Offers.CoinsEvent;

/// <summary>The coins event's markers, its popup's reward flourish and the reward popup's collect, on a stepped clock.</summary>
public sealed class CoinsEventViewsTests : IDisposable
{
    private readonly SchedulerFixture _f = new();
    private readonly ViewModel _views = new();
    private readonly PopupViewModel _popups = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Counts 60 frames to the second and adds one for rounding: 0.5 seconds give 31 frames.
    /// </summary>
    private void Seconds(float s) => _f.Host.RunFrames((int)(s * 60) + 1);

    [Fact]
    public void A_marker_completed_while_its_row_is_hidden_pops_once_when_shown_and_rests_at_full_size()
    {
        var row = _f.Host.Root.Add(new Node("Row"));
        var marker = row.Add(new Toggle4D("Marker", new Vector2(90, 90)));
        // Hidden before the marker is completed, so that the pop cannot play yet and has to be
        // owed.
        row.SetActive(false);

        marker.Completed(true);
        Assert.True(marker.AnimationOwed);
        Assert.True(marker.CompletedImage.ActiveSelf);

        row.SetActive(true);
        Assert.False(marker.AnimationOwed);
        // Showing the row starts the owed pop from nothing, so the image is at zero size until the
        // delay has passed.
        Assert.Equal(0f, marker.CompletedImage.Scale.X);
        // Stops at nine tenths of the growth, where the image is larger than its final size; the
        // next wait lets it settle back to 1.
        Seconds(Toggle4D.PopDelay + Toggle4D.PopUpSeconds * 0.9f);
        Assert.True(marker.CompletedImage.Scale.X > 1.2f);
        Seconds(0.3f);
        Assert.Equal(1f, marker.CompletedImage.Scale.X, 3);

        // The same state again owes nothing.
        marker.Completed(true);
        Assert.False(marker.AnimationOwed);
        Assert.Equal(1f, marker.CompletedImage.Scale.X, 3);
    }

    [Fact]
    public void Each_opening_lights_the_next_unpaid_reward_and_an_opening_without_a_new_one_plays_nothing()
    {
        var sprites = new Dictionary<string, Sprite>
        {
            ["a"] = Sprite.Solid("a", Color.White, new Vector2(8, 8)),
            ["b"] = Sprite.Solid("b", Color.White, new Vector2(8, 8)),
        };
        // Returns null for a name without a sprite, which is the case for the third milestone,
        // "c".
        var popup = _f.Host.Root.Add(new CoinsEventPopupView(name => name != null && sprites.TryGetValue(name, out var s) ? s : null));
        popup.Init(_f.Signals, _views, _popups);
        popup.Data = new CoinsEventData
        {
            Milestones =
            [
                new EventMilestone { PointRequired = 10, SpriteName = "a" },
                new EventMilestone { PointRequired = 10, SpriteName = "b" },
                new EventMilestone { PointRequired = 10, SpriteName = "c" },
            ],
        };
        // Two milestones are unlocked, so two openings have something to light: index 0 at the
        // first and 1 at the second.
        popup.SetMarkers([MilestoneStatus.Unlocked, MilestoneStatus.Unlocked, MilestoneStatus.Locked], [10, 10, 10]);

        popup.SetActive(true);
        Assert.Equal(0, popup.Unlocked);
        Assert.True(popup.PlayAnimation);
        Assert.False(popup.GlowShown);
        Seconds(CoinsEventPopupView.RewardAnimationDelay + 0.05f);
        Assert.True(popup.GlowShown);
        Assert.Same(sprites["a"], popup.CurrentRewards.Sprite);
        Seconds(0.4f);
        Assert.False(popup.GlowShown);
        Assert.False(popup.PlayAnimation);
        Assert.Equal(1f, popup.CurrentRewards.Scale.X, 3);

        popup.SetActive(false);
        popup.SetActive(true);
        Assert.Equal(1, popup.Unlocked);
        // The former reward stays on display at first; the new sprite takes its place during the
        // flourish, after the delay.
        Assert.Same(sprites["a"], popup.CurrentRewards.Sprite);
        Seconds(1.7f);
        Assert.Same(sprites["b"], popup.CurrentRewards.Sprite);

        // Only the milestone being filled is left unlocked: the next opening has nothing new to show.
        popup.SetMarkers([MilestoneStatus.Completed, MilestoneStatus.Unlocked, MilestoneStatus.Locked], [10, 10, 10]);
        popup.SetActive(false);
        popup.SetActive(true);
        // Index 1 was lit by the opening before, and no unlocked milestone lies beyond it, so the
        // popup keeps its place and plays nothing.
        Assert.False(popup.PlayAnimation);
        Assert.Equal(1, popup.Unlocked);
    }

    [Fact]
    public void A_second_collect_press_during_the_flourish_leaves_the_next_queued_reward_up()
    {
        var popup = _f.Host.Root.Add(new CoinsEventRewardPopup());
        popup.Init(_f.Signals, _views, _popups);
        var one = Sprite.Solid("one", Color.White, new Vector2(8, 8));
        var two = Sprite.Solid("two", Color.White, new Vector2(8, 8));
        popup.Show(new RewardPopUpSetting([one]));
        // Asked for while the first reward is up, so this one waits in the queue. It has two
        // sprites, which lets the slot count tell the rewards apart.
        popup.Show(new RewardPopUpSetting([two, two]));
        Seconds(0.5f);
        Assert.True(popup.ActiveSelf);
        Assert.Equal(1, popup.ShownSlots);
        Assert.Equal(1f, popup.GlowContainer.Alpha, 3);

        Assert.True(popup.CollectButton.Click());
        _f.Host.RunFrames(3);
        // The result is not checked, because what matters is the effect: this press must not start
        // a second closing that would later hide the next reward.
        popup.CollectButton.Click();
        // Waits out the full closing of the first reward, then gives the second the same half
        // second to appear as the first had.
        Seconds(CoinsEventRewardPopup.SwellSeconds + CoinsEventRewardPopup.OutSeconds + CoinsEventRewardPopup.HideDelay);
        Seconds(0.5f);

        // The queue has moved on to the second reward, which stays until its own press.
        Assert.True(popup.ActiveSelf && popup.BlocksRaycasts);
        Assert.Equal(2, popup.ShownSlots);
        Assert.Equal(1f, popup.ItemsContainer.Scale.X, 3);
        // A late hide left over from the extra press would show up in this longer wait.
        Seconds(2f);
        Assert.True(popup.ActiveSelf && popup.BlocksRaycasts);

        Assert.True(popup.CollectButton.Click());
        Seconds(1f);
        Assert.False(popup.ActiveSelf);
        // Both rewards have left the queue, so nothing is held back behind a popup that is already
        // closed.
        Assert.Empty(Hearthmerge.Game.Core.Scheduling.AsyncProcessor.I!.PopUpQueue);
    }
}
