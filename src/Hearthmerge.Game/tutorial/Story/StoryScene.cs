using System.Text.Json.Serialization;

namespace Hearthmerge.Game.Tutorial.Story;

/// <summary>A picture on the story's stage with its line, and the lines that follow a right and a wrong choice.</summary>
public sealed class StoryScene
{
    [JsonPropertyName("picture")]
    public string Picture = "";
    [JsonPropertyName("text")]
    public string Text = "";
    [JsonPropertyName("winText")]
    public string WinText = "";
    [JsonPropertyName("loseText")]
    public string LoseText = "";
}
