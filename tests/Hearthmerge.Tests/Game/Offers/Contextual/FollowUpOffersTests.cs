/*
 * Covers the offers that come after something else: one kind follows a granted product, the other
 * an offer that ran out. Either event queues an id in the saved record, and the next start shows
 * it once ShowDelay has passed, which is why most tests go through Restart before they look for a
 * running offer. The chains come from the IAPOffers rows in OfferRuns, where a product key leads
 * to the product to sell next and from there to the general offer that sells it.
 */
using Hearthmerge.Game.Core.Payouts;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Offers.Badges;
using Hearthmerge.Game.Offers.Contextual;
using Hearthmerge.Tests.Game.Core;

namespace Hearthmerge.Tests.Game.Offers.Contextual;

/// <summary>The offers that follow a grant or a run-out offer, in the running game across restarts.</summary>
public sealed class FollowUpOffersTests : IDisposable
{
    private readonly OfferRuns _runs = new();

    public void Dispose() => _runs.Dispose();

    /// <summary>
    /// Looked up anew on each use, because a restart or reload brings a new scene with its own
    /// controller; a reference kept from before would show the old run's data.
    /// </summary>
    private ContextualOffersData Data => _runs.Contextual.ContextualOffersData;

    /// <summary>A start, past the moment queued follow-ups show.</summary>
    private void Begin()
    {
        _runs.Start();
        _runs.Seconds(FollowUpOffersController.ShowDelay + 0.2f);
    }

    private void Restart()
    {
        _runs.Quit();
        Begin();
    }

    private void Grant(MarketProductKeys key)
    {
        Assert.True(_runs.Grants.Payout(key, showAnimation: false));
        _runs.Seconds(0.2f);
    }

    [Fact]
    public void A_grant_queues_its_follow_up_once_and_it_shows_at_the_next_start()
    {
        Begin();
        Grant(MarketProductKeys.gems_small);
        Grant(MarketProductKeys.gems_small);
        // The row for product 0 names 48 as what follows a purchase, and offer 21 sells 48. The
        // second grant finds 21 already queued and adds nothing.
        Assert.Equal([21], Data.OfferBoughtOffersQueue);
        Assert.False(_runs.Bought.Run.IsRunning);

        Restart();
        Assert.True(_runs.Bought.Run.IsRunning);
        Assert.Equal(21, Data.ActiveOfferBoughtOffer);
        Assert.Empty(Data.OfferBoughtOffersQueue);
        Assert.True(_runs.Badges.IsShown(OfferBadgeKind.OfferBought));
        Assert.Equal("badges_9", _runs.Bought.BadgeIcon);
        var popup = _runs.Popup<IAPBoughtOfferView>();
        Assert.Equal(5, popup.Order);
        Assert.True(_runs.Showing(popup));

        // The follow-up shown last is not queued again.
        Grant(MarketProductKeys.gems_small);
        Assert.Empty(Data.OfferBoughtOffersQueue);
    }

    [Fact]
    public void Two_packs_queue_two_follow_ups_shown_one_start_after_the_other()
    {
        Begin();
        Grant(MarketProductKeys.gems_small);
        Grant(MarketProductKeys.special_bundle);
        Assert.Equal([21, 23], Data.OfferBoughtOffersQueue);

        Restart();
        Assert.Equal(21, Data.ActiveOfferBoughtOffer);
        // Past the 900 seconds of offer 21. The free place isn't filled during play, so 23 waits
        // for the next start.
        _runs.Pass(1000);
        Assert.False(_runs.Bought.Run.IsRunning);
        Assert.Equal([23], Data.OfferBoughtOffersQueue);

        Restart();
        Assert.Equal(23, Data.ActiveOfferBoughtOffer);
        Assert.True(_runs.Bought.Run.IsRunning);
    }

    [Fact]
    public void A_follow_up_that_is_taken_ends_quietly_and_queues_its_own_follow_up()
    {
        Begin();
        Grant(MarketProductKeys.gems_small);
        Restart();
        Assert.True(_runs.Bought.Run.IsRunning);

        // This is product 48, the one offer 21 sells, so the grant closes the running offer. Its
        // own row leads on to product 49, and so to offer 22.
        Grant(MarketProductKeys.IAPBSpecialPack1);
        Assert.False(_runs.Bought.Run.IsRunning);
        Assert.False(_runs.Badges.IsShown(OfferBadgeKind.OfferBought));
        Assert.Equal([22], Data.OfferBoughtOffersQueue);
        _runs.Pass(1000);
        Assert.Empty(_runs.Ended);
    }

    [Fact]
    public void A_follow_up_that_runs_out_is_announced_and_can_bring_an_after_end_follow_up()
    {
        Begin();
        Grant(MarketProductKeys.gems_small);
        Restart();

        _runs.Pass(901);
        Assert.Equal([MarketProductKeys.IAPBSpecialPack1], _runs.Ended);
        // Running out follows the other column of the same row: 48 leads to product 66, which
        // offer 31 sells.
        Assert.Equal([31], Data.OfferExpiredOffersQueue);

        Restart();
        Assert.True(_runs.Expired.Run.IsRunning);
        Assert.Equal(31, Data.ActiveOfferExpiredOffer);
        Assert.True(_runs.Showing(_runs.Popup<IAPExpiredOfferView>()));
        Assert.Equal(6, _runs.Popup<IAPExpiredOfferView>().Order);
    }

    /// <summary>
    /// Product 42 leads to 66 and so to offer 31. Product 45 leads to 62, which no general offer
    /// sells, so nothing is queued.
    /// </summary>
    [Theory]
    [InlineData(MarketProductKeys.VillageOffer1, new[] { 31 })]
    [InlineData(MarketProductKeys.MilestoneOffer1, new int[0])]
    [InlineData(MarketProductKeys.royal_bundle, new int[0])]
    public void An_ended_offer_queues_what_the_table_gives_for_it_and_no_offers_queues_nothing(MarketProductKeys ended, int[] queued)
    {
        Begin();
        _runs.Game.Signal.Fire(new OfferEndedSignal(ended));
        // Fired twice to show that a repeated end doesn't queue the same follow-up again.
        _runs.Game.Signal.Fire(new OfferEndedSignal(ended));
        _runs.Seconds(0.1f);

        Assert.Equal(queued, Data.OfferExpiredOffersQueue);
    }

    [Fact]
    public void Leaving_the_scene_loses_a_follow_up_after_a_grant_but_an_after_end_one_resumes()
    {
        Begin();
        Grant(MarketProductKeys.gems_small);
        _runs.Game.Signal.Fire(new OfferEndedSignal(MarketProductKeys.VillageOffer1));
        Restart();
        Assert.True(_runs.Bought.Run.IsRunning);
        Assert.True(_runs.Expired.Run.IsRunning);

        _runs.Reload();
        // The new scene waits out ShowDelay again before it brings back what the record still
        // holds.
        _runs.Seconds(FollowUpOffersController.ShowDelay + 0.2f);
        Assert.False(_runs.Bought.Run.IsRunning);
        Assert.False(_runs.Badges.IsShown(OfferBadgeKind.OfferBought));
        Assert.True(_runs.Expired.Run.IsRunning);
        Assert.True(_runs.Badges.IsShown(OfferBadgeKind.OfferExpired));

        // Only the one that was left running ends, announced; the lost one is never heard of again.
        _runs.Pass(1300);
        // The first entry is the signal fired by hand above; the second comes from offer 31, whose
        // 1200 seconds are over. Offer 21 would have ended after 900, so its absence shows it was
        // dropped.
        Assert.Equal([MarketProductKeys.VillageOffer1, MarketProductKeys.IAPEVillageOffer1], _runs.Ended);
    }
}
