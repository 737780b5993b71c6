using System.Text.Json.Serialization;

namespace Hearthmerge.Game.Data.State;

/// <summary>Village tasks and daily tasks, saved under "taskState".</summary>
public sealed class TaskState
{
    /// <summary>Above 0 once every task of the current village is done.</summary>
    [JsonPropertyName("completedAllTaskCount")]
    public int CompletedAllTaskCount;
    /// <summary>Over the whole game; it sizes the pool of open tasks.</summary>
    [JsonPropertyName("completedTaskCount")]
    public int CompletedTaskCount;
    [JsonPropertyName("bufferSize")]
    public int BufferSize;
    [JsonPropertyName("currentTasks")]
    public List<VillageTaskString> CurrentTasks = new();
    [JsonPropertyName("completedTasks")]
    public List<VillageTaskString> CompletedTasks = new();
    [JsonPropertyName("dailyTaskState")]
    public DailyTaskState DailyTaskState = new();

    /// <summary>The live list, made on first use so callers never see null.</summary>
    public List<string> GetCurrentTasksByVillageId(int villageId) => ForVillage(CurrentTasks, villageId);

    public List<string> GetCompletedTasksByVillageId(int villageId) => ForVillage(CompletedTasks, villageId);

    private static List<string> ForVillage(List<VillageTaskString> lists, int villageId)
    {
        VillageTaskString? entry = lists.Find(v => v.VillageId == villageId);
        if (entry == null)
        {
            entry = new VillageTaskString { VillageId = villageId };
            lists.Add(entry);
        }
        return entry.Tasks;
    }
}
