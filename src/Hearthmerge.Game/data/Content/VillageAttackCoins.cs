namespace Hearthmerge.Game.Data.Content;

/// <summary>"villageAtackCoins.json" (spelled so): the coins dealt onto each village's dig points; shipped only.</summary>
public sealed class VillageAttackCoins : JsonData<VillageAttackCoins>
{
    public List<VillageCoins> villageCoins = new();

    public VillageCoins? GetVillageCoinsByID(int id) => villageCoins.Find(v => v.villageID == id);
}
