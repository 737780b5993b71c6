using System.Globalization;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Storage;
using Hearthmerge.Game.Core.Json;

namespace Hearthmerge.Game.Core.Reactivity;

/// <summary>
/// An observable value kept in the key-value store under <see cref="Key"/>. It reads the store once, when made;
/// from then on memory is the truth and every assignment writes, flushes, then notifies.
/// Whole numbers, texts and decimals are stored natively, flags as 1 or 0, anything else as JSON text.
/// </summary>
public sealed class ReactivePref<T>
{
    private readonly IKeyValueStore _store;
    private readonly ILog? _log;
    private T _value;

    public ReactivePref(T defaultValue, string key, IKeyValueStore store, ILog? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        _store = store ?? throw new ArgumentNullException(nameof(store));
        _log = log;
        Key = key;
        DefaultValue = defaultValue;
        _value = defaultValue;
        GetValue();
    }

    public event Action<T>? OnValueChanged;

    public T DefaultValue { get; }
    public string Key { get; }

    public T Value
    {
        get => _value;
        set
        {
            _value = value;
            Save();
            OnValueChanged?.Invoke(value);
        }
    }

    public T SilentValue
    {
        get => _value;
        set => _value = value;
    }

    public void SilentChange(T value) => _value = value;

    /// <summary>Reads the stored value (or the default when there is none) into memory, without notifying.</summary>
    public T GetValue()
    {
        _value = Load();
        return _value;
    }

    public void Default() => _value = DefaultValue;

    public void Save()
    {
        Write(_value);
        _store.Flush();
    }

    public void DefaultSave()
    {
        Default();
        Save();
    }

    public void AddListener(Action<T> listener) => OnValueChanged += listener;

    /// <summary>Listens until <paramref name="owner"/> ends; an owner that has already ended adds nothing.</summary>
    public void AddListener(Action<T> listener, Lifetime owner)
        => OwnedListener.Bind(owner, () => OnValueChanged += listener, () => OnValueChanged -= listener);

    public void RemoveListener(Action<T> listener) => OnValueChanged -= listener;

    public void RemoveAllListeners() => OnValueChanged = null;

    public override string ToString() => Convert.ToString(_value, CultureInfo.InvariantCulture) ?? "";

    private T Load()
    {
        object? probe = DefaultValue;
        switch (probe)
        {
            case int i:
                return (T)(object)_store.GetInt(Key, i);
            case string s:
                return (T)(object)_store.GetString(Key, s);
            case float f:
                return (T)(object)_store.GetFloat(Key, f);
            case bool b:
                return (T)(object)(_store.GetInt(Key, b ? 1 : 0) == 1);
        }
        if (!_store.HasKey(Key)) return DefaultValue;
        string text = _store.GetString(Key, "");
        // A stored text that does not parse must not stop the game: the default is as good as the value was.
        if (GameJson.TryDeserialize<T>(text, out var parsed, out var error)) return parsed;
        _log?.Error($"Reactive Exception: {Key}: {error}");
        return DefaultValue;
    }

    private void Write(T value)
    {
        switch (value)
        {
            case int i:
                _store.SetInt(Key, i);
                return;
            case string s:
                _store.SetString(Key, s);
                return;
            case float f:
                _store.SetFloat(Key, f);
                return;
            case bool b:
                _store.SetInt(Key, b ? 1 : 0);
                return;
            default:
                _store.SetString(Key, GameJson.Serialize(value));
                return;
        }
    }
}
