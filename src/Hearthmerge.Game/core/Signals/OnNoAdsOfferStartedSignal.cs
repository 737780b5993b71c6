namespace Hearthmerge.Game.Core.Signals;

/// <summary>The first interstitial was shown.</summary>
public readonly record struct OnNoAdsOfferStartedSignal : ISignal;
