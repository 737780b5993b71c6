using System.Text.Json.Serialization;

namespace Hearthmerge.Game.Data.Content;

public sealed class MysteryChestItemTable
{
    [JsonPropertyName("rewardItemsId")]
    public List<string> RewardItemsId = new();
    /// <summary>Every one of these must have been unlocked for the set to qualify.</summary>
    [JsonPropertyName("requiredItemsId")]
    public List<string> RequiredItemsId = new();
}
