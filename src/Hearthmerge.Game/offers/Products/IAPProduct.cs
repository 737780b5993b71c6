using System.Text.Json.Serialization;
using Hearthmerge.Game.Core.Payouts;

namespace Hearthmerge.Game.Offers.Products;

/// <summary>One row of the product table; member names are the JSON names.</summary>
public sealed class IAPProduct
{
    /// <summary>Shown on the purchase sheet and the result popup; no rule reads it.</summary>
    [JsonPropertyName("name")]
    public string Name = "";
    [JsonPropertyName("key")]
    public MarketProductKeys Key;
    /// <summary>Only the price label shows it.</summary>
    [JsonPropertyName("price")]
    public double Price;
    [JsonPropertyName("payouts")]
    public List<Payout> Payouts = new();
    public bool OnSale;
}
