using System.Globalization;
using Hearthmerge.Engine.Core;

namespace Hearthmerge.Platform.Analytics;

/// <summary>
/// The crash reporter on the desktop: crash.log beside the event log. Lines are rare and may be the last thing the
/// process does, so each is written and closed before the call returns.
/// </summary>
public sealed class LocalCrashReporter : ICrashReporter
{
    public const string FileName = "crash.log";

    private readonly string _path;
    private readonly IWallClock _clock;
    private readonly object _gate = new();
    private string _userId = "";

    public LocalCrashReporter(string folder, IWallClock clock)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        _path = Path.Combine(folder, FileName);
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
    }

    public string FilePath => _path;

    public void SetUserId(string userId) => _userId = userId ?? "";

    public void Log(string message) => Write("log", message);

    public void RecordException(Exception exception, bool fatal = false)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(fatal ? "fatal" : "exception", exception.ToString());
    }

    private void Write(string kind, string text)
    {
        string line = string.Create(CultureInfo.InvariantCulture,
            $"{_clock.UtcNow:yyyy-MM-dd'T'HH:mm:ss.fff'Z'} [{kind}] user {_userId}: {text}{Environment.NewLine}");
        lock (_gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
                File.AppendAllText(_path, line);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Nowhere left to report to; the crash itself still reaches the game's log.
            }
        }
    }
}
