namespace Hearthmerge.Platform.Store;

/// <summary>How one purchase request ended. Only <see cref="Purchased"/> comes with a receipt.</summary>
public enum PurchaseOutcome
{
    Purchased,
    Cancelled,
    Failed,
}
