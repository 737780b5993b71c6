using System.Text.Json.Serialization;

namespace Hearthmerge.Game.Data.State;

public sealed class DailyTaskState
{
    /// <summary>Position in the three-day cycle, 0 to 2; -1 before the first chain.</summary>
    [JsonPropertyName("day")]
    public int Day = -1;
    /// <summary>Unix seconds at which the chain ends; -1 while one is being built.</summary>
    [JsonPropertyName("endedAt")]
    public int EndedAt = -1;
    [JsonPropertyName("dailyTask")]
    public List<DailyTask> DailyTask = new();

    public DailyTask? ActiveTask() => DailyTask.Find(t => !t.IsCompleted);
}
