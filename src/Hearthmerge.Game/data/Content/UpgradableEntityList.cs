namespace Hearthmerge.Game.Data.Content;

/// <summary>"UpgradableEntityList.json": each village's buildings and the floating bubbles they release.</summary>
public sealed class UpgradableEntityList : JsonData<UpgradableEntityList>
{
    public int maxFloatingBubbles;
    public List<UpgradableVillage> Villages = new();
}
