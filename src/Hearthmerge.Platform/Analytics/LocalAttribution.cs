/*
 * Turns attribution calls into entries of the shared event log: each public call picks a kind and
 * a name, and the private Append stamps the time and the service name.
 */
using System.Globalization;
using Hearthmerge.Engine.Core;

namespace Hearthmerge.Platform.Analytics;

/// <summary>The attribution service on the desktop: events and ad revenue go to the event log under "attribution".</summary>
public sealed class LocalAttribution : IAttributionService
{
    public const string ServiceName = "attribution";

    private readonly EventLog _log;
    private readonly IWallClock _clock;

    public LocalAttribution(EventLog log, IWallClock clock)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
    }

    public void SetCustomUserId(string userId) => Append("user_id", userId);

    public void RecordEvent(string name) => Append("event", name);

    /// <summary>
    /// A map that is also a list of pairs, such as ParameterMap, is passed on as it is; any other
    /// map is copied into an array in its enumeration order.
    /// </summary>
    public void RecordEvent(string name, IReadOnlyDictionary<string, string> values) =>
        Append("event", name, values as IReadOnlyList<KeyValuePair<string, string>> ?? values.ToArray());

    public void RecordAdRevenue(AdRevenue revenue)
    {
        ArgumentNullException.ThrowIfNull(revenue);
        Append("ad_revenue", "ad_revenue",
        [
            new("platform", revenue.Platform),
            new("currency", revenue.Currency),
            new("revenue", revenue.Revenue.ToString("R", CultureInfo.InvariantCulture)),
            new("network_name", revenue.NetworkName),
            new("ad_unit_name", revenue.AdUnitName),
            new("placement", revenue.Placement),
        ]);
    }

    private void Append(string kind, string name, IReadOnlyList<KeyValuePair<string, string>>? parameters = null) =>
        _log.Append(new EventLogEntry(_clock.UtcNow.ToUnixTimeMilliseconds(), ServiceName, kind, name, parameters));
}
