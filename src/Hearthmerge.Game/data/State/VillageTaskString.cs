namespace Hearthmerge.Game.Data.State;

/// <summary>Task ids of one village.</summary>
public sealed class VillageTaskString
{
    public int villageId;
    public List<string> tasks = new();
}
