using System.Text.Json.Serialization;

namespace Hearthmerge.Game.Data.Content;

/// <summary>"villageAtackCoins.json" (spelled so): the coins dealt onto each village's dig points; shipped only.</summary>
public sealed class VillageAttackCoins : JsonData<VillageAttackCoins>
{
    [JsonPropertyName("villageCoins")]
    public List<VillageCoins> VillageCoins = new();

    public VillageCoins? GetVillageCoinsByID(int id) => VillageCoins.Find(v => v.VillageID == id);
}
