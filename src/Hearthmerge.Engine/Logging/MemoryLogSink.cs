namespace Hearthmerge.Engine.Logging;

/// <summary>Keeps every line as written, tags and all, so tests can check what was logged.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _entries = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Entries => _entries;

    public IEnumerable<string> MessagesAt(LogLevel level) =>
        _entries.Where(e => e.Level == level).Select(e => e.Message);

    public void Write(DateTimeOffset time, LogLevel level, string message) => _entries.Add((level, message));

    public void Clear() => _entries.Clear();
}
