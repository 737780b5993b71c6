/*
 * Turns an event name from a story's timeline into a call on a popup. Invoke picks the call, and
 * the popup is looked up in the registry at that moment, so it may be registered after this object
 * is built. When the popup is not found or has another type, the event does nothing.
 */
using Hearthmerge.Game.Core.Views;

namespace Hearthmerge.Game.Tutorial.Story;

/// <summary>The story animation's events, called by name: each reaches the story screen or its congratulations through the popup registry.</summary>
public sealed class EndStoryTelling
{
    public const string OnEndEvent = "OnEnd";
    public const string ShowButtonsEvent = "ShowButtons";
    public const string GameOverEvent = "GameOver";
    public const string ShowStartButtonEvent = "ShowStartButton";
    public const string HideStartButtonEvent = "HideStartButton";

    /// <summary>
    /// StoryCatalog checks timeline cues against this set, so an event added to Invoke must be
    /// added here too, or stories using it are left out. Names match by exact case.
    /// </summary>
    public static readonly IReadOnlySet<string> Events = new HashSet<string>(StringComparer.Ordinal)
    {
        OnEndEvent, ShowButtonsEvent, GameOverEvent, ShowStartButtonEvent, HideStartButtonEvent,
    };

    private readonly PopupViewModel _popups;

    public EndStoryTelling(PopupViewModel popups)
    {
        _popups = popups ?? throw new ArgumentNullException(nameof(popups));
    }

    public void Invoke(string eventName)
    {
        switch (eventName)
        {
            case OnEndEvent: OnEnd(); break;
            case ShowButtonsEvent: Popup()?.ShowButtons(); break;
            case GameOverEvent: Popup()?.LoseButtons(); break;
            case ShowStartButtonEvent: Popup()?.ShowStartButton(); break;
            case HideStartButtonEvent: Popup()?.HideStartButton(); break;
        }
    }

    public void OnEnd() => (_popups.Find(STCongratulationsPopupView.RegistryName) as STCongratulationsPopupView)?.Show();

    private StoryTellingPopupView? Popup() => _popups.Find(StoryTellingPopupView.RegistryName) as StoryTellingPopupView;
}
