using Hearthmerge.Game.Core.Payouts;

namespace Hearthmerge.Game.Offers.Products;

/// <summary>One row of the product table; member names are the JSON names.</summary>
public sealed class IAPProduct
{
    /// <summary>Shown on the purchase sheet and the result popup; no rule reads it.</summary>
    public string name = "";
    public MarketProductKeys key;
    /// <summary>Only the price label shows it.</summary>
    public double price;
    public List<Payout> payouts = new();
    public bool OnSale;
}
