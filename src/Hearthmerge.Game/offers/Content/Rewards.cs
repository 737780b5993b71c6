using System.Text.Json.Serialization;

namespace Hearthmerge.Game.Offers.Content;

/// <summary>An item reward of a chain-offer card: a catalog id and a count written as decimal text.</summary>
public sealed class Rewards
{
    [JsonPropertyName("rewardId")]
    public string RewardId = "";
    [JsonPropertyName("rewardAmount")]
    public string RewardAmount = "";
}
