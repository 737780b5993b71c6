/*
 * Pairs a milestone's id with its unlocked flag, for saving apart from the content record.
 */
using System.Text.Json.Serialization;

namespace Hearthmerge.Game.Data.Content;

/// <summary>The saved state of one milestone.</summary>
public sealed class MilestoneStatus
{
    [JsonPropertyName("id")]
    public int Id;
    [JsonPropertyName("isUnlocked")]
    public bool IsUnlocked;

    /// <summary>
    /// The JSON serializer prefers this public parameterless constructor to the other one, then
    /// sets the members by name.
    /// </summary>
    public MilestoneStatus()
    {
    }

    public MilestoneStatus(int id, bool isUnlocked)
    {
        this.Id = id;
        this.IsUnlocked = isUnlocked;
    }
}
