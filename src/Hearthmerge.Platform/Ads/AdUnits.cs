namespace Hearthmerge.Platform.Ads;

/// <summary>The game's two ad units.</summary>
public sealed record AdUnits(IAdUnit Rewarded, IAdUnit Interstitial);
