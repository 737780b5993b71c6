using System.Collections;
using Hearthmerge.Engine.Core;

namespace Hearthmerge.Engine.Routines;

/// <summary>A routine started on a <see cref="RoutineRunner"/>; stop it through the runner, or yield it to wait for its end.</summary>
public sealed class RoutineHandle
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal List<(RoutineHandle Routine, int Serial)>? Waiters;
    internal Action? OwnerHook;

    internal WaitState State;
    internal long WaitFrame;
    internal double ResumeAt;
    internal Func<bool>? Condition;

    // Bumped on every new wait, so a resume collected earlier in the frame cannot fire for a stale wait.
    internal int Serial;
    internal bool Executing;
    internal bool StopRequested;

    internal RoutineHandle(Lifetime? owner)
    {
        Owner = owner;
    }

    public bool IsRunning { get; internal set; }

    /// <summary>The lifetime whose end stops this routine, if any.</summary>
    public Lifetime? Owner { get; }

    internal bool WaitsInUpdate => State is WaitState.NextFrame or WaitState.Seconds or WaitState.SecondsRealtime
        or WaitState.Until or WaitState.While;

    internal enum WaitState
    {
        None,
        NextFrame,
        Seconds,
        SecondsRealtime,
        EndOfFrame,
        Until,
        While,
        Routine,
    }
}
