using System.Text.Json.Serialization;

namespace Hearthmerge.Game.Data.State;

/// <summary>
/// The saved state of play apart from the player model. One object for the whole run: loading a save
/// replaces its parts, never the object, so everyone holding it sees the loaded game.
/// </summary>
public sealed class GameState
{
    [JsonPropertyName("boardState")]
    public GameBoardState BoardState = new();
    [JsonPropertyName("storageState")]
    public StorageState StorageState = new();
    [JsonPropertyName("taskState")]
    public TaskState TaskState = new();
    [JsonPropertyName("themeState")]
    public ThemeState ThemeState = new();
    [JsonPropertyName("milestoneState")]
    public MilestoneState MilestoneState = new();
    [JsonPropertyName("flashSalesState")]
    public FlashSalesState FlashSalesState = new();
    [JsonPropertyName("eventsState")]
    public EventsState EventsState = new();

    public void ResetGameState()
    {
        BoardState = new GameBoardState();
        StorageState = new StorageState();
        TaskState = new TaskState();
        ThemeState = new ThemeState();
        MilestoneState = new MilestoneState();
        FlashSalesState = new FlashSalesState();
        EventsState = new EventsState();
    }

    /// <summary>Only one chest opens at a time, across the board and the storage.</summary>
    public bool IsChestAlreadyOpening() =>
        BoardState.Values.Any(c => c.GetState() == ItemState.ChestOpening)
        || StorageState.Values.Any(c => c.GetState() == ItemState.ChestOpening);
}
