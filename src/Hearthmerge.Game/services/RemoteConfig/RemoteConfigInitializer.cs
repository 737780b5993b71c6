using System.Collections;
using Hearthmerge.Engine;
using Hearthmerge.Engine.App;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Routines;
using Hearthmerge.Game.Data.Seams;
using Hearthmerge.Game.Data.Settings;
using Hearthmerge.Platform.Analytics;
using Hearthmerge.Platform.RemoteConfig;

namespace Hearthmerge.Game.Services.RemoteConfig;

/// <summary>
/// Starts remote configuration: checks the service on a worker thread, switches analytics collection on, then
/// fetches (always from the server) and activates on the main thread, and reports every value as a user property.
/// <see cref="IsConfigReady"/> marks the attempt over whatever its outcome, so the content loader never waits
/// for good: an attempt that has not ended after <see cref="AttemptTimeoutSeconds"/> ends there with what is held.
/// </summary>
public sealed class RemoteConfigInitializer : IDisposable
{
    public const string LogPrefix = "[RemoteConfig] ";

    private readonly EngineHost _host;
    private readonly IRemoteConfigService _service;
    private readonly IAppAnalyticsService _appAnalytics;
    private readonly IAnalytics _analytics;
    private readonly AppVersion _version;
    private readonly ILog _log;
    private readonly Lifetime _lifetime = new("remote configuration");
    private int _attempts;
    private int _endedAttempt;

    public RemoteConfigInitializer(EngineHost host, IRemoteConfigService service, AnalyticsServices analyticsServices,
        IAnalytics analytics, AppVersion version, ILog log)
    {
        _host = host ?? throw new ArgumentNullException(nameof(host));
        _service = service ?? throw new ArgumentNullException(nameof(service));
        _appAnalytics = (analyticsServices ?? throw new ArgumentNullException(nameof(analyticsServices))).App;
        _analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));
        _version = version ?? throw new ArgumentNullException(nameof(version));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>The service is available and analytics collection is on; set on the worker thread.</summary>
    public ReadyFlag IsReady { get; } = new();

    /// <summary>The fetch-and-activate attempt is over, whatever came of it; the content loader waits on it.</summary>
    public ReadyFlag IsConfigReady { get; } = new();

    /// <summary>How long one attempt may take before the game goes on without its answer.</summary>
    public float AttemptTimeoutSeconds { get; set; } = 10f;

    /// <summary>Main thread. A call while a check is still out starts a second one; both end the same way.</summary>
    public void Initialize()
    {
        if (IsReady.Value) return;
        int attempt = ++_attempts;
        _host.Routines.Start(EndIfHung(attempt), _lifetime);
        _service.CheckAndFixDependenciesAsync()
            .ContinueWith(check => OnDependencies(check, attempt), CancellationToken.None,
                TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    public string GetString(string key) => _service.GetValue(key);

    /// <summary>"true" (any case) or "1"; anything else, a missing key included, is false.</summary>
    public bool GetBoolean(string key)
    {
        string text = GetString(key).Trim();
        return text == "1" || string.Equals(text, "true", StringComparison.OrdinalIgnoreCase);
    }

    public void Dispose() => _lifetime.End();

    // Worker thread: only the service and the two flags are touched here.
    private void OnDependencies(Task<bool> check, int attempt)
    {
        if (!check.IsCompletedSuccessfully || !check.Result)
        {
            string status = check.IsCompletedSuccessfully ? "unavailable" : check.Exception?.GetBaseException().Message ?? "cancelled";
            _log.Error($"{LogPrefix}Could not resolve all dependencies: {status}");
            IsConfigReady.Value = true;
            return;
        }
        _appAnalytics.SetAnalyticsCollectionEnabled(true);
        IsReady.Value = true;
        var defaults = new Dictionary<string, object>(StringComparer.Ordinal);
        _service.SetDefaultsAsync(defaults).ContinueWith(_ => _host.MainThread.Post(() => Fetch(attempt)),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private void Fetch(int attempt) =>
        _service.FetchAsync(TimeSpan.Zero).ContinueWith(fetch => _host.MainThread.Post(() => Activate(fetch, attempt)),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    private void Activate(Task fetch, int attempt)
    {
        var activation = _service.ActivateAsync();
        LogOutcome("Fetch", fetch);
        activation.ContinueWith(done => _host.MainThread.Post(() => Complete(done, attempt)),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private void Complete(Task activation, int attempt)
    {
        LogOutcome("Activation", activation);
        if (attempt <= _endedAttempt)
        {
            _log.Info($"{LogPrefix}The answer came after the game had gone on without it; its values hold from now");
            return;
        }
        End(attempt);
    }

    private IEnumerator EndIfHung(int attempt)
    {
        yield return Wait.SecondsRealtime(AttemptTimeoutSeconds);
        if (attempt <= _endedAttempt || IsConfigReady.Value) yield break;
        _log.Warning($"{LogPrefix}No answer within {AttemptTimeoutSeconds:0.#} s; going on with the values held");
        End(attempt);
    }

    private void End(int attempt)
    {
        _endedAttempt = Math.Max(_endedAttempt, attempt);
        IsConfigReady.Value = true;
        SendUserProperties();
    }

    private void SendUserProperties()
    {
        var properties = new List<KeyValuePair<string, object?>>();
        foreach (var (key, value) in _service.AllValues.OrderBy(p => p.Key, StringComparer.Ordinal))
            properties.Add(new("config_" + key, value));
        properties.Add(new("platform", AppInfo.Platform));
        properties.Add(new("app_version", _version.Text));
        properties.Add(new("app_version_code", _version.Code));
        _analytics.SetUserData(properties);
    }

    private void LogOutcome(string step, Task task)
    {
        if (task.IsCompletedSuccessfully) _log.Info($"{LogPrefix}{step} completed");
        else if (task.IsCanceled) _log.Error($"{LogPrefix}{step} was cancelled");
        else _log.Error($"{LogPrefix}{step} failed: {task.Exception?.GetBaseException().Message}");
    }
}
