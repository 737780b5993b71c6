using System.Text.Json.Serialization;
using Hearthmerge.Game.Core.Reactivity;
using Hearthmerge.Game.Data.Content;

namespace Hearthmerge.Game.Data.State;

/// <summary>The current village, its buildings, the floating bubbles and the story, saved under "themeState".</summary>
public sealed class ThemeState
{
    [JsonPropertyName("village")]
    public Reactive<int> Village = new(1);
    /// <summary>Current upgrade number of each building, by its position in the village's list.</summary>
    [JsonPropertyName("entityUpgradeStates")]
    public Dictionary<int, int> EntityUpgradeStates = new();
    [JsonPropertyName("floatingBubblesState")]
    public List<FloatingBubbleEntityState> FloatingBubblesState = new();
    /// <summary>The story mini-game is still to be played.</summary>
    [JsonPropertyName("storyTelling")]
    public Reactive<bool> StoryTelling = new(true);
    [JsonPropertyName("storyTellingIndex")]
    public int StoryTellingIndex;
}
