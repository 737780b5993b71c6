using System.Globalization;
using Hearthmerge.Engine.Core;

namespace Hearthmerge.Game.Core.Reactivity;

/// <summary>
/// An observable value. Every assignment notifies, even an equal one: listeners rely on hearing
/// each write (the same ad outcome twice is two outcomes). Saved records write it as {"Value":x}.
/// </summary>
public sealed class Reactive<T>
{
    private T _value;

    public Reactive()
    {
        _value = default!;
    }

    public Reactive(T value)
    {
        _value = value;
    }

    public event Action<T>? OnValueChanged;

    public T Value
    {
        get => _value;
        set
        {
            _value = value;
            OnValueChanged?.Invoke(value);
        }
    }

    public void SilentChange(T value) => _value = value;

    public void AddListener(Action<T> listener) => OnValueChanged += listener;

    /// <summary>Listens until <paramref name="owner"/> ends; an owner that has already ended adds nothing.</summary>
    public void AddListener(Action<T> listener, Lifetime owner)
        => OwnedListener.Bind(owner, () => OnValueChanged += listener, () => OnValueChanged -= listener);

    public void RemoveListener(Action<T> listener) => OnValueChanged -= listener;

    public void RemoveAllListeners() => OnValueChanged = null;

    public override string ToString() => Convert.ToString(_value, CultureInfo.InvariantCulture) ?? "";
}
