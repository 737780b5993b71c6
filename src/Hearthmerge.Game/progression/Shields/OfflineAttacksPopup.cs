/*
 * Turns a list of offline attack entries into rows, a sum of stolen coins and a button to win that
 * sum back. ShieldController passes the entries to Show, which rebuilds the rows, hands the sum to
 * StolenCoinsRestore and opens the popup. StolenCoinsRestore keeps the debt and pays it; the popup
 * only asks through ShowAd, and its callback hides the window and fires the coin flight.
 * Initialize has to run first, as it registers the popup under its name and connects the buttons.
 */
using System.Numerics;
using Hearthmerge.Engine;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Progression.Raids;

namespace Hearthmerge.Game.Progression.Shields;

/// <summary>The report of the attacks while the game was closed, with the ad that gives the stolen coins back.</summary>
public sealed class OfflineAttacksPopup : PopupViewBase
{
    public const string RegistryName = "OfflineAttacksPopup";
    public const int Order = 5;
    public const string AttackText = " tried to attack you!";
    public const float LineGap = 165f;

    private readonly StolenCoinsRestore _restore;
    private readonly ISpriteSource _sprites;
    private readonly Sprite? _coin;
    private readonly Sprite? _shield;
    private readonly Node _window;
    private readonly Node _lines;
    private readonly Node _adButtonParent;
    private readonly Button _adButton;
    private readonly Button _closeButton;
    /// <summary>
    /// The rows of the current report, owned here: Show destroys and rebuilds them, so none is
    /// carried over to the next report.
    /// </summary>
    private readonly List<AttackPanelUI> _pool = new();

    public OfflineAttacksPopup(StolenCoinsRestore restore, ISpriteSource sprites) : base(RegistryName)
    {
        _restore = restore ?? throw new ArgumentNullException(nameof(restore));
        _sprites = sprites ?? throw new ArgumentNullException(nameof(sprites));
        _coin = sprites.Load("resources_2");
        _shield = sprites.Load("shields_2");
        Stretch();
        RaycastTarget = true;
        Add(Look.Box("Shade", Look.Shade, Vector2.Zero)).Stretch();
        _window = Add(Look.Box("Window", Look.Panel, new Vector2(920, 1300)));
        // With both anchors at zero and the pivot in the middle, a position of half the reference
        // canvas centres the window.
        _window.AnchorMin = _window.AnchorMax = Vector2.Zero;
        _window.Pivot = new Vector2(0.5f, 0.5f);
        _window.Position = EngineHost.ReferenceCanvas / 2;
        var title = _window.Add(Look.Label("Title", "While you were away", 64, Look.PanelDark, new Vector2(880, 110)));
        title.AnchorAt(0.5f, 0f);
        title.Position = new Vector2(0, 90);
        _lines = _window.Add(new Node("Lines") { Size = new Vector2(820, 800) });
        _lines.AnchorAt(0.5f, 0f);
        _lines.Pivot = new Vector2(0.5f, 0f);
        _lines.Position = new Vector2(0, 170);
        _adButtonParent = _window.Add(new Node("AdButtonParent") { Size = new Vector2(600, 130) });
        _adButtonParent.AnchorAt(0.5f, 1f);
        _adButtonParent.Position = new Vector2(0, -250);
        _adButton = _adButtonParent.Add(Look.TextButton("AdButton", "Watch ad: get coins back", Look.Available, new Vector2(600, 130), out _, out _));
        _closeButton = _window.Add(Look.TextButton("Close", "Close", Look.Unavailable, new Vector2(300, 110), out _, out _));
        _closeButton.AnchorAt(0.5f, 1f);
        _closeButton.Position = new Vector2(0, -95);
    }

    public IReadOnlyList<AttackPanelUI> Lines => _pool;

    public bool ShowsAdButton => _adButtonParent.ActiveSelf;

    public Button AdButton => _adButton;

    public Button CloseButton => _closeButton;

    public int StolenCoins => _restore.StolenCoins;

    public override void Initialize()
    {
        PopupViewModel.Register(this);
        // Cleared first, so that a second Initialize does not leave two handlers on one button.
        _closeButton.OnClick.RemoveAllListeners();
        _closeButton.OnClick.AddListener(Hide);
        _adButton.OnClick.RemoveAllListeners();
        _adButton.OnClick.AddListener(ShowAd);
    }

    /// <summary>
    /// An ad still pending when the popup goes is let go, since its callback works on this popup's
    /// nodes.
    /// </summary>
    protected override void OnDestroy() => _restore.Cancel();

    /// <summary>Lists the report's attacks and queues the popup behind the popups before it.</summary>
    public void Show(IReadOnlyList<int> stole)
    {
        ArgumentNullException.ThrowIfNull(stole);
        if (MainScreen is { } main)
        {
            // Built on the first Show that finds a main screen, because the curves come from it;
            // later reports reuse the same pair.
            OnShowTransitionAnimation ??= new PopupShowTransition(this, main.CustomEase, _window);
            OnHideTransitionAnimation ??= new PopupHideTransition(this, main.CustomCloseEase, _window);
        }
        foreach (var line in _pool) line.Destroy();
        _pool.Clear();
        int stolenCoins = 0;
        for (int i = 0; i < stole.Count; i++)
        {
            int index = SharedRandomRange.Instance.Range(0, MadeUpNames.All.Count);
            var picture = _sprites.Load(MadeUpNames.PictureOf(SharedRandomRange.Instance.Range(0, MadeUpNames.PictureCount)));
            string text = MadeUpNames.All[index] + AttackText;
            var line = _lines.Add(new AttackPanelUI(_coin, _shield));
            line.AnchorAt(0.5f, 0f);
            line.Position = new Vector2(0, AttackPanelUI.LineSize.Y / 2 + i * LineGap);
            _pool.Add(line);
            // ShieldEntry marks an attack met by a shield; other values are coins taken. Only
            // positive entries enter the sum, so thefts of 120 and 30 offer 150.
            if (stole[i] == OfflineAttackReport.ShieldEntry) line.ShowShield(picture, text);
            else line.ShowStole(picture, text, stole[i]);
            if (stole[i] > 0) stolenCoins += stole[i];
        }
        // Runs even for a sum of 0, because Offer also replaces the earlier debt and cancels the
        // request made for it.
        _restore.Offer(stolenCoins);
        _adButtonParent.SetActive(stolenCoins > 0);
        // Without the scheduler (a bare test) there is no queue to wait in.
        if (Core.Scheduling.AsyncProcessor.I != null)
            Show(new QueuePopupSettings(true, Order));
        else
            Show();
    }

    /// <summary>One ad at a time; the coins are paid when it is watched, and fly to the counter afterwards.</summary>
    public void ShowAd()
    {
        // Read at the press, before the callback hides the button. It is also the landing point
        // when the main screen offers no fly target.
        var from = _adButton.CanvasCenter;
        // Request does nothing while an ad is pending or no coins are owed, so repeated presses
        // start no second ad. The coins are already paid when the callback runs, so the flight is
        // only for show.
        _restore.Request(coins =>
        {
            _adButtonParent.SetActive(false);
            Hide();
            var to = MainScreen is IFlyTargets targets ? targets.GetStarPosition() : from;
            // One icon plus up to nine by amount, the fraction cut off: 50 coins give 1 + 4 = 5
            // icons, and 100 or more give 10.
            int icons = 1 + (int)(9 * Math.Min(1f, coins / 100f));
            Signal.Fire(new CollectAnimationSignal(_coin ?? Look.Square, icons, from, to, null, Audio.Collect_resources, Audio.Collect_hud, 1f));
        });
    }
}
