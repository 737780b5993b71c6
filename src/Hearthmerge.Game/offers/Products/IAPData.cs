using System.Text.Json.Serialization;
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
    [JsonPropertyName("iapProducts")]
    public List<IAPProduct> IapProducts = new();
    [JsonPropertyName("nonConsumableIAPProducts")]
    public List<IAPProduct> NonConsumableIAPProducts = new();

    /// <summary>The row of a key: the packs first, then the ones taken once; null when neither has it.</summary>
    public IAPProduct? Find(MarketProductKeys key) =>
        IapProducts.Find(p => p.Key == key) ?? NonConsumableIAPProducts.Find(p => p.Key == key);

    public bool IsNonConsumable(MarketProductKeys key) =>
        IapProducts.Find(p => p.Key == key) == null && NonConsumableIAPProducts.Exists(p => p.Key == key);

    /// <summary>The offers' view of a pack: only the repeatable list is searched, and a new list when there is no row.</summary>
    public List<Payout> GetPayoutsByKey(MarketProductKeys key) =>
        IapProducts.Find(p => p.Key == key)?.Payouts ?? new List<Payout>();

    /// <summary>What the buy buttons and the purchase sheet show; the table holds a plain number.</summary>
    public static string PriceLabel(IAPProduct product)
    {
        ArgumentNullException.ThrowIfNull(product);
        return "$" + product.Price.ToString("0.00", CultureInfo.InvariantCulture);
    }
}
