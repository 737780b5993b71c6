namespace Hearthmerge.Platform.RemoteConfig;

/// <summary>
/// The remote-configuration half of the remote-configuration and analytics service. Each step answers through a
/// task that may complete on any thread; values fetched stay inactive until activated.
/// </summary>
public interface IRemoteConfigService
{
    /// <summary>True when the service can run here.</summary>
    Task<bool> CheckAndFixDependenciesAsync();

    Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults);

    /// <summary>Asks the server for the values; a cache age of zero always asks.</summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    /// <summary>Makes the last fetched values the ones read; true when they changed anything.</summary>
    Task<bool> ActivateAsync();

    /// <summary>The active value's text; "" for a key the fetch did not deliver.</summary>
    string GetValue(string key);

    IReadOnlyDictionary<string, string> AllValues { get; }
}
