namespace Hearthmerge.Game.Data.Content;

/// <summary>A village of the upgrade list; its number is text in this file.</summary>
public sealed class UpgradableVillage : JsonData<UpgradableVillage>
{
    public string? villageID;
    public List<UpgradableEntity> UpgradableEntities = new();
}
