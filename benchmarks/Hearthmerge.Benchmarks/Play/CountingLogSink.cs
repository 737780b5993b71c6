using Hearthmerge.Engine.Logging;

namespace Hearthmerge.Benchmarks.Play;

/// <summary>Keeps the log out of the timing: counts the lines and remembers a few distinct errors to print.</summary>
public sealed class CountingLogSink : ILogSink
{
    private const int Kept = 8;
    private readonly HashSet<string> _errors = new(StringComparer.Ordinal);

    public int Warnings { get; private set; }
    public int Errors { get; private set; }
    public IReadOnlyCollection<string> FirstErrors => _errors;

    public void Write(DateTimeOffset time, LogLevel level, string message)
    {
        if (level == LogLevel.Warning) Warnings++;
        if (level < LogLevel.Error) return;
        Errors++;
        if (_errors.Count < Kept) _errors.Add(message.Length > 160 ? message[..160] : message);
    }
}
