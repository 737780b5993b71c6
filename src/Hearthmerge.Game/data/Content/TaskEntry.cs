namespace Hearthmerge.Game.Data.Content;

/// <summary>One village task (order). Named apart from the framework's Task so both can be in scope.</summary>
public sealed class TaskEntry
{
    /// <summary>Unique across all villages.</summary>
    public string? id;
    public int villageId;
    public TaskDifficulty difficulty = TaskDifficulty.Easy;
    /// <summary>An id may repeat.</summary>
    public List<string> requiredItems = new();
    public List<string> rewardItems = new();
}
