namespace Hearthmerge.Platform.Analytics;

/// <summary>The crash reporter that rides with the app-analytics service.</summary>
public interface ICrashReporter
{
    void SetUserId(string userId);
    void Log(string message);

    /// <summary>Written before the call returns: the process may be about to end.</summary>
    void RecordException(Exception exception, bool fatal = false);
}
