using System.Text.Json.Serialization;

namespace Hearthmerge.Game.Offers.Content;

/// <summary>A colour as four bytes in content.</summary>
public sealed class ColorBytes
{
    [JsonPropertyName("r")]
    public int R;
    [JsonPropertyName("g")]
    public int G;
    [JsonPropertyName("b")]
    public int B;
    [JsonPropertyName("a")]
    public int A = 255;
}
