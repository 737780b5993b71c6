/*
 * Accepts analytics calls and drops them, so that benchmarks can build a PlayerData, which takes
 * an analytics object, without events adding any work to the timing.
 */
using Hearthmerge.Game.Data.Seams;

namespace Hearthmerge.Benchmarks;

/// <summary>For benchmarks that make a player model and send nowhere.</summary>
public sealed class NullAnalytics : IAnalytics
{
    public void SetEventWithNoParameters(string eventName) { }
    public void SetEventWithParams(string eventName, IReadOnlyList<KeyValuePair<string, object?>> parameters) { }
    public void SetRevenueEvent(string eventName, IReadOnlyList<KeyValuePair<string, object?>> parameters) { }
    public void SetUserData(IReadOnlyList<KeyValuePair<string, object?>> properties) { }
}
