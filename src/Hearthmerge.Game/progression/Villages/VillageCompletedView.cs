/*
 * Runs the end-of-village celebration as a chain in which each stage arms the next. Show starts a
 * VillageCompletion and, after a delay, puts OpenChest on the full-screen button; ShowRewards then
 * swaps in the collect routine, which ends in FlyRewards. The landing callback of the item's
 * flight is ResetAndClose, which pays through VillageCompletion, closes the curtain, restores the
 * view and hands over to the village list. The completion object keeps the rules of paying once
 * and holding saves, while this view keeps the nodes and the button's current listener. A separate
 * path, started by NewContentSignal, needs no celebration on screen.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Hearthmerge.Engine;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Routines;
using Hearthmerge.Engine.Tweens;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Core.Views;
using SoundManager = Hearthmerge.Game.Screens.Sound.SoundManager;

namespace Hearthmerge.Game.Progression.Villages;

/// <summary>
/// The celebration of a finished village: a tap opens the chest, a second tap sends its energy, gems and item
/// flying to their counters, and the item's landing pays them and draws the curtain for the next village.
/// It also moves an out-of-content player on when new villages arrive.
/// </summary>
public sealed class VillageCompletedView : PopupViewBase
{
    // It waits for the player's choice or runs to its own end; the back key leaves it be.
    public override bool ClosesOnBack => false;

    public const string RegistryName = "VillageCompletedView";
    public const float TapDelay = 2f;
    public const float ChestMove = 0.3f;
    public const float ShineDelay = 0.5f;
    /// <summary>
    /// Seconds from the second tap until the rewards shrink; longer than the background fade, which
    /// takes about 0.85 s.
    /// </summary>
    public const float CollectWait = 1.3f;
    public const float NewContentOpenDelay = 3f;
    public const int FlyingIcons = 10;
    public const string TapToOpen = "tap to open";
    public const string TapToCollect = "tap to collect";
    private const float BackgroundAlpha = 0.85f;

    private readonly ThemeController _themeController;
    private readonly VillageCompletion _completion;
    private readonly Image _background;
    private readonly Node _title;
    private readonly TextLabel _villageCompletedText;
    private readonly Image _pinguin;
    private readonly Image _shine;
    private readonly Node _shinePS;
    private readonly Node _rewardChest;
    private readonly Image _present;
    private readonly Sprite? _presentSprite;
    private readonly Sprite? _openedSprite;
    private readonly Node _rewards;
    private readonly Node _energyReward;
    private readonly Node _gemReward;
    private readonly Image _itemReward;
    private readonly TextLabel _energyAmount;
    private readonly TextLabel _gemAmount;
    private readonly TextLabel _tapToContinue;
    private readonly Button _screenOverlay;
    private readonly Sprite? _energySprite;
    private readonly Sprite? _gemSprite;
    /// <summary>
    /// Set once the curtain has been asked to close, so a repeated landing cannot start the closing
    /// twice. Show clears it; payment has its own guard in VillageCompletion.
    /// </summary>
    private bool _closing;

    /// <summary>
    /// Builds the whole node tree once, and later runs reuse it. The order of the Add calls
    /// matters, since later children lie over earlier ones: the shade goes first and the tap button
    /// last.
    /// </summary>
    public VillageCompletedView(ThemeController themeController, VillageCompletion completion, ISpriteSource sprites) : base(RegistryName)
    {
        _themeController = themeController ?? throw new ArgumentNullException(nameof(themeController));
        _completion = completion ?? throw new ArgumentNullException(nameof(completion));
        ArgumentNullException.ThrowIfNull(sprites);
        var canvas = EngineHost.ReferenceCanvas;
        Stretch();
        RaycastTarget = true;
        _background = Add(Look.Box("Shade", new Color(20, 30, 60), Vector2.Zero));
        _background.Stretch();
        _background.Alpha = BackgroundAlpha;

        _shine = Add(Placed(Look.Box("Shine", new Color(255, 230, 120, 90), new Vector2(560, 560)), canvas / 2));
        _shine.Rotation = 45f;
        _title = Add(Placed(Look.Label("Title", "Village complete!", 84, Look.StarOn, new Vector2(1000, 140)), new Vector2(canvas.X / 2, 150)));
        _villageCompletedText = Add(Placed(Look.Label("VillageCompletedText", "", 48, Color.White, new Vector2(1000, 100)), new Vector2(canvas.X / 2, 250)));
        _pinguin = Add(Placed(new Image(sprites.Load("avatars_0") ?? Look.Square, "Pinguin") { Size = new Vector2(220, 220) }, new Vector2(180, canvas.Y - 420)));

        _presentSprite = sprites.Load("chests_2");
        _openedSprite = sprites.Load("Openedchests_2") ?? _presentSprite;
        _rewardChest = Add(Placed(new Node("RewardChest") { Size = new Vector2(360, 360) }, canvas / 2));
        _present = _rewardChest.Add(new Image(_presentSprite ?? Look.Building, "Present"));
        _present.Stretch();
        _shinePS = _rewardChest.Add(new Node("ShinePS") { Size = new Vector2(520, 520) });
        var star = sprites.Load("Sprites/starSprite");
        // Six sparks stand on a circle of radius 230, 60 degrees apart: i = 0 gives (230, 0), i =
        // 1 about (115, 199), i = 3 (-230, 0).
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f;
            var spark = _shinePS.Add(new Image(star ?? Look.Square, "Spark") { Size = new Vector2(70, 70) });
            spark.Position = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 230f;
        }
        _shinePS.SetActive(false);

        _energySprite = sprites.Load("resources_0");
        _gemSprite = sprites.Load("resources_1");
        _rewards = Add(new Node("Rewards"));
        _rewards.Stretch();
        _energyReward = _rewards.Add(Placed(new Node("EnergyReward") { Size = new Vector2(220, 220) }, new Vector2(canvas.X / 2 - 300, 1000)));
        _energyReward.Add(new Image(_energySprite ?? Look.Square, "Icon") { Size = new Vector2(150, 150), Position = new Vector2(0, -30) });
        _energyAmount = _energyReward.Add(Look.Label("EnergyAmount", "x0", 52, Color.White, new Vector2(220, 70)));
        _energyAmount.Position = new Vector2(0, 80);
        _gemReward = _rewards.Add(Placed(new Node("GemReward") { Size = new Vector2(220, 220) }, new Vector2(canvas.X / 2, 1000)));
        _gemReward.Add(new Image(_gemSprite ?? Look.Square, "Icon") { Size = new Vector2(150, 150), Position = new Vector2(0, -30) });
        _gemAmount = _gemReward.Add(Look.Label("GemAmount", "x0", 52, Color.White, new Vector2(220, 70)));
        _gemAmount.Position = new Vector2(0, 80);
        _itemReward = _rewards.Add(Placed(new Image(Look.Building, "ItemReward") { Size = new Vector2(170, 170) }, new Vector2(canvas.X / 2 + 300, 970)));
        _rewards.SetActive(false);

        _tapToContinue = Add(Placed(Look.Label("TapToContinue", "Tap to open", 50, Color.White, new Vector2(900, 90)), new Vector2(canvas.X / 2, canvas.Y - 220)));
        // Over everything: it takes every tap of the celebration.
        _screenOverlay = Add(new Button("ScreenOverlay"));
        _screenOverlay.Stretch();
        _screenOverlay.RaycastTarget = true;
        _screenOverlay.Interactable = false;
    }

    public override bool PlaySound => false;

    public Button ScreenOverlay => _screenOverlay;

    public string TapText => _tapToContinue.Text;

    /// <summary>
    /// Reads the label's own flag, so it can be true while the view is hidden, as it is after
    /// ResetForNextUse. RewardsShown also takes the parents into account.
    /// </summary>
    public bool TapTextShown => _tapToContinue.ActiveSelf;

    public bool RewardsShown => _rewards.ActiveInHierarchy;

    public string EnergyAmountText => _energyAmount.Text;

    public string GemAmountText => _gemAmount.Text;

    public Node EnergyReward => _energyReward;

    public Node GemReward => _gemReward;

    public Image ItemReward => _itemReward;

    public override void Initialize()
    {
        PopupViewModel.Register(this);
        // Subscribed here and not in Show, so new content is handled even when the celebration has
        // not been opened.
        Signal.Subscribe<NewContentSignal>(GoToNextVillageOnNewContent, Lifetime);
    }

    /// <summary>The bar is full: saving stops until the village list closes, and taps count after two seconds.</summary>
    public override void Show()
    {
        // Begin refuses while a completion is running, and then nothing on screen may change. It
        // must also come before the text below, because it sets FinishedVillage.
        if (!_completion.Begin()) return;
        _closing = false;
        _tapToContinue.SetActive(false);
        _screenOverlay.Interactable = false;
        // ResetForNextUse leaves OpenChest on the button, so it is removed here until the delay
        // has passed.
        _screenOverlay.OnClick.RemoveAllListeners();
        _villageCompletedText.Text = "Village " + _completion.FinishedVillage.ToString(CultureInfo.InvariantCulture) + " is rebuilt!";
        SoundManager.SMInstance?.PlaySound(Audio.Village_completed);
        SetAsLastSibling();
        base.Show();
        After(TapDelay, () =>
        {
            _screenOverlay.Interactable = true;
            _tapToContinue.SetActive(true);
            _screenOverlay.OnClick.RemoveAllListeners();
            _screenOverlay.OnClick.AddListener(OpenChest);
        });
    }

    /// <summary>The first tap: the chest rises and opens on the village's rewards.</summary>
    public void OpenChest()
    {
        // Dropping the listener first keeps a second tap from restarting the chest's move;
        // ShowRewards installs the next one.
        _screenOverlay.OnClick.RemoveAllListeners();
        Screen?.EnableScrollRect();
        // The amounts and the item are read while the finished village is still the current one;
        // the move to the next comes later, behind the curtain.
        _energyAmount.Text = "x" + _themeController.GetEnergyRewardAmount();
        _gemAmount.Text = "x" + _themeController.GetGemsRewardAmount();
        _itemReward.Sprite = _themeController.GetItemRewardSprite() ?? Look.Building;
        var canvas = EngineHost.ReferenceCanvas;
        // Y counts down from the top, so dividing by 3.6 instead of 2 lifts the chest. A canvas of
        // 1080 by 1920 would give (540, 533), up from a centre at 960.
        var to = new Vector2(MathF.Floor(canvas.X / 2), MathF.Round(canvas.Y / 3.6f));
        // Outside a node tree there is nothing to run the tween, so the chest is placed at its
        // goal and the rewards show at once.
        if (Tree == null)
        {
            _rewardChest.Position = to;
            ShowRewards();
            return;
        }
        _rewardChest.MoveTo(to, ChestMove).OnComplete(ShowRewards);
    }

    public void ShowRewards()
    {
        _present.Sprite = _openedSprite ?? _present.Sprite;
        After(ShineDelay, () => _shinePS.SetActive(true));
        _tapToContinue.Text = TapToCollect;
        _rewards.SetActive(true);
        _screenOverlay.OnClick.RemoveAllListeners();
        _screenOverlay.OnClick.AddListener(() => this.StartRoutine(PlayCollectAnimation()));
    }

    /// <summary>The second tap: the celebration clears, the header comes back, and the rewards fly to it.</summary>
    public IEnumerator PlayCollectAnimation()
    {
        // Cleared before the first wait, so further taps cannot send the same rewards flying
        // again.
        _screenOverlay.OnClick.RemoveAllListeners();
        // Hiding the chest node hides the present and the sparks inside it. The rewards hang under
        // their own node and stay in view.
        foreach (var node in new Node[] { _pinguin, _shine, _tapToContinue, _title, _rewardChest, _villageCompletedText })
            node.SetActive(false);
        // Runs beside this routine, so the fade and the wait below overlap.
        this.StartRoutine(FadeOutBackground());
        Screen?.ShowItemsForCollection();
        yield return Wait.Seconds(CollectWait);
        _energyReward.ScaleTo(0.7f, 0.2f);
        _itemReward.ScaleTo(0f, 0.8f);
        bool shrunk = false;
        // Energy and gem shrink over the same 0.2 s, so the gem's end stands for both. The item's
        // 0.8 s tween is not waited for.
        _gemReward.ScaleTo(0.7f, 0.2f).OnComplete(() => shrunk = true);
        yield return Wait.Until(() => shrunk);
        FlyRewards();
    }

    /// <summary>
    /// The reward item has landed (or was landed at once by a quit or pause): the rewards are paid, then the
    /// curtain closes and the village list takes over behind it.
    /// </summary>
    public void ResetAndClose()
    {
        // Paid before the checks below, so the player is credited even when the view is closing,
        // destroyed or without a curtain. PayRewards itself ignores a second call.
        _completion.PayRewards();
        if (_closing || Tree == null || IsDestroyed || Curtain is not { } curtain) return;
        _closing = true;
        curtain.Run(curtain.CloseSliders(() =>
        {
            // The reset happens behind the curtain, where the jump back to the starting layout is
            // not seen. It stops this view's routines, so the village change is run by the curtain
            // instead.
            ResetForNextUse();
            if (PopupViewModel.Find(VillageListPopupView.RegistryName) is VillageListPopupView list)
                curtain.Run(curtain.ChangeVillage(list, _completion, Screen));
            Hide();
        }));
    }

    /// <summary>New villages after an end of content: one village on behind the curtain, and the new village opens as usual.</summary>
    public void GoToNextVillageOnNewContent()
    {
        if (Curtain is not { } curtain) return;
        curtain.Run(NewContent(curtain));
    }

    private IEnumerator NewContent(LoadingTransitionView curtain)
    {
        yield return curtain.CloseSliders();
        // False when the player is not at the end of content or there is still no next village;
        // the curtain then opens again on the same village, without OpenNewVillage.
        bool moved = _completion.MoveOnWithNewContent();
        yield return Wait.Seconds(NewContentOpenDelay);
        yield return curtain.OpenSliders(() =>
        {
            curtain.Hide();
            // The same finish as after a completion, or the popups that wait for the village change wait for good.
            if (moved && PopupViewModel.Find(VillageListPopupView.RegistryName) is VillageListPopupView list) list.OpenNewVillage();
        });
    }

    private void FlyRewards()
    {
        var screen = Screen;
        // The start points are taken before the nodes are hidden; they also serve as the goal when
        // no main screen is found.
        var energyAt = _energyReward.CanvasCenter;
        var gemAt = _gemReward.CanvasCenter;
        var itemAt = _itemReward.CanvasCenter;
        var itemSprite = _itemReward.Sprite ?? Look.Building;
        _energyReward.SetActive(false);
        _gemReward.SetActive(false);
        _itemReward.SetActive(false);
        // Without a sprite the flight is skipped, but the amount is still paid, since payment
        // hangs on the item's landing alone.
        if (_energySprite != null)
            Signal.Fire(new CollectAnimationSignal(_energySprite, FlyingIcons, energyAt, screen?.GetEnergyPosition() ?? energyAt, null));
        if (_gemSprite != null)
            Signal.Fire(new CollectAnimationSignal(_gemSprite, FlyingIcons, gemAt, screen?.GetGemPosition() ?? gemAt, null));
        // The item has a fallback sprite, so this signal is fired in every case. It must carry
        // ResetAndClose, or the rewards would not be paid from here and the celebration would not
        // close.
        Signal.Fire(new CollectAnimationSignal(itemSprite, 1, itemAt, screen?.GetToBoardPossition() ?? itemAt, ResetAndClose));
    }

    private IEnumerator FadeOutBackground()
    {
        while (_background.Alpha > 0f)
        {
            // From 0.85 in steps of 0.05 the fade takes about 17 rounds. Max stops a rounding
            // remainder from pushing alpha below zero.
            _background.Alpha = MathF.Max(0f, _background.Alpha - 0.05f);
            yield return Wait.Seconds(0.05f);
        }
    }

    private void ResetForNextUse()
    {
        _shinePS.SetActive(false);
        _present.Sprite = _presentSprite ?? _present.Sprite;
        _title.SetActive(true);
        var canvas = EngineHost.ReferenceCanvas;
        // Tweens are killed before position and scale are restored, since one still running would
        // overwrite the restored values.
        _rewardChest.KillTweens();
        _rewardChest.Position = new Vector2(MathF.Floor(canvas.X / 2), MathF.Floor(canvas.Y / 2));
        _rewardChest.SetActive(true);
        // FlyRewards hid each reward by itself, while ShowRewards activates just their parent.
        // Without switching them back on here, the next chest would open empty.
        foreach (var reward in new Node[] { _energyReward, _gemReward, _itemReward })
        {
            reward.KillTweens();
            reward.Scale = Vector2.One;
            reward.SetActive(true);
        }
        _rewards.SetActive(false);
        _screenOverlay.OnClick.RemoveAllListeners();
        _screenOverlay.OnClick.AddListener(OpenChest);
        _villageCompletedText.SetActive(true);
        _pinguin.SetActive(true);
        _shine.SetActive(true);
        _tapToContinue.Text = TapToOpen;
        _tapToContinue.SetActive(true);
        // Routines stop before alpha is restored, so a fade still running cannot darken or clear
        // the fresh background.
        this.StopAllRoutines();
        _background.Alpha = BackgroundAlpha;
    }

    /// <summary>
    /// Runs the action after the delay, or straight away when the view is in no tree; the caller's
    /// next lines then run after the action, not before it.
    /// </summary>
    private void After(float seconds, Action action)
    {
        if (Tree == null)
        {
            action();
            return;
        }
        Tree.Host.Tweens.DelayedCall(seconds, action).SetTarget(this).BindTo(Lifetime);
    }

    /// <summary>
    /// Anchors at zero and a centred pivot make canvasPoint the node's centre, measured from the
    /// canvas corner: the 220 wide penguin at x = 180 spans 70 to 290.
    /// </summary>
    private static T Placed<T>(T node, Vector2 canvasPoint) where T : Node
    {
        node.AnchorMin = node.AnchorMax = Vector2.Zero;
        node.Pivot = new Vector2(0.5f, 0.5f);
        node.Position = canvasPoint;
        return node;
    }

    /// <summary>
    /// Looked up afresh on each use. Null before injection, or when the registered view is missing
    /// or of another type, so callers must handle null.
    /// </summary>
    private IVillageTransitionScreen? Screen => IsInjected ? ViewModel.Find(IMainScreen.RegistryName) as IVillageTransitionScreen : null;

    private LoadingTransitionView? Curtain => IsInjected ? PopupViewModel.Find(LoadingTransitionView.RegistryName) as LoadingTransitionView : null;
}
