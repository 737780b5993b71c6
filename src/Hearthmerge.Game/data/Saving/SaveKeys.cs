namespace Hearthmerge.Game.Data.Saving;

/// <summary>The ten keys of a save, in the order they are written.</summary>
public static class SaveKeys
{
    public const string PlayerResources = "playerResources";
    public const string GameBoardState = "gameBoardState";
    public const string StorageState = "storageState";
    public const string MilestoneState = "milestoneState";
    public const string FlashSalesState = "flashSalesState";
    public const string EventsState = "eventsStateKey";
    public const string TaskState = "taskState";
    public const string ThemeState = "themeState";
    public const string UnlockedElementsList = "unlockedElementsList";
    public const string PlayerInfo = "playerInfo";

    /// <summary>
    /// Not part of the save: the revision this device last knew both copies to hold. A copy whose revision is
    /// above it moved on since; when both did, they are in conflict.
    /// </summary>
    public const string AgreedRevision = "saveAgreedRevision";

    public static IReadOnlyList<string> All { get; } =
    [
        PlayerResources, GameBoardState, StorageState, MilestoneState, FlashSalesState,
        EventsState, TaskState, ThemeState, UnlockedElementsList, PlayerInfo,
    ];
}
