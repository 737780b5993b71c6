namespace Hearthmerge.Game.Data.State;

public sealed class DailyTaskState
{
    /// <summary>Position in the three-day cycle, 0 to 2; -1 before the first chain.</summary>
    public int day = -1;
    /// <summary>Unix seconds at which the chain ends; -1 while one is being built.</summary>
    public int endedAt = -1;
    public List<DailyTask> dailyTask = new();

    public DailyTask? ActiveTask() => dailyTask.Find(t => !t.isCompleted);
}
