/*
 * Shows what a grant paid and passes the player's answer on. IAPController finds this popup in the
 * popup registry, where Initialize puts it, and calls Show with the product; Show stores the
 * result, fills a fixed set of rows and then lets the base class display it. Continue and Exit
 * both run the stored close callback, but only Continue raises the controller's confirmation
 * event. IAPController also borrows RewardImage while it floats the granted items.
 */
using System.Numerics;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Offers.Products;

namespace Hearthmerge.Game.Offers.Shop;

/// <summary>
/// The grant's result: what the pack held. Continue tells the offers the player confirmed the grant; the
/// exit button closes without telling them.
/// </summary>
public sealed class PurchaseResultPopupView : PopupViewBase
{
    /// <summary>
    /// Limits the listing only: a pack with five payouts shows its first four, while the grant
    /// still pays all five.
    /// </summary>
    private const int Rows = 4;

    private readonly IAPController _controller;
    private readonly SpriteLoader? _sprites;
    private readonly ItemsCatalog? _catalog;
    private readonly Node _successPopup;
    private readonly TextLabel _title;
    private readonly List<(Image Icon, TextLabel Text)> _rows = new();

    public PurchaseResultPopupView(IAPController controller, SpriteLoader? sprites = null, ItemsCatalog? catalog = null)
        : base(nameof(PurchaseResultPopupView))
    {
        _controller = controller ?? throw new ArgumentNullException(nameof(controller));
        _sprites = sprites;
        _catalog = catalog;
        Stretch();
        Add(OffersLook.Box("Shade", OffersLook.Shade, Vector2.Zero)).Stretch();
        var panel = Add(OffersLook.Box("Panel", OffersLook.Panel, new Vector2(820, 900)));
        panel.RaycastTarget = true;
        _successPopup = panel.Add(new Node("SuccessPopup"));
        _successPopup.Stretch();
        _successPopup.Add(OffersLook.Label("Heading", "Purchase complete", 64, OffersLook.PanelDark, new Vector2(760, 100))).Position = new Vector2(0, -360);
        _title = _successPopup.Add(OffersLook.Label("Title", "", 46, OffersLook.PanelDark, new Vector2(760, 80)));
        _title.Position = new Vector2(0, -270);
        for (int i = 0; i < Rows; i++)
        {
            var icon = _successPopup.Add(new Image(OffersLook.Square, "RowIcon" + i) { Size = new Vector2(96, 96) });
            // Rows are 120 apart and 96 high, leaving a gap of 24: their centres fall at -150,
            // -30, 90 and 210, above the continue button at 340.
            icon.Position = new Vector2(-230, -150 + i * 120);
            var text = _successPopup.Add(OffersLook.Label("RowText" + i, "", 44, OffersLook.PanelDark, new Vector2(460, 96)));
            text.HorizontalAlignment = Engine.Text.HorizontalTextAlignment.Left;
            text.Position = new Vector2(60, -150 + i * 120);
            _rows.Add((icon, text));
        }
        // Starts fully transparent; IAPController.ItemAnimation sets its sprite before each float.
        RewardImage = _successPopup.Add(new Image(OffersLook.Square, "RewardImage") { Size = new Vector2(96, 96), Alpha = 0f });
        ContinueButton = _successPopup.Add(OffersLook.TextButton("Continue", "Continue", OffersLook.Buy, new Vector2(520, 130), out _));
        ContinueButton.Position = new Vector2(0, 340);
        ExitButton = panel.Add(OffersLook.TextButton("Exit", "X", OffersLook.Close, new Vector2(100, 100), out _));
        ExitButton.AnchorMin = ExitButton.AnchorMax = new Vector2(1f, 0f);
        ExitButton.Position = new Vector2(-60, 60);
        // Hidden until a grant calls Show.
        SetActive(false);
    }

    public Button ContinueButton { get; }
    public Button ExitButton { get; }
    /// <summary>The picture the item floats take their look from.</summary>
    public Image RewardImage { get; }
    public bool IsSuccess { get; private set; }
    public IAPProduct? Product { get; private set; }
    public string Title => _title.Text;
    /// <summary>
    /// Filters on the active flag because Fill leaves the old text in rows it hides.
    /// </summary>
    public IReadOnlyList<string> RowTexts => _rows.Where(r => r.Text.ActiveSelf).Select(r => r.Text.Text).ToList();

    private Action? _onClose;

    public override void Initialize()
    {
        PopupViewModel.Register(this);
        // Clearing first keeps a repeated Initialize from wiring a second handler, which would
        // raise the confirmation twice for one press.
        ContinueButton.OnClick.RemoveAllListeners();
        ContinueButton.OnClick.AddListener(Continue);
        ExitButton.OnClick.RemoveAllListeners();
        ExitButton.OnClick.AddListener(Exit);
    }

    public override void Show(IPopUpSetting setting)
    {
        ArgumentNullException.ThrowIfNull(setting);
        if (MainScreenLookup.Find(ViewModel) is { } main)
        {
            // Each transition is created once and then reused. Children[^1] is the panel, added
            // after the shade, so the order of the Add calls in the constructor matters here.
            OnShowTransitionAnimation ??= new PopupShowTransition(this, main.CustomEase, Children[^1]);
            OnHideTransitionAnimation ??= new PopupHideTransition(this, main.CustomCloseEase, Children[^1]);
        }
        // With any other kind of setting, the product and callback of the previous show stay in
        // place.
        if (setting is PurchaseResultSetting result)
        {
            IsSuccess = result.IsSuccess;
            _onClose = result.OnClose;
            Product = result.Product;
        }
        // Must follow the assignments above, since the rows are read from Product; it also runs
        // before the base class shows the popup, so the previous grant's rows are not displayed.
        Fill();
        // Re-enables both buttons, because the press that closed the last show left one of them
        // disabled.
        ExitButton.Interactable = true;
        ContinueButton.Interactable = true;
        // Overrides the caller's value before the base class receives the setting.
        setting.AddToQueue = false;
        base.Show(setting);
        _successPopup.SetActive(true);
    }

    private void Fill()
    {
        _title.Text = Product?.Name ?? "";
        var payouts = Product?.Payouts ?? new();
        for (int i = 0; i < _rows.Count; i++)
        {
            var (icon, text) = _rows[i];
            // Row i belongs to payout i, so a payout without a description leaves its row blank
            // instead of moving later ones up. The index test comes first and guards the list
            // access: with two payouts, rows 2 and 3 are hidden without reading the list.
            bool shown = i < payouts.Count && _controller.Describe(payouts[i]) != "";
            icon.SetActive(shown);
            text.SetActive(shown);
            if (!shown) continue;
            text.Text = _controller.Describe(payouts[i]);
            // Without a sprite loader the icons keep the plain square from the constructor.
            if (_sprites != null) icon.Sprite = _sprites.Load(IconName(payouts[i]));
        }
    }

    /// <summary>
    /// The resource names match those IAPController uses for its flying icons, so change them
    /// together. Other types go to the catalog, and the name is null when there is none.
    /// </summary>
    private string? IconName(Core.Payouts.Payout payout) => payout.PayoutType switch
    {
        Core.Payouts.PayoutType.Energy => "resources_0",
        Core.Payouts.PayoutType.Gem => "resources_1",
        Core.Payouts.PayoutType.Tokens => "resources_2",
        Core.Payouts.PayoutType.NoAds => IAPController.NoAdsSprite,
        _ => _catalog?.GetSpriteByItemID(payout.ItemID),
    };

    private void Continue()
    {
        // Disabled first so that a second press while the popup is closing does not confirm the
        // same grant again.
        ContinueButton.Interactable = false;
        // Listeners get the product as shown, which for custom payouts is a copy of the table row
        // holding what was really paid; they run before the popup hides and before the close
        // callback.
        if (Product != null) _controller.RaiseButtonPressedPurchaseSuccess(Product);
        Hide();
        _onClose?.Invoke();
    }

    private void Exit()
    {
        ExitButton.Interactable = false;
        // Here the callback runs before Hide, the reverse of Continue, so a callback that depends
        // on the popup's state sees a different one on each path.
        _onClose?.Invoke();
        Hide();
    }
}
