using System.Text.Json.Serialization;
using Hearthmerge.Game.Core.Payouts;

namespace Hearthmerge.Game.Offers.Content;

/// <summary>Which offer follows a product after it was bought, and after it ran out.</summary>
public sealed class OfferAfterIAPBoughtORExpired
{
    [JsonPropertyName("product")]
    public MarketProductKeys Product;
    public MarketProductKeys AfterIAPBought;
    // The content spells it so.
    public MarketProductKeys AfterIAPExpierd;
}
