using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Offers.Shop;

namespace Hearthmerge.Game.Offers.Contextual;

/// <summary>The popup of the offer that follows an offer that ran out.</summary>
public sealed class IAPExpiredOfferView(PurchaseService purchases, ItemsCatalog catalog, SpriteLoader? sprites)
    : TimedOfferPopup(nameof(IAPExpiredOfferView), purchases, catalog, sprites)
{
    public const int PopupOrder = 6;

    public override int Order => PopupOrder;
}
