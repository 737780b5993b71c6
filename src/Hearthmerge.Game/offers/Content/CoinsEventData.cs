using System.Text.Json.Serialization;
using Hearthmerge.Game.Data.Content;

namespace Hearthmerge.Game.Offers.Content;

/// <summary>"CoinsEvent.json": the coins event's milestones in the order they fill.</summary>
public sealed class CoinsEventData : JsonData<CoinsEventData>
{
    [JsonPropertyName("milestones")]
    public List<EventMilestone> Milestones = new();
}
