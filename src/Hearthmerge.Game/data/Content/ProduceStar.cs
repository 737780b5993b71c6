/*
 * Holds the lowest item level, inclusive, at which ExtraData.TryProduceStar succeeds, and the item
 * id it hands out either way.
 */
using System.Text.Json.Serialization;

namespace Hearthmerge.Game.Data.Content;

public sealed class ProduceStar
{
    [JsonPropertyName("itemLevel")]
    public int ItemLevel;
    [JsonPropertyName("produceItemId")]
    public string? ProduceItemId;
}
