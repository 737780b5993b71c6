/*
 * Builds the shop's panel once, then shows, hides, stacks and scrolls its sections. The
 * constructor leaves the popup hidden; Initialize registers it and makes it the player's Shop,
 * which is how other code reaches it. ShowAt opens the popup when needed and hands on to SnapTo,
 * which turns a section's place into a scroll position. Relayout gives the sections those places,
 * so whatever shows or hides a section must run it too. Show and Hide set and clear the same
 * global and main screen flags, and have to stay in step.
 */
using System.Numerics;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Payouts;
using Hearthmerge.Game.Core.Scheduling;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.Seams;
using Hearthmerge.Game.Offers.Products;
using Hearthmerge.Game.Screens.Main;

namespace Hearthmerge.Game.Offers.Shop;

/// <summary>
/// The shop: a vertical list of sections (flash sales, bundles, gem packs, the ad removal) under the header, which stays
/// in sight so the counters can be watched filling. It opens at its top or at a section; every gem spend
/// that falls short opens it at the gem packs.
/// </summary>
public sealed class ShopPopupView : PopupViewBase, IShopPopup
{
    public const float ElasticDelay = 0.5f;
    private const float TopBar = 120f;
    /// <summary>
    /// Space before, between and after the sections. SnapTo subtracts the same value, so a section
    /// it brings up keeps this margin above it.
    /// </summary>
    private const float Gap = 30f;

    private readonly PlayerData _player;
    private readonly IAPController _controller;
    private readonly ScrollView _scrollRect;
    private readonly Node _contentPanel;
    private readonly Button _close;
    private readonly Node _no_ads;

    public ShopPopupView(PurchaseService purchases, IAPController controller, PlayerData player, SpriteLoader? sprites = null,
        Func<string?, string?>? itemSprite = null) : base(nameof(ShopPopupView))
    {
        Purchases = purchases ?? throw new ArgumentNullException(nameof(purchases));
        _controller = controller ?? throw new ArgumentNullException(nameof(controller));
        _player = player ?? throw new ArgumentNullException(nameof(player));
        Stretch();
        var panel = Add(OffersLook.Box("Panel", OffersLook.Panel, Vector2.Zero));
        InsetTop(panel, Screens.Header.ResourcesView.Height);
        panel.RaycastTarget = true;
        var bar = panel.Add(OffersLook.Box("TopBar", OffersLook.Section, new Vector2(0, TopBar)));
        bar.AnchorMin = Vector2.Zero;
        bar.AnchorMax = new Vector2(1, 0);
        bar.Pivot = Vector2.Zero;
        bar.Add(OffersLook.Label("Title", "Shop", 64, OffersLook.PanelDark, new Vector2(600, TopBar))).Position = Vector2.Zero;
        _close = bar.Add(OffersLook.TextButton("Close", "X", OffersLook.Close, new Vector2(100, 100), out _));
        _close.AnchorMin = _close.AnchorMax = new Vector2(1f, 0.5f);
        _close.Position = new Vector2(-70, 0);

        _scrollRect = panel.Add(new ScrollView("Sections") { Horizontal = false, Vertical = true, Movement = ScrollMovement.Elastic });
        InsetTop(_scrollRect, TopBar);
        _contentPanel = _scrollRect.Content;
        // Anchored along the top edge across the width, so Relayout only has to set the height.
        _contentPanel.AnchorMax = new Vector2(1, 0);

        FlashSales = _contentPanel.Add(new FlashSales.FlashSalesView(sprites, itemSprite ?? (_ => null)));
        FlashSales.SetActive(false);
        // Without this, a change in the flash sales' visibility would leave the sections below at
        // their old places.
        FlashSales.ShownChanged += Relayout;
        Packs = _contentPanel.Add(new UpdatePacksValues(purchases, sprites, itemSprite));
        GemsRectTransform = _contentPanel.Add(new SetGemsPricesView(purchases, sprites));
        _no_ads = _contentPanel.Add(BuildNoAds(purchases, sprites, out var noAds));
        NoAdsButton = noAds;
        // Show refreshes only the ad removal's visibility, so the bundles stay hidden until
        // something like SetPacksActive turns them on.
        Packs.SetActive(false);
        SetActive(false);
    }

    public PurchaseService Purchases { get; }
    public UpdatePacksValues Packs { get; }
    public FlashSales.FlashSalesView FlashSales { get; }
    public IAPButton NoAdsButton { get; }
    public SetGemsPricesView GemsRectTransform { get; }
    public Node NoAdsSection => _no_ads;
    public Button CloseButton => _close;
    public ScrollView List => _scrollRect;
    public bool IsShopOpen { get; private set; }

    public override void Initialize()
    {
        PopupViewModel.Register(this);
        Packs.Init(Signal, ViewModel, PopupViewModel);
        FlashSales.Init(Signal, ViewModel, PopupViewModel);
        // Clearing first keeps a repeated Initialize from making one click call Hide twice.
        _close.OnClick.RemoveAllListeners();
        _close.OnClick.AddListener(Hide);
        // A popup never shown is never woken, so its destroy hook would not run: the node's lifetime ends either way.
        _controller.SubscribePurchaseSuccess(OnPurchaseSuccess, Lifetime);
        _player.Shop = this;
    }

    protected override void OnDestroy()
    {
        // Lets go only if the player still points here, so another shop that has taken the place
        // is kept.
        if (ReferenceEquals(_player.Shop, this)) _player.Shop = null;
    }

    public override void Show()
    {
        GlobalProperties.IsInShop = true;
        IsShopOpen = true;
        if (MainScreenLookup.Find(ViewModel) is { } main)
        {
            main.DontShowBoard = true;
            // Both transitions are made once and reused. They animate the last child, which is the
            // panel as long as nothing is added to the popup after it.
            OnShowTransitionAnimation ??= new PopupShowTransition(this, main.CustomEase, Children[^1]);
            OnHideTransitionAnimation ??= new PopupHideTransition(this, main.CustomCloseEase, Children[^1]);
        }
        HideUIButNotHeader();
        // Read again at each opening, so a removal granted while the shop was closed hides the
        // section. The restacking and the return to the top follow, as both depend on which
        // sections show.
        _no_ads.SetActive(_player.PlayerInfo.ShowAds);
        Relayout();
        _scrollRect.NormalizedPosition = Vector2.Zero;
        base.Show();
    }

    public override void Hide()
    {
        GlobalProperties.IsInShop = false;
        IsShopOpen = false;
        if (MainScreenLookup.Find(ViewModel) is { } main) main.DontShowBoard = false;
        ShowUIButNotHud();
        ShowUI();
        base.Hide();
        // SnapTo leaves the list clamped, and this is where it becomes elastic again, half a
        // second after closing. Until then a shop that was snapped keeps its hard edges.
        AsyncProcessor.I?.Delay(ElasticDelay, () => _scrollRect.Movement = ScrollMovement.Elastic);
        // This drops every listener on the list, including those added by other code, so they must
        // be added again after each closing.
        _scrollRect.OnValueChanged.RemoveAllListeners();
    }

    /// <summary>The entry point for every opener: the header, the menu, a gem spend that fell short.</summary>
    public void ShowAt(ShopSection section)
    {
        // An open and visible shop is not shown again, so asking for Top then leaves the list
        // where the player scrolled it. If the flag is set but the node is not visible, Show runs
        // anyway.
        if (!IsShopOpen || !ActiveInHierarchy) Show();
        if (section != ShopSection.Top) SnapTo(section);
    }

    public void ShowSnapToGems() => ShowAt(ShopSection.Gems);

    /// <summary>
    /// Only scrolls; unlike ShowSnapToGems and SnapToPacks, it does not open a closed shop.
    /// </summary>
    public void SnapToGems() => SnapTo(ShopSection.Gems);

    public void SnapToPacks() => ShowAt(ShopSection.Packs);

    /// <summary>Brings a section's top to the top of the list; a hidden section leaves the list where it is.</summary>
    public void SnapTo(ShopSection section)
    {
        var target = section switch
        {
            ShopSection.Packs => Packs,
            ShopSection.FlashSales => FlashSales,
            ShopSection.Gems => GemsRectTransform,
            ShopSection.NoAds => _no_ads,
            _ => null,
        };
        // Places are worked out afresh before they are read. Top has no target, so for it, as for
        // a hidden section, only the restacking and the clamping happen.
        Relayout();
        _scrollRect.Movement = ScrollMovement.Clamped;
        if (target == null || !target.ActiveSelf) return;
        // The pivot is the section's centre, so half its height leads to its top edge. With flash
        // sales hidden and bundles shown, the gems sit at 1060 and are 760 high: 1060 - 380 - 30 =
        // 650.
        float top = target.Position.Y - target.Size.Y / 2 - Gap;
        // The viewport may have no height yet, before a layout has run; ViewHeight then works it
        // out from the canvas.
        float view = _scrollRect.Viewport.LayoutSize.Y > 0 ? _scrollRect.Viewport.LayoutSize.Y : ViewHeight;
        float max = _contentPanel.Size.Y - view;
        // Zero is the top of the list and one its end. With 1800 of content and a view of 1000,
        // max is 800 and the gems' 650 gives 0.8125; the ad removal's 1440 is clamped to 1.
        // Content that fits leaves max at zero or less, and the list stays at the top without a
        // division.
        _scrollRect.NormalizedPosition = new Vector2(0, max > 0 ? Math.Clamp(top / max, 0f, 1f) : 0f);
    }

    public void SetNoAdsActive() => SetSection(_no_ads, true);

    public void SetNoAdsDisable() => SetSection(_no_ads, false);

    public void SetPacksActive(bool active) => SetSection(Packs, active);

    private float ViewHeight => (Tree?.CanvasSize.Y ?? 1920f) - Screens.Header.ResourcesView.Height - TopBar;

    /// <summary>
    /// Visibility and stacking change together here, so hiding a section closes its gap at once.
    /// </summary>
    private void SetSection(Node section, bool active)
    {
        section.SetActive(active);
        Relayout();
    }

    private void OnPurchaseSuccess(IAPProduct product)
    {
        // Saving is left as it is: the grant asks for its own save, and clearing someone else's hold could save mid-way.
        if (product.Key == MarketProductKeys.no_ads) SetNoAdsDisable();
    }

    /// <summary>Shown sections stack from the top; hidden ones take no room.</summary>
    private void Relayout()
    {
        float y = Gap;
        // This array sets the order on screen. A new section must be listed here, or it gets no
        // place and adds nothing to the scroll height.
        foreach (var section in new Node[] { FlashSales, Packs, GemsRectTransform, _no_ads })
        {
            if (!section.ActiveSelf) continue;
            section.AnchorMin = section.AnchorMax = new Vector2(0.5f, 0f);
            section.Pivot = new Vector2(0.5f, 0.5f);
            section.Position = new Vector2(0, y + section.Size.Y / 2);
            y += section.Size.Y + Gap;
        }
        // The height includes the margin at the end. With only gems (760) and the ad removal (300)
        // shown, it is 30 + 760 + 30 + 300 + 30 = 1150.
        _contentPanel.Size = new Vector2(0, y);
    }

    /// <summary>Fills the parent but its top <paramref name="top"/> units.</summary>
    private static void InsetTop(Node node, float top)
    {
        node.Stretch();
        // A pivot on the bottom edge holds that edge still, so the negative height is taken wholly
        // from the top; a centred pivot would take half from each end.
        node.Pivot = new Vector2(0.5f, 1f);
        node.Size = new Vector2(0, -top);
    }

    private static Node BuildNoAds(PurchaseService purchases, SpriteLoader? sprites, out IAPButton button)
    {
        var section = new Node("NoAdsSection") { Size = new Vector2(1000, 300) };
        section.Add(OffersLook.Label("Heading", "No ads", 56, OffersLook.PanelDark, new Vector2(1000, 80))).Position = new Vector2(0, -100);
        var card = section.Add(OffersLook.Box("NoAdsCard", OffersLook.Card, new Vector2(980, 180)));
        card.Position = new Vector2(0, 50);
        if (sprites != null && sprites.TryLoad(IAPController.NoAdsSprite, out var icon))
            card.Add(new Image(icon, "Icon") { Size = new Vector2(130, 130), PreserveAspect = true }).Position = new Vector2(-380, 0);
        card.Add(OffersLook.Label("Text", "Play without ads, for good", 42, OffersLook.PanelDark, new Vector2(520, 120))).Position = new Vector2(-40, 0);
        button = card.Add(new IAPButton(purchases, MarketProductKeys.no_ads, new Vector2(240, 100)));
        button.Position = new Vector2(340, 0);
        return section;
    }
}
