namespace Hearthmerge.Game.Data.Content;

/// <summary>"AttackEntityList.json": the raid screen's dig points of each village; shipped only.</summary>
public sealed class AttackEntityList : JsonData<AttackEntityList>
{
    public List<AttackVillage> Villages = new();
}
