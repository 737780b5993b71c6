/*
 * Names the rewarded ad states; RewardedAdsHelper starts at AdsIsReady and publishes outcomes.
 */
namespace Hearthmerge.Game.Core.StandIns;

public enum RewardedVideoAdsState
{
    AdsIsReady = 0,
    AdsWatchedSuccess = 1,
    AdsSkipped = 2,
    AdsFailed = 3,
    AdsStarted = 4,
}
