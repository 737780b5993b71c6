/*
 * Decides when to ask for a rating, shows the popup and records the answer. Finished upgrades and
 * the completion of the bubble tutorial both lead to Check, which waits briefly and tests the
 * conditions again before Show. Show marks the session as asked, so later checks stop there. Rate
 * starts the review flow and stores the lasting rated flag; Close only reports the refusal and
 * hides. Initialize must run first, since it connects the signals and buttons and clears the
 * session mark.
 */
using System.Numerics;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Scheduling;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.Prefs;
using Hearthmerge.Game.Data.Seams;
using Hearthmerge.Game.Screens.Main;
using Hearthmerge.Game.Services.Analytics;
using Hearthmerge.Platform.Review;

namespace Hearthmerge.Game.Screens.Menu;

/// <summary>
/// Asks the player to rate the game after a finished building upgrade, at most once per load of the game
/// scene, never during the tutorials, and never again once the player chose to rate.
/// </summary>
public sealed class RateUsView : PopupViewBase
{
    public const float ShowDelay = 0.3f;
    public const int RatedResult = 5;
    public const int CancelledResult = 0;

    private readonly PlayerData _playerData;
    private readonly PrefsHelper _prefs;
    private readonly IAnalytics _analytics;
    private readonly AsyncProcessor _processor;
    private readonly Func<IReviewService> _makeReviewService;
    private readonly ILog _log;
    private readonly Button _rateUsBtn;
    private readonly Button _closeBtn;
    /// <summary>
    /// Null until the first rating; created on demand by the factory and then kept by this view.
    /// </summary>
    private IReviewService? _reviewManager;

    public RateUsView(PlayerData playerData, PrefsHelper prefs, IAnalytics analytics, AsyncProcessor processor,
        Func<IReviewService> makeReviewService, ILog log) : base(nameof(RateUsView))
    {
        _playerData = playerData ?? throw new ArgumentNullException(nameof(playerData));
        _prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));
        _analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));
        _processor = processor ?? throw new ArgumentNullException(nameof(processor));
        _makeReviewService = makeReviewService ?? throw new ArgumentNullException(nameof(makeReviewService));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        Stretch();
        Add(ScreensLook.Box("Shade", ScreensLook.Shade, Vector2.Zero)).Stretch();
        var panel = Add(ScreensLook.Box("Panel", ScreensLook.Panel, new Vector2(860, 640)));
        panel.RaycastTarget = true;
        panel.Add(ScreensLook.Label("Title", "Enjoying the game?", 64, ScreensLook.PanelDark, new Vector2(760, 120))).Position = new Vector2(0, -210);
        panel.Add(ScreensLook.Label("Message", "A rating helps us build\nmore villages for you!", 40, ScreensLook.PanelDark,
            new Vector2(760, 140))).Position = new Vector2(0, -60);
        _rateUsBtn = panel.Add(ScreensLook.TextButton("RateButton", "Rate us", ScreensLook.Accent, new Vector2(400, 130), out _));
        _rateUsBtn.Position = new Vector2(0, 170);
        _closeBtn = ScreensLook.CornerClose(panel);
        SetActive(false);
    }

    public Button RateButton => _rateUsBtn;
    public Button CloseButton => _closeBtn;

    /// <summary>
    /// Both subscriptions are bound to Lifetime, so they stop when it ends.
    /// </summary>
    public override void Initialize()
    {
        PopupViewModel.Register(this);
        Signal.Subscribe<ItemUpgradeFinishedSignal>(_ => Check(), Lifetime);
        var bubbleTutorial = _playerData.PlayerInfo.IsBubbleTutorialCompleted;
        // Only the lesson's completion asks: the flag is also written, unchanged, as the scene starts.
        bool done = bubbleTutorial.Value;
        // Fires only on a change from false to true. Starting at false, writes of false, true,
        // true give one Check, at the second write; starting at true, another true gives none.
        // Keeping the last value in the captured variable is what tells a repeated write from a
        // real completion.
        Action<bool> onBubbleTutorial = value =>
        {
            bool completed = value && !done;
            done = value;
            if (completed) Check();
        };
        bubbleTutorial.AddListener(onBubbleTutorial, Lifetime);
        // Once per load of the game scene.
        _prefs.ResetRateUsShownThisSession();
        Wire(_rateUsBtn, Rate);
        Wire(_closeBtn, Close);
    }

    /// <summary>
    /// The first test avoids scheduling a pointless delay; the second is needed because the state
    /// can change during it. With upgrades finishing at 0 s and 0.1 s, both pass the first test;
    /// the popup shows at about 0.3 s and sets the session mark, so the check at about 0.4 s does
    /// nothing.
    /// </summary>
    public void Check()
    {
        if (!MayAsk()) return;
        _processor.Delay(ShowDelay, () =>
        {
            // Two finished upgrades within the delay ask once.
            if (MayAsk()) Show();
        }, Lifetime);
    }

    public override void Show()
    {
        // Saved before anything is displayed, so any check from here on finds the session already
        // used, however the popup is closed.
        _prefs.SaveRateUsShownThisSession();
        if (MainScreen is MainScreenView main)
        {
            // The transitions need the main screen's easing curves, so they are made at the first
            // show that finds that screen and reused later. The last child is the panel, because
            // the constructor adds it after the shade; adding another child after it would animate
            // the wrong node.
            OnShowTransitionAnimation ??= new PopupShowTransition(this, main.CustomEase, Children[^1]);
            OnHideTransitionAnimation ??= new PopupHideTransition(this, main.CustomCloseEase, Children[^1]);
        }
        MainScreen?.TakeBackHeaderButtons();
        SetAsLastSibling();
        base.Show();
    }

    /// <summary>
    /// Reads the stored flags and tutorial state afresh on each call, so its answer holds only for
    /// that moment.
    /// </summary>
    private bool MayAsk() =>
        !_prefs.HasUserRated() && !_prefs.IsRateUsShownThisSession() && !GlobalProperties.IsTutorialRunning
        && _playerData.PlayerInfo.IsBubbleTutorialCompleted.Value;

    private void Rate()
    {
        // One rating per press: a second press has nothing to do.
        _rateUsBtn.OnClick.RemoveAllListeners();
        RateUs();
        Send(AnalyticsKeys.Rate.Value, RatedResult);
        // Stored whatever the review flow reports: a failed request is only logged, and the player
        // still counts as having rated.
        _prefs.SaveUserHasRated();
        Hide();
    }

    private void Close()
    {
        Send(AnalyticsKeys.Cancel.Value, CancelledResult);
        Hide();
    }

    /// <summary>
    /// The result arrives through a callback. Info is read only on success, which is what the
    /// null-forgiving mark relies on; a failure goes to the log and launches nothing.
    /// </summary>
    private void RateUs()
    {
        _reviewManager ??= _makeReviewService();
        var review = _reviewManager;
        review.RequestReviewFlow(request =>
        {
            if (request.IsSuccessful) review.LaunchReviewFlow(request.Info!);
            else _log.Error("RATEUS " + request.Error);
        });
    }

    /// <summary>
    /// Each answer sends two events: one names the chosen option, the other carries the show reason
    /// and the numeric result, 5 for rating or 0 for closing.
    /// </summary>
    private void Send(string option, int result)
    {
        _analytics.SetEventWithParams(AnalyticsKeys.ProgressionRateUs.Value, [new(AnalyticsKeys.Option.Value, option)]);
        _analytics.SetEventWithParams(AnalyticsKeys.RateUs.Value,
        [
            new(AnalyticsKeys.ShowReason.Value, AnalyticsKeys.ItemUpgradeFinishedSignal.Value),
            new(AnalyticsKeys.RateResult.Value, result),
        ]);
    }

    private static void Wire(Button button, Action action)
    {
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }
}
