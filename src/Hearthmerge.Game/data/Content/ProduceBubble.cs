/*
 * Holds the bubble settings that ExtraData.TryProduceBubble reads.
 */
using System.Text.Json.Serialization;

namespace Hearthmerge.Game.Data.Content;

public sealed class ProduceBubble
{
    /// <summary>
    /// Handed out before any check, so the caller receives it even when no bubble is produced.
    /// </summary>
    [JsonPropertyName("bubbleTime")]
    public int BubbleTime;
    [JsonPropertyName("produceItemId")]
    public string? ProduceItemId;
    /// <summary>
    /// A level without a row here gets no bubble.
    /// </summary>
    [JsonPropertyName("bubbleProbability")]
    public List<BubbleProbability> BubbleProbability = new();
}
