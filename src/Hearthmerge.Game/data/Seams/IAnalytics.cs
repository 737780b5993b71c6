namespace Hearthmerge.Game.Data.Seams;

/// <summary>
/// The analytics fan-out as the game calls it. Parameters keep their order; a null value is a missing one and
/// is sent as "no_data".
/// </summary>
public interface IAnalytics
{
    /// <summary>Sent at once, on the calling thread.</summary>
    void SetEventWithNoParameters(string eventName);

    /// <summary>Queued for the main thread's next update; events queued this way keep their order.</summary>
    void SetEventWithParams(string eventName, IReadOnlyList<KeyValuePair<string, object?>> parameters);

    /// <summary>A paid ad impression, queued like an event with parameters.</summary>
    void SetRevenueEvent(string eventName, IReadOnlyList<KeyValuePair<string, object?>> parameters);

    /// <summary>User properties, for the product-analytics service only, set at once.</summary>
    void SetUserData(IReadOnlyList<KeyValuePair<string, object?>> properties);
}
