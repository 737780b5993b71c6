/*
 * Keeps each line written to it in order, so tests can check what was logged.
 */
using Hearthmerge.Engine.Logging;

namespace Hearthmerge.Tests.Engine.Assets;

public sealed class ListLog : ILog
{
    public List<(LogLevel Level, string Message)> Lines { get; } = new();

    public void Write(LogLevel level, string message) => Lines.Add((level, message));

    public int Count(LogLevel level) => Lines.Count(l => l.Level == level);
}
