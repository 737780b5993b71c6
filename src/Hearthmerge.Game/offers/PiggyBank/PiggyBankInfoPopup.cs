/*
 * Explains the bank's rules in a static panel over a full-screen shade. The constructor builds it
 * hidden, Initialize registers it under its name and wires the close button, and the piggy popup
 * finds it by that name and calls Show.
 */
using System.Numerics;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Offers.Shop;

namespace Hearthmerge.Game.Offers.PiggyBank;

/// <summary>What the piggy bank is, in a few lines; shown at once from the piggy popup's info button.</summary>
public sealed class PiggyBankInfoPopup : PopupViewBase
{
    private readonly Button _closeBtn;

    public PiggyBankInfoPopup() : base(nameof(PiggyBankInfoPopup))
    {
        Stretch();
        Add(OffersLook.Box("Shade", OffersLook.Shade, Vector2.Zero)).Stretch();
        var panel = Add(OffersLook.Box("Panel", OffersLook.Panel, new Vector2(820, 640)));
        panel.RaycastTarget = true;
        panel.Add(OffersLook.Label("Title", "How it works", 64, OffersLook.PanelDark, new Vector2(700, 100))).Position = new Vector2(0, -230);
        // The two limits are read from GlobalProperties when the popup is built, but 2, 4 and 8
        // are plain text and must be changed together with the bank's gains.
        var text = panel.Add(OffersLook.Label("Text",
            $"Each order you finish drops 2, 4 or 8 gems into the piggy bank, up to {GlobalProperties.PiggyBankMaxGems}.\n\n" +
            $"From {GlobalProperties.PiggyBankMidGems} gems on you can take them all at once. Then it fills again.",
            40, OffersLook.PanelDark, new Vector2(720, 380)));
        text.WordWrap = true;
        text.Position = new Vector2(0, 40);
        _closeBtn = panel.Add(OffersLook.TextButton("Close", "X", OffersLook.Close, new Vector2(100, 100), out _));
        _closeBtn.AnchorMin = _closeBtn.AnchorMax = new Vector2(1f, 0f);
        _closeBtn.Position = new Vector2(-60, 60);
        SetActive(false);
    }

    public Button CloseButton => _closeBtn;

    public override void Initialize()
    {
        PopupViewModel.Register(this);
        // Clearing first keeps a repeated Initialize from adding Hide twice.
        _closeBtn.OnClick.RemoveAllListeners();
        _closeBtn.OnClick.AddListener(Hide);
    }

    public override void Show()
    {
        if (MainScreenLookup.Find(ViewModel) is { } main)
        {
            // Built at the first show that finds the main screen, then reused. Children[^1] is the
            // panel because it was added to the root last; a root child added after it would be
            // animated instead.
            OnShowTransitionAnimation ??= new PopupShowTransition(this, main.CustomEase, Children[^1]);
            OnHideTransitionAnimation ??= new PopupHideTransition(this, main.CustomCloseEase, Children[^1]);
        }
        base.Show();
    }
}
