using System.Text.Json.Serialization;

namespace Hearthmerge.Game.Data.Content;

public sealed class FloatingBubbleData
{
    /// <summary>The upgrade step whose completion releases the bubbles.</summary>
    [JsonPropertyName("elementId")]
    public int ElementId;
    [JsonPropertyName("bubbles")]
    public List<FloatingBubbleEntity> Bubbles = new();
}
