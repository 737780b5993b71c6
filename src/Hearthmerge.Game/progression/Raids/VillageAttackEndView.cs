/*
 * Builds one window with two result views, a win with its coin count and a miss, and shows one of
 * them per raid. The constructor lays out the nodes once; each Show call refills the count,
 * switches the views and arms the close button again. A tap disarms the button, hides the popup
 * after a delay and then runs GoBack. Coins are only displayed here, not paid.
 */
using System.Globalization;
using System.Numerics;
using Hearthmerge.Engine;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Tweens;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Views;

namespace Hearthmerge.Game.Progression.Raids;

/// <summary>The raid's result: the coins won or a miss, and the way back to the board.</summary>
public sealed class VillageAttackEndView : PopupViewBase
{
    // It waits for the player's choice or runs to its own end; the back key leaves it be.
    public override bool ClosesOnBack => false;

    public const string RegistryName = "VillageAttackEndView";
    public const float HideDelay = 0.7f;
    /// <summary>
    /// Counted on top of HideDelay, so GoBack runs 0.7 + 0.2 = 0.9 after the tap, once hiding has
    /// begun.
    /// </summary>
    public const float BackDelay = 0.2f;

    private readonly Node _window;
    private readonly Node _succededGO;
    private readonly Node _failedGO;
    private readonly TextLabel _coinsToAddText;
    private readonly Button _closeBtn;

    public VillageAttackEndView(Sprite? coin) : base(RegistryName)
    {
        Stretch();
        RaycastTarget = true;
        Add(Look.Box("Shade", Look.Shade, Vector2.Zero)).Stretch();
        var canvas = EngineHost.ReferenceCanvas;
        _window = Add(Look.Box("Window", Look.Panel, new Vector2(820, 760)));
        // With both anchors at zero, Position counts from the parent's corner, so half the
        // reference canvas puts the centred pivot in the middle.
        _window.AnchorMin = _window.AnchorMax = Vector2.Zero;
        _window.Pivot = new Vector2(0.5f, 0.5f);
        _window.Position = canvas / 2;

        // Both views fill the window, so their parts are placed from the window's top edge.
        _succededGO = _window.Add(new Node("Succeded"));
        _succededGO.Stretch();
        var title = _succededGO.Add(Look.Label("Title", "Treasure found!", 72, Look.PanelDark, new Vector2(780, 110)));
        title.AnchorAt(0.5f, 0f);
        title.Position = new Vector2(0, 150);
        var coinIcon = _succededGO.Add(new Image(coin ?? Look.Square, "Coin") { Size = new Vector2(150, 150) });
        coinIcon.AnchorAt(0.5f, 0f);
        coinIcon.Position = new Vector2(-120, 350);
        _coinsToAddText = _succededGO.Add(Look.Label("CoinsToAdd", "0", 96, Look.PanelDark, new Vector2(300, 130)));
        _coinsToAddText.AnchorAt(0.5f, 0f);
        _coinsToAddText.Position = new Vector2(110, 350);

        _failedGO = _window.Add(new Node("Failed"));
        _failedGO.Stretch();
        var miss = _failedGO.Add(Look.Label("Title", "No luck this time", 68, Look.PanelDark, new Vector2(780, 110)));
        miss.AnchorAt(0.5f, 0f);
        miss.Position = new Vector2(0, 180);
        var hint = _failedGO.Add(Look.Label("Hint", "Better luck with the next shovel.", 44, Look.NameGrey, new Vector2(780, 90)));
        hint.AnchorAt(0.5f, 0f);
        hint.Position = new Vector2(0, 330);

        _closeBtn = _window.Add(Look.TextButton("Close", "Back home", Look.Available, new Vector2(380, 130), out _, out _));
        _closeBtn.AnchorAt(0.5f, 1f);
        // The anchor is the window's bottom edge and y grows downward, so a negative y lifts the
        // button into the window.
        _closeBtn.Position = new Vector2(0, -110);
    }

    public Button CloseButton => _closeBtn;

    public bool ShowsSuccess => _succededGO.ActiveSelf;

    public string CoinsText => _coinsToAddText.Text;

    /// <summary>Runs when the player has closed the result: the raid screen goes behind the curtain.</summary>
    public Action? GoBack { get; set; }

    public override void Initialize() => PopupViewModel.Register(this);

    public void Show(int coinsToAdd, int shovelLevel)
    {
        if (MainScreen is { } main)
        {
            // The transitions are made on the first call that finds a main screen and then kept;
            // they must be set before Show() below starts the popup.
            OnShowTransitionAnimation ??= new PopupShowTransition(this, main.CustomEase, _window);
            OnHideTransitionAnimation ??= new PopupHideTransition(this, main.CustomCloseEase, _window);
        }
        _coinsToAddText.Text = coinsToAdd.ToString(CultureInfo.InvariantCulture);
        // The two conditions are exact opposites, so one view is on at a time: 120 shows the win
        // with "120", while 0 shows the miss.
        _succededGO.SetActive(coinsToAdd > 0);
        _failedGO.SetActive(coinsToAdd <= 0);
        // Clearing first keeps a repeated Show from stacking listeners, which would run OnClose
        // twice for one tap.
        _closeBtn.OnClick.RemoveAllListeners();
        _closeBtn.OnClick.AddListener(OnClose);
        SetAsLastSibling();
        Show();
    }

    private void OnClose()
    {
        // Dropped before the delays start, so a second tap while the popup is still visible cannot
        // schedule another hide and GoBack.
        _closeBtn.OnClick.RemoveAllListeners();
        this.After(HideDelay, Hide);
        // GoBack is read when the delay ends, not at the tap; null simply does nothing.
        this.After(HideDelay + BackDelay, () => GoBack?.Invoke());
    }

}
