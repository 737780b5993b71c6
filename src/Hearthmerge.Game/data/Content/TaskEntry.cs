using System.Text.Json.Serialization;

namespace Hearthmerge.Game.Data.Content;

/// <summary>One village task (order). Named apart from the framework's Task so both can be in scope.</summary>
public sealed class TaskEntry
{
    /// <summary>Unique across all villages.</summary>
    [JsonPropertyName("id")]
    public string? Id;
    [JsonPropertyName("villageId")]
    public int VillageId;
    [JsonPropertyName("difficulty")]
    public TaskDifficulty Difficulty = TaskDifficulty.Easy;
    /// <summary>An id may repeat.</summary>
    [JsonPropertyName("requiredItems")]
    public List<string> RequiredItems = new();
    [JsonPropertyName("rewardItems")]
    public List<string> RewardItems = new();
}
