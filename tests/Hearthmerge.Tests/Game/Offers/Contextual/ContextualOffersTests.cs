/*
 * Plays the village and milestone offers through the whole headless game: a village change or
 * milestone unlock queues an offer, the offer runs on a countdown, and it ends by purchase, by
 * running out or by the scene going away. OfferRuns supplies the tables, the clock and the shared
 * data folder, so quitting and starting again reads back the saved record. The tests look at the
 * controller's running state, the queues in that record, the badges and popups, and the list of
 * end signals, which carries on across restarts. Expected ids and times come from the tables in
 * OfferRuns.
 */
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Payouts;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Offers.Badges;
using Hearthmerge.Game.Offers.Contextual;
using Hearthmerge.Tests.Game.Core;

namespace Hearthmerge.Tests.Game.Offers.Contextual;

/// <summary>Village and milestone offers in the running game, across restarts, on a hand-set clock.</summary>
public sealed class ContextualOffersTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test, so no test sees another's saved
    /// record, and Dispose cleans up after each one.
    /// </summary>
    private readonly OfferRuns _runs = new();

    public void Dispose() => _runs.Dispose();

    /// <summary>A start, past the second look that resumes offers and begins to hear villages and milestones.</summary>
    private void Begin(int village = 1)
    {
        _runs.Start(village);
        _runs.Seconds(ContextualOffersController.ResumeDelay + 0.2f);
    }

    private void Restart()
    {
        // Has to be read before Quit, since the game state can't be reached once the run is gone.
        // Begin then sets it silently, so the restart doesn't count as entering a new village.
        int village = _runs.State.ThemeState.Village.Value;
        _runs.Quit();
        Begin(village);
    }

    private void Unlock(int milestone) => GlobalProperties.RaiseMilestoneStateChanged(new MilestoneStatus(milestone, true));

    [Fact]
    public void A_new_village_starts_its_offer_with_timer_popup_and_badge_and_saves_the_record_exactly()
    {
        Begin();
        Assert.Equal("default", _runs.Contextual.ReturnVillageStartedBadgeIcon());

        _runs.State.ThemeState.Village.Value = 2;
        _runs.Seconds(1.1f);

        var village = _runs.Contextual.Village;
        Assert.True(village.IsRunning);
        // Village 2 has offer 1 with a duration of 600 seconds, and at most 1.1 of them have
        // passed here.
        Assert.InRange(village.Timer.RemainingTime, 598, 600);
        Assert.True(_runs.Badges.IsShown(OfferBadgeKind.VillageOffer));
        Assert.Equal("badges_11", _runs.Contextual.ReturnVillageStartedBadgeIcon());
        var popup = _runs.Popup<VillageCompletedOfferView>();
        Assert.Equal(2, popup.Order);
        Assert.True(_runs.Showing(popup));
        // Compares the saved text to the letter, so renaming, reordering or adding a field fails
        // here. Offer 1 stands as active and its queue is empty, because starting an offer takes
        // its id out of the queue.
        Assert.Equal(
            "{\"MilestoneOfferQueue\":[],\"ActiveMilestoneOffer\":0,\"VillageCompletedOfferQueue\":[],\"ActiveVillageCompletedOffer\":1,"
            + "\"OfferBoughtOffersQueue\":[],\"ActiveOfferBoughtOffer\":0,\"OfferExpiredOffersQueue\":[],\"ActiveOfferExpiredOffer\":0,"
            + "\"OfferEndedOfferQueue\":[],\"ActiveOfferEndedOffer\":0}",
            _runs.Record);
    }

    [Fact]
    public void The_offer_and_event_tables_join_the_content_release_after_the_games_own()
    {
        _runs.Start();
        var files = _runs.Get<Hearthmerge.Game.Data.Download.DownloadableContent>().Files.Select(f => f.FileName).ToList();

        Assert.Equal(["UpgradableEntityList.json", "ContextualOffers.json", "CoinsEvent.json"], files.TakeLast(3));
        Assert.Equal(9, files.Count);
    }

    [Fact]
    public void The_village_offer_waits_for_the_village_list_to_close()
    {
        Begin();
        GlobalProperties.OpenVillagePopup = true;
        _runs.State.ThemeState.Village.Value = 2;
        _runs.Seconds(1f);
        // While the village list is open the offer is held back, not lost: its id stays in the
        // queue until the flag clears.
        Assert.False(_runs.Contextual.Village.IsRunning);
        Assert.Equal([1], _runs.Contextual.ContextualOffersData.VillageCompletedOfferQueue);

        GlobalProperties.OpenVillagePopup = false;
        _runs.Seconds(0.2f);
        Assert.True(_runs.Contextual.Village.IsRunning);
        Assert.Empty(_runs.Contextual.ContextualOffersData.VillageCompletedOfferQueue);
    }

    [Fact]
    public void The_popup_shows_the_offer_and_its_product()
    {
        Begin();
        _runs.State.ThemeState.Village.Value = 2;
        _runs.Seconds(2f);
        var popup = _runs.Popup<VillageCompletedOfferView>();

        Assert.True(popup.ActiveSelf);
        Assert.Equal(("Welcome to village 2", "+50%"), (popup.Title, popup.DiscountText));
        // The slots follow the order of the payouts in the product table: product 42 pays 120, 50,
        // 500 and then one chest.
        Assert.Equal(["120", "50", "500", "1"], popup.RewardTexts);
        Assert.Equal(MarketProductKeys.VillageOffer1, popup.BuyButton.GetProductsMarketKey());
        Assert.StartsWith("Time left: ", popup.TimerText, StringComparison.Ordinal);
    }

    [Fact]
    public void A_product_with_more_payouts_than_slots_fills_the_slots_in_order_and_skips_what_a_slot_cannot_show()
    {
        Begin();
        // Village 4 leads to offer 3 and product 44, whose six payouts have the amounts 1, 11, 22,
        // 33, 4 and 55. The leading 1 is passed over without using up a slot, and 55 comes too
        // late.
        _runs.State.ThemeState.Village.Value = 4;
        _runs.Seconds(2f);

        // The ad removal has no slot picture; the fifth drawable payout finds no slot left.
        Assert.Equal(["11", "22", "33", "4"], _runs.Popup<VillageCompletedOfferView>().RewardTexts);
    }

    [Fact]
    public void Milestones_queue_behind_the_running_one_and_the_next_waits_for_a_start()
    {
        Begin();
        Unlock(1);
        Unlock(2);
        _runs.Seconds(0.5f);
        var data = _runs.Contextual.ContextualOffersData;
        Assert.Equal(11, data.ActiveMilestoneOffer);
        Assert.Equal([12], data.MilestoneOfferQueue);
        Assert.False(_runs.Contextual.Village.IsRunning);

        // One second more than the 300 of offer 11, so it runs out during play. Offer 12 stays
        // queued even though nothing is running now; the restart below is what starts it.
        _runs.Pass(301);
        Assert.Equal([MarketProductKeys.MilestoneOffer1], _runs.Ended);
        Assert.False(_runs.Contextual.Milestone.IsRunning);
        Assert.False(_runs.Badges.IsShown(OfferBadgeKind.MilestoneOffer));
        Assert.Equal([12], _runs.Contextual.ContextualOffersData.MilestoneOfferQueue);

        Restart();
        Assert.True(_runs.Contextual.Milestone.IsRunning);
        Assert.Equal(12, _runs.Contextual.ContextualOffersData.ActiveMilestoneOffer);
        Assert.Empty(_runs.Contextual.ContextualOffersData.MilestoneOfferQueue);
        // The list spans both runs, so a single entry shows that the restart didn't announce offer
        // 11 a second time.
        Assert.Equal([MarketProductKeys.MilestoneOffer1], _runs.Ended);
    }

    /// <summary>
    /// Two different products close the same village offer: its own, and the one that the follow-up
    /// table sells after that offer has run out.
    /// </summary>
    [Theory]
    [InlineData(MarketProductKeys.VillageOffer1)]
    [InlineData(MarketProductKeys.IAPEVillageOffer1)]
    public void A_bought_offer_ends_without_an_end_signal_and_stays_ended_after_a_restart(MarketProductKeys granted)
    {
        Begin();
        _runs.State.ThemeState.Village.Value = 2;
        _runs.Seconds(1f);

        Assert.True(_runs.Grants.Payout(granted, showAnimation: false));
        _runs.Seconds(1f);
        Assert.False(_runs.Contextual.Village.IsRunning);
        Assert.False(_runs.Badges.IsShown(OfferBadgeKind.VillageOffer));

        Restart();
        // Longer than the offer's 600 seconds, so a countdown that had survived the purchase would
        // run out here and leave an end signal.
        _runs.Pass(700);
        Assert.False(_runs.Contextual.Village.IsRunning);
        Assert.Empty(_runs.Ended);
    }

    [Fact]
    public void An_offer_that_ran_out_while_the_game_was_closed_is_announced_once_and_the_next_of_its_kind_starts()
    {
        Begin();
        _runs.State.ThemeState.Village.Value = 2;
        _runs.Seconds(1f);
        // Offer 1 is still running, so the offer for village 3 has to queue as id 2.
        _runs.State.ThemeState.Village.Value = 3;
        _runs.Seconds(0.5f);
        Assert.Equal([2], _runs.Contextual.ContextualOffersData.VillageCompletedOfferQueue);
        _runs.Quit();
        _runs.Away(3600);

        // An hour away is past the 600 seconds, so the resume step announces offer 1 and starts
        // offer 2 in the same start. An offer that runs out during play leaves the next one
        // waiting instead.
        Begin(3);
        Assert.Equal([MarketProductKeys.VillageOffer1], _runs.Ended);
        Assert.True(_runs.Contextual.Village.IsRunning);
        Assert.Equal(2, _runs.Contextual.ContextualOffersData.ActiveVillageCompletedOffer);

        Restart();
        Assert.Equal([MarketProductKeys.VillageOffer1], _runs.Ended);
    }

    [Fact]
    public void A_running_offer_comes_back_at_each_start_with_its_countdown_gone_on()
    {
        Begin();
        _runs.State.ThemeState.Village.Value = 2;
        _runs.Seconds(1f);
        _runs.Quit();
        _runs.Away(200);

        Begin(2);
        var village = _runs.Contextual.Village;
        Assert.True(village.IsRunning);
        // 600 less the 200 seconds away leaves 400, and the seconds played before and after the
        // break take off a little more.
        Assert.InRange(village.Timer.RemainingTime, 395, 400);
        Assert.True(_runs.Badges.IsShown(OfferBadgeKind.VillageOffer));
        Assert.True(_runs.Showing(_runs.Popup<VillageCompletedOfferView>()));
    }

    [Fact]
    public void Setting_the_same_village_again_queues_nothing_twice()
    {
        Begin();
        _runs.State.ThemeState.Village.Value = 2;
        _runs.Seconds(1f);
        _runs.State.ThemeState.Village.Value = 2;
        _runs.State.ThemeState.Village.Value = 2;
        _runs.Seconds(0.5f);

        Assert.Empty(_runs.Contextual.ContextualOffersData.VillageCompletedOfferQueue);
        Assert.Equal(1, _runs.Contextual.ContextualOffersData.ActiveVillageCompletedOffer);
    }

    [Fact]
    public void Ids_the_content_no_longer_has_are_dropped_and_a_broken_record_starts_empty()
    {
        _runs.Start();
        // Id 99 is in no table, while 12 is a real milestone offer. The record also lacks the
        // follow-up fields, and loading has to cope with that.
        _runs.Store.SetString(ContextualOffersData.Key,
            "{\"MilestoneOfferQueue\":[99,12],\"ActiveMilestoneOffer\":0,\"VillageCompletedOfferQueue\":[],\"ActiveVillageCompletedOffer\":0}");
        _runs.Quit();

        Begin();
        // The start that drops 99 doesn't go on to start 12, which stays queued.
        Assert.False(_runs.Contextual.Milestone.IsRunning);
        Assert.Equal([12], _runs.Contextual.ContextualOffersData.MilestoneOfferQueue);

        // Text cut off in the middle makes GetData return false and leaves empty queues, and the
        // game still starts.
        _runs.Store.SetString(ContextualOffersData.Key, "{\"MilestoneOfferQueue\":");
        Restart();
        Assert.False(_runs.Contextual.ContextualOffersData.GetData());
        Assert.Empty(_runs.Contextual.ContextualOffersData.MilestoneOfferQueue);
    }

    [Fact]
    public void Leaving_the_game_scene_ends_the_running_offers_quietly()
    {
        Begin();
        _runs.State.ThemeState.Village.Value = 2;
        Unlock(1);
        _runs.Seconds(1f);

        _runs.Reload();
        _runs.Seconds(ContextualOffersController.ResumeDelay + 1f);
        // Both durations, 600 and 300 seconds, are over by now, so a timer left behind by the old
        // scene would show up as an end signal.
        _runs.Pass(700);

        Assert.False(_runs.Contextual.Village.IsRunning);
        Assert.False(_runs.Contextual.Milestone.IsRunning);
        Assert.Empty(_runs.Ended);
    }
}
