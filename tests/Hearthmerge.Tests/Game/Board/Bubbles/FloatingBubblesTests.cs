/*
 * Tests the bubble rules directly on a BubbleFixture, without starting the game. A test puts
 * bubbles into the save with Saved1, giving item, gem price, ad flag and seconds to live, then
 * calls Rules and checks Saved, Rewards and Gems. Free and gem breaks finish inside the call. An
 * ad break has two halves: BreakWithAd accepts the request, and the result comes when the test
 * makes AdPlayer answer, so things can happen to the bubble in between.
 */
using Hearthmerge.Game.Board.Bubbles;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Platform.Ads;
using Hearthmerge.Tests.Game.Core;
using static Hearthmerge.Tests.Game.Board.Bubbles.BubbleFixture;

namespace Hearthmerge.Tests.Game.Board.Bubbles;

/// <summary>The bubble rules on their own: what is released, what survives a restart, what runs out, and every way to break one.</summary>
public sealed class FloatingBubblesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so saves, gems and pending ads do not carry over
    /// from one to the next.
    /// </summary>
    private readonly BubbleFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(0, 0, 3, new[] { Free, GemAndAd, GemOnly })]
    [InlineData(0, 2, 3, new[] { Free })] // two already float: one more fills the three allowed
    [InlineData(0, 3, 3, new string[0])]
    [InlineData(1, 0, 3, new[] { AdOnly })]
    [InlineData(5, 0, 3, new string[0])] // no bubbles for that step
    public void A_step_releases_its_bubbles_while_fewer_than_the_most_allowed_float(int step, int floating, int max, string[] expected)
    {
        _f.Progress.Content.MaxFloatingBubbles = max;
        // The floating ones hold the same item as the first to be released. The second case still
        // releases it, so the limit counts bubbles, not different items. With 2 floating and 3
        // allowed there is room for 3 - 2 = 1, taken from the front of the step's list.
        for (int i = 0; i < floating; i++) _f.Saved1(Free, 0, false);

        var made = _f.Rules.Release("10", step, _f.Now);

        Assert.Equal(expected, made.Select(b => b.ItemId));
        Assert.Equal(floating + expected.Length, _f.Saved.Count);
        // The deadline is a fixed second, release time plus the 300 seconds of duration, rather
        // than a countdown.
        Assert.All(made, b => Assert.Equal(_f.Now + 300, b.EndedAt));
        Assert.All(expected, id => Assert.Contains(id, _f.Player.UnlockedElementsList));
    }

    [Fact]
    public void Another_village_an_unknown_building_an_unknown_item_or_the_developer_switch_release_nothing()
    {
        Assert.Empty(_f.Rules.Release("999", 0, _f.Now));

        // Building 10 belongs to village 1, so the same call finds nothing while the player is in
        // village 2.
        _f.Progress.Village = 2;
        Assert.Empty(_f.Rules.Release("10", 0, _f.Now));
        _f.Progress.Village = 1;

        // A missing item costs just its own bubble: the other two are still released, and the log
        // names the missing id.
        _f.Catalog.Catalog.RemoveAll(c => c.ItemId == Free);
        Assert.Equal(new[] { GemAndAd, GemOnly }, _f.Rules.Release("10", 0, _f.Now).Select(b => b.ItemId));
        Assert.Contains(_f.Progress.Data.Errors, e => e.Contains(Free, StringComparison.Ordinal));

        // Emptied first, so that the last check shows the switch keeps new bubbles out of the save
        // too.
        _f.Saved.Clear();
        GlobalProperties.EnableAllUpgradableItems.SilentChange(true);
        Assert.Empty(_f.Rules.Release("10", 0, _f.Now));
        Assert.Empty(_f.Saved);
    }

    [Fact]
    public void At_start_bubbles_that_ran_out_or_lost_their_item_are_dropped_without_pay_and_live_ones_keep_their_deadline()
    {
        // The edge is one second wide: a deadline at -1 has passed, while one at 0, equal to now,
        // still counts as live.
        var gone = _f.Saved1(Free, 0, false, endsIn: -1);
        var lastSecond = _f.Saved1(GemOnly, 3, false, endsIn: 0);
        var live = _f.Saved1(GemAndAd, 4, true, endsIn: 120);
        var unknown = _f.Saved1("no_such_item", 0, false);
        // Copied before the restore, because live is the very object that is restored and a
        // changed deadline would otherwise compare equal to itself.
        int deadline = live.EndedAt;

        var restored = _f.Rules.Restore(_f.Now);

        Assert.Equal(new[] { lastSecond, live }, restored);
        // Dropped bubbles leave the save itself, not just the returned list.
        Assert.Equal(new[] { lastSecond, live }, _f.Saved);
        Assert.Equal(deadline, live.EndedAt);
        Assert.DoesNotContain(gone, _f.Saved);
        Assert.DoesNotContain(unknown, _f.Saved);
        Assert.Empty(_f.Rewards);
    }

    /// <summary>
    /// Each row gives the road, the gem price, the ad flag and the payout reason expected. A bubble
    /// may offer two roads, as the one with price 4 and an ad does, and the reason follows the road
    /// taken.
    /// </summary>
    public static TheoryData<string, int, bool, string> Roads => new()
    {
        { "free", 0, false, FloatingBubbles.FreeReason },
        { "gems", 4, true, FloatingBubbles.GemReason },
        { "gems", 3, false, FloatingBubbles.GemReason },
        { "ad", 4, true, FloatingBubbles.AdReason },
        { "ad", 0, true, FloatingBubbles.AdReason },
    };

    [Theory]
    [MemberData(nameof(Roads))]
    public void Each_road_pays_the_item_once_and_takes_the_bubble_out_of_the_save_in_the_same_step(string road, int price, bool ad, string reason)
    {
        var bubble = _f.Saved1(GemOnly, price, ad);
        var reasons = new List<string>();
        // Subscribed before the break, since the payout signal is sent during it.
        _f.Progress.Data.Signals.Subscribe<Hearthmerge.Game.Core.Signals.PayoutCommandSignal>(p => reasons.Add(p.Reason));
        var outcomes = new List<bool>();

        // For an ad, true means no more than that the request was taken; the pay waits for the
        // answer on the next line.
        Assert.True(Break(road, bubble, outcomes));
        if (road == "ad") _f.AdPlayer.Answer(AdOutcome.Watched);

        Assert.Equal(new[] { GemOnly }, _f.Rewards);
        Assert.Equal(new[] { reason }, reasons);
        Assert.Empty(_f.Saved);
        // The fixture starts with 50 gems, so the gem rows end at 46 and 47 and the other roads
        // leave 50.
        Assert.Equal(road == "gems" ? 50 - price : 50, _f.Gems);
        // A second try by any road finds nothing to break.
        Assert.False(_f.Rules.BreakFree(bubble));
        Assert.False(_f.Rules.BreakWithGems(bubble));
        Assert.False(_f.Rules.BreakWithAd(bubble, outcomes.Add));
        Assert.Single(_f.Rewards);
        // Still a single entry: the refused second request did not call its callback.
        if (road == "ad") Assert.Equal(new[] { true }, outcomes);
    }

    [Fact]
    public void A_road_the_bubble_does_not_offer_is_refused()
    {
        var priced = _f.Saved1(GemOnly, 3, false);
        var adOnly = _f.Saved1(AdOnly, 0, true);
        var free = _f.Saved1(Free, 0, false);

        Assert.False(_f.Rules.BreakFree(priced));
        // A price of 0 is not enough to make a bubble free; with the ad flag set it has to be
        // broken by the ad.
        Assert.False(_f.Rules.BreakFree(adOnly));
        Assert.False(_f.Rules.BreakWithAd(priced, _ => { }));
        Assert.False(_f.Rules.BreakWithGems(adOnly));
        Assert.False(_f.Rules.BreakWithGems(free));
        // The refusal comes before an ad is asked for, so the player is not shown one for nothing.
        Assert.Empty(_f.AdPlayer.Placements);
        Assert.Equal(3, _f.Saved.Count);
        Assert.Empty(_f.Rewards);
    }

    [Fact]
    public void Too_few_gems_break_nothing_spend_nothing_and_offer_the_shop()
    {
        var bubble = _f.Saved1(GemAndAd, 4, true);
        // One gem short of the price of 4.
        _f.Player.PlayerResources.Gems.Value = 3;

        Assert.False(_f.Rules.BreakWithGems(bubble));

        Assert.Equal(3, _f.Gems);
        Assert.Equal(new[] { bubble }, _f.Saved);
        Assert.Empty(_f.Rewards);
        Assert.Equal(1, _f.Progress.Data.Shop.Opened);
    }

    [Theory]
    [InlineData(AdOutcome.Skipped)]
    [InlineData(AdOutcome.Failed)]
    public void An_ad_skipped_or_failed_pays_nothing_and_leaves_the_bubble_to_try_again(AdOutcome outcome)
    {
        var bubble = _f.Saved1(AdOnly, 0, true);
        var outcomes = new List<bool>();

        Assert.True(_f.Rules.BreakWithAd(bubble, outcomes.Add));
        _f.AdPlayer.Answer(outcome);

        Assert.Equal(new[] { false }, outcomes);
        Assert.Equal(new[] { bubble }, _f.Saved);
        // The pending slot has to be empty again, or the second request below would be refused.
        Assert.Null(_f.Rules.AdBubble);
        Assert.Empty(_f.Rewards);

        Assert.True(_f.Rules.BreakWithAd(bubble, outcomes.Add));
        _f.AdPlayer.Answer(AdOutcome.Watched);
        Assert.Equal(new[] { AdOnly }, _f.Rewards);
    }

    [Fact]
    public void While_its_ad_plays_a_bubble_neither_runs_out_nor_breaks_another_way_and_the_watched_ad_still_pays_once()
    {
        var bubble = _f.Saved1(GemAndAd, 4, true, endsIn: 5);
        var other = _f.Saved1(Free, 0, false, endsIn: 5);
        Assert.True(_f.Rules.BreakWithAd(bubble, _ => { }));

        // Moves 25 seconds past both deadlines. The bubble without an ad does run out, which shows
        // that the ad is what protects the first.
        _f.Advance(30);
        Assert.Equal(new[] { other }, _f.Rules.TakeExpired(_f.Now));
        // The 50 gems would cover the price of 4, so the refusal is due to the pending ad.
        Assert.False(_f.Rules.BreakWithGems(bubble));
        Assert.False(_f.Rules.BreakWithAd(bubble, _ => { }));
        Assert.Equal(50, _f.Gems);

        _f.AdPlayer.Answer(AdOutcome.Watched);
        Assert.Equal(new[] { GemAndAd }, _f.Rewards);
        // Both are gone: one taken by TakeExpired, the other by its payout.
        Assert.Empty(_f.Saved);
    }

    [Fact]
    public void A_village_change_while_an_ad_plays_removes_the_bubble_but_the_watched_ad_pays_it()
    {
        var bubble = _f.Saved1(AdOnly, 0, true);
        _f.Saved1(Free, 0, false);
        Assert.True(_f.Rules.BreakWithAd(bubble, _ => { }));

        // The bubble whose ad is playing is counted and removed like the other.
        Assert.Equal(2, _f.Rules.RemoveAll().Count);
        Assert.Empty(_f.Saved);
        // The pay hangs on the pending request, not on the save, which is empty by now.
        _f.AdPlayer.Answer(AdOutcome.Watched);

        Assert.Equal(new[] { AdOnly }, _f.Rewards);
    }

    [Fact]
    public void A_cancelled_ad_request_pays_nothing_and_keeps_the_bubble_saved()
    {
        var bubble = _f.Saved1(AdOnly, 0, true);
        // The callback throws if it is called, and neither the cancel nor the late answer may
        // reach it.
        Assert.True(_f.Rules.BreakWithAd(bubble, _ => throw new InvalidOperationException("nobody listens any more")));

        _f.Rules.CancelAd();
        _f.AdPlayer.Answer(AdOutcome.Watched);

        Assert.Empty(_f.Rewards);
        Assert.Equal(new[] { bubble }, _f.Saved);
        Assert.False(_f.Rules.IsAdPending(bubble));
    }

    [Fact]
    public void A_bubble_runs_out_only_once_its_deadline_has_passed_and_not_while_held()
    {
        var early = _f.Saved1(Free, 0, false, endsIn: 10);
        var late = _f.Saved1(GemOnly, 3, false, endsIn: 20);

        // Now equals the early deadline exactly, which is not yet past. One second later, at 11
        // against 10, it is.
        _f.Advance(10);
        Assert.Empty(_f.Rules.TakeExpired(_f.Now));
        _f.Advance(1);
        // Holding puts the expiry off without losing it: the same call without hold takes the
        // bubble at once.
        Assert.Empty(_f.Rules.TakeExpired(_f.Now, hold: true));
        Assert.Equal(new[] { early }, _f.Rules.TakeExpired(_f.Now));
        Assert.Equal(new[] { late }, _f.Saved);
        Assert.Empty(_f.Rewards);
    }

    [Fact]
    public void A_watched_ad_reports_its_parameters_in_order()
    {
        var bubble = _f.Saved1(AdOnly, 0, true);
        Assert.True(_f.Rules.BreakWithAd(bubble, _ => { }));
        _f.AdPlayer.Answer(AdOutcome.Watched);

        var (name, parameters) = Assert.Single(_f.Progress.Data.Analytics.Events, e => e.Name == "engagement.ad_watched");
        Assert.Equal(new[] { "type", "village", "reason", "day", "sessions", "item_id", "item_name", "item_category", "item_level" },
            parameters.Select(p => p.Key));
        // Values are compared as objects, so their types count: village and day are strings, while
        // sessions is a number. Item name, category and level are reported as NA here.
        Assert.Equal(new object[] { "rewarded", "1", "home_bubble", "0", 1, AdOnly, "NA", "NA", "NA" }, parameters.Select(p => p.Value));
        Assert.Equal("home_bubble", Assert.Single(_f.AdPlayer.Placements));
    }

    /// <summary>
    /// Returns what the rules return. Callbacks exist on the ad road alone, so outcomes stays empty
    /// for the other two, and a road name not listed goes to the ad.
    /// </summary>
    private bool Break(string road, Hearthmerge.Game.Data.Content.FloatingBubbleEntityState bubble, List<bool> outcomes) => road switch
    {
        "free" => _f.Rules.BreakFree(bubble),
        "gems" => _f.Rules.BreakWithGems(bubble),
        _ => _f.Rules.BreakWithAd(bubble, outcomes.Add),
    };
}
