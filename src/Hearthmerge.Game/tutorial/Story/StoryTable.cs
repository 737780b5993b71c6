using System.Text.Json.Serialization;
using Hearthmerge.Game.Data.Content;

namespace Hearthmerge.Game.Tutorial.Story;

/// <summary>"StoryTelling.json": the stories in the order they are told; story n follows village n, story 0 opens the game.</summary>
public sealed class StoryTable : JsonData<StoryTable>
{
    public const string FileName = "StoryTelling.json";

    [JsonPropertyName("stories")]
    public List<StoryData> Stories = new();
}
