/*
 * Builds a full-screen shade with a centred panel holding the announcement, a countdown and a
 * close button. Initialize registers the popup, wires the close button to Hide and leaves the
 * popup inactive. The countdown is not computed here: a caller formats the remaining time and
 * passes it to SetTimer.
 */
using System.Numerics;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Offers.Shop;

namespace Hearthmerge.Game.Offers.CoinsEvent;

/// <summary>Counts down to the coins event during its coming-soon days; shown without a transition.</summary>
public sealed class ComingSoonCoinsEvenPopupView : PopupViewBase
{
    private readonly TextLabel _timerText;
    private readonly Button _closeButton;

    public ComingSoonCoinsEvenPopupView() : base(nameof(ComingSoonCoinsEvenPopupView))
    {
        Stretch();
        Add(OffersLook.Box("Shade", OffersLook.Shade, Vector2.Zero)).Stretch();
        var panel = Add(OffersLook.Box("Panel", OffersLook.Panel, new Vector2(860, 700)));
        panel.RaycastTarget = true;
        // The panel is 700 high, so its edge lies 350 from the centre; a 150 high ribbon at -275
        // covers -350 to -200, flush with that edge.
        panel.Add(OffersLook.Box("Ribbon", OffersLook.Gold, new Vector2(860, 150))).Position = new Vector2(0, -275);
        panel.Add(OffersLook.Label("Title", "Coins Event", 72, OffersLook.PanelDark, new Vector2(700, 110))).Position = new Vector2(0, -275);
        panel.Add(OffersLook.Label("Text", "Coming soon!\nEvery coin you earn in the event\nfills milestones with rewards.", 40,
            OffersLook.PanelDark, new Vector2(760, 200))).Position = new Vector2(0, -60);
        var back = panel.Add(OffersLook.Box("TimerBack", OffersLook.PanelDark, new Vector2(420, 90)));
        back.Position = new Vector2(0, 140);
        _timerText = back.Add(OffersLook.Label("Timer", "", 44, Color.White, new Vector2(420, 90)));
        _timerText.Stretch();
        _closeButton = panel.Add(OffersLook.TextButton("Close", "X", OffersLook.Close, new Vector2(100, 100), out _));
        // Anchored to a corner instead of the centre: 60 inward on both axes puts the button at
        // (370, -290) from the panel's centre, within the ribbon's band.
        _closeButton.AnchorMin = _closeButton.AnchorMax = new Vector2(1f, 0f);
        _closeButton.Position = new Vector2(-60, 60);
    }

    public Button CloseButton => _closeButton;
    public string TimerText => _timerText.Text;

    public override void Initialize()
    {
        PopupViewModel.Register(this);
        // Clearing first keeps a repeated Initialize from stacking a second Hide on the same
        // press.
        _closeButton.OnClick.RemoveAllListeners();
        _closeButton.OnClick.AddListener(Hide);
        SetActive(false);
    }

    public void SetTimer(string text) => _timerText.Text = text;
}
