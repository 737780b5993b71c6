using System.Globalization;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.State;

namespace Hearthmerge.Game.Tutorial.Story;

/// <summary>
/// Holds the stories and picks the one to play by the saved story number. When the game scene starts with a
/// story due, the story screen opens; a story the content lacks is skipped with one error line and the game goes on.
/// </summary>
public sealed class StoryTellingController : ViewBase
{
    public const string RegistryName = "StoryTellingController";

    private readonly GameState _gameState;
    private readonly ILog _log;

    public StoryTellingController(GameState gameState, ILog log) : base(RegistryName)
    {
        _gameState = gameState ?? throw new ArgumentNullException(nameof(gameState));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>By story number; null where the content has no playable story.</summary>
    public List<AnimationSetup?> Animations { get; } = new();

    public override void Initialize() => ViewModel.Register(this);

    protected override void OnStart()
    {
        if (!_gameState.ThemeState.StoryTelling.Value) return;
        (PopupViewModel.Find(StoryTellingPopupView.RegistryName) as StoryTellingPopupView)?.Show();
    }

    public int GetStorySceneNumber() => _gameState.ThemeState.StoryTellingIndex;

    /// <summary>The story to play now, shown on the stage; none when no story is due, or when the content lacks it (then none is due).</summary>
    public AnimationSetup? EnableCurrentStory()
    {
        DisableAllStoryAnimations();
        var theme = _gameState.ThemeState;
        if (!theme.StoryTelling.Value) return null;
        int index = theme.StoryTellingIndex;
        if (index >= 0 && index < Animations.Count && Animations[index] is { } story)
        {
            story.Show();
            return story;
        }
        _log.Error($"No such index: story {index.ToString(CultureInfo.InvariantCulture)} is due, the content has {Animations.Count(a => a != null).ToString(CultureInfo.InvariantCulture)} stories; it is skipped");
        theme.StoryTelling.Value = false;
        return null;
    }

    public void DisableAllStoryAnimations()
    {
        foreach (var story in Animations) story?.Hide();
    }
}
