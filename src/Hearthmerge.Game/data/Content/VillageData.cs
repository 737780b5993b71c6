namespace Hearthmerge.Game.Data.Content;

/// <summary>"VillageData.json". A village number without an entry is the end of the content.</summary>
public sealed class VillageData : JsonData<VillageData>
{
    public List<Village> villageData = new();

    public Village? GetVillageDataByID(int id) => villageData.Find(v => v.villageID == id);
}
