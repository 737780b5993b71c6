/*
 * Holds the saved list of milestone statuses, empty in a new game.
 */
using System.Text.Json.Serialization;
using Hearthmerge.Game.Data.Content;

namespace Hearthmerge.Game.Data.State;

public sealed class MilestoneState
{
    [JsonPropertyName("milestones")]
    public List<MilestoneStatus> Milestones = new();
}
