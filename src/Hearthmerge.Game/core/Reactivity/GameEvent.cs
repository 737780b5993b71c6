/*
 * Holds argument-free listeners in one delegate, which subscribing extends and raising runs in
 * order.
 */
using Hearthmerge.Engine.Core;

namespace Hearthmerge.Game.Core.Reactivity;

/// <summary>A happening without an argument; see <see cref="GameEvent{T}"/>.</summary>
public sealed class GameEvent
{
    private Action? _listeners;

    public bool HasListeners => _listeners != null;

    public void Subscribe(Action listener) => _listeners += listener;

    /// <inheritdoc cref="GameEvent{T}.Subscribe(Action{T}, Lifetime)"/>
    public void Subscribe(Action listener, Lifetime owner)
        => OwnedListener.Bind(owner, () => _listeners += listener, () => _listeners -= listener);

    public void Unsubscribe(Action listener) => _listeners -= listener;

    /// <summary>
    /// Changes made by a listener take effect at the next raise; a throwing listener stops the
    /// rest.
    /// </summary>
    public void Raise() => _listeners?.Invoke();

    /// <summary>
    /// An owner ending later then removes from null, which does nothing.
    /// </summary>
    public void Clear() => _listeners = null;
}
