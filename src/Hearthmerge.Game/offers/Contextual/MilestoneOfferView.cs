using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Offers.Shop;

namespace Hearthmerge.Game.Offers.Contextual;

/// <summary>The milestone offer's popup, queued at each game start while the offer runs.</summary>
public sealed class MilestoneOfferView(PurchaseService purchases, ItemsCatalog catalog, SpriteLoader? sprites)
    : TimedOfferPopup(nameof(MilestoneOfferView), purchases, catalog, sprites)
{
    public const int PopupOrder = 4;

    public override int Order => PopupOrder;
}
