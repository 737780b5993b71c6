using System.Text.Json.Serialization;

namespace Hearthmerge.Game.Data.Content;

/// <summary>"VillageData.json". A village number without an entry is the end of the content.</summary>
public sealed class VillageData : JsonData<VillageData>
{
    [JsonPropertyName("villageData")]
    public List<Village> Villages = new();

    public Village? GetVillageDataByID(int id) => Villages.Find(v => v.VillageID == id);
}
