/*
 * Runs one story as a loop between this popup and the story's animation: the popup sends triggers,
 * and the public show, hide and game-over methods bring the buttons in and out in return. Show
 * picks the due story and wires the first scene, then each click goes to Continue or Lose. The
 * scene index, the animation and the button last lost on are shared by all these steps, so the
 * order in which they are read and changed matters. Delayed steps run as routines on this node,
 * and both Show and Hide stop them.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Routines;
using Hearthmerge.Engine.Tweens;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Prefs;
using Hearthmerge.Game.Data.Seams;
using Hearthmerge.Game.Progression;
using Hearthmerge.Game.Services.Analytics;

namespace Hearthmerge.Game.Tutorial.Story;

/// <summary>
/// The story screen: the story plays on its stage and stops at each scene for a choice between two pictures.
/// The right one goes on to the next scene, the wrong one ends in a game over and the story starts again from
/// its first scene. The waits run on this popup, so they end when it goes.
/// </summary>
public sealed class StoryTellingPopupView : PopupViewBase
{
    public const string RegistryName = "StoryTellingPopupView";
    public const float ButtonScaleTime = 0.15f;
    public const float HideButtonsDelay = 2f;
    /// <summary>
    /// Must stay longer than HideButtonsDelay plus ButtonScaleTime: the buttons are gone at 2 +
    /// 0.15 = 2.15 seconds, so the pictures swapped at 5 seconds change out of sight.
    /// </summary>
    public const float NextSceneDelay = 5f;
    public const float LoseHideDelay = 0.5f;
    /// <summary>
    /// Counted from LoseButtons like LoseHideDelay, and longer for the same reason: the buttons are
    /// gone at 0.5 + 0.15 = 0.65 seconds, before the first scene's pictures return at 2.
    /// </summary>
    public const float RestartDelay = 2f;
    public static readonly string Succeeded = AnalyticsKeys.Succeeded.Value;
    public static readonly string Failed = AnalyticsKeys.Failed.Value;

    private static readonly Color Chosen = new(128, 128, 128, 255);
    private static readonly Vector2 ChoiceSize = new(320, 320);

    private readonly IAnalytics _analytics;
    private readonly PrefsHelper _prefs;
    private readonly ISpriteSource _sprites;
    private readonly Node _stage;
    private readonly TextLabel _title;
    private readonly Button _startButton;
    private readonly Button _leftButton;
    private readonly Image _leftButtonImage;
    private readonly Button _rightButton;
    private readonly Image _rightButtonImage;
    private readonly StepSlider _slider;
    private readonly TextLabel _currentLevel;
    private readonly TextLabel _nextLevel;
    private readonly Node _gameOver;
    /// <summary>
    /// Null when the picture cannot be loaded; the mark then keeps the sprite it has.
    /// </summary>
    private readonly Sprite? _tick;
    private readonly Sprite? _x;
    private readonly Image _hand;
    /// <summary>
    /// Null until Show finds a due story. Hide leaves it set, so a value here does not mean that
    /// the screen is open.
    /// </summary>
    private AnimationSetup? _animationSetup;
    /// <summary>
    /// Counts from 0. Continue raises it, Lose and Show put it back to 0; after the last win it
    /// equals the number of scenes, which is past the end of the lists.
    /// </summary>
    private int _currentScene;
    private StoryTellingController? _storyTellingController;
    /// <summary>
    /// Kept by Lose for LoseButtons, which is called later without being told which button it was.
    /// </summary>
    private Button? _loseButton;
    /// <summary>
    /// Lets OnUpdate do its work once; LoseButtons clears it so that the restarted story is counted
    /// again.
    /// </summary>
    private bool _storyStarted;

    public StoryTellingPopupView(IAnalytics analytics, PrefsHelper prefs, ISpriteSource sprites) : base(RegistryName)
    {
        _analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));
        _prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));
        _sprites = sprites ?? throw new ArgumentNullException(nameof(sprites));
        Stretch();
        RaycastTarget = true;
        var back = Add(Look.Box("Backdrop", new Color(255, 236, 200), Vector2.Zero));
        back.Stretch();
        back.RaycastTarget = true;

        _title = Add(Look.Label("Title", "", 62, Look.PanelDark, new Vector2(1000, 110)));
        _title.Position = new Vector2(0, -830);
        _currentLevel = Add(LevelBadge("CurrentLevel", new Vector2(-440, -700)));
        _nextLevel = Add(LevelBadge("NextLevel", new Vector2(440, -700)));
        _slider = Add(new StepSlider());
        _slider.Position = new Vector2(0, -700);

        _stage = Add(new Node("Stage"));
        _stage.Stretch();

        _tick = sprites.Load(StoryArt.Tick);
        _x = sprites.Load(StoryArt.Cross);
        _leftButton = Add(Choice("LeftButton", new Vector2(-250, 560), out _leftButtonImage));
        _rightButton = Add(Choice("RightButton", new Vector2(250, 560), out _rightButtonImage));

        _startButton = Add(Look.TextButton("StartButton", "Start", Look.Available, new Vector2(380, 140), out _, out _));
        _startButton.Position = new Vector2(0, 560);
        _hand = Add(new Image(sprites.Load(StoryArt.Hand) ?? Look.Square, "Hand") { Size = new Vector2(130, 130) });
        _hand.Position = new Vector2(180, 660);
        _hand.SetActive(false);

        _gameOver = Add(Look.Box("GameOver", new Color(200, 40, 40), new Vector2(720, 220)));
        _gameOver.Position = new Vector2(0, -160);
        _gameOver.Add(Look.Label("GameOverText", "Game over", 96, Color.White, new Vector2(700, 200)));
        _gameOver.SetActive(false);

        // The buttons are hidden by scale, not by SetActive, so that ScaleButton can grow them
        // from nothing.
        _startButton.Scale = Vector2.Zero;
        _leftButton.Scale = Vector2.Zero;
        _rightButton.Scale = Vector2.Zero;
    }

    // The story runs to its own end; the back key leaves it be.
    public override bool ClosesOnBack => false;

    /// <summary>Where the stories' animations stand.</summary>
    public Node Stage => _stage;

    public Button StartButton => _startButton;
    public Button LeftButton => _leftButton;
    public Button RightButton => _rightButton;
    public StepSlider Slider => _slider;
    public Image LeftPicture => _leftButtonImage;
    public Image RightPicture => _rightButtonImage;
    public bool GameOverShown => _gameOver.ActiveSelf;
    public bool HandShown => _hand.ActiveSelf;
    public int CurrentScene => _currentScene;
    public AnimationSetup? Story => _animationSetup;
    public string CurrentLevelText => _currentLevel.Text;
    public string NextLevelText => _nextLevel.Text;

    /// <summary>The story number analytics report: the number on show, but story 0 counts as 1.</summary>
    public int StoryID { get; private set; }

    /// <summary>The winning button of the scene being played, or null when no choice is open.</summary>
    public Button? WinningButton =>
        _animationSetup is { } story && _currentScene < story.GetIsWinRightButton.Count
            ? story.GetIsWinRightButton[_currentScene] ? _rightButton : _leftButton
            : null;

    /// <summary>
    /// Follows WinningButton, so it is null before a story is picked and after the last scene is
    /// won. Buttons that are merely scaled away still give a value.
    /// </summary>
    public Button? LosingButton => WinningButton is { } win ? win == _rightButton ? _leftButton : _rightButton : null;

    /// <summary>The result mark (tick or cross) on a choice button, shown after a choice.</summary>
    public static Image ResultMark(Button button) => (Image)button.Children[1].Children[1];

    /// <summary>
    /// The click listener is cleared before it is added, so a second call does not make one press
    /// send the trigger twice.
    /// </summary>
    public override void Initialize()
    {
        PopupViewModel.Register(this);
        _startButton.OnClick.RemoveAllListeners();
        _startButton.OnClick.AddListener(() =>
        {
            _hand.SetActive(false);
            _animationSetup?.SetTrigger(StoryAnimator.StartTrigger);
        });
    }

    /// <summary>
    /// Opens the screen on the first scene of the due story. Without one it returns before the base
    /// call, so the popup is not opened.
    /// </summary>
    public override void Show()
    {
        // A delayed step left from an earlier showing would otherwise change the buttons and marks
        // of this one.
        this.StopAllRoutines();
        _storyTellingController = ViewModel.Find(StoryTellingController.RegistryName) as StoryTellingController;
        _leftButton.Scale = _rightButton.Scale = _startButton.Scale = Vector2.Zero;
        _currentScene = 0;
        // This must come before the set-up below, since SetPictures and WireButtons read the story
        // from the field and do nothing while it is null.
        _animationSetup = _storyTellingController?.EnableCurrentStory();
        if (_animationSetup == null) return;
        _gameOver.SetActive(false);
        _hand.SetActive(false);
        ResultMark(_leftButton).SetActive(false);
        ResultMark(_rightButton).SetActive(false);
        _leftButton.Interactable = _rightButton.Interactable = true;
        SetPictures(0);
        _slider.SetNumberOfSteps(_animationSetup.GetMaxScenes);
        WireButtons(0);
        int number = _animationSetup.Number;
        StoryID = number == 0 ? 1 : number;
        _title.Text = _animationSetup.Title;
        // The two badges show the story's number and the one after it: story 0 shows 0 and 1,
        // story 3 shows 3 and 4.
        _currentLevel.Text = number.ToString(CultureInfo.InvariantCulture);
        _nextLevel.Text = (number + 1).ToString(CultureInfo.InvariantCulture);
        SetAsLastSibling();
        base.Show();
    }

    /// <summary>
    /// Stops the waits first, so no delayed step runs on a closed screen, then hides the stories'
    /// animations.
    /// </summary>
    public override void Hide()
    {
        this.StopAllRoutines();
        _storyTellingController?.DisableAllStoryAnimations();
        base.Hide();
    }

    /// <summary>A right choice: its tick, the next scene's mark, and the next scene's buttons once the animation has moved on.</summary>
    public void Continue(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        Grey(button);
        _animationSetup?.SetTrigger(StoryAnimator.StopHandTrigger);
        // Sent before the index moves on, so winning scene 0 reports step 1.
        SendAnalytics(Succeeded);
        // Blocks a second click during the five seconds in which the old listeners are still
        // attached.
        _leftButton.Interactable = _rightButton.Interactable = false;
        _animationSetup?.SetTrigger(StoryAnimator.WinTrigger);
        var mark = ResultMark(button);
        mark.SetActive(true);
        if (_tick != null) mark.Sprite = _tick;
        this.StartRoutine(After(HideButtonsDelay, HideButtons));
        // Needs the index of the scene just won, so it stands before the increment.
        _slider.SetWinStatus(_currentScene);
        _currentScene++;
        // The action reads the index when it runs, so it sees the raised value. With three scenes,
        // the third win leaves 3: no listeners are attached and the pictures stay, so the buttons
        // do nothing although they are interactable again.
        this.StartRoutine(After(NextSceneDelay, () =>
        {
            mark.SetActive(false);
            _leftButton.OnClick.RemoveAllListeners();
            _rightButton.OnClick.RemoveAllListeners();
            if (_animationSetup is { } story && _currentScene < story.GetIsWinRightButton.Count) WireButtons(_currentScene);
            SetPictures(_currentScene);
            _leftButton.Interactable = _rightButton.Interactable = true;
        }));
    }

    /// <summary>A wrong choice: the mark goes red and the story's animation plays the game over, which calls <see cref="LoseButtons"/>.</summary>
    public void Lose(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        Grey(button);
        _animationSetup?.SetTrigger(StoryAnimator.StopHandTrigger);
        // Must be stored before the lose trigger, because the animation answers that trigger with
        // LoseButtons.
        _loseButton = button;
        _leftButton.Interactable = _rightButton.Interactable = false;
        _animationSetup?.SetTrigger(StoryAnimator.LoseTrigger);
        // Marks the scene that was lost, so it has to run before the index goes back to 0.
        _slider.SetLoseStatus(_currentScene);
        _currentScene = 0;
    }

    /// <summary>The game over: the sign and the cross, then the same story from its first scene.</summary>
    public void LoseButtons()
    {
        SendAnalytics(Failed);
        this.StartRoutine(After(LoseHideDelay, HideButtons));
        _gameOver.SetActive(true);
        // A local copy, so that the delayed restart clears the mark on the same button that gets
        // it here, whatever the field holds by then. It is null if no choice was lost before the
        // call.
        var lost = _loseButton;
        if (lost != null)
        {
            var mark = ResultMark(lost);
            mark.SetActive(true);
            if (_x != null) mark.Sprite = _x;
        }
        // Puts the slider, mark, pictures and listeners back to scene 0. The buttons are enabled
        // but stay at scale zero until ShowButtons grows them.
        this.StartRoutine(After(RestartDelay, () =>
        {
            if (_animationSetup is { } story) _slider.SetNumberOfSteps(story.GetMaxScenes);
            if (lost != null) ResultMark(lost).SetActive(false);
            _gameOver.SetActive(false);
            SetPictures(0);
            WireButtons(0);
            _leftButton.Scale = _rightButton.Scale = Vector2.Zero;
            _leftButton.Interactable = _rightButton.Interactable = true;
        }));
        _storyStarted = false;
    }

    public void ShowStartButton()
    {
        ScaleButton(_startButton, 1f);
        _hand.SetActive(true);
    }

    public void HideStartButton()
    {
        ScaleButton(_startButton, 0f);
        _hand.SetActive(false);
    }

    /// <summary>
    /// Takes the grey of the last choice off both buttons before they grow, then sends the hand
    /// trigger whose stop Continue and Lose send.
    /// </summary>
    public void ShowButtons()
    {
        foreach (var button in new[] { _leftButton, _rightButton })
        {
            ((Image)button.Children[0]).Color = Color.White;
            ((Image)button.Children[1].Children[0]).Color = Color.White;
            ScaleButton(button, 1f);
        }
        _animationSetup?.SetTrigger(StoryAnimator.StartHandTrigger);
    }

    public void HideButtons()
    {
        ScaleButton(_leftButton, 0f);
        ScaleButton(_rightButton, 0f);
    }

    public void SendAnalytics(string state)
    {
        // Whole days since the start date, cut down and never below 0: 1.9 days gives 1, and a
        // clock set back before the start date gives 0.
        int days = Math.Max(0, (int)(_prefs.LocalNow() - _prefs.GetStartDate()).TotalDays);
        _analytics.SetEventWithParams(AnalyticsKeys.StoryTelling.Value,
        [
            new(AnalyticsKeys.StoryID.Value, StoryID),
            new(AnalyticsKeys.Sessions.Value, _prefs.GetSessions()),
            new(AnalyticsKeys.Day.Value, days),
            new(AnalyticsKeys.State.Value, state),
            new(AnalyticsKeys.Step.Value, _currentScene + 1),
        ]);
    }

    // The first step of the game's clock with the story on show, and again after each game over.
    protected override void OnUpdate(float deltaTime)
    {
        // Waits until the popup is injected and has a story; until then the flag stays false and
        // the next update tries again.
        if (_storyStarted || !IsInjected || _animationSetup == null) return;
        _storyStarted = true;
        _storyTellingController ??= ViewModel.Find(StoryTellingController.RegistryName) as StoryTellingController;
        // Only story 0 reports a level start. A missing controller gives null, which also differs
        // from 0, so nothing is sent then.
        if (_storyTellingController?.GetStorySceneNumber() != 0) return;
        _analytics.SetEventWithParams(AnalyticsKeys.LevelStart.Value,
        [
            new(AnalyticsKeys.LevelNumber.Value, 1),
            new(AnalyticsKeys.LevelType.Value, AnalyticsKeys.Normal.Value),
            new(AnalyticsKeys.GameMode.Value, AnalyticsKeys.Classic.Value),
        ]);
    }

    /// <summary>
    /// Listeners add up, so the old ones go first; otherwise one click could answer for two scenes.
    /// If the scene's entry is true, right continues and left loses, and if false the other way
    /// round. Past the last entry both buttons are left without a listener.
    /// </summary>
    private void WireButtons(int scene)
    {
        _leftButton.OnClick.RemoveAllListeners();
        _rightButton.OnClick.RemoveAllListeners();
        if (_animationSetup is not { } story || scene >= story.GetIsWinRightButton.Count) return;
        if (story.GetIsWinRightButton[scene])
        {
            _leftButton.OnClick.AddListener(() => Lose(_leftButton));
            _rightButton.OnClick.AddListener(() => Continue(_rightButton));
        }
        else
        {
            _leftButton.OnClick.AddListener(() => Continue(_leftButton));
            _rightButton.OnClick.AddListener(() => Lose(_rightButton));
        }
    }

    // A scene past the end of a picture list keeps the pictures it has.
    private void SetPictures(int scene)
    {
        // Each side is handled alone: a picture that is not listed or does not load leaves that
        // side's old one in place.
        if (_animationSetup is not { } story) return;
        if (scene < story.GetLeftButtonSprites.Count && _sprites.Load(story.GetLeftButtonSprites[scene]) is { } left) _leftButtonImage.Sprite = left;
        if (scene < story.GetRightButtonSprites.Count && _sprites.Load(story.GetRightButtonSprites[scene]) is { } right) _rightButtonImage.Sprite = right;
    }

    /// <summary>
    /// Tints the face and the picture but not the result mark. The child indexes depend on the
    /// order in which Choice adds its nodes, as do those in ShowButtons and ResultMark.
    /// </summary>
    private static void Grey(Button button)
    {
        ((Image)button.Children[0]).Color = Chosen;
        ((Image)button.Children[1].Children[0]).Color = Chosen;
    }

    /// <summary>
    /// Outside a tree the scale is set at once instead of being tweened.
    /// </summary>
    private void ScaleButton(Button button, float scale)
    {
        if (Tree == null)
        {
            button.Scale = new Vector2(scale, scale);
            return;
        }
        // A tween still running the other way, such as a hide within 0.15 seconds of a show, would
        // pull against the new one.
        button.KillTweens();
        button.ScaleTo(scale, ButtonScaleTime).SetEase(Ease.OutSine);
    }

    /// <summary>
    /// The action runs once after the wait, and not at all if the popup's routines are stopped
    /// before that.
    /// </summary>
    private static IEnumerator After(float seconds, Action action)
    {
        yield return Wait.Seconds(seconds);
        action();
    }

    /// <summary>A choice: a card face, its picture (child 0) and the result mark (child 1) in its corner.</summary>
    private static Button Choice(string name, Vector2 position, out Image picture)
    {
        var button = new Button(name) { Size = ChoiceSize, Position = position };
        // The face has to be child 0 and the content node child 1, because other methods reach
        // them by index.
        var face = button.Add(Look.Box(name + "Face", Color.White, ChoiceSize));
        face.Stretch();
        button.TargetGraphic = face;
        var holder = button.Add(new Node(name + "Content"));
        holder.Stretch();
        picture = holder.Add(new Image(Look.Square, name + "Picture") { Size = ChoiceSize - new Vector2(60, 60) });
        var mark = holder.Add(new Image(Look.Square, name + "Result") { Size = new Vector2(130, 130) });
        // With a 320 by 320 card this comes to (120, -120).
        mark.Position = new Vector2(ChoiceSize.X / 2 - 40, -ChoiceSize.Y / 2 + 40);
        mark.SetActive(false);
        return button;
    }

    private static TextLabel LevelBadge(string name, Vector2 position)
    {
        var label = Look.Label(name, "", 56, Color.White, new Vector2(120, 120));
        label.Position = position;
        label.OutlineWidth = 3f;
        label.OutlineColor = Look.PanelDark;
        return label;
    }
}
