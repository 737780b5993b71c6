/*
 * Hands one fixed, parameterless event to the analytics seam; AnalyticsManager sends such events
 * within the call, not through its queue.
 */
using Hearthmerge.Game.Data.Seams;

namespace Hearthmerge.Game.Services.Analytics;

/// <summary>The action of the terms' accept button: reports the opt-in.</summary>
public sealed class SendAnalytics
{
    /// <summary>
    /// The app-analytics service gets this as progression_opt_in_complete, because AppEventName
    /// replaces dots.
    /// </summary>
    public const string OptInCompleteEvent = "progression.opt_in_complete";

    private readonly IAnalytics _analytics;

    public SendAnalytics(IAnalytics analytics)
    {
        _analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));
    }

    public void SendsAnalytics() => _analytics.SetEventWithNoParameters(OptInCompleteEvent);
}
