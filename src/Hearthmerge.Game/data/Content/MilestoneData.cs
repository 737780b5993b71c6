/*
 * Wraps the milestone list as a root record, so JsonData.Parse can read it and answer null for
 * unreadable text.
 */
using System.Text.Json.Serialization;

namespace Hearthmerge.Game.Data.Content;

/// <summary>"MilestoneData.json".</summary>
public sealed class MilestoneData : JsonData<MilestoneData>
{
    [JsonPropertyName("milestones")]
    public List<Milestone> Milestones = new();
}
