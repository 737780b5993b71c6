using System.Text.Json.Serialization;

namespace Hearthmerge.Game.Data.Content;

/// <summary>Kept for old content files that still carry it; nothing reads it.</summary>
public sealed class Reward
{
    [JsonPropertyName("type")]
    public RewardType Type;
    [JsonPropertyName("amount")]
    public int Amount;
}
