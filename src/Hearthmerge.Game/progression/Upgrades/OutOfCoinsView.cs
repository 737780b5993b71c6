/*
 * Builds a popup with a message, a play button and a close button, and wires them in two stages.
 * Initialize registers the view and binds the close button, while each Show binds the play button
 * afresh. Both buttons end in Hide, but Play first asks the main screen to go to the board.
 */
using System.Numerics;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Views;

namespace Hearthmerge.Game.Progression.Upgrades;

/// <summary>Opens when an upgrade is tapped that the coins do not cover, and sends the player to the board to earn them.</summary>
public sealed class OutOfCoinsView : PopupViewBase
{
    public const string Message = "You need more coins.\nComplete orders on the board to earn them!";

    private readonly Button _closeBtn;
    private readonly Button _playBtn;

    public OutOfCoinsView() : base("OutOfCoinsView")
    {
        Stretch();
        var shade = Add(Look.Box("Shade", Look.Shade, Vector2.Zero));
        shade.Stretch();
        var panel = Add(Look.Box("Panel", Look.Panel, new Vector2(820, 620)));
        panel.Add(Look.Label("Title", "Out of coins", 64, Look.PanelDark, new Vector2(760, 110))).Position = new Vector2(0, -210);
        panel.Add(Look.Label("Message", Message, 40, Look.PanelDark, new Vector2(760, 200))).Position = new Vector2(0, -30);
        _playBtn = panel.Add(Look.TextButton("Play", "Play", Look.Available, new Vector2(420, 120), out _, out _));
        _playBtn.Position = new Vector2(0, 190);
        _closeBtn = panel.Add(Look.TextButton("Close", "X", Look.Unavailable, new Vector2(90, 90), out _, out _));
        _closeBtn.AnchorMin = _closeBtn.AnchorMax = new Vector2(1f, 0f);
        _closeBtn.Position = new Vector2(-50, 50);
    }

    public Button PlayButton => _playBtn;

    public Button CloseButton => _closeBtn;

    public override void Initialize()
    {
        // Callers reach it through the view registry, as the entity buttons and the coins button do.
        ViewModel.Register(this);
        // Cleared first so that a repeated Initialize does not leave Hide bound twice.
        _closeBtn.OnClick.RemoveAllListeners();
        _closeBtn.OnClick.AddListener(Hide);
    }

    public override void Show()
    {
        // The upgrades popup is closed first if it is open, so the two are not up together.
        if (PopupViewModel.Find(nameof(UpgradesPopupView)) is UpgradesPopupView upgrades && upgrades.ActiveSelf) upgrades.Hide();
        // Show runs at each opening; without this, a second opening would make one tap call Play
        // twice.
        _playBtn.OnClick.RemoveAllListeners();
        _playBtn.OnClick.AddListener(Play);
        SetAsLastSibling();
        MainScreen?.TakeBackHeaderButtons();
        base.Show();
    }

    /// <summary>
    /// A main screen that is null or lacks IGameBoardNavigation is passed over, and the popup just
    /// closes.
    /// </summary>
    public void Play()
    {
        (MainScreen as IGameBoardNavigation)?.ToGameBoard();
        Hide();
    }
}
