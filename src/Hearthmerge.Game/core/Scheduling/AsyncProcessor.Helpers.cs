using System.Collections;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Routines;
using Hearthmerge.Game.Core.Utilities;

namespace Hearthmerge.Game.Core.Scheduling;

public sealed partial class AsyncProcessor
{
    // The static helpers of code that is not injected: they run on I.

    public static void DelayedCall(float time, Action? callback, Lifetime? owner = null) =>
        Require().Delay(time, callback, owner);

    public static RoutineHandle? StartTimer(int time, int interval, Action<int>? tick, Action? onComplete, Lifetime? owner = null) =>
        Require().Countdown(time, interval, tick, onComplete, owner);

    public static void StopTimer(RoutineHandle? handle)
    {
        if (handle != null) I?._host.Routines.Stop(handle);
    }

    public static RoutineHandle OneSecondUpdate(Action? callback, Lifetime? owner = null) =>
        Require().EverySecond(callback, owner);

    public static RoutineHandle Update(Action? callback, Lifetime? owner = null) =>
        Require().EveryFrame(callback, owner);

    public static void WaitUntil(Func<bool> predicate, Action? callback, Lifetime? owner = null) =>
        Require().WhenTrue(predicate, callback, owner);

    public static void WaitWhile(Func<bool> predicate, Action? callback, Lifetime? owner = null) =>
        Require().WhenFalse(predicate, callback, owner);

    /// <summary>Does nothing at all before the host exists.</summary>
    public static void Int(int from, int to, float duration, Action<int>? setter, Action? onComplete, Lifetime? owner = null) =>
        I?.CountInt(from, to, duration, setter, onComplete, owner);

    // The same operations on an instance, for injected code and tests.

    /// <summary>0: at the end of this frame; positive: after that many scaled seconds; negative or not a number: at once.</summary>
    public void Delay(float time, Action? callback, Lifetime? owner = null)
    {
        if (!(time >= 0))
        {
            callback?.Invoke();
            return;
        }
        Start(DelayRoutine(time, callback), owner);
    }

    /// <summary>
    /// A countdown against the wall clock, so time spent in the background counts. The first tick runs inside
    /// the call; a time of 0 or less completes inside it.
    /// </summary>
    public RoutineHandle Countdown(int time, int interval, Action<int>? tick, Action? onComplete, Lifetime? owner = null) =>
        Start(CountdownRoutine(time, interval, tick, onComplete), owner);

    public RoutineHandle EverySecond(Action? callback, Lifetime? owner = null) => Start(EverySecondRoutine(callback), owner);

    public RoutineHandle EveryFrame(Action? callback, Lifetime? owner = null) => Start(EveryFrameRoutine(callback), owner);

    public void WhenTrue(Func<bool> predicate, Action? callback, Lifetime? owner = null)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        Start(WaitThen(Wait.Until(predicate), callback), owner);
    }

    public void WhenFalse(Func<bool> predicate, Action? callback, Lifetime? owner = null)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        Start(WaitThen(Wait.While(predicate), callback), owner);
    }

    /// <summary>Counts from <paramref name="from"/> to <paramref name="to"/> over scaled seconds; never past <paramref name="to"/>.</summary>
    public void CountInt(int from, int to, float duration, Action<int>? setter, Action? onComplete, Lifetime? owner = null) =>
        Start(IntRoutine(from, to, duration, setter, onComplete), owner);

    /// <summary>Runs <paramref name="wait"/> on the host, then calls back.</summary>
    public RoutineHandle StartWait(IEnumerator wait, Action? callback, Lifetime? owner = null)
    {
        ArgumentNullException.ThrowIfNull(wait);
        return Start(WaitThen(wait, callback), owner);
    }

    /// <summary>Starts a routine on the host under <paramref name="owner"/>, or the current scene or project.</summary>
    public RoutineHandle Start(IEnumerator routine, Lifetime? owner = null) =>
        _host.Routines.Start(routine, owner ?? CurrentLifetime);

    public void Stop(RoutineHandle? handle) => _host.Routines.Stop(handle);

    public void AddWork(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        _workQueue.Enqueue(routine);
    }

    /// <summary>Queues one popup; nothing starts here. The queue stays sorted by order, equal orders in arrival order.</summary>
    public void AddPopUpToQueue(int orderNum, IEnumerator enumerator)
    {
        ArgumentNullException.ThrowIfNull(enumerator);
        var next = new List<PopupOrder>(_popUpQueue) { new(orderNum, enumerator) };
        _popUpQueue = next.OrderBy(p => p.OrderNum).ToList();
    }

    private static IEnumerator DelayRoutine(float time, Action? callback)
    {
        yield return time == 0 ? Wait.EndOfFrame : Wait.Seconds(time);
        callback?.Invoke();
    }

    private IEnumerator CountdownRoutine(int time, int interval, Action<int>? tick, Action? onComplete)
    {
        int end = TimeHelper.UnixSeconds(_clock, time);
        if (interval < 1) interval = 1;
        int remaining = time;
        while (true)
        {
            if (remaining <= 0)
            {
                tick?.Invoke(0);
                onComplete?.Invoke();
                yield break;
            }
            tick?.Invoke(remaining);
            yield return Wait.Seconds(interval);
            remaining = end - TimeHelper.UnixSeconds(_clock);
        }
    }

    private static IEnumerator EverySecondRoutine(Action? callback)
    {
        while (true)
        {
            callback?.Invoke();
            yield return Wait.Seconds(1f);
        }
    }

    private static IEnumerator EveryFrameRoutine(Action? callback)
    {
        while (true)
        {
            callback?.Invoke();
            yield return Wait.NextFrame;
        }
    }

    private static IEnumerator WaitThen(object wait, Action? callback)
    {
        yield return wait;
        callback?.Invoke();
    }

    private IEnumerator IntRoutine(int from, int to, float duration, Action<int>? setter, Action? onComplete)
    {
        setter?.Invoke(from);
        // A zero or negative duration would divide by zero; it simply lands on the end value.
        if (duration > 0)
        {
            float elapsed = 0;
            while (elapsed <= duration)
            {
                yield return Wait.EndOfFrame;
                elapsed += _host.Clock.DeltaTime;
                float t = MathF.Min(elapsed / duration, 1f);
                setter?.Invoke((int)(from + (to - from) * (double)t));
            }
        }
        setter?.Invoke(to);
        onComplete?.Invoke();
    }

    private IEnumerator WorkQueue()
    {
        while (true)
        {
            if (_workQueue.Count > 0)
                yield return _workQueue.Dequeue();
            else
                yield return Wait.NextFrame;
        }
    }

    private IEnumerator PopupQueue()
    {
        while (true)
        {
            if (_popUpQueue.Count > 0)
            {
                var first = _popUpQueue[0];
                _popUpQueue = _popUpQueue.GetRange(1, _popUpQueue.Count - 1);
                yield return first.Enumerator;
                continue;
            }
            yield return Wait.NextFrame;
            var listeners = _popUpQueueFinished;
            _popUpQueueFinished = null;
            listeners?.Invoke();
        }
    }
}
