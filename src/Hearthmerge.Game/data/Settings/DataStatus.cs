using System.Text.Json.Serialization;

namespace Hearthmerge.Game.Data.Settings;

/// <summary>The two readiness flags the loading scene waits for before the game scene loads.</summary>
public sealed class DataStatus
{
    /// <summary>The player's save is in place.</summary>
    [JsonPropertyName("isUserDataReady")]
    public bool IsUserDataReady;
    /// <summary>The content is ready, shipped or downloaded.</summary>
    [JsonPropertyName("isInitDataReady")]
    public bool IsInitDataReady;
}
