using System.Text.Json.Serialization;

namespace Hearthmerge.Game.Data.Content;

/// <summary>"UpgradableEntityList.json": each village's buildings and the floating bubbles they release.</summary>
public sealed class UpgradableEntityList : JsonData<UpgradableEntityList>
{
    [JsonPropertyName("maxFloatingBubbles")]
    public int MaxFloatingBubbles;
    public List<UpgradableVillage> Villages = new();
}
