using Hearthmerge.Game.Core.Reactivity;

namespace Hearthmerge.Game.Core.StandIns;

/// <summary>
/// Starts remote configuration and hands out its values. Until the online services exist the values are a local
/// table, ready as soon as <see cref="Initialize"/> runs; a missing key reads as an empty text.
/// </summary>
public class RemoteConfigInitializer
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    /// <summary>The dependency check passed.</summary>
    public static Reactive<bool> _isReady { get; } = new(false);

    /// <summary>Values were fetched and activated; the content loader waits on it.</summary>
    public static Reactive<bool> _isConfigReady { get; } = new(false);

    public virtual void Initialize()
    {
        if (_isReady.Value) return;
        _isReady.Value = true;
        _isConfigReady.Value = true;
    }

    public virtual string GetString(string key) => _values.TryGetValue(key, out var v) ? v : "";

    public void SetLocalValue(string key, string value) => _values[key] = value;

    internal static void ResetForTests()
    {
        _isReady.RemoveAllListeners();
        _isConfigReady.RemoveAllListeners();
        _isReady.SilentChange(false);
        _isConfigReady.SilentChange(false);
    }
}
