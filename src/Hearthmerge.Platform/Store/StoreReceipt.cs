namespace Hearthmerge.Platform.Store;

/// <summary>
/// Proof of one payment. It stays ungranted until the game reports the product credited and saved, so a
/// purchase cut short by a quit is granted at the next start, once.
/// </summary>
public sealed record StoreReceipt(long Id, string ProductId, long PurchasedAt, bool Granted);
