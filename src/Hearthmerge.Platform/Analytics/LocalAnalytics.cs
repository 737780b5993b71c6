using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;

namespace Hearthmerge.Platform.Analytics;

/// <summary>
/// The desktop's analytics: the three services and the crash reporter, writing to one event log and a crash log
/// in <paramref name="folder"/>. Disposing writes out what is still queued.
/// </summary>
public sealed class LocalAnalytics : IDisposable
{
    public const string FolderName = "analytics";

    public LocalAnalytics(string folder, ILog log, IWallClock clock, EventLogOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(clock);
        EventLog = new EventLog(folder, log, options);
        Crash = new LocalCrashReporter(folder, clock);
        Services = new AnalyticsServices(new LocalAttribution(EventLog, clock), new LocalProductAnalytics(EventLog, clock),
            new LocalAppAnalytics(EventLog, clock), Crash);
    }

    public EventLog EventLog { get; }
    public LocalCrashReporter Crash { get; }
    public AnalyticsServices Services { get; }

    public void Dispose() => EventLog.Dispose();
}
