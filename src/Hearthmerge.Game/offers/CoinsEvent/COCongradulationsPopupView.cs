/*
 * Builds a fixed-text panel that starts hidden and has a single button; Initialize must run before
 * that button works, since it registers the view under its type name and attaches Hide to the
 * press.
 */
using System.Numerics;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Offers.Shop;

namespace Hearthmerge.Game.Offers.CoinsEvent;

/// <summary>A congratulations panel for the coins event, kept in the registry; the event shows its completed face instead.</summary>
public sealed class COCongradulationsPopupView : PopupViewBase
{
    public COCongradulationsPopupView() : base(nameof(COCongradulationsPopupView))
    {
        Stretch();
        Add(OffersLook.Box("Shade", OffersLook.Shade, Vector2.Zero)).Stretch();
        var panel = Add(OffersLook.Box("Panel", OffersLook.Panel, new Vector2(820, 480)));
        panel.RaycastTarget = true;
        panel.Add(OffersLook.Label("Title", "Congratulations!", 64, OffersLook.PanelDark, new Vector2(740, 120))).Position = new Vector2(0, -100);
        var close = panel.Add(OffersLook.TextButton("Close", "OK", OffersLook.Buy, new Vector2(300, 120), out _));
        close.Position = new Vector2(0, 110);
        CloseButton = close;
        SetActive(false);
    }

    public Engine.Widgets.Button CloseButton { get; }

    public override void Initialize()
    {
        PopupViewModel.Register(this);
        // Clearing first keeps Hide attached once even if Initialize runs again, but it also drops
        // listeners added to the public CloseButton before this call.
        CloseButton.OnClick.RemoveAllListeners();
        CloseButton.OnClick.AddListener(Hide);
    }
}
