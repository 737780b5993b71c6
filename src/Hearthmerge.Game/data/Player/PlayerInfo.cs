using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Reactivity;

namespace Hearthmerge.Game.Data.Player;

/// <summary>Facts about the player's progress, saved under "playerInfo".</summary>
public sealed class PlayerInfo
{
    public string startedOnVersion = "";
    /// <summary>Unix seconds of the last save, as the device's clock had it; only saves from before revisions are chosen by it.</summary>
    public int dataSavedAt;
    /// <summary>Counts the saves that changed something; it only grows, whatever the clock does, and decides local against cloud.</summary>
    public int saveRevision;
    /// <summary>Set in the cloud copy from outside to force a new game at the next load.</summary>
    public bool resetGame;
    public int tutorialPosition;
    public Reactive<bool> isBubbleTutorialCompleted = new(false);
    public bool showAds = true;
    public bool isShieldUnlocked;
    public bool isUsedFreeEnergyReplenishment;
    public bool isUsedChestFreeCooldown;
    public int sourceFreeCooldownLeft = GlobalConstants.SOURCE_FREE_COOLDOWN;
}
