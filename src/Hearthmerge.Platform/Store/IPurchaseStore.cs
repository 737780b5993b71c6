namespace Hearthmerge.Platform.Store;

/// <summary>
/// Sells products. Every request hears exactly one outcome; a purchase answers with its receipt, which the
/// game marks granted once the product is credited.
/// </summary>
public interface IPurchaseStore
{
    /// <summary>A request is waiting for the player's answer; another request fails at once.</summary>
    bool IsPurchasing { get; }

    void Purchase(StoreProduct product, Action<PurchaseOutcome, StoreReceipt?> done);

    /// <summary>Paid for and never granted: what a quit between payment and grant left behind.</summary>
    IReadOnlyList<StoreReceipt> UngrantedReceipts();

    void MarkGranted(StoreReceipt receipt);

    /// <summary>A product the account has paid for, on this device or another.</summary>
    bool Owns(string productId);
}
