using Hearthmerge.Engine.Core;

namespace Hearthmerge.Game.Core.Reactivity;

/// <summary>
/// A happening with one argument that listeners subscribe to, for as long as they like or until their owner ends.
/// Listeners run in subscription order.
/// </summary>
public sealed class GameEvent<T>
{
    private Action<T>? _listeners;

    public bool HasListeners => _listeners != null;

    public void Subscribe(Action<T> listener) => _listeners += listener;

    /// <summary>Subscribes until <paramref name="owner"/> ends; an owner that has already ended subscribes nothing.</summary>
    public void Subscribe(Action<T> listener, Lifetime owner)
        => OwnedListener.Bind(owner, () => _listeners += listener, () => _listeners -= listener);

    public void Unsubscribe(Action<T> listener) => _listeners -= listener;

    public void Raise(T value) => _listeners?.Invoke(value);

    public void Clear() => _listeners = null;
}
