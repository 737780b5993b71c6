using Hearthmerge.Game.Data.Content;

namespace Hearthmerge.Game.Offers.Content;

/// <summary>"ContextualOffers.json": village and milestone offers, the follow-up rules and the follow-up offers.</summary>
public sealed class OffersLists : JsonData<OffersLists>
{
    public List<OffersData> VillageOffersList = new();
    public List<OffersData> MilestoneOffersList = new();
    public List<OfferAfterIAPBoughtORExpired> IAPOffers = new();
    public List<OffersData> GeneralOfferList = new();
}
