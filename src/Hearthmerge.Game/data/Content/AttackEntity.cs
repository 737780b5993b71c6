using System.Text.Json.Serialization;

namespace Hearthmerge.Game.Data.Content;

/// <summary>A dig point, as fractions of the raid panel.</summary>
public sealed class AttackEntity
{
    [JsonPropertyName("xCoordinate")]
    public float XCoordinate;
    [JsonPropertyName("yCoordinate")]
    public float YCoordinate;
}
