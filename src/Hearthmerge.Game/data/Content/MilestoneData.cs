namespace Hearthmerge.Game.Data.Content;

/// <summary>"MilestoneData.json".</summary>
public sealed class MilestoneData : JsonData<MilestoneData>
{
    public List<Milestone> milestones = new();
}
