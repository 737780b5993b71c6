namespace Hearthmerge.Platform.Analytics;

/// <summary>The attribution service: events as name-to-text maps, and ad revenue as its own record.</summary>
public interface IAttributionService
{
    void SetCustomUserId(string userId);
    void RecordEvent(string name);
    void RecordEvent(string name, IReadOnlyDictionary<string, string> values);
    void RecordAdRevenue(AdRevenue revenue);
}
