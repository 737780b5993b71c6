/*
 * Pairs an item level with a bubble chance; ExtraData.TryProduceBubble looks the row up by exact
 * level.
 */
using System.Text.Json.Serialization;

namespace Hearthmerge.Game.Data.Content;

public sealed class BubbleProbability
{
    [JsonPropertyName("itemLevel")]
    public int ItemLevel;
    [JsonPropertyName("probability")]
    public int Probability;
}
