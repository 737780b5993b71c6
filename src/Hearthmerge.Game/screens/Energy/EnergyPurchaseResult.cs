/*
 * Tells TryBuy's caller whether gems were taken; NotEnoughGems leaves the price unchanged.
 */
namespace Hearthmerge.Game.Screens.Energy;

public enum EnergyPurchaseResult
{
    Bought,
    NotEnoughGems,
}
