namespace Hearthmerge.Game.Data.Seams;

/// <summary>Sends nothing; stands in until the analytics service exists.</summary>
public sealed class NullAnalytics : IAnalytics
{
    public void SetEventWithParams(string eventName, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
    }
}
