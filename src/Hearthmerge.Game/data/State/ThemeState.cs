using Hearthmerge.Game.Core.Reactivity;
using Hearthmerge.Game.Data.Content;

namespace Hearthmerge.Game.Data.State;

/// <summary>The current village, its buildings, the floating bubbles and the story, saved under "themeState".</summary>
public sealed class ThemeState
{
    public Reactive<int> village = new(1);
    /// <summary>Current upgrade number of each building, by its position in the village's list.</summary>
    public Dictionary<int, int> entityUpgradeStates = new();
    public List<FloatingBubbleEntityState> floatingBubblesState = new();
    /// <summary>The story mini-game is still to be played.</summary>
    public Reactive<bool> storyTelling = new(true);
    public int storyTellingIndex;
}
