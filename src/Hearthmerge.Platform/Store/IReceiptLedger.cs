namespace Hearthmerge.Platform.Store;

/// <summary>Where receipts are kept, per account, so they follow the player to another device.</summary>
public interface IReceiptLedger
{
    /// <summary>A new ungranted receipt for the logged-in player; null when no one is logged in or the write failed.</summary>
    StoreReceipt? RecordReceipt(string productId);

    /// <summary>The logged-in player's receipts not yet granted, oldest first.</summary>
    IReadOnlyList<StoreReceipt> UngrantedReceipts();

    void MarkReceiptGranted(long receiptId);

    /// <summary>True when the logged-in player has any receipt for <paramref name="productId"/>.</summary>
    bool HasReceipt(string productId);
}
