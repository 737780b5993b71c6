using Hearthmerge.Game.Data.State;

namespace Hearthmerge.Game.Tutorial.Story;

/// <summary>The base tutorial waits while a story is due or on show: at a new game's first start it follows the opening story.</summary>
public sealed class StoryTutorialGate : ITutorialGate
{
    private readonly GameState _state;

    public StoryTutorialGate(GameState state)
    {
        _state = state ?? throw new ArgumentNullException(nameof(state));
    }

    public bool HoldsTutorial => _state.ThemeState.StoryTelling.Value;
}
