/*
 * Holds one saved step of the daily chain; DailyTaskState.ActiveTask picks the first one whose
 * IsCompleted is still false.
 */
using System.Text.Json.Serialization;

namespace Hearthmerge.Game.Data.State;

public sealed class DailyTask
{
    [JsonPropertyName("isCompleted")]
    public bool IsCompleted;
    [JsonPropertyName("rewardId")]
    public string RewardId = "";
    [JsonPropertyName("requiredItems")]
    public List<string> RequiredItems = new();
}
