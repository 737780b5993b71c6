using System.Text.Json.Serialization;

namespace Hearthmerge.Game.Offers.Content;

/// <summary>One milestone of the coins event: points from the previous one, its picture, and the items it pays.</summary>
public sealed class EventMilestone
{
    [JsonPropertyName("pointRequired")]
    public int PointRequired;
    [JsonPropertyName("spriteName")]
    public string SpriteName = "";
    [JsonPropertyName("rewardItemIds")]
    public List<string> RewardItemIds = new();
}
