/*
 * Turns each call into one EventLogEntry through the private Append and leaves the writing to the
 * shared EventLog.
 */
using Hearthmerge.Engine.Core;

namespace Hearthmerge.Platform.Analytics;

/// <summary>The app-analytics service on the desktop: its events go to the event log under "app".</summary>
public sealed class LocalAppAnalytics : IAppAnalyticsService
{
    public const string ServiceName = "app";

    private readonly EventLog _log;
    private readonly IWallClock _clock;

    public LocalAppAnalytics(EventLog log, IWallClock clock)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
    }

    /// <summary>
    /// The id travels in the entry's name field; the kind tells it apart from an event.
    /// </summary>
    public void SetUserId(string userId) => Append("user_id", userId);

    public void SetAnalyticsCollectionEnabled(bool enabled) => Append("collection", enabled ? "on" : "off");

    public void LogEvent(string name) => Append("event", name);

    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters) => Append("event", name, parameters);

    /// <summary>
    /// The time is taken at the call, not at the write. The parameter list is passed on uncopied
    /// and read later on the writer thread, so callers must not change it afterwards.
    /// </summary>
    private void Append(string kind, string name, IReadOnlyList<KeyValuePair<string, string>>? parameters = null) =>
        _log.Append(new EventLogEntry(_clock.UtcNow.ToUnixTimeMilliseconds(), ServiceName, kind, name, parameters));
}
