namespace Hearthmerge.Platform.Analytics;

/// <summary>The three analytics services and the crash reporter, handed to the game as one set.</summary>
public sealed record AnalyticsServices(
    IAttributionService Attribution,
    IProductAnalyticsService Product,
    IAppAnalyticsService App,
    ICrashReporter Crash);
