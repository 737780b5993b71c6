using System.Numerics;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Payouts;

namespace Hearthmerge.Game.Offers.Shop;

/// <summary>
/// The buy button of one pack, labelled with its price. A press asks the purchase service for the product;
/// with <see cref="CustomPayout"/> set, the owning view wires the press itself.
/// </summary>
public sealed class IAPButton : Button
{
    private readonly PurchaseService _purchases;
    private readonly TextLabel _priceText;
    private MarketProductKeys _product;

    public IAPButton(PurchaseService purchases, MarketProductKeys product, Vector2 size, bool customPayout = false)
        : base("IAPButton_" + product)
    {
        _purchases = purchases ?? throw new ArgumentNullException(nameof(purchases));
        CustomPayout = customPayout;
        Size = size;
        var face = Add(OffersLook.Box("Face", OffersLook.Buy, size));
        face.Stretch();
        TargetGraphic = face;
        _priceText = Add(OffersLook.Label("Price", "", size.Y * 0.45f, Engine.Core.Color.White, size));
        _priceText.Stretch();
        SetProduct(product);
        OnClick.AddListener(Press);
    }

    public bool CustomPayout { get; }
    public string PriceText => _priceText.Text;

    public Button GetButton() => this;

    public MarketProductKeys GetProductsMarketKey() => _product;

    public void SetProduct(MarketProductKeys product)
    {
        _product = product;
        _priceText.Text = _purchases.PriceLabel(product);
    }

    private void Press()
    {
        if (!CustomPayout) _purchases.Buy(_product);
    }
}
