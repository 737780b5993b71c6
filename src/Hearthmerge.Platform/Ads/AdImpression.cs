namespace Hearthmerge.Platform.Ads;

/// <summary>What one paid impression earned, as the ad service reports it.</summary>
public sealed record AdImpression(string UnitId, double Revenue, string NetworkName, string Placement);
