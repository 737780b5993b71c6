/*
 * Routes typed signals from callers to one optional command and any number of listeners. Each
 * public call looks up a declaration by signal type on this bus; if there is none, the call goes
 * to the parent, which does its own lookup, so the nearest declaring bus upwards handles it.
 * Declare must therefore come before subscribe, bind and fire, which throw otherwise.
 * Subscriptions live in the declaration's list, and a flag on each one tells a fire already under
 * way that it has been removed. Nothing here takes a lock.
 */
using Hearthmerge.Engine.Core;

namespace Hearthmerge.Engine.Signals;

/// <summary>
/// A bus of declared signals. A child bus (one with a parent) keeps the signals it declared itself and
/// passes every other subscribe, bind and fire up to its parent, so scene code holding the scene's bus
/// still reaches the project's signals.
/// </summary>
/// <remarks>
/// A fire runs the bound command first, then the listeners in subscription order. Listeners are free to
/// fire, subscribe and unsubscribe while being called: each fire walks its own snapshot, a listener
/// removed during a fire is not called for the rest of it, and one added during a fire first hears the next.
/// </remarks>
public sealed class SignalBus : ISignalBus
{
    private readonly Dictionary<Type, object> _declarations = new();

    public SignalBus(ISignalBus? parent = null)
    {
        Parent = parent;
    }

    public ISignalBus? Parent { get; }

    public void Declare<TSignal>()
    {
        // Only this bus is checked, so a child may declare a signal its parent also has. From then
        // on, calls on the child stop at its own declaration.
        if (!_declarations.TryAdd(typeof(TSignal), new Declaration<TSignal>()))
            throw new InvalidOperationException($"Signal {NameOf<TSignal>()} is declared twice on the same bus.");
    }

    public bool IsDeclared<TSignal>() =>
        _declarations.ContainsKey(typeof(TSignal)) || (Parent?.IsDeclared<TSignal>() ?? false);

    public void Subscribe<TSignal>(Action<TSignal> listener) => Add<TSignal>(listener, null);
    public void Subscribe<TSignal>(Action listener) => Add<TSignal>(listener, null);
    public void Subscribe<TSignal>(Action<TSignal> listener, Lifetime owner) => Add<TSignal>(listener, owner);
    public void Subscribe<TSignal>(Action listener, Lifetime owner) => Add<TSignal>(listener, owner);

    public void Unsubscribe<TSignal>(Action<TSignal> listener) => Remove<TSignal>(listener);
    public void Unsubscribe<TSignal>(Action listener) => Remove<TSignal>(listener);

    public void BindCommand<TSignal, TCommand>(Func<TCommand> factory) where TCommand : ICommand<TSignal>
    {
        ArgumentNullException.ThrowIfNull(factory);
        var declaration = Local<TSignal>();
        if (declaration == null)
        {
            RequireParent<TSignal>().BindCommand<TSignal, TCommand>(factory);
            return;
        }
        if (declaration.Command != null)
            throw new InvalidOperationException($"Signal {NameOf<TSignal>()} already has a command bound.");
        // The lambda is needed because a Func of a struct command does not convert to a Func of
        // the interface.
        declaration.Command = () => factory();
    }

    public void Fire<TSignal>(TSignal signal)
    {
        var declaration = Local<TSignal>();
        if (declaration == null) RequireParent<TSignal>().Fire(signal);
        else declaration.Fire(signal);
    }

    public void Fire<TSignal>() where TSignal : new() => Fire(new TSignal());

    private void Add<TSignal>(Delegate listener, Lifetime? owner)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var declaration = Local<TSignal>();
        if (declaration == null)
        {
            // Re-dispatch through the parent's public surface so it may be any ISignalBus.
            var parent = RequireParent<TSignal>();
            switch (listener, owner)
            {
                case (Action<TSignal> typed, null): parent.Subscribe(typed); break;
                case (Action<TSignal> typed, { } life): parent.Subscribe(typed, life); break;
                case (Action plain, null): parent.Subscribe<TSignal>(plain); break;
                case (Action plain, { } life): parent.Subscribe<TSignal>(plain, life); break;
            }
            return;
        }
        // Checked after the declaration lookup, so an undeclared signal throws even when the owner
        // has already ended.
        if (owner is { IsEnded: true }) return;
        declaration.Add(listener, owner);
    }

    private void Remove<TSignal>(Delegate listener)
    {
        var declaration = Local<TSignal>();
        if (declaration != null)
        {
            declaration.Remove(listener);
            return;
        }
        // Unlike RequireParent, an undeclared signal returns quietly here, since there is no
        // listener to remove.
        if (Parent == null || !Parent.IsDeclared<TSignal>()) return;
        switch (listener)
        {
            case Action<TSignal> typed: Parent.Unsubscribe(typed); break;
            case Action plain: Parent.Unsubscribe<TSignal>(plain); break;
        }
    }

    private Declaration<TSignal>? Local<TSignal>() =>
        _declarations.TryGetValue(typeof(TSignal), out var found) ? (Declaration<TSignal>)found : null;

    private ISignalBus RequireParent<TSignal>()
    {
        // IsDeclared asks the whole chain above, but the direct parent is returned even when a
        // grandparent holds the declaration; the parent then forwards the call itself.
        if (Parent != null && Parent.IsDeclared<TSignal>()) return Parent;
        throw new InvalidOperationException(
            $"Signal {NameOf<TSignal>()} is not declared on this bus or any parent; declare it in the installer.");
    }

    private static string NameOf<TSignal>() => typeof(TSignal).FullName ?? typeof(TSignal).Name;

    private sealed class Declaration<TSignal>
    {
        private readonly List<Subscription> _subscriptions = new();

        public Func<ICommand<TSignal>>? Command { get; set; }

        public void Add(Delegate listener, Lifetime? owner)
        {
            var subscription = new Subscription(listener, owner);
            _subscriptions.Add(subscription);
            if (owner != null)
            {
                // The delegate is stored because Remove must hand this same instance to
                // RemoveOnEnd; a second lambda would not compare equal. It captures the
                // subscription, not the listener, so if one listener was added twice, the owner's
                // end removes exactly its own entry.
                subscription.OwnerEnded = () => Detach(subscription);
                owner.OnEnd(subscription.OwnerEnded);
            }
        }

        /// <summary>Removes the latest matching subscription, as removing a handler from an event does.</summary>
        public void Remove(Delegate listener)
        {
            // Walks from the end: with A, B, A subscribed, removing A leaves A, B. Delegates are
            // equal when target and method match, so a method passed by name again is found.
            for (int i = _subscriptions.Count - 1; i >= 0; i--)
            {
                var subscription = _subscriptions[i];
                if (!subscription.Listener.Equals(listener)) continue;
                Detach(subscription);
                if (subscription.Owner != null && subscription.OwnerEnded != null)
                    subscription.Owner.RemoveOnEnd(subscription.OwnerEnded);
                return;
            }
        }

        public void Fire(TSignal signal)
        {
            if (Command != null)
            {
                // If Execute throws, the command is still disposed, but the exception leaves Fire
                // and no listener is called.
                var command = Command();
                try
                {
                    command.Execute(signal);
                }
                finally
                {
                    (command as IDisposable)?.Dispose();
                }
            }

            if (_subscriptions.Count == 0) return;
            // Taken after the command has run, so a listener the command subscribes does hear this
            // fire.
            var snapshot = _subscriptions.ToArray();
            foreach (var subscription in snapshot)
            {
                // The snapshot still holds removed entries. With A, B, C in it, if A unsubscribes
                // B, B is skipped here and C is still called. An exception from a listener ends
                // the loop.
                if (subscription.Removed) continue;
                if (subscription.Listener is Action<TSignal> typed) typed(signal);
                else ((Action)subscription.Listener)();
            }
        }

        private void Detach(Subscription subscription)
        {
            // Both steps are needed: the flag stops fires already walking a snapshot, the list
            // removal stops later ones. Subscription compares by reference, so a twin with the
            // same listener stays.
            subscription.Removed = true;
            _subscriptions.Remove(subscription);
        }
    }

    private sealed class Subscription(Delegate listener, Lifetime? owner)
    {
        public Delegate Listener { get; } = listener;
        public Lifetime? Owner { get; } = owner;
        public Action? OwnerEnded { get; set; }
        public bool Removed { get; set; }
    }
}
