/*
 * Draws one slot of the flash-sale grid and holds the flags that say what it shows. The
 * constructor builds the widgets once; Setup then puts an item in and switches the take button
 * between a gem price and an ad label, while SetIconState swaps that button for the sold-out box.
 * Setup leaves the sold-out look as it was, so SetIconState must also be called when a slot gets
 * another item. Presses are not handled here: the owner adds its listeners to Button and
 * IconButton.
 */
using System.Globalization;
using System.Numerics;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Tweens;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Offers.Shop;

namespace Hearthmerge.Game.Offers.FlashSales;

/// <summary>One flash-sale slot: the item (a tap shows its chain), and a take button with its gem price or the ad mark.</summary>
public sealed class FlashSalesItemView : ViewBase
{
    public static readonly Vector2 SlotSize = new(300, 330);
    private static readonly Color HalfClearWhite = new(255, 255, 255, 128);
    private static readonly Color AdColour = new(70, 130, 220);

    private readonly SpriteLoader? _sprites;
    private readonly Image _iconImage;
    private readonly Button _iconButton;
    private readonly Button _button;
    private readonly Image _buttonImage;
    private readonly TextLabel _buttonText;
    private readonly TextLabel _adText;
    private readonly Image _gemIcon;
    private readonly Image _soldOut;

    public FlashSalesItemView(int index, SpriteLoader? sprites) : base(nameof(FlashSalesItemView) + index)
    {
        _sprites = sprites;
        Size = SlotSize;
        Add(OffersLook.Box("Card", OffersLook.Card, SlotSize)).Stretch();
        _iconButton = Add(new Button("IconButton") { Size = new Vector2(180, 180) });
        _iconButton.Position = new Vector2(0, -55);
        _iconImage = _iconButton.Add(new Image(null, "Icon") { Size = new Vector2(170, 170), PreserveAspect = true });
        _iconImage.Stretch();
        _iconButton.TargetGraphic = _iconImage;
        _button = Add(OffersLook.TextButton("Take", "", OffersLook.Buy, new Vector2(240, 84), out _buttonText));
        _button.Position = new Vector2(0, 105);
        // Kept so that Setup can recolour the button; the cast throws if the button's target
        // graphic is not an Image.
        _buttonImage = (Image)_button.TargetGraphic!;
        _adText = _button.Add(OffersLook.Label("AdText", "Watch ad", 34, Color.White, new Vector2(240, 84)));
        _adText.Stretch();
        // The price reads in gems: the gem's icon stands left of the number.
        _buttonText.Position = new Vector2(20, 0);
        _gemIcon = _button.Add(new Image(null, "GemIcon") { Size = new Vector2(52, 52), PreserveAspect = true });
        _gemIcon.Position = new Vector2(-50, 0);
        if (sprites != null) _gemIcon.Sprite = sprites.Load(Core.Global.GlobalConstants.Sprites.GEM);
        // Sits at the same position as the take button, so only one of the two may be active at a
        // time; SetIconState keeps them opposite.
        _soldOut = Add(OffersLook.Box("SoldOut", OffersLook.PanelDark, new Vector2(240, 70)));
        _soldOut.Position = new Vector2(0, 105);
        _soldOut.Add(OffersLook.Label("SoldOutText", "Sold out", 36, Color.White, new Vector2(240, 70))).Stretch();
        _soldOut.SetActive(false);
    }

    public string ItemId { get; private set; } = "";
    public bool IsAd { get; private set; }
    public bool IsSoldOut { get; private set; }
    public Button Button => _button;
    public Button IconButton => _iconButton;
    public Image Icon => _iconImage;
    /// <summary>
    /// Tests the label's own flag, so a sold-out slot still reports its price although the whole
    /// button is off; an ad slot gives an empty string.
    /// </summary>
    public string PriceText => _buttonText.ActiveSelf ? _buttonText.Text : "";
    public bool ShowsAdMark => _adText.ActiveSelf;

    public void Setup(string itemId, int price, string? spriteName, bool isAd)
    {
        ItemId = itemId;
        IsAd = isAd;
        // An item without a sprite name gets the sprite called "default"; without a loader the
        // icon keeps what it had.
        if (_sprites != null) _iconImage.Sprite = _sprites.Load(spriteName ?? "default");
        _buttonText.Text = price.ToString(CultureInfo.InvariantCulture);
        _buttonImage.Color = isAd ? AdColour : OffersLook.Buy;
        _buttonText.SetActive(!isAd);
        _gemIcon.SetActive(!isAd);
        _adText.SetActive(isAd);
    }

    /// <summary>A sold-out slot shows its item half clear, and no take button.</summary>
    public void SetIconState(bool isSoldOut)
    {
        IsSoldOut = isSoldOut;
        _iconImage.Color = isSoldOut ? HalfClearWhite : Color.White;
        _button.SetActive(!isSoldOut);
        _soldOut.SetActive(isSoldOut);
    }

    /// <summary>
    /// Leaves the slot at scale zero but still active, so ScaleIn has to follow before it can be
    /// seen again.
    /// </summary>
    public void ScaleOut(float seconds) => this.ScaleTo(0f, seconds);

    public void ScaleIn(float seconds) => this.ScaleTo(1f, seconds);
}
