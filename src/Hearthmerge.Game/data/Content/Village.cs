namespace Hearthmerge.Game.Data.Content;

/// <summary>One village of "VillageData.json": its background and what completing it grants.</summary>
public sealed class Village
{
    public int villageID;
    public string? backgroundName;
    public int energyAmount;
    public int gemsAmount;
    public string? rewardedItemID;
}
