using System.Collections.Concurrent;

namespace Hearthmerge.Engine.Core;

/// <summary>Work posted from other threads (network replies) runs here, on the main thread, once a frame.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _work = new();

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _work.Enqueue(action);
    }

    public int Pending => _work.Count;

    /// <summary>
    /// Runs what was queued before the call; work posted while draining waits for the next frame. A job that throws
    /// goes to <paramref name="onError"/> and the rest still run; without one the fault is thrown and the rest wait.
    /// </summary>
    public void Drain(Action<Exception>? onError = null)
    {
        int count = _work.Count;
        for (int i = 0; i < count && _work.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e) when (onError != null)
            {
                onError(e);
            }
        }
    }
}
