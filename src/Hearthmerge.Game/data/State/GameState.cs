namespace Hearthmerge.Game.Data.State;

/// <summary>
/// The saved state of play apart from the player model. One object for the whole run: loading a save
/// replaces its parts, never the object, so everyone holding it sees the loaded game.
/// </summary>
public sealed class GameState
{
    public GameBoardState boardState = new();
    public StorageState storageState = new();
    public TaskState taskState = new();
    public ThemeState themeState = new();
    public MilestoneState milestoneState = new();
    public FlashSalesState flashSalesState = new();
    public EventsState eventsState = new();

    public void ResetGameState()
    {
        boardState = new GameBoardState();
        storageState = new StorageState();
        taskState = new TaskState();
        themeState = new ThemeState();
        milestoneState = new MilestoneState();
        flashSalesState = new FlashSalesState();
        eventsState = new EventsState();
    }

    /// <summary>Only one chest opens at a time, across the board and the storage.</summary>
    public bool IsChestAlreadyOpening() =>
        boardState.Values.Any(c => c.GetState() == ItemState.ChestOpening)
        || storageState.Values.Any(c => c.GetState() == ItemState.ChestOpening);
}
