using System.Numerics;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Text;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Views;

namespace Hearthmerge.Game.Tutorial;

/// <summary>
/// The base tutorial on screen: a shade with one opening round the step's target, a hand that taps it or slides
/// along a merge, and the step's message. Where the step must be done on its target the shade takes every other
/// touch; on the merge and order steps it only dims, so any merge the player makes counts. While another popup is
/// open the tutorial steps aside, so that popup can always be closed.
/// </summary>
public sealed class TutorialView : PopupViewBase
{
    public const float StartDelay = 0.6f;
    private static readonly Sprite Square = TutorialShade.Square;

    private static readonly string[] Messages =
    [
        "Welcome! This village needs you.\nLet's rebuild it together.",
        "Everything starts on the board.\nGo to the board!",
        "Drag an item onto an equal one\nto merge them.",
        "Well done! Merge the new items\nto make a better one.",
        "Merge these two as well.",
        "Tap a generator to make\na new item.",
        "One more merge!",
        "This order is ready.\nComplete it for coins!",
        "You have the coins to build.\nPress Build!",
        "Open this building.",
        "Upgrade it with your coins.",
        "Great job! Merge, fill orders and\nrebuild the whole village.",
    ];

    public const string ToBoardMessage = "Go back to the board to go on.";
    public const string ToVillageMessage = "Go to the village to build.";

    private readonly TutorialFlow _flow;
    private readonly TutorialTargets _targets;
    private readonly ITutorialGate? _gate;
    private readonly TutorialShade _shade;
    private readonly Image _panel;
    private readonly TextLabel _message;
    private readonly Button _button;
    private readonly TextLabel _buttonText;
    private float _shownFor;

    private readonly ILog? _log;
    private (int Step, Vector2? At) _logged = (-1, null);

    public TutorialView(TutorialFlow flow, TutorialTargets targets, ITutorialGate? gate, Sprite? hand, Sprite? panel, ILog? log = null)
        : base(nameof(TutorialView))
    {
        _flow = flow ?? throw new ArgumentNullException(nameof(flow));
        _targets = targets ?? throw new ArgumentNullException(nameof(targets));
        _gate = gate;
        _log = log;
        Stretch();
        RaycastTarget = false;
        _shade = Add(new TutorialShade(hand));

        _panel = Add(new Image(panel ?? Square, "MessagePanel")
        {
            Type = panel != null ? ImageType.Sliced : ImageType.Simple,
            Color = panel != null ? Color.White : new Color(250, 240, 220),
            Size = new Vector2(920, 260),
            RaycastTarget = true,
        });
        _panel.AnchorMin = _panel.AnchorMax = new Vector2(0.5f, 0f);
        _message = _panel.Add(PlainShapes.Label("Message", "", 46, new Color(60, 44, 36), new Vector2(860, 170)));
        _message.Position = new Vector2(0, -36);
        _button = _panel.Add(PlainShapes.TextButton(Square, "TutorialButton", "", new Color(92, 184, 72), new Vector2(360, 96), 0.45f, out _, out _buttonText));
        _button.Position = new Vector2(0, 72);
        _button.OnClick.AddListener(OnButton);
        SetActive(false);
    }

    public TutorialFlow Flow => _flow;

    /// <summary>What the hand points at this frame, for tests and the scripted player; null when it points at nothing.</summary>
    public TutorialAim? CurrentAim { get; private set; }

    /// <summary>The message's own button (steps 0 and 11), when it is shown.</summary>
    public Button? MessageButton => _button.ActiveInHierarchy ? _button : null;

    public string MessageText => _message.Text;

    /// <summary>True while the shade takes the touches outside the opening.</summary>
    public bool IsBlocking => _shade.IsBlocking && BlocksRaycasts;

    public override bool ClosesOnBack => false;

    public override bool PlaySound => false;

    public override void Initialize() => PopupViewModel.Register(this);

    public override void CloseOnBack()
    {
    }

    /// <summary>Only the tutorial's own end hides it: hidden mid-way, its steps would stop and hold the game's tutorial rules for good.</summary>
    public override void Hide()
    {
        if (_flow.IsRunning) return;
        base.Hide();
    }

    /// <summary>Starts the steps once the game scene stands and nothing that plays first still holds them.</summary>
    protected override void OnUpdate(float deltaTime)
    {
        if (!_flow.IsRunning)
        {
            Hide();
            return;
        }
        if (!_flow.IsStarted)
        {
            _shownFor += deltaTime;
            SetHiddenLook();
            if (_shownFor < StartDelay || _gate is { HoldsTutorial: true }) return;
            _flow.Begin();
        }
        _flow.Tick(deltaTime);
        if (!_flow.IsRunning)
        {
            Hide();
            return;
        }
        Layout();
    }

    public override void Show()
    {
        SetActive(true);
        Alpha = 1f;
        Interactable = true;
        BlocksRaycasts = true;
    }

    private void OnButton()
    {
        if (_flow.Step == 0) _flow.LetsBegin();
        else if (_flow.Step == TutorialFlow.LastStep) _flow.Ok();
    }

    private void Layout()
    {
        // Runs every frame: the scan over the sibling popups is done once.
        bool otherOpen = OtherPopupOpen();
        if (Parent != null && Parent.Children[^1] != this && !otherOpen) SetAsLastSibling();
        if (otherOpen || _flow.IsChanging)
        {
            // Between steps the screen waits; under another popup the tutorial lets that popup have the screen.
            SetHiddenLook();
            BlocksRaycasts = _flow.IsChanging && !otherOpen;
            return;
        }
        BlocksRaycasts = true;
        int step = _flow.Step;
        bool message = TutorialFlow.HintOf(step) == TutorialHint.Message;
        var aim = message ? null : _targets.Aim(step);
        CurrentAim = aim;
        LogAim(step, aim);
        bool blocks = message || (aim != null && TutorialFlow.BlocksOutsideTarget(step))
                      || (aim != null && _targets.IsOnWrongScreen(step));
        _shade.Cover(aim?.Hole, blocks);
        // The hand steps aside while the player drags, so it does not hide the item being dragged.
        _shade.Point(GlobalProperties.CurrentDrag.Value == null ? aim?.Hand : null, aim?.DragTo);
        PlaceMessage(step, aim);
    }

    /// <summary>When the hand's point changes (a new step, a target that appears or moves): where it points, for support and scripts.</summary>
    private void LogAim(int step, TutorialAim? aim)
    {
        var at = aim?.Hand;
        if (_log == null || (_logged.Step == step && Near(_logged.At, at))) return;
        _logged = (step, at);
        string from = aim is { } a ? FormattableString.Invariant($"{a.Hand.X:F0},{a.Hand.Y:F0}") : "none";
        string to = aim is { DragTo: { } d } ? FormattableString.Invariant($" to:{d.X:F0},{d.Y:F0}") : "";
        _log.Info($"!!SP Tutorial step {step} from:{from}{to}");
    }

    private static bool Near(Vector2? a, Vector2? b) =>
        a is { } x && b is { } y ? Vector2.Distance(x, y) < 20f : a is null && b is null;

    private void PlaceMessage(int step, TutorialAim? aim)
    {
        string text = _targets.IsOnWrongScreen(step)
            ? (step is TutorialFlow.InfoStep or TutorialFlow.UpgradeStep ? ToVillageMessage : ToBoardMessage)
            : Messages[step];
        _message.Text = text;
        _panel.SetActive(true);
        bool button = TutorialFlow.HintOf(step) == TutorialHint.Message;
        _button.SetActive(button);
        // Over the board the message only reads: the cells under it stay free for the player's merges.
        _panel.RaycastTarget = button;
        _buttonText.Text = step == 0 ? "Let's begin" : "OK";
        var size = LayoutSize;
        // The message stands clear of what it points at: low when the target is high, high when it is low.
        float targetY = aim is { } a ? CanvasToLocal(a.Hole.Center).Y : size.Y / 2;
        float y = button ? size.Y / 2 : targetY > size.Y * 0.55f ? 560f : size.Y - 520f;
        _panel.Position = new Vector2(0, y);
    }

    private void SetHiddenLook()
    {
        CurrentAim = null;
        _shade.SetActive(false);
        _panel.SetActive(false);
    }

    private bool OtherPopupOpen() =>
        Parent != null && Parent.Children.Any(c => c != this && c is PopupViewBase p && p.ActiveSelf && p.BlocksRaycasts && p.Alpha > 0.01f);
}
