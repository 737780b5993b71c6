/*
 * Wraps the coins event's saved state, which starts as a fresh object rather than null.
 */
using System.Text.Json.Serialization;
using Hearthmerge.Game.Data.Content;

namespace Hearthmerge.Game.Data.State;

/// <summary>The coins event, saved under "eventsStateKey".</summary>
public sealed class EventsState : JsonData<EventsState>
{
    [JsonPropertyName("coinsEventState")]
    public CoinsEventsState CoinsEventState = new();
}
