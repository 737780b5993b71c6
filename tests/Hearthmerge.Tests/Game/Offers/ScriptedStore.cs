/*
 * Stands in for the store in purchase tests: Then queues outcomes, and Purchase takes one per
 * request and calls back before it returns. A purchased outcome writes a receipt, which stays in
 * the ungranted list until MarkGranted is called for it.
 */
using Hearthmerge.Platform.Store;

namespace Hearthmerge.Tests.Game.Offers;

/// <summary>A store that answers each request with the next scripted outcome and keeps its receipts in memory.</summary>
internal sealed class ScriptedStore : IPurchaseStore
{
    private readonly Queue<PurchaseOutcome> _outcomes = new();
    private readonly List<StoreReceipt> _receipts = new();
    private long _nextId = 1;

    public List<StoreProduct> Requests { get; } = new();
    public bool IsPurchasing => false;

    public ScriptedStore Then(PurchaseOutcome outcome)
    {
        _outcomes.Enqueue(outcome);
        return this;
    }

    public void Purchase(StoreProduct product, Action<PurchaseOutcome, StoreReceipt?> done)
    {
        Requests.Add(product);
        // With the script used up, a request counts as cancelled, so an unplanned purchase grants
        // nothing.
        var outcome = _outcomes.Count > 0 ? _outcomes.Dequeue() : PurchaseOutcome.Cancelled;
        if (outcome != PurchaseOutcome.Purchased)
        {
            done(outcome, null);
            return;
        }
        var receipt = new StoreReceipt(_nextId++, product.Id, 0, false);
        // Stored before the callback runs, because the callback may mark the receipt granted at
        // once and MarkGranted must find it.
        _receipts.Add(receipt);
        done(outcome, receipt);
    }

    public IReadOnlyList<StoreReceipt> UngrantedReceipts() => _receipts.Where(r => !r.Granted).ToList();

    public void MarkGranted(StoreReceipt receipt)
    {
        int i = _receipts.FindIndex(r => r.Id == receipt.Id);
        // The entry is replaced by a changed copy, so a receipt the caller still holds keeps its
        // old Granted value. An unknown id is ignored.
        if (i >= 0) _receipts[i] = _receipts[i] with { Granted = true };
    }

    public bool Owns(string productId) => _receipts.Exists(r => r.ProductId == productId);
}
