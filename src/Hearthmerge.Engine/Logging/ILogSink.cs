namespace Hearthmerge.Engine.Logging;

/// <summary>Where log lines end up. Gets the raw message; a sink that writes text formats it with <see cref="LogLine"/>.</summary>
public interface ILogSink
{
    void Write(DateTimeOffset time, LogLevel level, string message);
}
