/*
 * Loads ads, shows them on request and turns the ad units' events into states the game can listen
 * to. The constructor subscribes to both units, starts the first loads and begins a readiness
 * poll. A rewarded request runs from ShowRewardedVideo through the unit's events to Publish, while
 * an interstitial request is reported by a timed routine. The two showing flags decide which
 * events count, so a stray one changes nothing. Retries, the poll and interstitial reports run on
 * one lifetime, which Dispose ends.
 */
using System.Collections;
using System.Globalization;
using Hearthmerge.Engine;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Routines;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Reactivity;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.Prefs;
using Hearthmerge.Game.Data.Seams;
using Hearthmerge.Game.Services.Analytics;
using Hearthmerge.Platform.Ads;

namespace Hearthmerge.Game.Core.StandIns;

/// <summary>
/// The game's one gateway to the ad service. It keeps one rewarded and one interstitial ad loaded, retrying a
/// failed load after 2, 4, ... 64 seconds of game time, and publishes the one outcome of each rewarded request on
/// <see cref="OnAdsChangedState"/>: watched, skipped, or failed. It grants nothing itself. A request that cannot
/// show hears its failure at the end of the frame, so a caller that listens right after asking still hears it.
/// </summary>
public class RewardedAdsHelper : IDisposable
{
    /// <summary>
    /// Caps the exponent in RetryDelay: one failure waits 2 seconds, three wait 8, and six or more
    /// wait 64.
    /// </summary>
    public const int MaxRetryExponent = 6;
    public const float InterstitialReportDelay = 1f;
    public const string RevenueError = "Failed to parse valid revenue value from ad info or revenue is not greater than 0";

    private readonly EngineHost _host;
    private readonly ILog? _log;
    private readonly PrefsHelper? _prefs;
    private readonly IAnalytics? _analytics;
    private readonly PlayerData? _player;
    private readonly ICurrentVillage? _village;
    /// <summary>
    /// Owns each routine started here, so ending it cancels pending retries and reports together.
    /// </summary>
    private readonly Lifetime _lifetime = new();
    /// <summary>
    /// True from just before Show until the ad is hidden or fails to display; reward, hidden and
    /// display-failure events are ignored while it is false.
    /// </summary>
    private bool _rewardedShowing;
    private bool _interstitialShowing;
    private bool _disposed;

    public RewardedAdsHelper(EngineHost host, ILog? log = null, PrefsHelper? prefs = null, IAnalytics? analytics = null,
        PlayerData? player = null, ICurrentVillage? village = null, AdUnits? units = null)
    {
        _host = host ?? throw new ArgumentNullException(nameof(host));
        _log = log;
        _prefs = prefs;
        _analytics = analytics;
        _player = player;
        _village = village;
        // Without units from the caller, both ads are simulated on the host.
        Units = units ?? new AdUnits(
            new SimulatedAdUnit(host, "5f0c2a9d4b1e7c36", rewarded: true, SimulatedAdUnit.RewardedSeconds, log: log),
            new SimulatedAdUnit(host, "a3e81b6f92d04c75", rewarded: false, SimulatedAdUnit.InterstitialSeconds, log: log));
        // Must come last, since it uses the host, the log and the units set above.
        Start();
    }

    /// <summary>
    /// AdsIsReady is only the starting value; Publish is called with the watched, skipped and
    /// failed states.
    /// </summary>
    public Reactive<RewardedVideoAdsState> OnAdsChangedState { get; } = new(RewardedVideoAdsState.AdsIsReady);

    /// <summary>Raised after every publication on <see cref="OnAdsChangedState"/>; the ad buttons hear it.</summary>
    public event Action<RewardedVideoAdsState>? OnAdsButtonState;

    public Reactive<InterstitialVideoAdsState> OnInterstitialAdsChangedState { get; } = new(InterstitialVideoAdsState.AdsWatchedSuccess);

    /// <summary>
    /// Holds the answer IsAdsReady last worked out, so it can lag behind the unit until the next
    /// poll.
    /// </summary>
    public Reactive<bool> IsAdsReadyRP { get; } = new(false);

    public AdUnits Units { get; }
    public IAdUnit Rewarded => Units.Rewarded;
    public IAdUnit Interstitial => Units.Interstitial;

    /// <summary>
    /// Counts failed rewarded loads in a row; a successful load sets it back to zero.
    /// </summary>
    public int RewardedRetryAttempt { get; private set; }
    public int RetryAttempt { get; private set; }

    /// <summary>The delay before the next load after <paramref name="failures"/> failed loads in a row.</summary>
    public static float RetryDelay(int failures) => MathF.Pow(2f, Math.Min(MaxRetryExponent, Math.Max(1, failures)));

    /// <summary>
    /// Also writes the answer to IsAdsReadyRP, so asking can change what its listeners see. An ad
    /// on screen or a disposed helper makes it false, whatever the unit says.
    /// </summary>
    public bool IsAdsReady()
    {
        bool ready = !_disposed && !_rewardedShowing && Rewarded.IsLoaded;
        IsAdsReadyRP.Value = ready;
        return ready;
    }

    public virtual void ShowRewardedVideo(string reason)
    {
        GlobalProperties.RewardedVideoPlacement = reason;
        if (_rewardedShowing)
        {
            // The overlay holds the pointer, so only code can ask twice; the ad on screen keeps its one outcome.
            _log?.Warning("ShowRewardedVideo: an ad is already playing, ignored " + reason);
            return;
        }
        // Raised before the ad is asked for; Publish lowers it again on each outcome, including a
        // request that finds no ad.
        GlobalProperties.IsWatchingAd = true;
        if (Rewarded.IsLoaded)
        {
            _log?.Info("rewardedStatus : Showing");
            // Set before Show, because the handlers would drop an event raised inside that call.
            _rewardedShowing = true;
            Rewarded.Show(reason);
        }
        else
        {
            // Nothing would ever answer this request: fail it, or its caller waits for ever.
            _log?.Info("rewardedStatus : Ad not ready");
            _host.MainThread.Post(() => Publish(RewardedVideoAdsState.AdsFailed));
        }
        // Counts the request even when no ad was loaded; one ignored because an ad is playing has
        // already returned.
        CountRequest(rewarded: true);
    }

    public virtual void ShowInterstitialVideo(string reason)
    {
        GlobalProperties.InterstitialVideoPlacement = reason;
        // Players with ShowAds off and villages up to 1 get no interstitial, no count and no
        // report. A missing village service counts as village 1, while missing player data blocks
        // nothing.
        if (_player is { PlayerInfo.ShowAds: false } || (_village?.Village ?? 1) <= 1) return;
        bool shows = Interstitial.IsLoaded && !_interstitialShowing;
        if (shows)
        {
            _log?.Info("interstitialStatus : Showing");
            _interstitialShowing = true;
            Interstitial.Show(reason);
        }
        else _log?.Info("interstitialStatus : Ad not ready");
        CountRequest(rewarded: false);
        // The outcome is fixed by whether Show was called, not by how the ad ends.
        _host.Routines.Start(ReportInterstitial(shows), _lifetime);
    }

    public void Dispose()
    {
        if (_disposed) return;
        // Set first, so a failure already posted to the main thread finds Publish closed.
        _disposed = true;
        _lifetime.End();
        Unsubscribe();
        GlobalProperties.IsWatchingAd = false;
        IsAdsReadyRP.SilentChange(false);
    }

    private void Start()
    {
        _log?.Info("Ad service initialised");
        // Subscribing comes before the first loads, so an event raised inside Load is still heard.
        Rewarded.Loaded += OnRewardedLoaded;
        Rewarded.LoadFailed += OnRewardedLoadFailed;
        Rewarded.DisplayFailed += OnRewardedDisplayFailed;
        Rewarded.Displayed += OnRewardedDisplayed;
        Rewarded.RewardReceived += OnRewardReceived;
        Rewarded.Hidden += OnRewardedHidden;
        Rewarded.Paid += OnPaid;
        Interstitial.Loaded += OnInterstitialLoaded;
        Interstitial.LoadFailed += OnInterstitialLoadFailed;
        // A failed display and a normal close end the same way: free the flag and load the next
        // ad.
        Interstitial.DisplayFailed += OnInterstitialClosed;
        Interstitial.Hidden += OnInterstitialClosed;
        Interstitial.Paid += OnPaid;
        LoadRewardedAd();
        Interstitial.Load();
        _host.Routines.Start(ReadinessPoll(), _lifetime);
    }

    private void Unsubscribe()
    {
        Rewarded.Loaded -= OnRewardedLoaded;
        Rewarded.LoadFailed -= OnRewardedLoadFailed;
        Rewarded.DisplayFailed -= OnRewardedDisplayFailed;
        Rewarded.Displayed -= OnRewardedDisplayed;
        Rewarded.RewardReceived -= OnRewardReceived;
        Rewarded.Hidden -= OnRewardedHidden;
        Rewarded.Paid -= OnPaid;
        Interstitial.Loaded -= OnInterstitialLoaded;
        Interstitial.LoadFailed -= OnInterstitialLoadFailed;
        Interstitial.DisplayFailed -= OnInterstitialClosed;
        Interstitial.Hidden -= OnInterstitialClosed;
        Interstitial.Paid -= OnPaid;
    }

    /// <summary>
    /// Refreshes IsAdsReadyRP each second, which catches a change in IsLoaded that came with no
    /// event.
    /// </summary>
    private IEnumerator ReadinessPoll()
    {
        while (true)
        {
            yield return Wait.Seconds(1f);
            IsAdsReady();
        }
    }

    private void LoadRewardedAd()
    {
        _log?.Info("rewardedStatus : Loading...");
        Rewarded.Load();
    }

    private IEnumerator LoadAfter(float seconds, Action load)
    {
        yield return Wait.Seconds(seconds);
        load();
    }

    private void OnRewardedLoaded()
    {
        _log?.Info("Rewarded ad loaded");
        RewardedRetryAttempt = 0;
        IsAdsReady();
    }

    private void OnRewardedLoadFailed(string code)
    {
        _log?.Info("Rewarded ad failed to load with error code: " + code);
        // Raised before the delay is worked out, so the first failure gives RetryDelay(1), 2
        // seconds, and the third 8.
        RewardedRetryAttempt++;
        Publish(RewardedVideoAdsState.AdsFailed);
        _host.Routines.Start(LoadAfter(RetryDelay(RewardedRetryAttempt), LoadRewardedAd), _lifetime);
    }

    private void OnRewardedDisplayFailed(string code)
    {
        if (!_rewardedShowing) return;
        _log?.Info("Rewarded ad failed to display with error code: " + code);
        // The request would otherwise never hear an outcome.
        _rewardedShowing = false;
        Publish(RewardedVideoAdsState.AdsFailed);
        LoadRewardedAd();
    }

    private void OnRewardedDisplayed() => _log?.Info("Rewarded ad displayed");

    private void OnRewardReceived(string label, int amount)
    {
        // One ad pays once: a second reward event, or one with no ad showing, publishes nothing.
        if (!_rewardedShowing || _isRewardedAdsWatched) return;
        _log?.Info("Rewarded ad received reward" + amount.ToString(CultureInfo.InvariantCulture) + " " + label);
        _isRewardedAdsWatched = true;
        Publish(RewardedVideoAdsState.AdsWatchedSuccess);
    }

    /// <summary>
    /// Remembers that the current ad paid its reward, so closing it is not also published as
    /// skipped.
    /// </summary>
    private bool _isRewardedAdsWatched;

    private void OnRewardedHidden()
    {
        if (!_rewardedShowing) return;
        // Cleared before Publish, whose readiness check would otherwise still count the ad as
        // showing.
        _rewardedShowing = false;
        if (!_isRewardedAdsWatched)
        {
            _log?.Info("Rewarded ad dismissed");
            Publish(RewardedVideoAdsState.AdsSkipped);
        }
        GlobalProperties.IsWatchingAd = false;
        // Reset only after the skipped check has read it, so that the next ad starts unpaid.
        _isRewardedAdsWatched = false;
        LoadRewardedAd();
    }

    private void OnInterstitialLoaded() => RetryAttempt = 0;

    private void OnInterstitialLoadFailed(string code)
    {
        RetryAttempt++;
        OnInterstitialAdsChangedState.Value = InterstitialVideoAdsState.AdsFailed;
        _host.Routines.Start(LoadAfter(RetryDelay(RetryAttempt), Interstitial.Load), _lifetime);
    }

    /// <summary>
    /// Adapts the close handler to DisplayFailed, which passes an error code that is not used here.
    /// </summary>
    private void OnInterstitialClosed(string _) => OnInterstitialClosed();

    private void OnInterstitialClosed()
    {
        // Without a showing ad there is nothing to replace, so no extra load is started.
        if (!_interstitialShowing) return;
        _interstitialShowing = false;
        Interstitial.Load();
    }

    private IEnumerator ReportInterstitial(bool shown)
    {
        yield return Wait.Seconds(InterstitialReportDelay);
        // A request that showed nothing is not reported as watched; the rewarded path keeps its own flag.
        OnInterstitialAdsChangedState.Value = shown ? InterstitialVideoAdsState.AdsWatchedSuccess : InterstitialVideoAdsState.AdsFailed;
    }

    private void OnPaid(AdImpression impression)
    {
        _log?.Info(string.Format(CultureInfo.InvariantCulture, "{0} with AdInfo: {1}", impression.UnitId, impression));
        // Written as a negated comparison so that NaN is rejected along with zero and negative
        // revenue.
        if (!(impression.Revenue > 0))
        {
            _log?.Error(RevenueError);
            return;
        }
        _analytics?.SetRevenueEvent(AnalyticsKeys.CustomAdImpression.Value,
        [
            new("ad_platform", AnalyticsKeys.AdPlatformName.Value),
            new("ad_source", impression.NetworkName),
            new("ad_unit_name", impression.UnitId),
            new("ad_format", impression.Placement),
            new("value", impression.Revenue),
            new("currency", "USD"),
        ]);
    }

    /// <summary>
    /// Without preferences nothing is counted and no analytics are sent. Interstitials raise the
    /// total and village counters only; rewarded requests also raise the first-session counter and
    /// report the total.
    /// </summary>
    private void CountRequest(bool rewarded)
    {
        if (_prefs == null) return;
        _prefs.IncrementAdsWatched();
        _prefs.IncrementVillageAdsWatched();
        if (!rewarded) return;
        _prefs.IncrementFirstSessionAdsWatchedCounter();
        // Read after the increment, so the number includes this request.
        int watched = _prefs.GetAdsWatched();
        if (watched == GlobalConstants.AttributionAdsEvent)
        {
            _analytics?.SetEventWithNoParameters(AnalyticsKeys.Engagement10AdWatched.Value);
            _analytics?.SetUserData([new("isAdWhale", true)]);
        }
        _analytics?.SetUserData([new("ads_watched_counter", watched)]);
    }

    /// <summary>
    /// Lowers the watching flag and refreshes readiness before telling anyone, so listeners see
    /// settled values. OnAdsChangedState is set before OnAdsButtonState is raised, and after
    /// disposal neither happens.
    /// </summary>
    private void Publish(RewardedVideoAdsState state)
    {
        if (_disposed) return;
        GlobalProperties.IsWatchingAd = false;
        IsAdsReady();
        OnAdsChangedState.Value = state;
        OnAdsButtonState?.Invoke(state);
    }
}
