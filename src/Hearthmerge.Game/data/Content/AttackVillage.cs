namespace Hearthmerge.Game.Data.Content;

public sealed class AttackVillage : JsonData<AttackVillage>
{
    /// <summary>Village number as text.</summary>
    public string? villageID;
    public List<AttackEntity> AttackEntities = new();
}
