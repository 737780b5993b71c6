using Hearthmerge.Engine.Core;

namespace Hearthmerge.Engine.Signals;

/// <summary>
/// Declared signals, fired synchronously to their listeners in subscription order. Firing a signal
/// that was never declared (here or in a parent bus) is an error; unsubscribing a missing listener is not.
/// </summary>
public interface ISignalBus
{
    ISignalBus? Parent { get; }

    void Declare<TSignal>();
    bool IsDeclared<TSignal>();

    void Subscribe<TSignal>(Action<TSignal> listener);
    void Subscribe<TSignal>(Action listener);
    void Unsubscribe<TSignal>(Action<TSignal> listener);
    void Unsubscribe<TSignal>(Action listener);

    // The three members below have bodies so that small hand-written buses (test fakes) keep compiling;
    // SignalBus gives them their full behaviour.

    /// <summary>Subscribes until <paramref name="owner"/> ends; an owner that has already ended subscribes nothing.</summary>
    void Subscribe<TSignal>(Action<TSignal> listener, Lifetime owner)
    {
        if (owner.IsEnded) return;
        Subscribe(listener);
        owner.OnEnd(() => Unsubscribe(listener));
    }

    /// <inheritdoc cref="Subscribe{TSignal}(Action{TSignal}, Lifetime)"/>
    void Subscribe<TSignal>(Action listener, Lifetime owner)
    {
        if (owner.IsEnded) return;
        Subscribe<TSignal>(listener);
        owner.OnEnd(() => Unsubscribe<TSignal>(listener));
    }

    /// <summary>Makes a new command from <paramref name="factory"/> for every fire; it runs before the listeners.</summary>
    void BindCommand<TSignal, TCommand>(Func<TCommand> factory) where TCommand : ICommand<TSignal> =>
        throw new NotSupportedException($"{GetType().Name} does not run commands.");

    void Fire<TSignal>(TSignal signal);
    void Fire<TSignal>() where TSignal : new();
}
