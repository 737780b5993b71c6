using System.Numerics;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Saving;
using Hearthmerge.Game.Data.State;
using Hearthmerge.Game.Progression;
using Hearthmerge.Game.Progression.Villages;
using Hearthmerge.Game.Screens.Main;

namespace Hearthmerge.Game.Tutorial.Story;

/// <summary>
/// Closes a story that was played to its end: the story number moves on, the curtain closes, and the story
/// screen gives way to the village.
/// </summary>
public sealed class STCongratulationsPopupView : PopupViewBase
{
    public const string RegistryName = "STCongratulationsPopupView";
    public const string Heading = "Well done!";

    private readonly GameState _gameState;
    private readonly SaveRequests _saves;
    private readonly Node _window;
    private readonly TextLabel _message;
    private readonly Button _button;
    private StoryTellingController? _storyTellingController;

    public STCongratulationsPopupView(GameState gameState, SaveRequests saves) : base(RegistryName)
    {
        _gameState = gameState ?? throw new ArgumentNullException(nameof(gameState));
        _saves = saves ?? throw new ArgumentNullException(nameof(saves));
        Stretch();
        RaycastTarget = true;
        var shade = Add(Look.Box("Shade", Look.Shade, Vector2.Zero));
        shade.Stretch();
        _window = Add(Look.Box("Panel", Look.Panel, new Vector2(880, 760)));
        _window.Add(Look.Label("Title", Heading, 80, new Color(40, 130, 40), new Vector2(820, 130))).Position = new Vector2(0, -250);
        _message = _window.Add(Look.Label("Message", "", 44, Look.PanelDark, new Vector2(800, 300)));
        _message.WordWrap = true;
        _message.Position = new Vector2(0, -30);
        _button = _window.Add(Look.TextButton("Continue", "Continue", Look.Available, new Vector2(460, 140), out _, out _));
        _button.Position = new Vector2(0, 250);
    }

    public override bool ClosesOnBack => false;

    public Button Button => _button;

    public string Message => _message.Text;

    public override void Initialize() => PopupViewModel.Register(this);

    public override void Show()
    {
        if (MainScreen is MainScreenView main)
        {
            OnShowTransitionAnimation ??= new PopupShowTransition(this, main.CustomEase, _window);
            OnHideTransitionAnimation ??= new PopupHideTransition(this, main.CustomCloseEase, _window);
        }
        _storyTellingController = ViewModel.Find(StoryTellingController.RegistryName) as StoryTellingController;
        int index = _gameState.ThemeState.StoryTellingIndex;
        _message.Text = _storyTellingController is { } c && index >= 0 && index < c.Animations.Count && c.Animations[index] is { } story
            ? story.Congratulations : "";
        _button.OnClick.RemoveAllListeners();
        _button.OnClick.AddListener(OnClick);
        SetAsLastSibling();
        base.Show();
    }

    /// <summary>
    /// The next story number and the end of this story are saved together, before the curtain: a save between
    /// the two would start the next story out of turn at the next start. Listeners hear the end once the curtain is shut.
    /// </summary>
    public void OnClick()
    {
        _button.OnClick.RemoveAllListeners();
        var theme = _gameState.ThemeState;
        theme.StoryTellingIndex++;
        theme.StoryTelling.SilentChange(false);
        _saves.NeedSaveLocal = true;
        if (PopupViewModel.Find(LoadingTransitionView.RegistryName) is LoadingTransitionView curtain && curtain.Tree != null)
            curtain.Run(curtain.CloseSliders(Close));
        else Close();
    }

    private void Close()
    {
        Hide();
        (PopupViewModel.Find(StoryTellingPopupView.RegistryName) as PopupViewBase)?.Hide();
        _gameState.ThemeState.StoryTelling.Value = false;
        _storyTellingController?.DisableAllStoryAnimations();
    }
}
