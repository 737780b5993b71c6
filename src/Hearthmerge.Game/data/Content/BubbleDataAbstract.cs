/*
 * Shares the bubble fields between content bubbles and saved ones.
 * FloatingBubbleEntityState.UpdateData copies them one by one, so a field added here must be added
 * there too.
 */
using System.Text.Json.Serialization;

namespace Hearthmerge.Game.Data.Content;

public abstract class BubbleDataAbstract
{
    [JsonPropertyName("itemId")]
    public string? ItemId;
    /// <summary>Seconds it floats.</summary>
    [JsonPropertyName("duration")]
    public int Duration;
    [JsonPropertyName("breakWithGemPrice")]
    public int BreakWithGemPrice;
    [JsonPropertyName("breakWithAd")]
    public bool BreakWithAd;
}
