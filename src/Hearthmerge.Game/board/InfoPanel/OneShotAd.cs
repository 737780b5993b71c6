using Hearthmerge.Game.Core.StandIns;

namespace Hearthmerge.Game.Board.InfoPanel;

/// <summary>
/// One rewarded-ad request and its one outcome. The listener goes on before the ad is asked for, so an outcome
/// that comes at once is heard too, and it comes off at the first outcome whatever it is: a later ad asked for
/// something else can never reach this request.
/// </summary>
public sealed class OneShotAd
{
    private readonly RewardedAdsHelper _ads;
    private readonly Action<RewardedVideoAdsState> _onOutcome;

    private OneShotAd(RewardedAdsHelper ads, Action<RewardedVideoAdsState> onOutcome)
    {
        _ads = ads;
        _onOutcome = onOutcome;
    }

    public bool IsPending { get; private set; }

    public static OneShotAd Request(RewardedAdsHelper ads, string placement, Action<RewardedVideoAdsState> onOutcome)
    {
        ArgumentNullException.ThrowIfNull(ads);
        ArgumentNullException.ThrowIfNull(onOutcome);
        var request = new OneShotAd(ads, onOutcome) { IsPending = true };
        ads.OnAdsChangedState.AddListener(request.OnState);
        ads.ShowRewardedVideo(placement);
        return request;
    }

    /// <summary>Stops listening without an outcome (the scene is going).</summary>
    public void Cancel()
    {
        if (!IsPending) return;
        IsPending = false;
        _ads.OnAdsChangedState.RemoveListener(OnState);
    }

    private void OnState(RewardedVideoAdsState state)
    {
        if (state is RewardedVideoAdsState.AdsIsReady or RewardedVideoAdsState.AdsStarted) return;
        if (!IsPending) return;
        Cancel();
        _onOutcome(state);
    }
}
