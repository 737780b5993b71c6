/*
 * Records what the game reports to its analytics services and crash reporter, so that tests can
 * check the calls, their order and their values. One object plays all four services, and Services
 * hands it out in each role. The interface methods turn their calls into ServiceCall entries
 * through Add, stamped with the service's short name; plain events pass through Event first, where
 * FailOn can make them throw.
 */
using Hearthmerge.Platform.Analytics;

namespace Hearthmerge.Tests.Game.Services;

/// <summary>One line per call any of the four services received, in arrival order.</summary>
public sealed record ServiceCall(string Service, string Kind, string Name, IReadOnlyList<KeyValuePair<string, string>> Parameters);

/// <summary>The three analytics services and the crash reporter, writing what they hear into one shared list.</summary>
public sealed class RecordingServices : IAttributionService, IProductAnalyticsService, IAppAnalyticsService, ICrashReporter
{
    public List<ServiceCall> Calls { get; } = new();

    /// <summary>The service whose next event throws, to see who else still gets it.</summary>
    public string? FailOn { get; set; }

    public AnalyticsServices Services => new(this, this, this, this);

    /// <summary>
    /// Ad revenue counts as an event here, while identity, set-up, property and log calls are left
    /// out. The query is lazy and reads Calls anew each time it is enumerated.
    /// </summary>
    public IEnumerable<ServiceCall> Events => Calls.Where(c => c.Kind is "event" or "ad_revenue");

    public IEnumerable<ServiceCall> Of(string service) => Calls.Where(c => c.Service == service);

    void IAttributionService.SetCustomUserId(string userId) => Add("attribution", "user_id", userId);
    void IAttributionService.RecordEvent(string name) => Event("attribution", name, []);
    void IAttributionService.RecordEvent(string name, IReadOnlyDictionary<string, string> values) => Event("attribution", name, values.ToArray());
    /// <summary>
    /// The amount is written with the invariant culture, so 0.5 gives "0.5" even on a machine whose
    /// own format is "0,5". The call goes straight to Add, so FailOn does not affect it.
    /// </summary>
    void IAttributionService.RecordAdRevenue(AdRevenue r) => Add("attribution", "ad_revenue", "ad_revenue",
        [new("platform", r.Platform), new("currency", r.Currency), new("revenue", r.Revenue.ToString(System.Globalization.CultureInfo.InvariantCulture)),
         new("network_name", r.NetworkName), new("ad_unit_name", r.AdUnitName), new("placement", r.Placement)]);

    void IProductAnalyticsService.Initialize(string token) => Add("product", "init", token);
    void IProductAnalyticsService.Identify(string userId) => Add("product", "identify", userId);
    void IProductAnalyticsService.Track(string name) => Event("product", name, []);
    void IProductAnalyticsService.Track(string name, IReadOnlyList<KeyValuePair<string, string>> properties) => Event("product", name, properties);
    void IProductAnalyticsService.SetUserProperties(IReadOnlyList<KeyValuePair<string, string>> properties) => Add("product", "user_properties", "", properties);

    /// <summary>
    /// SetUserId has the same signature in the crash reporter's interface; explicit implementation
    /// keeps the two apart, so each call is stamped with its own service.
    /// </summary>
    void IAppAnalyticsService.SetUserId(string userId) => Add("app", "user_id", userId);
    void IAppAnalyticsService.SetAnalyticsCollectionEnabled(bool enabled) => Add("app", "collection", enabled ? "on" : "off");
    void IAppAnalyticsService.LogEvent(string name) => Event("app", name, []);
    void IAppAnalyticsService.LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters) => Event("app", name, parameters);

    void ICrashReporter.SetUserId(string userId) => Add("crash", "user_id", userId);
    void ICrashReporter.Log(string message) => Add("crash", "log", message);
    void ICrashReporter.RecordException(Exception exception, bool fatal) => Add("crash", fatal ? "fatal" : "exception", exception.Message);

    private void Event(string service, string name, IReadOnlyList<KeyValuePair<string, string>> parameters)
    {
        // The throw comes before Add, so a failed event leaves no entry. FailOn stays set, and
        // further events of that service throw until a test clears it.
        if (FailOn == service) throw new InvalidOperationException($"{service} is down");
        Add(service, "event", name, parameters);
    }

    private void Add(string service, string kind, string name, IReadOnlyList<KeyValuePair<string, string>>? parameters = null) =>
        Calls.Add(new ServiceCall(service, kind, name, parameters ?? []));
}
