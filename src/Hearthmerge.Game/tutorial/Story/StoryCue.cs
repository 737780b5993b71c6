using System.Text.Json.Serialization;

namespace Hearthmerge.Game.Tutorial.Story;

/// <summary>An event the story's animation raises <see cref="At"/> seconds after the trigger that started it.</summary>
public sealed class StoryCue
{
    [JsonPropertyName("at")]
    public float At;
    [JsonPropertyName("event")]
    public string Event = "";
}
