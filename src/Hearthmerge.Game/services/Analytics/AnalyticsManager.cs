using System.Globalization;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Game.Data.Seams;
using Hearthmerge.Game.Data.Settings;
using Hearthmerge.Platform.Analytics;

namespace Hearthmerge.Game.Services.Analytics;

/// <summary>
/// Fans every analytics event out to the three services, in the order attribution, product analytics, app
/// analytics. The app-analytics service gets names with "." as "_". Events with parameters wait for the
/// main-thread queue's next update, so an event without parameters sent later can arrive first.
/// A failure drops the event for every service not yet reached and never reaches the player.
/// </summary>
public sealed class AnalyticsManager : IAnalytics
{
    public const string AdImpressionEvent = "ad_impression";

    private static readonly string[] RevenueParameters = ["ad_platform", "currency", "value", "ad_source", "ad_unit_name", "ad_format"];

    private readonly AnalyticsServices _services;
    private readonly MainThreadQueue _dispatcher;
    private readonly ILog _log;

    /// <summary>
    /// Gives every service the install id as the player's id, and the product service its token. The device key is
    /// a login credential, so analytics never see it.
    /// </summary>
    public AnalyticsManager(AnalyticsServices services, MainThreadQueue dispatcher, EnvironmentData environment,
        AnalyticsInstallId installId, ILog log)
    {
        _services = services ?? throw new ArgumentNullException(nameof(services));
        _dispatcher = dispatcher ?? throw new ArgumentNullException(nameof(dispatcher));
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(installId);
        _log = log ?? throw new ArgumentNullException(nameof(log));

        _services.Attribution.SetCustomUserId(installId.Value);
        _services.Crash.SetUserId(installId.Value);
        _services.App.SetUserId(installId.Value);
        _services.Product.Initialize(environment.GetProperty(EnvironmentData.ProductAnalyticsToken) ?? "");
        _services.Product.Identify(installId.Value);
    }

    public static string AppEventName(string key) => key.Replace('.', '_');

    public void SetEventWithNoParameters(string eventName)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventName);
        Guarded(eventName, () =>
        {
            _services.Attribution.RecordEvent(eventName);
            _services.Product.Track(eventName);
            _services.App.LogEvent(AppEventName(eventName));
        });
    }

    public void SetEventWithParams(string eventName, IReadOnlyList<KeyValuePair<string, object?>> parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventName);
        ArgumentNullException.ThrowIfNull(parameters);
        _dispatcher.Post(() => Guarded(eventName, () =>
        {
            var (map, list) = Forms(parameters);
            _services.Attribution.RecordEvent(eventName, map);
            _services.Product.Track(eventName, list);
            _services.App.LogEvent(AppEventName(eventName), list);
        }));
    }

    public void SetRevenueEvent(string eventName, IReadOnlyList<KeyValuePair<string, object?>> parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventName);
        ArgumentNullException.ThrowIfNull(parameters);
        _dispatcher.Post(() => Guarded(eventName, () =>
        {
            var (map, list) = Forms(parameters);
            if (ToRevenue(map) is not { } revenue)
            {
                _log.Error($"Analytics: revenue event {eventName} lacks one of {string.Join(", ", RevenueParameters)} or a readable value; dropped");
                return;
            }
            _services.Attribution.RecordAdRevenue(revenue);
            _services.Product.Track(eventName, list);
            _services.App.LogEvent(AdImpressionEvent, list);
        }));
    }

    public void SetUserData(IReadOnlyList<KeyValuePair<string, object?>> properties)
    {
        ArgumentNullException.ThrowIfNull(properties);
        Guarded("user properties", () => _services.Product.SetUserProperties(Texts(properties)));
    }

    public void SetErrorEvent(string message) => _services.Crash.Log(message ?? "");

    public void SetExceptionEvent(Exception exception, bool fatal = false) => _services.Crash.RecordException(exception, fatal);

    /// <summary>The map is built first: a name given twice fails there, before any service has the event.</summary>
    private static (ParameterMap Map, ParameterMap List) Forms(IReadOnlyList<KeyValuePair<string, object?>> parameters)
    {
        var map = new ParameterMap(Texts(parameters));
        return (map, map);
    }

    private static KeyValuePair<string, string>[] Texts(IReadOnlyList<KeyValuePair<string, object?>> parameters)
    {
        var list = new KeyValuePair<string, string>[parameters.Count];
        for (int i = 0; i < list.Length; i++)
        {
            var (name, value) = parameters[i];
            ArgumentException.ThrowIfNullOrEmpty(name);
            list[i] = new KeyValuePair<string, string>(name, AnalyticsValueText.Of(value));
        }
        return list;
    }

    private static AdRevenue? ToRevenue(ParameterMap map)
    {
        foreach (string name in RevenueParameters)
            if (!map.ContainsKey(name)) return null;
        if (!double.TryParse(map["value"], NumberStyles.Float, CultureInfo.InvariantCulture, out double revenue)) return null;
        return new AdRevenue(map["ad_platform"], map["currency"], revenue, map["ad_source"], map["ad_unit_name"], map["ad_format"]);
    }

    // Analytics must never stop play, whatever a service or a caller's value throws.
    private void Guarded(string eventName, Action send)
    {
        try
        {
            send();
        }
        catch (Exception e)
        {
            _log.Error($"Analytics: {eventName} was not sent: {e.GetType().Name}: {e.Message}");
        }
    }
}
