using System.Text.Json.Serialization;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Reactivity;

namespace Hearthmerge.Game.Data.Player;

/// <summary>Facts about the player's progress, saved under "playerInfo".</summary>
public sealed class PlayerInfo
{
    [JsonPropertyName("startedOnVersion")]
    public string StartedOnVersion = "";
    /// <summary>Unix seconds of the last save, as the device's clock had it; only saves from before revisions are chosen by it.</summary>
    [JsonPropertyName("dataSavedAt")]
    public int DataSavedAt;
    /// <summary>Counts the saves that changed something; it only grows, whatever the clock does, and decides local against cloud.</summary>
    [JsonPropertyName("saveRevision")]
    public int SaveRevision;
    /// <summary>Set in the cloud copy from outside to force a new game at the next load.</summary>
    [JsonPropertyName("resetGame")]
    public bool ResetGame;
    [JsonPropertyName("tutorialPosition")]
    public int TutorialPosition;
    [JsonPropertyName("isBubbleTutorialCompleted")]
    public Reactive<bool> IsBubbleTutorialCompleted = new(false);
    [JsonPropertyName("showAds")]
    public bool ShowAds = true;
    [JsonPropertyName("isShieldUnlocked")]
    public bool IsShieldUnlocked;
    [JsonPropertyName("isUsedFreeEnergyReplenishment")]
    public bool IsUsedFreeEnergyReplenishment;
    [JsonPropertyName("isUsedChestFreeCooldown")]
    public bool IsUsedChestFreeCooldown;
    [JsonPropertyName("sourceFreeCooldownLeft")]
    public int SourceFreeCooldownLeft = GlobalConstants.SourceFreeCooldown;
}
