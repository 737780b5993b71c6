namespace Hearthmerge.Game.Data.Content;

public sealed class VillageTask
{
    public int villageId;
    /// <summary>In the order they are offered.</summary>
    public List<TaskEntry> tasks = new();

    public TaskEntry? GetTaskById(string? id) => tasks.Find(t => string.Equals(t.id, id, StringComparison.Ordinal));
}
