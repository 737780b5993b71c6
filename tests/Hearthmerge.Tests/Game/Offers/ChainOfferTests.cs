/*
 * Drives ChainOfferController through starts, free takes, paid grants, expiry and restarts. Two
 * kinds of time are in play: the hand-set clock decides how long an offer has left, while the
 * running game's frames let the controller act on it. Begin builds a controller and runs it past
 * its first decision, and Quit unloads it, so Quit followed by Begin plays a restart over the same
 * store, clock and state. Signals for ended offers and payouts are gathered in lists that the
 * tests check.
 */
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Storage;
using Hearthmerge.Game.Core.Composition;
using Hearthmerge.Game.Core.Payouts;
using Hearthmerge.Game.Core.Scheduling;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Prefs;
using Hearthmerge.Game.Data.State;
using Hearthmerge.Game.Offers.ChainOffers;
using Hearthmerge.Game.Offers.Content;
using Hearthmerge.Tests.Game.Core;

namespace Hearthmerge.Tests.Game.Offers;

/// <summary>The chain offer's rules on a hand-set clock, over the running game's scheduler and grant service.</summary>
public sealed class ChainOfferTests : IDisposable
{
    // Two paid cards and the shop's gem pack, for the grants.
    private const string Products = """
        {"iapProducts":[
          {"name":"Handful","key":0,"price":1.99,"payouts":[{"payoutType":2,"amount":30}],"OnSale":false},
          {"name":"Card 2","key":10,"price":0.99,"payouts":[{"payoutType":2,"amount":20},{"payoutType":1,"amount":10}],"OnSale":false},
          {"name":"Card 5","key":11,"price":1.99,"payouts":[{"payoutType":2,"amount":40}],"OnSale":false}],
         "nonConsumableIAPProducts":[]}
        """;

    private readonly OffersGame _game = new();
    private readonly MemoryKeyValueStore _store = new();
    private readonly ManualWallClock _clock = new();
    private readonly GameState _state = new();
    private readonly List<MarketProductKeys> _ended = new();
    private readonly List<PayoutCommandSignal> _payouts = new();
    /// <summary>
    /// Controllers that have been started and not yet quit; Dispose unloads them.
    /// </summary>
    private readonly List<ChainOfferController> _running = new();
    private readonly OffersRun _run;

    public ChainOfferTests()
    {
        // The product table has to be in the content folder before the game starts on it.
        _game.Folders.WriteContent(IAPProductsInstaller.FileName, Products);
        _run = _game.Start();
        _run.Game.Signal.Subscribe<OfferEndedSignal>(s => _ended.Add(s.Offer));
        _run.Game.Signal.Subscribe<PayoutCommandSignal>(s => _payouts.Add(s));
        // Village 3 is the lowest in which an offer starts, so tests get a running offer unless
        // they set another village.
        _state.ThemeState.Village.Value = 3;
    }

    public void Dispose()
    {
        // Unloaded before the game goes, since the controllers run on its scheduler. Calling Quit
        // here would remove entries from the list while it is being walked.
        foreach (var c in _running) c.OnLoaded(0);
        _game.Dispose();
    }

    private static Card Free(string item, string amount, string gems = "") => new()
    {
        PaymentType = PaymentType.Free, RewardItemIds = [new Rewards { RewardId = item, RewardAmount = amount }], Gems = gems,
    };

    private static Card Paid(MarketProductKeys product) => new() { PaymentType = PaymentType.RealMoney, Product = product };

    /// <summary>
    /// The lists differ in title, length and duration (four cards for 600 s, two for 900 s), so a
    /// test can tell which one is running. Each call builds new cards, so no change to them carries
    /// over to the next start.
    /// </summary>
    private static List<OffersList> Lists() =>
    [
        new() { Title = "First", OfferDuration = 600,
            Cards = [Free("bear_1", "3", gems: "5"), Paid(MarketProductKeys.Offer1_Card2), Free("chest_2", "1"), Paid(MarketProductKeys.Offer1_Card5)] },
        new() { Title = "Second", OfferDuration = 900, Cards = [Free("chest_2", "2"), Free("bear_1", "1")] },
    ];

    /// <summary>One game start: a fresh controller over the same store, its decision a second later.</summary>
    private ChainOfferController Begin()
    {
        // The controller and its view models are new at each start, so what it knows of an earlier
        // offer has to come from the shared store.
        var c = new ChainOfferController(_run.Game.Signal, new ViewModel(), new PopupViewModel(), Lists(), _state, _store,
            _run.Get<AsyncProcessor>(), _clock, _run.Controller, new PrefsHelper(_store, _clock), _run.Get<ILog>());
        _running.Add(c);
        c.OnLoaded(1);
        // 70 frames are about 1.17 s, enough to pass the one-second wait. They do not move the
        // hand-set clock, so a new offer still has its full 600 s afterwards.
        _run.Host.RunFrames(70);
        return c;
    }

    private void Quit(ChainOfferController c)
    {
        c.OnLoaded(0);
        _running.Remove(c);
    }

    private void Pass(int seconds)
    {
        // The clock moves first, so that the frames after it let the controller notice the new
        // time.
        _clock.Advance(seconds);
        _run.Host.RunFrames(70);
    }

    private string Record => _store.GetString(ChainOfferData.Key);

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(5, true)]
    public void The_first_offer_comes_at_a_start_in_village_three_or_later_on_list_0_from_its_first_card(int village, bool starts)
    {
        _state.ThemeState.Village.Value = village;
        var c = Begin();

        Assert.Equal(starts, c.IsRunning);
        if (!starts)
        {
            // A start that is turned down leaves no timer behind, so the store looks as if no
            // offer had ever begun.
            Assert.False(_store.HasKey(c.Timer.Key));
            return;
        }
        Assert.Equal(600, c.Timer.RemainingTime);
        Assert.Equal((0, 0), (c.ChainOfferData.ChainOfferListIndex, c.ChainOfferData.CurrentCardIndex));
        Assert.Equal("First", c.GetTitleOffer());
    }

    [Fact]
    public void A_restart_resumes_the_running_offer_where_it_was()
    {
        var first = Begin();
        Assert.True(first.TakeFree());
        Pass(100);
        Quit(first);

        _clock.Advance(50);
        var next = Begin();

        Assert.True(next.IsRunning);
        // Time spent closed counts as well: 600 less the 100 s played and the 50 s away leaves
        // 450.
        Assert.Equal(450, next.Timer.RemainingTime);
        Assert.Equal((0, 1), (next.ChainOfferData.ChainOfferListIndex, next.ChainOfferData.CurrentCardIndex));
        Assert.Empty(_ended);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(3599, false)]
    [InlineData(3600, true)]
    [InlineData(86400, true)]
    public void An_offer_that_ran_out_while_closed_ends_at_the_next_start_and_the_next_one_comes_an_hour_after_its_end(
        int sinceEnd, bool restarts)
    {
        // Leaves an offer in the store that began now and runs out 600 s later with no controller
        // there to see it.
        Quit(Begin());
        new PrefsHelper(_store, _clock).SetChainOfferNotificationSet();

        // The hour counts from the moment the time ran out, not from the start that notices it.
        // With 3599 the clock is one second short and the offer waits; with 3600 the old offer
        // ends and the next begins in the same start.
        _clock.Advance(600 + sinceEnd);
        var next = Begin();

        Assert.Equal([MarketProductKeys.ChainOffers], _ended);
        Assert.Equal(restarts, next.IsRunning);
        Assert.Equal(restarts ? 1 : 0, next.ChainOfferData.ChainOfferListIndex);
        Assert.Equal(!restarts, new PrefsHelper(_store, _clock).IsChainOfferNotificationEnable());
        if (restarts) Assert.Equal((900, "Second", 0), (next.Timer.RemainingTime, next.GetTitleOffer(), next.ChainOfferData.CurrentCardIndex));
    }

    [Fact]
    public void A_later_start_before_the_hour_is_up_still_waits_and_at_the_hour_the_lists_take_turns()
    {
        var first = Begin();
        Pass(600);
        Pass(5);
        Assert.Equal([MarketProductKeys.ChainOffers], _ended);
        Quit(first);

        // The offer ended at 600 s and 5 s have passed since, so this lands on 3599 s after the
        // end, one second before the next may come.
        _clock.Advance(3599 - 5);
        var early = Begin();
        Assert.False(early.IsRunning);
        Quit(early);

        _clock.Advance(1);
        Assert.Equal(1, Begin().ChainOfferData.ChainOfferListIndex);
        // The end was announced by the first controller, and neither of the later starts announces
        // it again.
        Assert.Single(_ended);
    }

    [Fact]
    public void A_free_card_is_saved_as_taken_before_it_pays_and_pays_each_item_once_per_count()
    {
        var c = Begin();
        var recordAtFirstPayout = "";
        // Reads the store from within the payout and keeps the first record found, which shows
        // that the take was saved while the reward was still being paid.
        _run.Game.Signal.Subscribe<PayoutCommandSignal>(_ => recordAtFirstPayout = recordAtFirstPayout.Length > 0 ? recordAtFirstPayout : Record);

        Assert.True(c.TakeFree());

        Assert.Equal("{\"ChainOfferListIndex\":0,\"CurrentCardIndex\":1}", recordAtFirstPayout);
        // An item amount of "3" pays as three signals of one item each, while gems pay as one
        // signal carrying the whole amount.
        Assert.Equal(["bear_1", "bear_1", "bear_1"], _payouts.Where(p => p.ItemId != null).Select(p => p.ItemId));
        var gems = Assert.Single(_payouts, p => p.PayoutType == PayoutType.Gem);
        Assert.Equal((5, ChainOfferController.FreeReason), (gems.Amount, gems.Reason));
        // The next card is paid: a free take of it does nothing.
        Assert.False(c.TakeFree());
        Assert.Equal(1, c.ChainOfferData.CurrentCardIndex);
    }

    [Fact]
    public void Each_paid_card_advances_once_on_its_own_grant_with_no_flights_and_later_shop_packs_keep_theirs()
    {
        var c = Begin();
        var flights = new List<CollectAnimationSignal>();
        _run.Game.Signal.Subscribe<CollectAnimationSignal>(s => flights.Add(s));
        c.TakeFree();

        // Not the current card yet: its grant moves nothing.
        Assert.True(_run.Controller.Payout(MarketProductKeys.Offer1_Card5, showAnimation: false));
        Assert.Equal(1, c.ChainOfferData.CurrentCardIndex);
        Assert.True(c.CanBuyCurrent(MarketProductKeys.Offer1_Card2));
        Assert.True(_run.Controller.Payout(MarketProductKeys.Offer1_Card2, showAnimation: false));
        Assert.Equal(2, c.ChainOfferData.CurrentCardIndex);
        // The same product granted again (a second press on the taken card) skips nothing.
        Assert.True(_run.Controller.Payout(MarketProductKeys.Offer1_Card2, showAnimation: false));
        Assert.Equal(2, c.ChainOfferData.CurrentCardIndex);
        c.TakeFree();
        Assert.True(_run.Controller.Payout(MarketProductKeys.Offer1_Card5, showAnimation: false));
        // Four is the number of cards in the first list, so the index now stands past the last
        // one.
        Assert.Equal(4, c.ChainOfferData.CurrentCardIndex);
        Assert.Empty(flights);

        // Granted without the argument, a shop pack still sends its flight: leaving flights out
        // holds for the one grant, not for those after it.
        Assert.True(_run.Controller.Payout(MarketProductKeys.gems_small));
        Assert.Single(flights);
    }

    [Fact]
    public void Taking_the_last_card_ends_the_offer_within_a_second_announced_once_and_the_next_uses_the_other_list()
    {
        var c = Begin();
        c.TakeFree();
        _run.Controller.Payout(MarketProductKeys.Offer1_Card2, showAnimation: false);
        c.TakeFree();
        _run.Controller.Payout(MarketProductKeys.Offer1_Card5, showAnimation: false);
        Assert.True(c.AllCardsTaken);

        // The clock stands still here, so the offer ends because its cards are gone and not
        // because its 600 s are up.
        _run.Host.RunFrames(70);
        Assert.Equal([MarketProductKeys.ChainOffers], _ended);
        Assert.False(c.IsRunning);
        Pass(100);
        Assert.Single(_ended);
        Quit(c);

        // The next offer is due an hour after the early end. The clock is now 3700 s past the
        // start; counted from the full 600 s, the wait would last until 4200.
        _clock.Advance(3600);
        var next = Begin();
        Assert.Equal((1, 0, true), (next.ChainOfferData.ChainOfferListIndex, next.ChainOfferData.CurrentCardIndex, next.IsRunning));
        Assert.Single(_ended);
    }

    [Fact]
    public void The_saved_record_is_one_line_holding_exactly_the_list_and_the_card_and_survives_a_restart()
    {
        var c = Begin();
        // Starting an offer writes no record; the first one is saved when a card is taken.
        Assert.Equal("", Record);
        c.TakeFree();
        Assert.Equal("{\"ChainOfferListIndex\":0,\"CurrentCardIndex\":1}", Record);
        // Moves on to the next list and back to its first card, and saves both at once.
        c.ChainOfferData.ResetData(null);
        Assert.Equal("{\"ChainOfferListIndex\":1,\"CurrentCardIndex\":0}", Record);
        c.ChainOfferData.IncrementCard();
        Quit(c);

        // The clock has not moved, so the offer's timer is still running and the start resumes the
        // saved list and card.
        var next = Begin();
        Assert.Equal((1, 1), (next.ChainOfferData.ChainOfferListIndex, next.ChainOfferData.CurrentCardIndex));
    }

    /// <summary>
    /// Text that does not parse, a missing member or a number written as text drops the whole
    /// record to list 0, card 0. A list index outside the two lists drops the card as well. With a
    /// valid list the card alone is clamped: 99 on the second list becomes 2, its card count, and
    /// -4 becomes 0.
    /// </summary>
    [Theory]
    [InlineData("not json", 0, 0)]
    [InlineData("{}", 0, 0)]
    [InlineData("{\"ChainOfferListIndex\":1}", 0, 0)]
    [InlineData("{\"ChainOfferListIndex\":\"1\",\"CurrentCardIndex\":1}", 0, 0)]
    [InlineData("{\"ChainOfferListIndex\":1,\"CurrentCardIndex\":1}", 1, 1)]
    [InlineData("{\"ChainOfferListIndex\":2,\"CurrentCardIndex\":1}", 0, 0)]
    [InlineData("{\"ChainOfferListIndex\":-1,\"CurrentCardIndex\":3}", 0, 0)]
    [InlineData("{\"ChainOfferListIndex\":1,\"CurrentCardIndex\":99}", 1, 2)]
    [InlineData("{\"ChainOfferListIndex\":0,\"CurrentCardIndex\":-4}", 0, 0)]
    public void A_damaged_or_out_of_range_record_loads_as_a_safe_list_and_card(string stored, int list, int card)
    {
        _store.SetString(ChainOfferData.Key, stored);
        var c = Begin();

        Assert.Equal((list, card), (c.ChainOfferData.ChainOfferListIndex, c.ChainOfferData.CurrentCardIndex));
        // At index 2 of the two-card list every card is taken, so there is no current card to
        // compare.
        Assert.Equal(c.AllCardsTaken ? null : c.Cards[card], c.CurrentCard);
        // Has no assert of its own: the take must simply not throw, even when no card is left.
        c.TakeFree();
    }
}
