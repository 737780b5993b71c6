/*
 * Writes product-analytics calls as event log entries, with the kind telling an init, identify,
 * event or property update apart. Append adds the time in milliseconds and the service name.
 * HasToken gates nothing here: calls made before Initialize, or without a token, are logged as
 * well.
 */
using Hearthmerge.Engine.Core;

namespace Hearthmerge.Platform.Analytics;

/// <summary>The product-analytics service on the desktop: events and user properties go to the event log under "product".</summary>
public sealed class LocalProductAnalytics : IProductAnalyticsService
{
    public const string ServiceName = "product";

    private readonly EventLog _log;
    private readonly IWallClock _clock;

    public LocalProductAnalytics(EventLog log, IWallClock clock)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
    }

    public bool HasToken { get; private set; }

    /// <summary>Only whether a token came is recorded, never the token.</summary>
    public void Initialize(string token)
    {
        // Null and empty both count as no token; a later call replaces the earlier result.
        HasToken = !string.IsNullOrEmpty(token);
        Append("init", HasToken ? "token" : "no_token");
    }

    public void Identify(string userId) => Append("identify", userId);

    public void Track(string name) => Append("event", name);

    public void Track(string name, IReadOnlyList<KeyValuePair<string, string>> properties) => Append("event", name, properties);

    /// <summary>
    /// The name stays empty, as no event is involved; the properties carry the content.
    /// </summary>
    public void SetUserProperties(IReadOnlyList<KeyValuePair<string, string>> properties) => Append("user_properties", "", properties);

    private void Append(string kind, string name, IReadOnlyList<KeyValuePair<string, string>>? parameters = null) =>
        _log.Append(new EventLogEntry(_clock.UtcNow.ToUnixTimeMilliseconds(), ServiceName, kind, name, parameters));
}
