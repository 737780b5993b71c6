/*
 * Tests when the starter pack offer starts, resumes, runs out and is bought. The offer and its
 * timer use a hand-set clock, a state and a key-value store owned by the test, while frames,
 * signals and grants come from one running game. Begin plays the part of a game start and Quit of
 * its end; the store and clock outlive both, which is how a restart is shown without restarting
 * the game. Setting the progress slider is what moves the offer towards its start.
 */
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Storage;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Payouts;
using Hearthmerge.Game.Core.Scheduling;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.Timers;
using Hearthmerge.Game.Data.State;
using Hearthmerge.Game.Offers.StarterPack;
using Hearthmerge.Tests.Game.Core;


namespace Hearthmerge.Tests.Game.Offers;

/// <summary>The starter pack's rules on a hand-set clock, over the running game's scheduler and grant service.</summary>
public sealed class StarterPackTests : IDisposable
{
    private readonly OffersGame _game = new();
    private readonly MemoryKeyValueStore _store = new();
    private readonly ManualWallClock _clock = new();
    private readonly GameState _state = new();
    private readonly Slider _progress = new() { Max = 18, WholeNumbers = true };
    private readonly List<StarterPackOffer> _offers = new();
    private readonly List<Lifetime> _lifetimes = new();
    private readonly OffersRun _run;
    /// <summary>
    /// Collects the end signals from all offers of a test, so a double announcement shows up
    /// whichever offer sent it.
    /// </summary>
    private readonly List<MarketProductKeys> _ended = new();

    public StarterPackTests()
    {
        _run = _game.Start();
        _run.Game.Signal.Subscribe<OfferEndedSignal>(s => _ended.Add(s.Offer));
        // The offer starts in village 2, so that is the default here; the test for other villages
        // overrides it.
        _state.ThemeState.Village.Value = 2;
    }

    public void Dispose()
    {
        // Offers and lifetimes already closed by Quit are closed a second time here, so both calls
        // must bear repeating.
        foreach (var offer in _offers) offer.Dispose();
        foreach (var lifetime in _lifetimes) lifetime.End();
        _game.Dispose();
    }

    private sealed record Watched(StarterPackOffer Offer)
    {
        public int Started;
        public int Ended;
        /// <summary>
        /// -1 means that no time has been reported yet, which 0 could not tell from an offer that
        /// has run out.
        /// </summary>
        public int LastLeft = -1;
    }

    /// <summary>One game start: a fresh offer over the same store, its first look and its watch behind it.</summary>
    private Watched Begin()
    {
        var processor = _run.Get<AsyncProcessor>();
        var lifetime = new Lifetime("starter test");
        _lifetimes.Add(lifetime);
        var timer = new GameTimer(TimerType.StarterPack, _store, processor, _clock, owner: lifetime);
        var offer = new StarterPackOffer(timer, _state, _progress, _run.Controller, _run.Game.Signal, processor, lifetime);
        _offers.Add(offer);
        var watched = new Watched(offer);
        // Subscribed before Begin, because the offer may start or end during its first look and
        // those events would be missed.
        offer.Started += () => watched.Started++;
        offer.Ended += () => watched.Ended++;
        offer.TimeLeft += s => watched.LastLeft = s;
        offer.Begin();
        // Enough frames for the first look and for the timer's watch to get going before the test
        // goes on.
        _run.Host.RunFrames(80);
        return watched;
    }

    /// <summary>
    /// Ends the newest lifetime, so pass the offer from the latest Begin; with an older one the
    /// wrong lifetime would end.
    /// </summary>
    private void Quit(Watched watched)
    {
        watched.Offer.Dispose();
        _lifetimes[^1].End();
    }

    /// <summary>
    /// Lets time pass while the game runs: the clock jumps, then frames give the timer a chance to
    /// notice. To let time pass with the game closed, tests move the clock alone.
    /// </summary>
    private void Pass(int seconds)
    {
        _clock.UtcNow = _clock.UtcNow.AddSeconds(seconds);
        _run.Host.RunFrames(70);
    }

    [Fact]
    public void In_village_two_the_third_step_starts_the_day_long_offer_and_not_the_second()
    {
        _progress.Value = 1;
        var w = Begin();
        _progress.Value = 2;
        Assert.Equal(0, w.Started);

        _progress.Value = 3;

        Assert.Equal(1, w.Started);
        Assert.Equal(StarterPackOffer.TIME, w.LastLeft);
        Assert.True(w.Offer.IsRunning);
        // A further step must not start the offer again while it runs.
        _progress.Value = 4;
        Assert.Equal(1, w.Started);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Outside_village_two_it_never_starts(int village)
    {
        _state.ThemeState.Village.Value = village;
        // Already past the step that would start it in village 2, so both the first look and a
        // later step are tried.
        _progress.Value = 5;
        var w = Begin();
        _progress.Value = 6;

        Assert.Equal(0, w.Started);
        Assert.False(w.Offer.Timer.IsStarted);
    }

    [Fact]
    public void A_restart_resumes_from_the_saved_end_and_offers_it_again()
    {
        _progress.Value = 3;
        var first = Begin();
        Assert.Equal(1, first.Started);
        Pass(3600);
        Quit(first);

        _clock.UtcNow = _clock.UtcNow.AddSeconds(600);
        var second = Begin();

        Assert.Equal(1, second.Started);
        // 3600 seconds played and 600 closed make 4200. Time away counts, because the saved end is
        // a point in time and not a remainder.
        Assert.Equal(StarterPackOffer.TIME - 4200, second.LastLeft);
        Assert.Empty(_ended);
    }

    [Fact]
    public void Closed_past_its_end_it_ends_once_at_the_next_start_and_shows_nothing()
    {
        _progress.Value = 3;
        Quit(Begin());

        _clock.UtcNow = _clock.UtcNow.AddSeconds(StarterPackOffer.TIME + 5);
        var second = Begin();
        // Begun while the second offer still lives: the end was already announced there, so this
        // one must stay silent.
        var third = Begin();

        Assert.Equal([MarketProductKeys.starter_pack], _ended);
        Assert.Equal((0, 0), (second.Started, third.Started));
        Assert.Equal(1, second.Ended);
    }

    [Fact]
    public void Running_out_while_playing_announces_the_end_once()
    {
        _progress.Value = 3;
        var w = Begin();

        Pass(StarterPackOffer.TIME);
        // Time beyond the end must not bring a second announcement.
        Pass(10);

        Assert.Equal([MarketProductKeys.starter_pack], _ended);
        Assert.Equal(1, w.Ended);
        Assert.False(w.Offer.IsRunning);
    }

    [Fact]
    public void Buying_it_ends_it_at_once_quietly_and_for_good_even_after_a_quit_right_away()
    {
        _progress.Value = 3;
        var w = Begin();

        // Another product's purchase must leave the offer running; the offer hears of all grants
        // and has to compare keys.
        Assert.True(_run.Controller.Payout(MarketProductKeys.gems_small, showAnimation: false));
        Assert.Equal(0, w.Ended);
        Assert.True(_run.Controller.Payout(MarketProductKeys.starter_pack, showAnimation: false));

        Assert.Equal(1, w.Ended);
        Assert.True(w.Offer.Purchased);
        Quit(w);

        // Far past the old end, so a saved timer that outlived the purchase would announce its end
        // now and fail the last check.
        _clock.UtcNow = _clock.UtcNow.AddSeconds(StarterPackOffer.TIME * 2);
        var next = Begin();
        _progress.Value = 5;
        Assert.Equal(0, next.Started);
        // Quietly means this: Ended was raised for the offer itself, but the signal for an offer
        // that ran out was never sent.
        Assert.Empty(_ended);
    }
}
