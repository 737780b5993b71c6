/*
 * Reports how an interstitial request or load ended, through
 * RewardedAdsHelper.OnInterstitialAdsChangedState.
 */
namespace Hearthmerge.Game.Core.StandIns;

public enum InterstitialVideoAdsState
{
    AdsWatchedSuccess = 0,
    AdsFailed = 1,
}
