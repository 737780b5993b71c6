using System.Text.Json.Serialization;

namespace Hearthmerge.Game.Data.Content;

/// <summary>One village of "VillageData.json": its background and what completing it grants.</summary>
public sealed class Village
{
    [JsonPropertyName("villageID")]
    public int VillageID;
    [JsonPropertyName("backgroundName")]
    public string? BackgroundName;
    [JsonPropertyName("energyAmount")]
    public int EnergyAmount;
    [JsonPropertyName("gemsAmount")]
    public int GemsAmount;
    [JsonPropertyName("rewardedItemID")]
    public string? RewardedItemID;
}
