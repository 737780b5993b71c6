/*
 * Collects analytics events in call order so that tests can assert on names and parameter values.
 * Both event methods append to one list, an event without parameters getting an empty dictionary,
 * while revenue events and user data are dropped.
 */
using Hearthmerge.Game.Data.Seams;

namespace Hearthmerge.Tests.Game.Offers;

/// <summary>Keeps the events with parameters, values as the game passed them.</summary>
internal sealed class RecordingAnalytics : IAnalytics
{
    public List<(string Name, Dictionary<string, object?> Values)> Events { get; } = new();

    public IEnumerable<string> Names => Events.Select(e => e.Name);

    public void SetEventWithNoParameters(string eventName) => Events.Add((eventName, new()));

    /// <summary>
    /// The pairs are copied into a dictionary, so a parameter name passed twice throws here and
    /// fails the test.
    /// </summary>
    public void SetEventWithParams(string eventName, IReadOnlyList<KeyValuePair<string, object?>> parameters) =>
        Events.Add((eventName, parameters.ToDictionary(p => p.Key, p => p.Value)));

    public void SetRevenueEvent(string eventName, IReadOnlyList<KeyValuePair<string, object?>> parameters) { }

    public void SetUserData(IReadOnlyList<KeyValuePair<string, object?>> properties) { }
}
