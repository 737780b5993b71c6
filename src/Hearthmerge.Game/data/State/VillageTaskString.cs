/*
 * Pairs a village id with its task ids; TaskState adds an entry on first lookup.
 */
using System.Text.Json.Serialization;

namespace Hearthmerge.Game.Data.State;

/// <summary>Task ids of one village.</summary>
public sealed class VillageTaskString
{
    [JsonPropertyName("villageId")]
    public int VillageId;
    [JsonPropertyName("tasks")]
    public List<string> Tasks = new();
}
