namespace Hearthmerge.Game.Data.Content;

/// <summary>"TaskCatalog.json".</summary>
public sealed class TaskCatalog : JsonData<TaskCatalog>
{
    public List<VillageTask> villageTasks = new();

    private readonly List<TaskEntry> _allTaskCatalog = new();

    public VillageTask? GetVillageById(int id) => villageTasks.Find(v => v.villageId == id);

    /// <summary>Scans the villages once and then answers from the cache, until <see cref="ResetAllTaskCatalog"/>.</summary>
    public TaskEntry? GetTaskByIdFromAllVillages(string? taskId)
    {
        if (_allTaskCatalog.Count == 0)
            foreach (VillageTask village in villageTasks)
                _allTaskCatalog.AddRange(village.tasks);
        return _allTaskCatalog.Find(t => string.Equals(t.id, taskId, StringComparison.Ordinal));
    }

    public void ResetAllTaskCatalog() => _allTaskCatalog.Clear();

    /// <summary>0 when no village has the task; a current village without a list is looked past, not trusted.</summary>
    public int GetVillageIdByTaskId(string? taskId, int curVillageId)
    {
        if (GetVillageById(curVillageId)?.GetTaskById(taskId) != null) return curVillageId;
        VillageTask? other = villageTasks.Find(v => v.villageId != curVillageId && v.GetTaskById(taskId) != null);
        return other?.villageId ?? 0;
    }
}
