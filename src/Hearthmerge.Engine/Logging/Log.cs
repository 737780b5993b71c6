using Hearthmerge.Engine.Core;

namespace Hearthmerge.Engine.Logging;

/// <summary>Sends each line at or above <see cref="MinimumLevel"/> to every sink, from any thread. Owns its sinks and disposes them.</summary>
public sealed class Log : ILog, IDisposable
{
    private readonly IWallClock _clock;
    private readonly ILogSink[] _sinks;

    public Log(LogLevel minimumLevel, params ILogSink[] sinks) : this(new SystemWallClock(), minimumLevel, sinks) { }

    public Log(IWallClock clock, LogLevel minimumLevel, params ILogSink[] sinks)
    {
        _clock = clock;
        _sinks = sinks.ToArray();
        MinimumLevel = minimumLevel;
    }

    public LogLevel MinimumLevel { get; set; }

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        var now = _clock.UtcNow;
        // Background writers (the event log, remote configuration) log too; the sinks are not thread-safe.
        lock (_sinks)
        {
            foreach (var sink in _sinks) sink.Write(now, level, message);
        }
    }

    public void Dispose()
    {
        foreach (var sink in _sinks)
        {
            if (sink is IDisposable disposable) disposable.Dispose();
        }
    }
}
