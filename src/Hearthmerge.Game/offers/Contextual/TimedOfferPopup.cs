using System.Globalization;
using System.Numerics;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Payouts;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Offers.Content;
using Hearthmerge.Game.Offers.Shop;

namespace Hearthmerge.Game.Offers.Contextual;

/// <summary>
/// The popup of one timed pack offer: its background, title and discount, the product's rewards, the time
/// left and the buy button. Its owner binds it to the offer it shows; it shows only while that offer runs.
/// </summary>
public abstract class TimedOfferPopup : PopupViewBase
{
    public const int Slots = 4;
    private const float SlotSpacing = 210f;

    private readonly PurchaseService _purchases;
    private readonly ItemsCatalog _catalog;
    private readonly SpriteLoader? _sprites;
    private readonly Image _panel;
    private readonly Image _background;
    private readonly TextLabel _title;
    private readonly TextLabel _discountAmount;
    private readonly TextLabel _timerText;
    private readonly List<(Image Image, TextLabel Text)> _slots = new();
    private readonly Button _closeButton;
    private Func<OffersData?>? _activeOffer;
    private Func<bool>? _isRunning;

    protected TimedOfferPopup(string name, PurchaseService purchases, ItemsCatalog catalog, SpriteLoader? sprites) : base(name)
    {
        _purchases = purchases ?? throw new ArgumentNullException(nameof(purchases));
        _catalog = catalog ?? throw new ArgumentNullException(nameof(catalog));
        _sprites = sprites;
        Stretch();
        Add(OffersLook.Box("Shade", OffersLook.Shade, Vector2.Zero)).Stretch();
        var panel = _panel = Add(OffersLook.Box("Panel", OffersLook.Panel, new Vector2(900, 1040)));
        panel.RaycastTarget = true;
        _background = panel.Add(OffersLook.Box("Background", Color.White, new Vector2(900, 1040)));
        _background.Stretch();
        var ribbon = panel.Add(OffersLook.Box("Ribbon", OffersLook.Gold, new Vector2(860, 140)));
        ribbon.Position = new Vector2(0, -430);
        _title = ribbon.Add(OffersLook.Label("Title", "", 60, OffersLook.PanelDark, new Vector2(780, 120)));
        _title.Stretch();
        var badge = panel.Add(OffersLook.Box("Discount", OffersLook.Sale, new Vector2(240, 110)));
        badge.Position = new Vector2(-300, -270);
        _discountAmount = badge.Add(OffersLook.Label("DiscountText", "", 56, Color.White, new Vector2(240, 110)));
        _discountAmount.Stretch();
        for (int i = 0; i < Slots; i++)
        {
            var image = panel.Add(new Image(null, "Reward" + i) { Size = new Vector2(150, 150), PreserveAspect = true });
            image.Position = new Vector2((i - (Slots - 1) / 2f) * SlotSpacing, -60);
            var text = image.Add(OffersLook.Label("Amount", "", 44, OffersLook.PanelDark, new Vector2(200, 60)));
            text.Position = new Vector2(0, 110);
            image.SetActive(false);
            _slots.Add((image, text));
        }
        _timerText = panel.Add(OffersLook.Label("Timer", "", 44, OffersLook.Sale, new Vector2(700, 70)));
        _timerText.Position = new Vector2(0, 200);
        BuyButton = panel.Add(new IAPButton(purchases, MarketProductKeys.No_offers, new Vector2(480, 130)));
        BuyButton.Position = new Vector2(0, 360);
        _closeButton = panel.Add(OffersLook.TextButton("Close", "X", OffersLook.Close, new Vector2(100, 100), out _));
        _closeButton.AnchorMin = _closeButton.AnchorMax = new Vector2(1f, 0f);
        _closeButton.Position = new Vector2(-60, 60);
        SetActive(false);
    }

    /// <summary>Where the popup waits in the popup queue.</summary>
    public abstract int Order { get; }

    public IAPButton BuyButton { get; }
    public Button CloseButton => _closeButton;
    public string TimerText { get => _timerText.Text; set => _timerText.Text = value; }
    public string Title => _title.Text;
    public string DiscountText => _discountAmount.Text;
    public OffersData? ShownOffer { get; private set; }

    /// <summary>The shown slots' amounts, in payout order.</summary>
    public IReadOnlyList<string> RewardTexts => _slots.Where(s => s.Image.ActiveSelf).Select(s => s.Text.Text).ToList();

    public override void Initialize()
    {
        // Under its own class's name: the badges and the owners look each one up by it.
        PopupViewModel.Register(Name, this);
        _closeButton.OnClick.RemoveAllListeners();
        _closeButton.OnClick.AddListener(OnButtonClicked);
    }

    /// <summary>The owner's offer: which entry is shown, and whether it still runs.</summary>
    public void Bind(Func<OffersData?> activeOffer, Func<bool> isRunning)
    {
        _activeOffer = activeOffer ?? throw new ArgumentNullException(nameof(activeOffer));
        _isRunning = isRunning ?? throw new ArgumentNullException(nameof(isRunning));
    }

    /// <summary>Queued behind the popups before it; a tap on the badge asks the same way.</summary>
    public override void Show()
    {
        if (MainScreen is { } main)
        {
            OnShowTransitionAnimation ??= new PopupShowTransition(this, main.CustomEase, Children[^1]);
            OnHideTransitionAnimation ??= new PopupHideTransition(this, main.CustomCloseEase, Children[^1]);
        }
        Show(new QueuePopupSettings(true, Order));
    }

    /// <summary>At its turn the offer may be over, bought or gone from the content: then nothing shows.</summary>
    public override void Show(IPopUpSetting setting)
    {
        ArgumentNullException.ThrowIfNull(setting);
        if (!setting.AddToQueue)
        {
            if (_isRunning?.Invoke() != true || _activeOffer?.Invoke() is not { } offer) return;
            Populate(offer);
        }
        base.Show(setting);
    }

    public override void Hide()
    {
        if (!ActiveSelf) return;
        base.Hide();
        DisableRewards();
    }

    public void OnButtonClicked() => Hide();

    public void DisableRewards()
    {
        foreach (var (image, text) in _slots)
        {
            image.SetActive(false);
            text.Text = "";
        }
    }

    private void Populate(OffersData offer)
    {
        ShownOffer = offer;
        Sprite? background = null;
        bool hasBackground = _sprites?.TryLoad(offer.BackgroundSprite, out background) == true;
        _background.SetActive(hasBackground);
        if (background != null) _background.Sprite = background;
        // The plain plate only stands in for missing art: behind the art it would square off its rounded corners.
        _panel.Color = hasBackground ? Color.Transparent : OffersLook.Panel;
        _title.Text = offer.Title;
        _discountAmount.Text = offer.DiscountText;
        _discountAmount.Parent!.SetActive(!string.IsNullOrEmpty(offer.DiscountText));
        BuyButton.SetProduct(offer.Product);
        PopulateRewards(_purchases.Products.GetPayoutsByKey(offer.Product));
    }

    /// <summary>One slot per payout the popup can draw; a payout past the last slot, or of another kind, shows nothing.</summary>
    private void PopulateRewards(IReadOnlyList<Payout> payouts)
    {
        DisableRewards();
        int next = 0;
        foreach (var payout in payouts)
        {
            string? sprite = payout.PayoutType switch
            {
                PayoutType.Energy => GlobalConstants.Sprites.ENERGY,
                PayoutType.Gem => GlobalConstants.Sprites.GEM,
                PayoutType.Tokens => GlobalConstants.Sprites.STAR,
                PayoutType.Item => _catalog.GetSpriteByItemID(payout.ItemID) ?? "default",
                _ => null,
            };
            if (sprite == null || next >= _slots.Count) continue;
            var (image, text) = _slots[next++];
            if (_sprites != null) image.Sprite = _sprites.Load(sprite);
            text.Text = payout.Amount.ToString(CultureInfo.InvariantCulture);
            image.SetActive(true);
        }
        // The slots in use sit centred in the row.
        for (int i = 0; i < next; i++) _slots[i].Image.Position = new Vector2((i - (next - 1) / 2f) * SlotSpacing, -60);
    }
}
