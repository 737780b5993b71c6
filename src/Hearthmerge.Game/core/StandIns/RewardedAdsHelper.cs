using Hearthmerge.Engine;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Reactivity;
using Hearthmerge.Platform.Ads;

namespace Hearthmerge.Game.Core.StandIns;

/// <summary>
/// Rewarded and interstitial ads. A rewarded request plays on <see cref="Player"/> (the simulated ad on the
/// desktop) and its one outcome is published on <see cref="onAdsChangedState"/>. An outcome that arrives inside
/// the request (no ad to show) is published at the end of the frame, so a caller that listens right after asking
/// still hears it and lets go of its listener.
/// </summary>
public class RewardedAdsHelper : IDisposable
{
    private readonly EngineHost _host;
    private readonly ILog? _log;
    private bool _requesting;
    private bool _disposed;

    public RewardedAdsHelper(EngineHost host, ILog? log = null, IRewardedAdPlayer? player = null)
    {
        _host = host ?? throw new ArgumentNullException(nameof(host));
        _log = log;
        Player = player ?? new SimulatedRewardedAd(host, log);
        IsRewardedReady.Value = Player.IsAvailable;
    }

    public Reactive<RewardedVideoAdsState> onAdsChangedState { get; } = new(RewardedVideoAdsState.AdsIsReady);
    public Reactive<bool> IsRewardedReady { get; } = new(false);

    /// <summary>What plays the ads; the desktop's developer switch turns the simulated one off through it.</summary>
    public IRewardedAdPlayer Player { get; }

    public virtual void ShowRewardedVideo(string placement)
    {
        GlobalProperties.RewardedVideoPlacement = placement;
        if (Player.IsPlaying)
        {
            // The overlay holds the pointer, so only code can ask twice; the ad on screen keeps its one outcome.
            _log?.Warning("ShowRewardedVideo: an ad is already playing, ignored " + placement);
            return;
        }
        GlobalProperties.IsWatchingAd = true;
        _requesting = true;
        try
        {
            Player.Show(placement, OnOutcome);
        }
        finally
        {
            _requesting = false;
        }
        IsRewardedReady.Value = Player.IsAvailable;
    }

    public virtual void ShowInterstitialVideo(string reason)
    {
        GlobalProperties.InterstitialVideoPlacement = reason;
    }

    public void Dispose()
    {
        _disposed = true;
        GlobalProperties.IsWatchingAd = false;
    }

    public static RewardedVideoAdsState ToState(AdOutcome outcome) => outcome switch
    {
        AdOutcome.Watched => RewardedVideoAdsState.AdsWatchedSuccess,
        AdOutcome.Skipped => RewardedVideoAdsState.AdsSkipped,
        _ => RewardedVideoAdsState.AdsFailed,
    };

    private void OnOutcome(AdOutcome outcome)
    {
        if (_requesting) _host.MainThread.Post(() => Publish(outcome));
        else Publish(outcome);
    }

    private void Publish(AdOutcome outcome)
    {
        if (_disposed) return;
        GlobalProperties.IsWatchingAd = false;
        IsRewardedReady.Value = Player.IsAvailable;
        onAdsChangedState.Value = ToState(outcome);
    }
}
