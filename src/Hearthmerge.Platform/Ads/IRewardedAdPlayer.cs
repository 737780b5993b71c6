namespace Hearthmerge.Platform.Ads;

/// <summary>Plays rewarded ads. Every request hears exactly one outcome.</summary>
public interface IRewardedAdPlayer
{
    /// <summary>An ad can be shown now.</summary>
    bool IsAvailable { get; }

    bool IsPlaying { get; }

    /// <summary>
    /// Shows an ad for <paramref name="placement"/>. With no ad to show the outcome is <see cref="AdOutcome.Failed"/>,
    /// reported inside the call.
    /// </summary>
    void Show(string placement, Action<AdOutcome> onOutcome);
}
