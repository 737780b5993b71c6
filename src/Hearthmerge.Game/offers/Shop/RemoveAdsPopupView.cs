using System.Numerics;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Payouts;
using Hearthmerge.Game.Core.Scheduling;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.Prefs;
using Hearthmerge.Game.Data.Seams;
using Hearthmerge.Game.Offers.Badges;
using Hearthmerge.Game.Offers.Products;

namespace Hearthmerge.Game.Offers.Shop;

/// <summary>
/// Offers the ad removal: from village 2 on, once the first interstitial ad has played, it opens by itself
/// at each start and its badge stays in the column. Once the removal is granted, badge, section and popup go for good.
/// </summary>
public sealed class RemoveAdsPopupView : PopupViewBase
{
    public const int Order = 7;
    public const float HideDelay = 1f;

    private readonly PlayerData _player;
    private readonly PrefsHelper _prefs;
    private readonly ICurrentVillage _village;
    private readonly IAPController _controller;
    private readonly Button _closeButton;
    private BadgeOffers? _badgeOffers;

    public RemoveAdsPopupView(PurchaseService purchases, IAPController controller, PlayerData player, PrefsHelper prefs,
        ICurrentVillage village, SpriteLoader? sprites = null) : base(nameof(RemoveAdsPopupView))
    {
        ArgumentNullException.ThrowIfNull(purchases);
        _controller = controller ?? throw new ArgumentNullException(nameof(controller));
        _player = player ?? throw new ArgumentNullException(nameof(player));
        _prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));
        _village = village ?? throw new ArgumentNullException(nameof(village));
        Stretch();
        Add(OffersLook.Box("Shade", OffersLook.Shade, Vector2.Zero)).Stretch();
        var panel = Add(OffersLook.Box("Panel", OffersLook.Panel, new Vector2(820, 760)));
        panel.RaycastTarget = true;
        panel.Add(OffersLook.Label("Title", "No more ads", 68, OffersLook.PanelDark, new Vector2(760, 110))).Position = new Vector2(0, -280);
        if (sprites != null && sprites.TryLoad(IAPController.NoAdsSprite, out var icon))
            panel.Add(new Image(icon, "Icon") { Size = new Vector2(220, 220), PreserveAspect = true }).Position = new Vector2(0, -90);
        panel.Add(OffersLook.Label("Text", "Play without ads, for good", 42, OffersLook.PanelDark, new Vector2(760, 80))).Position = new Vector2(0, 90);
        BuyButton = panel.Add(new IAPButton(purchases, MarketProductKeys.no_ads, new Vector2(460, 130)));
        BuyButton.Position = new Vector2(0, 240);
        _closeButton = panel.Add(OffersLook.TextButton("Close", "X", OffersLook.Close, new Vector2(100, 100), out _));
        _closeButton.AnchorMin = _closeButton.AnchorMax = new Vector2(1f, 0f);
        _closeButton.Position = new Vector2(-60, 60);
        SetActive(false);
    }

    public IAPButton BuyButton { get; }
    public Button CloseButton => _closeButton;

    private ShopPopupView? Shop => PopupViewModel.Find(nameof(ShopPopupView)) as ShopPopupView;

    public override void Initialize()
    {
        PopupViewModel.Register(this);
        _closeButton.OnClick.RemoveAllListeners();
        _closeButton.OnClick.AddListener(OnButtonClicked);
    }

    /// <summary>The popup starts hidden; this is its start, once the column and the shop are in the scene.</summary>
    public void Begin()
    {
        _badgeOffers = ViewModel.Find(nameof(BadgeOffers)) as BadgeOffers;
        // Bound to the node's lifetime: a popup never shown is never woken, and its destroy hook would not run.
        _controller.SubscribePurchaseSuccess(OnPurchaseSuccess, Lifetime);
        HideAll();
        bool ads = _player.PlayerInfo.ShowAds;
        if (ads && _village.Village > 1 && _prefs.FirstInterstitialPlayed()) Show();
        if (ads) Shop?.SetNoAdsActive();
    }

    public override void Show()
    {
        if (MainScreenLookup.Find(ViewModel) is { } main)
        {
            OnShowTransitionAnimation ??= new PopupShowTransition(this, main.CustomEase, Children[^1]);
            OnHideTransitionAnimation ??= new PopupHideTransition(this, main.CustomCloseEase, Children[^1]);
        }
        Show(new QueuePopupSettings(true, Order));
        _badgeOffers?.ShowNoAdsBadge();
        Shop?.SetNoAdsActive();
    }

    /// <summary>A turn that comes after the removal was granted shows nothing.</summary>
    public override void Show(IPopUpSetting setting)
    {
        ArgumentNullException.ThrowIfNull(setting);
        if (!setting.AddToQueue && !_player.PlayerInfo.ShowAds) return;
        base.Show(setting);
    }

    public void OnButtonClicked() => Hide();

    private void OnPurchaseSuccess(IAPProduct product)
    {
        if (product.Key == MarketProductKeys.no_ads) AsyncProcessor.I?.Delay(HideDelay, HideAll, Lifetime);
    }

    private void HideAll()
    {
        _badgeOffers?.HideNoAdsBadge();
        Shop?.SetNoAdsDisable();
        if (ActiveSelf) Hide();
    }
}
