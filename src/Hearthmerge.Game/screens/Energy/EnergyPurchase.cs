using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.Prefs;

namespace Hearthmerge.Game.Screens.Energy;

/// <summary>
/// A full bar of energy for gems: 20 on a new local day, doubling with each purchase that day. The price is
/// read from the store once, when the game scene builds the button; nothing tells it the day changed, so a
/// session that runs past midnight keeps charging the price it holds until the next game scene.
/// </summary>
public sealed class EnergyPurchase
{
    public const int Energy = 100;
    public const string Reason = "energy_replenishment";
    public const string Currency = "gems";

    /// <summary>Doubling past this would overflow into a negative price, which a gem spend would pay out.</summary>
    public const int MaxPrice = 1_000_000;

    private readonly PlayerData _player;
    private readonly PrefsHelper _prefs;
    private int _price;

    public EnergyPurchase(PlayerData player, PrefsHelper prefs)
    {
        _player = player ?? throw new ArgumentNullException(nameof(player));
        _prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));
        _price = Math.Clamp(_prefs.GetMoreEnergyPrice(), 1, MaxPrice);
    }

    public int Price => _price;

    /// <summary>
    /// Charges the gems and raises the day's price. The energy itself is the caller's to grant when its
    /// flight lands; <paramref name="charged"/> is what was taken.
    /// </summary>
    public EnergyPurchaseResult TryBuy(out int charged)
    {
        charged = Price;
        if (_player.PlayerResources.Gems.Value < charged || !_player.TryDecrementGems(charged, true, Reason))
        {
            charged = 0;
            return EnergyPurchaseResult.NotEnoughGems;
        }
        _price = (int)Math.Min((long)charged * 2, MaxPrice);
        _prefs.SaveMoreEnergyPrice(_price);
        return EnergyPurchaseResult.Bought;
    }

    public void GrantEnergy() => _player.IncrementEnergyCount(Energy, Currency, true, Currency, Reason);
}
