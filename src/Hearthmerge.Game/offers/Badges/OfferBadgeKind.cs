namespace Hearthmerge.Game.Offers.Badges;

/// <summary>The right-hand column's badges, one per timed offer, top to bottom.</summary>
public enum OfferBadgeKind
{
    StarterPack,
    ChainOffer,
    MilestoneOffer,
    VillageOffer,
    OfferBought,
    OfferExpired,
    NoAds,
}
