using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Offers.Shop;

namespace Hearthmerge.Game.Offers.Contextual;

/// <summary>The village offer's popup, queued at each game start while the offer runs.</summary>
public sealed class VillageCompletedOfferView(PurchaseService purchases, ItemsCatalog catalog, SpriteLoader? sprites)
    : TimedOfferPopup(nameof(VillageCompletedOfferView), purchases, catalog, sprites)
{
    public const int PopupOrder = 2;

    public override int Order => PopupOrder;
}
