namespace Hearthmerge.Game.Core.Payouts;

/// <summary>Kinds of reward; stored as numbers in content and saves, so the values are fixed.</summary>
public enum PayoutType
{
    None = 0,
    Energy = 1,
    Gem = 2,
    Tokens = 3,
    Item = 4,
    NoAds = 5,
    AttackVillage = 6,
    ShieldVillage = 7,
}
