using Hearthmerge.Engine.Logging;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Payouts;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.Saving;
using Hearthmerge.Game.Offers.Products;
using Hearthmerge.Platform.Store;

namespace Hearthmerge.Game.Offers.Shop;

/// <summary>
/// The road from a buy button to a grant. The store takes the payment and answers with a receipt; the grant
/// goes through <see cref="IAPController"/>, and the receipt is marked granted only once what it paid for is
/// credited and saved. A receipt left ungranted (the game quit in between) is granted at the next start.
/// A cancelled or failed purchase grants nothing and raises nothing.
/// </summary>
public sealed class PurchaseService
{
    private readonly IPurchaseStore _store;
    private readonly IAPController _controller;
    private readonly PlayerData _player;
    private readonly SaveManager _saves;
    private readonly SaveGate _gate;
    private readonly ILog _log;
    private readonly HashSet<long> _granting = new();

    public PurchaseService(IPurchaseStore store, IAPController controller, PlayerData player, SaveManager saves, SaveGate gate, ILog log)
    {
        _store = store ?? throw new ArgumentNullException(nameof(store));
        _controller = controller ?? throw new ArgumentNullException(nameof(controller));
        _player = player ?? throw new ArgumentNullException(nameof(player));
        _saves = saves ?? throw new ArgumentNullException(nameof(saves));
        _gate = gate ?? throw new ArgumentNullException(nameof(gate));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public IAPData Products => _controller.Products;

    public string Describe(Payout payout) => _controller.Describe(payout);

    public string PriceLabel(MarketProductKeys key) => Products.Find(key) is { } row ? IAPData.PriceLabel(row) : "";

    /// <summary>
    /// Asks the store for <paramref name="key"/>. False when there is nothing to sell (no row, a pack taken
    /// once that the account already owns, or the store is busy); the outcome comes later.
    /// </summary>
    public bool Buy(MarketProductKeys key, bool showAnimation = true)
    {
        var row = Products.Find(key);
        if (row == null)
        {
            _log.Warning("No product row for " + key + "; nothing to buy");
            return false;
        }
        bool once = Products.IsNonConsumable(key);
        if (once && _store.Owns(key.ToString()))
        {
            RestoreOwned();
            return false;
        }
        if (_store.IsPurchasing) return false;
        if (!_controller.CanGrant(key))
        {
            _log.Info(key + " has nothing to sell just now");
            return false;
        }
        _store.Purchase(ToStoreProduct(row, once), (outcome, receipt) =>
        {
            if (outcome == PurchaseOutcome.Purchased && receipt != null) Grant(receipt, showAnimation);
        });
        return true;
    }

    /// <summary>At the game's start: grants what was paid for and never granted, oldest first.</summary>
    public int RedeemPending()
    {
        int started = 0;
        foreach (var receipt in _store.UngrantedReceipts())
        {
            if (_granting.Contains(receipt.Id)) continue;
            _log.Info("Granting receipt " + receipt.Id + " for " + receipt.ProductId + ", paid for in an earlier run");
            if (Grant(receipt, showAnimation: true)) started++;
        }
        return started;
    }

    /// <summary>Packs taken once stay taken on every device of the account: the receipts say so even when the save does not.</summary>
    public void RestoreOwned()
    {
        foreach (var row in Products.NonConsumableIAPProducts)
        {
            if (!_store.Owns(row.Key.ToString())) continue;
            if (row.Payouts.Exists(p => p.PayoutType == PayoutType.NoAds) && _player.PlayerInfo.ShowAds)
            {
                _player.PlayerInfo.ShowAds = false;
                _log.Info("Restored " + row.Key + " from the account's receipts");
            }
        }
    }

    private bool Grant(StoreReceipt receipt, bool showAnimation)
    {
        // Receipts name products by their key's name; a number or an unknown name is not ours to grant.
        if (!Enum.TryParse<MarketProductKeys>(receipt.ProductId, ignoreCase: false, out var key) ||
            receipt.ProductId.Length == 0 || char.IsDigit(receipt.ProductId[0]) || receipt.ProductId[0] == '-')
        {
            _log.Error("Receipt " + receipt.Id + " names an unknown product \"" + receipt.ProductId + "\"; left ungranted");
            return false;
        }
        _granting.Add(receipt.Id);
        if (_controller.Payout(key, showAnimation, () => Settle(receipt))) return true;
        _granting.Remove(receipt.Id);
        return false;
    }

    /// <summary>The grant is saved before its receipt is closed: a quit in between grants it again, never loses it.</summary>
    private void Settle(StoreReceipt receipt)
    {
        if (_gate.IsHeld)
        {
            // Flights hold saving until they land; the release comes in the same step, even at a quit.
            void OnResumed()
            {
                _gate.Resumed -= OnResumed;
                Settle(receipt);
            }
            _gate.Resumed += OnResumed;
            return;
        }
        _saves.SaveUserDataToLocal();
        _store.MarkGranted(receipt);
        _granting.Remove(receipt.Id);
    }

    private StoreProduct ToStoreProduct(IAPProduct row, bool once) =>
        new(row.Key.ToString(), row.Name, IAPData.PriceLabel(row),
            row.Payouts.Select(_controller.Describe).Where(t => t != "").ToList(), Consumable: !once);
}
