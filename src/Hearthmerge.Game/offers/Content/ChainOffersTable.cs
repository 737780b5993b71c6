using System.Text.Json.Serialization;
using Hearthmerge.Game.Data.Content;

namespace Hearthmerge.Game.Offers.Content;

/// <summary>"ChainOffers.json": the two chain offers the game alternates between.</summary>
public sealed class ChainOffersTable : JsonData<ChainOffersTable>
{
    [JsonPropertyName("chainOffer")]
    public List<OffersList> ChainOffer = new();
}
