namespace Hearthmerge.Game.Core.Global;

/// <summary>The owners of save holds, so that each flow releases exactly what it took.</summary>
public static class SaveHoldOwners
{
    public const string TaskCompletion = "task_completion";
    public const string VillageUpgrade = "village_upgrade";
    public const string VillageCompletion = "village_completion";
    public const string AccountSwitch = "account_switch";
    public const string ProgressConflict = "progress_conflict";
    public const string ProgressReset = "progress_reset";
    public const string VillageRaid = "village_raid";
    public const string ShieldCollect = "shield_collect";
}
