namespace Hearthmerge.Platform.Analytics;

/// <summary>
/// One line of the event log as a service handed it over: made on the caller's thread, turned into JSON on the
/// writer's. <paramref name="Parameters"/> keep the order they were given in.
/// </summary>
public sealed record EventLogEntry(
    long UnixMilliseconds,
    string Service,
    string Kind,
    string Name,
    IReadOnlyList<KeyValuePair<string, string>>? Parameters = null);
