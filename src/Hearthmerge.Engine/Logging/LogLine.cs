using System.Globalization;
using System.Text.RegularExpressions;

namespace Hearthmerge.Engine.Logging;

/// <summary>The text form of a log line: "2026-12-26T07:00:00Z [INFO] message", rich-text tags removed.</summary>
public static partial class LogLine
{
    public static string Format(DateTimeOffset time, LogLevel level, string message) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{time.UtcDateTime:yyyy-MM-dd'T'HH:mm:ss'Z'} [{LevelName(level)}] {StripTags(message)}");

    /// <summary>
    /// Removes the text-widget markup the game colours its messages with. Only known tag names go,
    /// so a message about "List&lt;int&gt;" or "a &lt; b" stays readable.
    /// </summary>
    public static string StripTags(string text) => text.Contains('<') ? TagPattern().Replace(text, "") : text;

    public static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Info => "INFO",
        LogLevel.Warning => "WARNING",
        LogLevel.Error => "ERROR",
        _ => ((int)level).ToString(CultureInfo.InvariantCulture),
    };

    [GeneratedRegex(@"</?(?:color|b|i|u|s|size|alpha|mark|font|material|sprite|quad)(?:[=\s][^<>]*)?>",
        RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex TagPattern();
}
