using System.Text.Json.Serialization;

namespace Hearthmerge.Game.Tutorial.Story;

/// <summary>
/// The story animation's events, by what set it going: its first showing, the start button, a right choice
/// with scenes still to come, the right choice of the last scene, and a wrong choice.
/// </summary>
public sealed class StoryTimeline
{
    [JsonPropertyName("show")]
    public List<StoryCue> Show = new();
    [JsonPropertyName("start")]
    public List<StoryCue> Start = new();
    [JsonPropertyName("win")]
    public List<StoryCue> Win = new();
    [JsonPropertyName("end")]
    public List<StoryCue> End = new();
    [JsonPropertyName("lose")]
    public List<StoryCue> Lose = new();
}
