using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Offers.Shop;

namespace Hearthmerge.Game.Offers.Contextual;

/// <summary>The popup of the offer that follows a granted pack.</summary>
public sealed class IAPBoughtOfferView(PurchaseService purchases, ItemsCatalog catalog, SpriteLoader? sprites)
    : TimedOfferPopup(nameof(IAPBoughtOfferView), purchases, catalog, sprites)
{
    public const int PopupOrder = 5;

    public override int Order => PopupOrder;
}
