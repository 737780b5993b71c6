using System.Text.Json.Serialization;

namespace Hearthmerge.Game.Data.Content;

/// <summary>A village of the upgrade list; its number is text in this file.</summary>
public sealed class UpgradableVillage : JsonData<UpgradableVillage>
{
    [JsonPropertyName("villageID")]
    public string? VillageID;
    public List<UpgradableEntity> UpgradableEntities = new();
}
