/*
 * Plays the remote-configuration backend and keeps values in three stages: Server, fetched and
 * active. A successful fetch copies Server to the fetched set, activation makes that set the
 * active one, and reads see the active set alone. Check, Fetch and Activate are delegates that a
 * test replaces to delay, fail or refuse a step.
 */
using Hearthmerge.Engine;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Game.Data.Settings;
using Hearthmerge.Game.Services.RemoteConfig;
using Hearthmerge.Platform.RemoteConfig;

namespace Hearthmerge.Tests;

/// <summary>
/// A remote-configuration service whose every step answers at once, or as the test scripts it. <see cref="Set"/>
/// puts a value on the server and makes it active too, for tests that only read values.
/// </summary>
public sealed class ScriptedRemoteConfig : IRemoteConfigService
{
    private Dictionary<string, string> _fetched = new(StringComparer.Ordinal);
    private Dictionary<string, string> _active = new(StringComparer.Ordinal);

    public Dictionary<string, string> Server { get; } = new(StringComparer.Ordinal);
    public Func<Task<bool>> Check { get; set; } = () => Task.FromResult(true);
    public Func<Task> Fetch { get; set; } = () => Task.CompletedTask;
    public Func<Task<bool>> Activate { get; set; } = () => Task.FromResult(true);
    public int Checks { get; private set; }
    public int Fetches { get; private set; }
    public TimeSpan? LastCacheExpiration { get; private set; }

    public IReadOnlyDictionary<string, string> AllValues => _active;

    public static RemoteConfigInitializer Initializer(ScriptedRemoteConfig service, EngineHost? host = null, ILog? log = null) =>
        new(host ?? new EngineHost(new HeadlessBackend()), service, new Game.Services.RecordingServices().Services,
            new Game.Data.RecordingAnalytics(), new AppVersion("1.2.3"), log ?? new Log(LogLevel.Debug));

    /// <summary>
    /// The value is written to Server too because an activation replaces the active set; a value
    /// held there alone would be lost at the next fetch and activation.
    /// </summary>
    public void Set(string key, string value) => Server[key] = _active[key] = value;

    public Task<bool> CheckAndFixDependenciesAsync()
    {
        Checks++;
        return Check();
    }

    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults) => Task.CompletedTask;

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        Fetches++;
        LastCacheExpiration = cacheExpiration;
        var fetch = Fetch();
        // The copy is made when the scripted fetch completes, not when it is called, so a late
        // answer brings what the server holds by then. Returning t and unwrapping it passes a
        // failure or cancellation on to the caller.
        return fetch.ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully) _fetched = new Dictionary<string, string>(Server, StringComparer.Ordinal);
            return t;
        }, TaskContinuationOptions.ExecuteSynchronously).Unwrap();
    }

    public Task<bool> ActivateAsync()
    {
        // The swap comes before the scripted answer, so the values change even when Activate
        // returns false or throws.
        _active = _fetched;
        return Activate();
    }

    public string GetValue(string key) => _active.GetValueOrDefault(key, "");
}
