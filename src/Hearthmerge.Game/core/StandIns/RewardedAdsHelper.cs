using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Reactivity;

namespace Hearthmerge.Game.Core.StandIns;

/// <summary>
/// Rewarded and interstitial ads. Until the ad service exists no ad is ever loaded: a request records its
/// placement and publishes nothing, as when no ad is loaded.
/// </summary>
public class RewardedAdsHelper : IDisposable
{
    public Reactive<RewardedVideoAdsState> onAdsChangedState { get; } = new(RewardedVideoAdsState.AdsIsReady);
    public Reactive<bool> IsRewardedReady { get; } = new(false);

    public virtual void ShowRewardedVideo(string placement)
    {
        GlobalProperties.RewardedVideoPlacement = placement;
    }

    public virtual void ShowInterstitialVideo(string reason)
    {
        GlobalProperties.InterstitialVideoPlacement = reason;
    }

    public void Dispose() => GlobalProperties.IsWatchingAd = false;
}
