namespace Hearthmerge.Platform.Analytics;

/// <summary>The analytics half of the remote-configuration service. Event names reach it as given.</summary>
public interface IAppAnalyticsService
{
    void SetUserId(string userId);
    void SetAnalyticsCollectionEnabled(bool enabled);
    void LogEvent(string name);
    void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters);
}
