using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Game.Core.Payouts;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.Player;

namespace Hearthmerge.Game.Core.Commands;

/// <summary>
/// Grants one reward. Energy and gems always report the earn event; coins only when the grant asks.
/// Amounts are checked by the player model itself, so a negative grant is refused there with its own line.
/// </summary>
public sealed class PayoutCommand : ICommand<PayoutCommandSignal>
{
    public const string NotImplemented = "*** Payout Not Implemented ***";

    private readonly PlayerData _playerData;
    private readonly ItemsCatalog _catalog;
    private readonly ILog _log;

    public PayoutCommand(PlayerData playerData, ItemsCatalog catalog, ILog log)
    {
        _playerData = playerData ?? throw new ArgumentNullException(nameof(playerData));
        _catalog = catalog ?? throw new ArgumentNullException(nameof(catalog));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public void Execute(PayoutCommandSignal signal)
    {
        ArgumentNullException.ThrowIfNull(signal);
        switch (signal.PayoutType)
        {
            case PayoutType.None:
                AddRewards(signal.ItemId, 1);
                break;
            case PayoutType.Item:
                AddRewards(signal.ItemId, signal.Amount);
                break;
            case PayoutType.Energy:
                _playerData.IncrementEnergyCount(signal.Amount, signal.Currency, true, signal.Currency, signal.Reason);
                break;
            case PayoutType.Gem:
                _playerData.IncrementGems(signal.Amount, false, true, signal.Currency, signal.Reason);
                break;
            case PayoutType.Tokens:
                _playerData.IncrementTokens(signal.Amount, signal.SendAnalytics, signal.Currency, signal.Reason);
                break;
            case PayoutType.NoAds:
                _playerData.PlayerInfo.ShowAds = false;
                break;
            case PayoutType.ShieldVillage:
                _playerData.IncrementShields(1);
                break;
            default:
                _log.Info(NotImplemented);
                break;
        }
    }

    private void AddRewards(string? itemId, int amount)
    {
        if (amount <= 0) return;
        // Content names the ids; one that is gone from the catalog would become a reward nobody can place.
        if (itemId == null || !_catalog.ContainsItemId(itemId))
        {
            _log.Error($"@@@ Payout skipped: item \"{itemId}\" is not in the item catalog");
            return;
        }
        for (int i = 0; i < amount; i++) _playerData.PlayerResources.Rewards.Add(itemId);
    }
}
