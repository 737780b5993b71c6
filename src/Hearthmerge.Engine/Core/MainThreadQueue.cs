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

    /// <summary>Runs what was queued before the call; work posted while draining waits for the next frame.</summary>
    public void Drain()
    {
        int count = _work.Count;
        for (int i = 0; i < count && _work.TryDequeue(out var action); i++) action();
    }
}
