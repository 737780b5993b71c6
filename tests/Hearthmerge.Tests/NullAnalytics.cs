using Hearthmerge.Game.Data.Seams;

namespace Hearthmerge.Tests;

/// <summary>For tests that make a player model but look at no event.</summary>
public sealed class NullAnalytics : IAnalytics
{
    public void SetEventWithNoParameters(string eventName) { }
    public void SetEventWithParams(string eventName, IReadOnlyList<KeyValuePair<string, object?>> parameters) { }
    public void SetRevenueEvent(string eventName, IReadOnlyList<KeyValuePair<string, object?>> parameters) { }
    public void SetUserData(IReadOnlyList<KeyValuePair<string, object?>> properties) { }
}
