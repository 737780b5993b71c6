using System.Text.Json.Serialization;

namespace Hearthmerge.Game.Offers.Content;

/// <summary>A colour as four floats from 0 to 1 in content.</summary>
public sealed class ColorFloats
{
    [JsonPropertyName("r")]
    public float R;
    [JsonPropertyName("g")]
    public float G;
    [JsonPropertyName("b")]
    public float B;
    [JsonPropertyName("a")]
    public float A = 1f;
}
