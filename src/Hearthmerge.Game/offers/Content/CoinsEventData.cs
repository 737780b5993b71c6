using Hearthmerge.Game.Data.Content;

namespace Hearthmerge.Game.Offers.Content;

/// <summary>"CoinsEvent.json": the coins event's milestones in the order they fill.</summary>
public sealed class CoinsEventData : JsonData<CoinsEventData>
{
    public List<EventMilestone> milestones = new();
}
