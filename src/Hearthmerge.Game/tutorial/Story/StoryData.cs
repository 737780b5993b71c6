using System.Text.Json.Serialization;

namespace Hearthmerge.Game.Tutorial.Story;

/// <summary>
/// One story: per scene the winning side and the two choice pictures, and the animation that plays around
/// them (its pictures, texts and timed cues).
/// </summary>
public sealed class StoryData
{
    [JsonPropertyName("title")]
    public string Title = "";
    /// <summary>What the stage shows before the start button is pressed.</summary>
    [JsonPropertyName("cover")]
    public StoryScene Cover = new();
    [JsonPropertyName("isWinRightButton")]
    public List<bool> IsWinRightButton = new();
    [JsonPropertyName("leftButtonSprites")]
    public List<string> LeftButtonSprites = new();
    [JsonPropertyName("rightButtonSprites")]
    public List<string> RightButtonSprites = new();
    [JsonPropertyName("maxScenes")]
    public int MaxScenes;
    [JsonPropertyName("scenes")]
    public List<StoryScene> Scenes = new();
    /// <summary>What the stage shows once the last scene is won.</summary>
    [JsonPropertyName("ending")]
    public StoryScene Ending = new();
    [JsonPropertyName("congratulations")]
    public string Congratulations = "";
    [JsonPropertyName("timeline")]
    public StoryTimeline Timeline = new();
}
