/*
 * Delivers signals to listeners kept in one list per exact signal type, in the order they
 * subscribed; firing a type nobody subscribed to does nothing. Listeners with and without a signal
 * argument share that list, and Fire tells them apart by the type of the delegate.
 */
using Hearthmerge.Engine.Signals;

namespace Hearthmerge.Tests.Game.Core;

/// <summary>A bus that only delivers, for tests that do not exercise declaration rules.</summary>
internal sealed class TestSignalBus : ISignalBus
{
    private readonly Dictionary<Type, List<Delegate>> _listeners = new();

    public ISignalBus? Parent => null;
    public void Declare<TSignal>() { }
    public bool IsDeclared<TSignal>() => true;
    public void Subscribe<TSignal>(Action<TSignal> listener) => Add<TSignal>(listener);
    public void Subscribe<TSignal>(Action listener) => Add<TSignal>(listener);
    public void Unsubscribe<TSignal>(Action<TSignal> listener) => Remove<TSignal>(listener);
    public void Unsubscribe<TSignal>(Action listener) => Remove<TSignal>(listener);

    public void Fire<TSignal>(TSignal signal)
    {
        if (!_listeners.TryGetValue(typeof(TSignal), out var list)) return;
        // Loops over a copy, so a listener may subscribe or unsubscribe during delivery without
        // breaking the loop; such a change takes effect at the next Fire.
        foreach (var d in list.ToArray())
        {
            if (d is Action<TSignal> typed) typed(signal);
            else ((Action)d)();
        }
    }

    public void Fire<TSignal>() where TSignal : new() => Fire(new TSignal());

    private void Add<TSignal>(Delegate d)
    {
        if (!_listeners.TryGetValue(typeof(TSignal), out var list)) _listeners[typeof(TSignal)] = list = new List<Delegate>();
        list.Add(d);
    }

    private void Remove<TSignal>(Delegate d)
    {
        if (_listeners.TryGetValue(typeof(TSignal), out var list)) list.Remove(d);
    }
}
