using Hearthmerge.Game.Data.Content;

namespace Hearthmerge.Game.Data.State;

public sealed class MilestoneState
{
    public List<MilestoneStatus> milestones = new();
}
