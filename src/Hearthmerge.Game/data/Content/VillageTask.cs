/*
 * Holds one village's tasks; TaskCatalog searches them village by village or flattens them into
 * its cached list.
 */
using System.Text.Json.Serialization;

namespace Hearthmerge.Game.Data.Content;

public sealed class VillageTask
{
    [JsonPropertyName("villageId")]
    public int VillageId;
    /// <summary>In the order they are offered.</summary>
    [JsonPropertyName("tasks")]
    public List<TaskEntry> Tasks = new();

    /// <summary>
    /// Null when no task has exactly this id, case included; GetVillageIdByTaskId relies on that to
    /// try the other villages.
    /// </summary>
    public TaskEntry? GetTaskById(string? id) => Tasks.Find(t => string.Equals(t.Id, id, StringComparison.Ordinal));
}
