using Hearthmerge.Engine;
using Hearthmerge.Engine.Logging;

namespace Hearthmerge.Platform.Store;

/// <summary>
/// The desktop's store: nothing is sold for money. A purchase shows <see cref="PurchaseSheet"/> over the game;
/// Buy writes a receipt to the ledger (the local backend) and answers with it, Cancel answers cancelled, and
/// a receipt that cannot be written answers failed.
/// </summary>
public sealed class TestStore : IPurchaseStore
{
    private readonly EngineHost _host;
    private readonly IReceiptLedger _ledger;
    private readonly ILog? _log;
    private PurchaseSheet? _sheet;

    public TestStore(EngineHost host, IReceiptLedger ledger, ILog? log = null)
    {
        _host = host ?? throw new ArgumentNullException(nameof(host));
        _ledger = ledger ?? throw new ArgumentNullException(nameof(ledger));
        _log = log;
    }

    public bool IsPurchasing => _sheet is { IsFinished: false, IsDestroyed: false };

    /// <summary>The sheet while it waits for an answer, for the window and the tests.</summary>
    public PurchaseSheet? Sheet => IsPurchasing ? _sheet : null;

    public void Purchase(StoreProduct product, Action<PurchaseOutcome, StoreReceipt?> done)
    {
        ArgumentNullException.ThrowIfNull(product);
        ArgumentNullException.ThrowIfNull(done);
        if (IsPurchasing)
        {
            _log?.Warning("Test store: a purchase is already open; " + product.Id + " failed");
            done(PurchaseOutcome.Failed, null);
            return;
        }
        var sheet = new PurchaseSheet(product, buy => Answer(product, buy, done));
        _sheet = sheet;
        _host.Root.AddChild(sheet);
        sheet.SetAsLastSibling();
    }

    public IReadOnlyList<StoreReceipt> UngrantedReceipts() => _ledger.UngrantedReceipts();

    public void MarkGranted(StoreReceipt receipt)
    {
        ArgumentNullException.ThrowIfNull(receipt);
        _ledger.MarkReceiptGranted(receipt.Id);
    }

    public bool Owns(string productId) => _ledger.HasReceipt(productId);

    private void Answer(StoreProduct product, bool buy, Action<PurchaseOutcome, StoreReceipt?> done)
    {
        if (!buy)
        {
            _log?.Info("Test store: " + product.Id + " cancelled");
            done(PurchaseOutcome.Cancelled, null);
            return;
        }
        var receipt = _ledger.RecordReceipt(product.Id);
        if (receipt == null)
        {
            _log?.Warning("Test store: no receipt could be written for " + product.Id + "; nothing was bought");
            done(PurchaseOutcome.Failed, null);
            return;
        }
        _log?.Info("Test store: " + product.Id + " bought, receipt " + receipt.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        done(PurchaseOutcome.Purchased, receipt);
    }
}
