namespace Hearthmerge.Platform.Analytics;

/// <summary>One paid ad impression as the attribution service records it.</summary>
public sealed record AdRevenue(string Platform, string Currency, double Revenue, string NetworkName, string AdUnitName, string Placement);
