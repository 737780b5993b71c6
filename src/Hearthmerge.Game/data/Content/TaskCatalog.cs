using System.Text.Json.Serialization;

namespace Hearthmerge.Game.Data.Content;

/// <summary>"TaskCatalog.json".</summary>
public sealed class TaskCatalog : JsonData<TaskCatalog>
{
    [JsonPropertyName("villageTasks")]
    public List<VillageTask> VillageTasks = new();

    private readonly List<TaskEntry> _allTaskCatalog = new();

    public VillageTask? GetVillageById(int id) => VillageTasks.Find(v => v.VillageId == id);

    /// <summary>Scans the villages once and then answers from the cache, until <see cref="ResetAllTaskCatalog"/>.</summary>
    public TaskEntry? GetTaskByIdFromAllVillages(string? taskId)
    {
        if (_allTaskCatalog.Count == 0)
            foreach (VillageTask village in VillageTasks)
                _allTaskCatalog.AddRange(village.Tasks);
        return _allTaskCatalog.Find(t => string.Equals(t.Id, taskId, StringComparison.Ordinal));
    }

    public void ResetAllTaskCatalog() => _allTaskCatalog.Clear();

    /// <summary>0 when no village has the task; a current village without a list is looked past, not trusted.</summary>
    public int GetVillageIdByTaskId(string? taskId, int curVillageId)
    {
        if (GetVillageById(curVillageId)?.GetTaskById(taskId) != null) return curVillageId;
        VillageTask? other = VillageTasks.Find(v => v.VillageId != curVillageId && v.GetTaskById(taskId) != null);
        return other?.VillageId ?? 0;
    }
}
