namespace Hearthmerge.Platform.Analytics;

/// <summary>The product-analytics service: the only one that keeps user properties.</summary>
public interface IProductAnalyticsService
{
    /// <summary>The project token; a secret, so no stand-in writes it anywhere.</summary>
    void Initialize(string token);

    void Identify(string userId);
    void Track(string name);
    void Track(string name, IReadOnlyList<KeyValuePair<string, string>> properties);
    void SetUserProperties(IReadOnlyList<KeyValuePair<string, string>> properties);
}
