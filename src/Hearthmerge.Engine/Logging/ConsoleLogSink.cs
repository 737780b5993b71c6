namespace Hearthmerge.Engine.Logging;

/// <summary>Debug and info lines to standard output, warnings and errors to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter _output;
    private readonly TextWriter _errors;

    public ConsoleLogSink(TextWriter? output = null, TextWriter? errors = null)
    {
        _output = output ?? Console.Out;
        _errors = errors ?? Console.Error;
    }

    public void Write(DateTimeOffset time, LogLevel level, string message) =>
        (level >= LogLevel.Warning ? _errors : _output).WriteLine(LogLine.Format(time, level, message));
}
