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

    void Fire<TSignal>(TSignal signal);
    void Fire<TSignal>() where TSignal : new();
}
