/*
 * Follows ad requests through RewardedAdsHelper: a request goes to an ad unit, the unit reports
 * back, and the helper turns the reports into an outcome for its listeners while it maintains the
 * watching flag, the stored counters and the load retries. Many tests use the Helper property over
 * two SimulatedAdUnits that run on the host's clock, so unit settings and stored counts that
 * matter at start-up must be set before Helper is first read. Others use BrokenUnit and raise its
 * reports by hand, in orders a played ad would not produce. GlobalProperties is static, so its
 * flag outlives a single test unless the helper clears it.
 */
using Hearthmerge.Engine;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Storage;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Data.Prefs;
using Hearthmerge.Platform.Ads;
using Hearthmerge.Tests.Game.Core;
using Hearthmerge.Tests.Game.Data;

namespace Hearthmerge.Tests.Game.Services.Ads;

public sealed class RewardedAdsHelperTests : IDisposable
{
    private readonly EngineHost _host = new(new HeadlessBackend());
    private readonly DataFixture _data = new();
    private readonly SimulatedAdUnit _rewarded;
    private readonly SimulatedAdUnit _interstitial;
    /// <summary>
    /// One list for each channel, so a test can check that the listeners and the buttons hear the
    /// same outcomes in the same order.
    /// </summary>
    private readonly List<RewardedVideoAdsState> _heard = new();
    private readonly List<RewardedVideoAdsState> _buttons = new();
    /// <summary>
    /// Two is past the first village, so interstitials may play unless a test changes it.
    /// </summary>
    private int _village = 2;
    private RewardedAdsHelper? _helper;

    public RewardedAdsHelperTests()
    {
        // The lengths, two seconds here and one for the interstitial, decide the time steps used
        // in the tests; change them together.
        _rewarded = new SimulatedAdUnit(_host, "5f0c2a9d4b1e7c36", rewarded: true, seconds: 2f);
        _interstitial = new SimulatedAdUnit(_host, "a3e81b6f92d04c75", rewarded: false, seconds: 1f);
    }

    private RewardedAdsHelper Helper
    {
        // Built on first use, so a test can arrange failures and stored values beforehand. Both
        // listeners are attached before the single frame runs, and that frame lets the first loads
        // answer: a failed first load already shows as retry attempt 1 when this returns.
        get
        {
            if (_helper != null) return _helper;
            _helper = new RewardedAdsHelper(_host, _data.Log, _data.Prefs, _data.Analytics, _data.Player,
                new DelegateVillage(() => _village), new AdUnits(_rewarded, _interstitial));
            _helper.OnAdsChangedState.AddListener(_heard.Add);
            _helper.OnAdsButtonState += _buttons.Add;
            _host.RunFrames(1);
            return _helper;
        }
    }

    public void Dispose()
    {
        // Tests that create their own helper never build this one, hence the null check. The
        // disposal test has already disposed it once, so the helper has to accept a second call.
        _helper?.Dispose();
    }

    [Theory]
    [InlineData("sit through", RewardedVideoAdsState.AdsWatchedSuccess)]
    [InlineData("close early", RewardedVideoAdsState.AdsSkipped)]
    [InlineData("scene teardown", RewardedVideoAdsState.AdsSkipped)]
    public void A_shown_rewarded_ad_publishes_exactly_one_outcome_on_both_channels(string how, RewardedVideoAdsState expected)
    {
        Assert.True(Helper.IsAdsReady());
        Helper.ShowRewardedVideo("progression.out_of_energy");
        Assert.True(GlobalProperties.IsWatchingAd);
        Assert.False(Helper.IsAdsReady());
        // Taken while the ad is up, so the same overlay can still be clicked after it has been
        // closed or destroyed.
        var overlay = _rewarded.Overlay!;
        // "sit through" has no case on purpose: it does nothing and lets the ad run to its end.
        switch (how)
        {
            case "close early": overlay.CloseButton.Click(); break;
            case "scene teardown": overlay.Destroy(); break;
        }
        // Three seconds outlast the two-second ad. The click that follows is a second close in the
        // other two cases and must not publish another outcome.
        _host.Step(3f);
        overlay.CloseButton.Click();

        Assert.Equal(new[] { expected }, _heard);
        Assert.Equal(_heard, _buttons);
        Assert.False(GlobalProperties.IsWatchingAd);
        Assert.True(Helper.IsAdsReady(), "the next ad loads after the close");
    }

    [Fact]
    public void A_request_with_no_ad_loaded_hears_one_failure_even_when_it_listens_after_asking()
    {
        _rewarded.AdsEnabled = false;
        _ = Helper;
        // Drops whatever was heard while the helper was being built, so only this request's answer
        // could be in the list.
        _heard.Clear();
        Helper.ShowRewardedVideo("ad_source");
        var late = new List<RewardedVideoAdsState>();
        Helper.OnAdsChangedState.AddListener(late.Add);
        // The failure is delivered on a later frame, not inside the request. If it were sent at
        // once, the listener added above would miss it and this flag would already be down.
        Assert.True(GlobalProperties.IsWatchingAd);
        _host.RunFrames(1);

        Assert.Equal(new[] { RewardedVideoAdsState.AdsFailed }, late);
        Assert.False(GlobalProperties.IsWatchingAd);
        Assert.Equal("ad_source", GlobalProperties.RewardedVideoPlacement);
    }

    [Fact]
    public void An_ad_that_fails_to_display_fails_its_request_and_loads_again()
    {
        var unit = new BrokenUnit();
        using var helper = new RewardedAdsHelper(_host, units: new AdUnits(unit, new BrokenUnit()));
        var heard = new List<RewardedVideoAdsState>();
        helper.OnAdsChangedState.AddListener(heard.Add);
        // Read after construction, so loads made by the constructor do not count. The interstitial
        // has a BrokenUnit of its own for the same reason: its loads must not mix in.
        int loads = unit.Loads;

        helper.ShowRewardedVideo("ad_source");
        unit.FailDisplay();

        Assert.Equal(new[] { RewardedVideoAdsState.AdsFailed }, heard);
        Assert.Equal(loads + 1, unit.Loads);
        Assert.False(GlobalProperties.IsWatchingAd);
    }

    [Fact]
    public void A_late_or_repeated_report_is_ignored_and_a_second_request_while_one_plays_changes_nothing()
    {
        var unit = new BrokenUnit();
        using var helper = new RewardedAdsHelper(_host, units: new AdUnits(unit, new BrokenUnit()));
        var heard = new List<RewardedVideoAdsState>();
        helper.OnAdsChangedState.AddListener(heard.Add);

        helper.ShowRewardedVideo("ad_source");
        // Ignored because the first request is still open, which is why "bubble_burst" never
        // reaches Placements.
        helper.ShowRewardedVideo("bubble_burst");
        unit.Reward();
        unit.Reward();
        // Closing after a reward settles the request as watched. The reports that follow find no
        // open request, so neither the extra reward nor the display failure adds an outcome.
        unit.Hide();
        unit.Hide();
        unit.Reward();
        unit.FailDisplay();

        Assert.Equal(new[] { RewardedVideoAdsState.AdsWatchedSuccess }, heard);
        Assert.Equal(new[] { "ad_source" }, unit.Placements);
    }

    [Fact]
    public void Failed_loads_wait_two_to_sixty_four_seconds_and_one_success_starts_the_sequence_again()
    {
        // The first failure happens while Helper is built and the next seven on retries, so the
        // eighth retry succeeds. The waits double from 2 up to a ceiling of 64 seconds.
        _rewarded.FailNextLoads = 8;
        _interstitial.FailNextLoads = 1;
        _ = Helper;
        Assert.Equal(1, Helper.RewardedRetryAttempt);
        var waits = new List<int>();
        int loads = _rewarded.Loads;
        for (int second = 1; second <= 400 && waits.Count < 8; second++)
        {
            _host.Step(1f, frameSeconds: 0.25f);
            if (_rewarded.Loads == loads) continue;
            waits.Add(second);
            loads = _rewarded.Loads;
            // The loop increment makes this 1 again, so each wait is counted from the load before
            // it and the limit of 400 applies to one wait, not to the whole run.
            second = 0;
        }
        Assert.Equal(new[] { 2, 4, 8, 16, 32, 64, 64, 64 }, waits);
        Assert.True(_rewarded.IsLoaded);
        Assert.Equal(0, Helper.RewardedRetryAttempt);
        // The interstitial had its own single failure and was loaded two seconds in.
        Assert.Equal(0, Helper.RetryAttempt);
        Assert.True(_interstitial.IsLoaded);
        Assert.Equal(2, _interstitial.Loads);

        // The ad plays its two seconds and the load after it fails. The attempt count is 1 again
        // and the next try comes within two seconds, not 64, which shows that the earlier success
        // reset the sequence.
        _rewarded.FailNextLoads = 1;
        Helper.ShowRewardedVideo("ad_source");
        _host.Step(2.5f, frameSeconds: 0.25f);
        Assert.Equal(1, Helper.RewardedRetryAttempt);
        int before = _rewarded.Loads;
        _host.Step(2f, frameSeconds: 0.25f);
        Assert.Equal(before + 1, _rewarded.Loads);
    }

    [Fact]
    public void Readiness_is_polled_every_second()
    {
        var unit = new BrokenUnit { IsLoaded = false };
        using var helper = new RewardedAdsHelper(_host, units: new AdUnits(unit, new BrokenUnit()));
        // BrokenUnit raises no Loaded report, so only the poll can notice this change: not yet at
        // 0.5 seconds, but by 1.1.
        unit.IsLoaded = true;
        _host.Step(0.5f);
        Assert.False(helper.IsAdsReadyRP.Value);
        _host.Step(0.6f);
        Assert.True(helper.IsAdsReadyRP.Value);
    }

    /// <summary>
    /// Going from 9 to 10 counts only by a rewarded request; an interstitial that makes the total
    /// ten stays silent, and so does a step from 10 to 11.
    /// </summary>
    [Theory]
    [InlineData(9, "rewarded", true)]
    [InlineData(9, "interstitial", false)]
    [InlineData(10, "rewarded", false)]
    [InlineData(0, "rewarded", false)]
    public void The_tenth_ad_is_reported_only_when_a_rewarded_request_reaches_ten(int before, string kind, bool reported)
    {
        _data.Store.SetInt("ads_watched", before);
        _ = Helper;
        if (kind == "rewarded") Helper.ShowRewardedVideo("ad_source");
        else Helper.ShowInterstitialVideo("complete_task");

        // Counted when the ad is requested, as no time has passed yet. Both kinds raise the total
        // and the village count, but only a rewarded request raises the first-session counter.
        Assert.Equal(before + 1, _data.Prefs.GetAdsWatched());
        Assert.Equal(1, _data.Prefs.GetAdsWatchedForVillage());
        Assert.Equal(kind == "rewarded" ? 1 : 0, _data.Prefs.GetFirstSessionAdsWatchedCounter());
        Assert.Equal(reported, _data.Analytics.Names.Contains("engagement.10_ad_watched"));
        var properties = _data.Analytics.UserData.SelectMany(p => p).ToList();
        Assert.Equal(reported, properties.Contains(new KeyValuePair<string, object?>("isAdWhale", true)));
        if (kind == "rewarded") Assert.Contains(new KeyValuePair<string, object?>("ads_watched_counter", before + 1), properties);
    }

    /// <summary>
    /// Village 1 is refused although ads are on, and village 3 because they are off. A refused
    /// request is not counted and reports no state.
    /// </summary>
    [Theory]
    [InlineData(1, true, false)]
    [InlineData(3, false, false)]
    [InlineData(2, true, true)]
    public void Interstitials_play_only_past_the_first_village_while_ads_are_on(int village, bool showAds, bool plays)
    {
        _village = village;
        _data.Player.PlayerInfo.ShowAds = showAds;
        var states = new List<InterstitialVideoAdsState>();
        Helper.OnInterstitialAdsChangedState.AddListener(states.Add);

        Helper.ShowInterstitialVideo("complete_task");
        Assert.Equal(plays, _interstitial.Overlay != null);
        Assert.Equal(plays ? 1 : 0, _data.Prefs.GetAdsWatched());
        // The interstitial lasts one second, so nothing may be reported at 0.9, and the outcome is
        // due by 1.1.
        _host.Step(0.9f);
        Assert.Empty(states);
        _host.Step(0.2f);
        Assert.Equal(plays ? new[] { InterstitialVideoAdsState.AdsWatchedSuccess } : [], states);
    }

    [Fact]
    public void An_interstitial_with_none_loaded_still_counts_and_reports_a_failure_a_second_later()
    {
        _interstitial.AdsEnabled = false;
        _interstitial.FailNextLoads = 0;
        var states = new List<InterstitialVideoAdsState>();
        Helper.OnInterstitialAdsChangedState.AddListener(states.Add);
        // Set by hand as if a rewarded ad were playing; the interstitial's failure has to leave it
        // up.
        GlobalProperties.IsWatchingAd = true;

        Helper.ShowInterstitialVideo("complete_task");
        _host.Step(1.1f);

        // The request counts even though no ad was shown.
        Assert.Equal(1, _data.Prefs.GetAdsWatched());
        Assert.Equal(InterstitialVideoAdsState.AdsFailed, states.Last());
        Assert.True(GlobalProperties.IsWatchingAd, "the rewarded path's flag is not the interstitial's to clear");
    }

    /// <summary>
    /// Zero and negative revenue send no impression and record RevenueError instead; only a
    /// positive amount is reported.
    /// </summary>
    [Theory]
    [InlineData(0.0, false)]
    [InlineData(-1.0, false)]
    [InlineData(0.02, true)]
    public void Paid_impressions_report_their_revenue_in_order_and_none_without_revenue(double revenue, bool reported)
    {
        _rewarded.Revenue = revenue;
        Helper.ShowRewardedVideo("home_bubble");
        var events = _data.Analytics.Events.Where(e => e.Name == "custom_ad_impression").ToList();
        Assert.Equal(reported ? 1 : 0, events.Count);
        Assert.Equal(!reported, _data.Errors.Contains(RewardedAdsHelper.RevenueError));
        if (!reported) return;
        // The sequence is compared in order, and "ad_format" carries the placement given to the
        // request.
        Assert.Equal(
            new KeyValuePair<string, object?>[]
            {
                new("ad_platform", "simulated"), new("ad_source", "simulated"), new("ad_unit_name", "5f0c2a9d4b1e7c36"),
                new("ad_format", "home_bubble"), new("value", 0.02), new("currency", "USD"),
            },
            events[0].Parameters);
    }

    [Fact]
    public void Disposal_drops_the_flag_and_stops_retrying()
    {
        _rewarded.AdsEnabled = false;
        _ = Helper;
        GlobalProperties.IsWatchingAd = true;
        Helper.Dispose();
        int loads = _rewarded.Loads;
        // Ten seconds is well beyond the first two-second wait, so a retry that survived disposal
        // would show up as another load.
        _host.Step(10f);
        Assert.Equal(loads, _rewarded.Loads);
        Assert.False(GlobalProperties.IsWatchingAd);
    }

    private sealed class DelegateVillage(Func<int> village) : Hearthmerge.Game.Data.Seams.ICurrentVillage
    {
        /// <summary>
        /// Calls the delegate at each read, so a test can change the village after the helper
        /// exists.
        /// </summary>
        public int Village => village();
    }

    /// <summary>A unit driven report by report.</summary>
    private sealed class BrokenUnit : IAdUnit
    {
        /// <summary>
        /// The empty accessors let the helper subscribe but keep no handler, as this unit never
        /// raises these reports.
        /// </summary>
        public event Action? Loaded { add { } remove { } }
        public event Action<string>? LoadFailed { add { } remove { } }
        public event Action<string>? DisplayFailed;
        public event Action? Displayed { add { } remove { } }
        public event Action? Hidden;
        public event Action<string, int>? RewardReceived;
        public event Action<AdImpression>? Paid { add { } remove { } }

        public string UnitId => "ffffffffffffffff";
        /// <summary>
        /// Neither Load nor Show changes this, so readiness is exactly what the test sets.
        /// </summary>
        public bool IsLoaded { get; set; } = true;
        public int Loads { get; private set; }
        public List<string> Placements { get; } = new();

        public void Load() => Loads++;

        public void Show(string placement) => Placements.Add(placement);
        public void FailDisplay() => DisplayFailed?.Invoke("Broken");
        public void Reward() => RewardReceived?.Invoke("coins", 1);
        public void Hide() => Hidden?.Invoke();
    }
}
