namespace Hearthmerge.Game.Data.State;

/// <summary>Village tasks and daily tasks, saved under "taskState".</summary>
public sealed class TaskState
{
    /// <summary>Above 0 once every task of the current village is done.</summary>
    public int completedAllTaskCount;
    /// <summary>Over the whole game; it sizes the pool of open tasks.</summary>
    public int completedTaskCount;
    public int bufferSize;
    public List<VillageTaskString> currentTasks = new();
    public List<VillageTaskString> completedTasks = new();
    public DailyTaskState dailyTaskState = new();

    /// <summary>The live list, made on first use so callers never see null.</summary>
    public List<string> GetCurrentTasksByVillageId(int villageId) => ForVillage(currentTasks, villageId);

    public List<string> GetCompletedTasksByVillageId(int villageId) => ForVillage(completedTasks, villageId);

    private static List<string> ForVillage(List<VillageTaskString> lists, int villageId)
    {
        VillageTaskString? entry = lists.Find(v => v.villageId == villageId);
        if (entry == null)
        {
            entry = new VillageTaskString { villageId = villageId };
            lists.Add(entry);
        }
        return entry.tasks;
    }
}
