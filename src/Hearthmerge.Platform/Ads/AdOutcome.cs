namespace Hearthmerge.Platform.Ads;

/// <summary>How a rewarded ad ended; only <see cref="Watched"/> earns its reward.</summary>
public enum AdOutcome
{
    Watched,
    Skipped,
    Failed,
}
