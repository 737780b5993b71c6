using System.Globalization;
using Hearthmerge.Game.Core.Payouts;
using Hearthmerge.Game.Data.Content;

namespace Hearthmerge.Game.Offers.Products;

/// <summary>
/// The product table, "IAPProducts.json": packs taken any number of times, and the ones taken once (the ad
/// removal). A key has at most one row; the first match wins.
/// </summary>
public sealed class IAPData : JsonData<IAPData>
{
    public List<IAPProduct> iapProducts = new();
    public List<IAPProduct> nonConsumableIAPProducts = new();

    /// <summary>The row of a key: the packs first, then the ones taken once; null when neither has it.</summary>
    public IAPProduct? Find(MarketProductKeys key) =>
        iapProducts.Find(p => p.key == key) ?? nonConsumableIAPProducts.Find(p => p.key == key);

    public bool IsNonConsumable(MarketProductKeys key) =>
        iapProducts.Find(p => p.key == key) == null && nonConsumableIAPProducts.Exists(p => p.key == key);

    /// <summary>The offers' view of a pack: only the repeatable list is searched, and a new list when there is no row.</summary>
    public List<Payout> GetPayoutsByKey(MarketProductKeys key) =>
        iapProducts.Find(p => p.key == key)?.payouts ?? new List<Payout>();

    /// <summary>What the buy buttons and the purchase sheet show; the table holds a plain number.</summary>
    public static string PriceLabel(IAPProduct product)
    {
        ArgumentNullException.ThrowIfNull(product);
        return "$" + product.price.ToString("0.00", CultureInfo.InvariantCulture);
    }
}
