using System.Collections;
using System.Runtime.ExceptionServices;
using Hearthmerge.Engine.Core;

namespace Hearthmerge.Engine.Routines;

/// <summary>Runs routines written as C# iterators, resumed by the host once a frame.</summary>
public sealed class RoutineRunner
{
    // Frame times are floats summed into a double clock; without slack a 0.5 s wait stepped in
    // 1/60 s frames could slip a frame on rounding alone.
    private const double TimeEpsilon = 1e-5;

    private readonly IFrameClock _clock;
    private readonly List<RoutineHandle> _routines = new();
    private readonly List<(RoutineHandle Routine, int Serial)> _updateBatch = new();
    private readonly List<(RoutineHandle Routine, int Serial)> _endOfFrameBatch = new();
    private readonly Queue<(RoutineHandle Routine, int Serial)> _ready = new();
    private readonly List<Exception> _unhandled = new();
    private bool _draining;
    private int _depth;

    public RoutineRunner(IFrameClock clock, Action<Exception>? onError = null)
    {
        _clock = clock;
        OnError = onError;
    }

    /// <summary>
    /// Receives the exception of a routine that failed; the routine ends, the others go on. Without a
    /// handler the exception is rethrown once the call that ran the routine has resumed all the others.
    /// </summary>
    public Action<Exception>? OnError { get; set; }

    /// <summary>Routines started and not yet ended.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var r in _routines)
                if (r.IsRunning) n++;
            return n;
        }
    }

    /// <summary>Runs <paramref name="action"/> at the end of this frame, unless <paramref name="owner"/> has ended by then.</summary>
    public RoutineHandle AtEndOfFrame(Action action, Lifetime owner)
    {
        ArgumentNullException.ThrowIfNull(action);
        return Start(EndOfFrame(action), owner);
    }

    private static IEnumerator EndOfFrame(Action action)
    {
        yield return Wait.EndOfFrame;
        action();
    }

    /// <summary>Starts a routine and runs its first step before returning; it stops when <paramref name="owner"/> ends.</summary>
    public RoutineHandle Start(IEnumerator routine, Lifetime? owner = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var handle = new RoutineHandle(owner);
        if (owner is { IsEnded: true })
        {
            (routine as IDisposable)?.Dispose();
            return handle;
        }

        _depth++;
        try
        {
            handle.IsRunning = true;
            handle.Stack.Push(routine);
            _routines.Add(handle);
            if (owner != null)
            {
                handle.OwnerHook = () => Stop(handle);
                owner.OnEnd(handle.OwnerHook);
            }
            Step(handle);
            DrainReady();
        }
        finally
        {
            _depth--;
        }
        ThrowUnhandled();
        return handle;
    }

    /// <summary>Stops a routine; a null or finished handle is ignored. Routines waiting for it resume next frame.</summary>
    public void Stop(RoutineHandle? handle)
    {
        if (handle == null || !handle.IsRunning) return;
        if (handle.Executing)
        {
            // It is stopping itself from inside its own step; the iterator cannot be disposed mid-step.
            handle.StopRequested = true;
            return;
        }
        _depth++;
        try
        {
            Finish(handle, null, stopped: true);
            DrainReady();
        }
        finally
        {
            _depth--;
        }
        ThrowUnhandled();
    }

    /// <summary>Stops every routine bound to <paramref name="owner"/>.</summary>
    public void StopAll(Lifetime owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        foreach (var r in _routines.ToArray())
            if (r.Owner == owner) Stop(r);
    }

    /// <summary>Resumes routines waiting on frames, seconds or conditions; called in the update phase.</summary>
    public void Update()
    {
        _depth++;
        try
        {
            _updateBatch.Clear();
            foreach (var r in _routines)
                if (r.IsRunning && r.WaitsInUpdate) _updateBatch.Add((r, r.Serial));

            foreach (var (r, serial) in _updateBatch)
            {
                if (!r.IsRunning || r.Serial != serial || !IsDue(r)) continue;
                r.State = RoutineHandle.WaitState.None;
                Step(r);
                DrainReady();
            }
            _updateBatch.Clear();
            DrainReady();
            _routines.RemoveAll(r => !r.IsRunning);
        }
        finally
        {
            _depth--;
        }
        ThrowUnhandled();
    }

    /// <summary>Resumes routines waiting for the end of the frame; called after drawing.</summary>
    public void RunEndOfFrame()
    {
        _depth++;
        try
        {
            _endOfFrameBatch.Clear();
            foreach (var r in _routines)
                if (r.IsRunning && r.State == RoutineHandle.WaitState.EndOfFrame) _endOfFrameBatch.Add((r, r.Serial));

            // A routine that waits for the end of the frame again from here goes to the next frame's end.
            foreach (var (r, serial) in _endOfFrameBatch)
            {
                if (!r.IsRunning || r.Serial != serial) continue;
                r.State = RoutineHandle.WaitState.None;
                Step(r);
                DrainReady();
            }
            _endOfFrameBatch.Clear();
        }
        finally
        {
            _depth--;
        }
        ThrowUnhandled();
    }

    private bool IsDue(RoutineHandle r)
    {
        bool laterFrame = _clock.FrameCount > r.WaitFrame;
        try
        {
            return r.State switch
            {
                RoutineHandle.WaitState.NextFrame => laterFrame,
                RoutineHandle.WaitState.Seconds => laterFrame && _clock.Time >= r.ResumeAt - TimeEpsilon,
                RoutineHandle.WaitState.SecondsRealtime => laterFrame && _clock.RealTime >= r.ResumeAt - TimeEpsilon,
                RoutineHandle.WaitState.Until => laterFrame && r.Condition!(),
                RoutineHandle.WaitState.While => laterFrame && !r.Condition!(),
                _ => false,
            };
        }
        catch (Exception ex)
        {
            Finish(r, ex, stopped: false);
            return false;
        }
    }

    private void Step(RoutineHandle r)
    {
        r.Executing = true;
        Exception? failure = null;
        bool ended = false;
        try
        {
            while (true)
            {
                var top = r.Stack.Peek();
                bool moved;
                try
                {
                    moved = top.MoveNext();
                }
                catch (Exception ex)
                {
                    failure = ex;
                    ended = true;
                    break;
                }
                if (r.StopRequested) break;
                if (!moved)
                {
                    r.Stack.Pop();
                    (top as IDisposable)?.Dispose();
                    if (r.Stack.Count == 0)
                    {
                        ended = true;
                        break;
                    }
                    continue;
                }
                if (Suspend(r, top.Current)) break;
            }
        }
        finally
        {
            r.Executing = false;
        }
        if (r.StopRequested) Finish(r, failure, stopped: true);
        else if (ended) Finish(r, failure, stopped: false);
    }

    /// <summary>Applies what the routine yielded; false when it goes on at once (a nested routine, a finished handle).</summary>
    private bool Suspend(RoutineHandle r, object? yielded)
    {
        switch (yielded)
        {
            case null:
                SetWait(r, RoutineHandle.WaitState.NextFrame);
                return true;
            case WaitInstruction w:
                SetWait(r, w);
                return true;
            case IEnumerator nested:
                r.Stack.Push(nested);
                return false;
            case RoutineHandle other when other == r:
                throw new InvalidOperationException("A routine cannot wait for itself.");
            case RoutineHandle other:
                if (!other.IsRunning) return false;
                SetWait(r, RoutineHandle.WaitState.Routine);
                (other.Waiters ??= new List<(RoutineHandle, int)>()).Add((r, r.Serial));
                return true;
            default:
                SetWait(r, RoutineHandle.WaitState.NextFrame);
                return true;
        }
    }

    private void SetWait(RoutineHandle r, WaitInstruction w)
    {
        switch (w.Kind)
        {
            case WaitKind.Seconds:
                SetWait(r, RoutineHandle.WaitState.Seconds);
                r.ResumeAt = _clock.Time + w.Seconds;
                break;
            case WaitKind.SecondsRealtime:
                SetWait(r, RoutineHandle.WaitState.SecondsRealtime);
                r.ResumeAt = _clock.RealTime + w.Seconds;
                break;
            case WaitKind.EndOfFrame:
                SetWait(r, RoutineHandle.WaitState.EndOfFrame);
                break;
            case WaitKind.Until:
                SetWait(r, RoutineHandle.WaitState.Until);
                r.Condition = w.Condition;
                break;
            case WaitKind.While:
                SetWait(r, RoutineHandle.WaitState.While);
                r.Condition = w.Condition;
                break;
            default:
                SetWait(r, RoutineHandle.WaitState.NextFrame);
                break;
        }
    }

    private void SetWait(RoutineHandle r, RoutineHandle.WaitState state)
    {
        r.State = state;
        r.WaitFrame = _clock.FrameCount;
        r.Condition = null;
        r.Serial++;
    }

    private void Finish(RoutineHandle r, Exception? failure, bool stopped)
    {
        if (!r.IsRunning) return;
        r.IsRunning = false;
        r.State = RoutineHandle.WaitState.None;
        r.Condition = null;
        r.Serial++;
        if (r.OwnerHook != null) r.Owner?.RemoveOnEnd(r.OwnerHook);

        while (r.Stack.Count > 0)
        {
            // Disposing runs the iterators' finally blocks, which may throw too.
            try
            {
                (r.Stack.Pop() as IDisposable)?.Dispose();
            }
            catch (Exception ex)
            {
                Report(ex);
            }
        }
        if (failure != null) Report(failure);

        var waiters = r.Waiters;
        r.Waiters = null;
        if (waiters == null) return;
        foreach (var (w, serial) in waiters)
        {
            if (!w.IsRunning || w.Serial != serial) continue;
            // A stopped routine's waiters wake on the next frame, so teardown code never runs routine steps.
            if (stopped) SetWait(w, RoutineHandle.WaitState.NextFrame);
            else _ready.Enqueue((w, serial));
        }
    }

    private void DrainReady()
    {
        if (_draining) return;
        _draining = true;
        try
        {
            while (_ready.Count > 0)
            {
                var (r, serial) = _ready.Dequeue();
                if (!r.IsRunning || r.Serial != serial) continue;
                r.State = RoutineHandle.WaitState.None;
                Step(r);
            }
        }
        finally
        {
            _draining = false;
        }
    }

    private void Report(Exception ex)
    {
        if (OnError != null) OnError(ex);
        else _unhandled.Add(ex);
    }

    private void ThrowUnhandled()
    {
        if (_depth > 0 || _unhandled.Count == 0) return;
        var errors = _unhandled.ToArray();
        _unhandled.Clear();
        if (errors.Length == 1) ExceptionDispatchInfo.Capture(errors[0]).Throw();
        throw new AggregateException("Several routines failed.", errors);
    }
}
