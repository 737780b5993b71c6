namespace Hearthmerge.Game.Progression.Upgrades;

/// <summary>What a tap on an upgrade button came to.</summary>
public enum UpgradeResult
{
    Bought,
    NotEnoughCoins,
    AlreadyComplete,
    /// <summary>The building is still animating its last step.</summary>
    Busy,
    UnknownEntity,
}
