using System.Globalization;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.State;

namespace Hearthmerge.Game.Progression.Tasks;

/// <summary>
/// Which orders are open: the served village, the pool that grows with the tasks done, the five-task
/// buffer, and the draw that avoids two Medium or two Hard orders in a row. Works on the saved task state only.
/// </summary>
public sealed class TaskPool
{
    public const int MaxPoolSize = 5;
    public const int MinBuffer = 1;
    public const int MaxBufferExclusive = 4;

    private readonly TaskCatalog _catalog;
    private readonly GameState _state;
    private readonly IRandomRange _random;
    private readonly ILog _log;

    public TaskPool(TaskCatalog catalog, GameState state, IRandomRange random, ILog log)
    {
        _catalog = catalog ?? throw new ArgumentNullException(nameof(catalog));
        _state = state ?? throw new ArgumentNullException(nameof(state));
        _random = random ?? throw new ArgumentNullException(nameof(random));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public TaskState State => _state.TaskState;

    public int CurrentVillage => _state.ThemeState.Village.Value;

    /// <summary>Shown after a fill once the village's list has been done in full.</summary>
    public bool ShowGoPanel { get; private set; }

    /// <summary>The previous village while it still has undone tasks, else the current one.</summary>
    public int ServedVillage
    {
        get
        {
            int current = CurrentVillage;
            if (current < 2) return current;
            int previous = current - 1;
            int total = CatalogTasks(previous).Count;
            return State.GetCompletedTasksByVillageId(previous).Count < total ? previous : current;
        }
    }

    public List<string> OpenTasks => State.GetCurrentTasksByVillageId(ServedVillage);

    public List<string> CompletedTasks => State.GetCompletedTasksByVillageId(ServedVillage);

    public static int PoolSize(int completedTaskCount) => completedTaskCount switch
    {
        < 5 => 1,
        < 15 => 2,
        < 40 => 3,
        < 110 => 4,
        _ => 5,
    };

    public TaskEntry? Find(string? taskId) => _catalog.GetTaskByIdFromAllVillages(taskId);

    /// <summary>Tops the open list up to the pool size (or by the buffer in five-task mode).</summary>
    public void Fill()
    {
        OpenTasks.RemoveAll(id => Find(id) == null);
        int pool = PoolSize(State.CompletedTaskCount);
        if (pool < MaxPoolSize)
        {
            BuildCurrentTasks(pool);
            return;
        }
        if (State.BufferSize <= 0)
        {
            if (OpenTasks.Count <= MaxPoolSize - 1) BuildCurrentTasks(MaxPoolSize);
            State.BufferSize = DrawBuffer();
        }
        if (OpenTasks.Count == 0)
        {
            BuildCurrentTasks(MaxPoolSize);
        }
        else if (OpenTasks.Count <= MaxPoolSize - State.BufferSize)
        {
            BuildCurrentTasksByBufferSize();
            State.BufferSize = DrawBuffer();
        }
    }

    /// <summary>
    /// The first open task of the served village, or the first one that does not repeat the difficulty of
    /// the <paramref name="lastIndex"/>-th most recent completion; null when none is left.
    /// </summary>
    public TaskEntry? NextTask(int lastIndex)
    {
        var completed = CompletedTasks;
        var open = OpenTasks;
        TaskEntry? reference = null;
        int at = completed.Count - lastIndex;
        if (at >= 0 && at < completed.Count)
        {
            reference = Find(completed[at]);
            if (reference == null)
                _log.Error(string.Format(CultureInfo.InvariantCulture, "ERROR! Completed Tasks for Village Id : {0} is empty!", CurrentVillage));
        }
        TaskEntry? fallback = null;
        foreach (var task in CatalogTasks(ServedVillage))
        {
            if (task.Id == null || completed.Contains(task.Id) || open.Contains(task.Id)) continue;
            fallback ??= task;
            if (reference == null || Follows(task.Difficulty, reference.Difficulty)) return task;
        }
        return fallback;
    }

    /// <summary>
    /// Counts a finished order and moves it to its village's completed list. A full pass of the served
    /// village starts its list over. False when the id was not open (already recorded or never drawn).
    /// </summary>
    public bool RecordCompletion(TaskEntry task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.Id == null) return false;
        bool wasOpen = false;
        foreach (var list in State.CurrentTasks) wasOpen |= list.Tasks.Remove(task.Id);
        if (!wasOpen) return false;
        State.CompletedTaskCount++;
        var completed = State.GetCompletedTasksByVillageId(task.VillageId);
        if (!completed.Contains(task.Id)) completed.Add(task.Id);

        // Asked after the record: finishing the previous village's last order hands over to the current village,
        // and must not count as a full pass of a village that was not being served.
        int served = ServedVillage;
        int total = CatalogTasks(served).Count;
        if (total > 0 && State.GetCurrentTasksByVillageId(served).Count == 0 && State.GetCompletedTasksByVillageId(served).Count >= total)
        {
            State.CompletedAllTaskCount++;
            State.GetCompletedTasksByVillageId(CurrentVillage).Clear();
        }
        return true;
    }

    /// <summary>
    /// A village left after a full pass is closed for good; one left early keeps being served. Villages further
    /// back are served no more, so their open orders are dropped.
    /// </summary>
    public void OnVillageChanged(int villageId)
    {
        _log.Info(string.Format(CultureInfo.InvariantCulture, ">>> villageId: {0}", villageId));
        int previous = villageId - 1;
        if (villageId > 1 && State.CompletedAllTaskCount > 0)
        {
            State.GetCurrentTasksByVillageId(previous).Clear();
            var completed = State.GetCompletedTasksByVillageId(previous);
            completed.Clear();
            completed.AddRange(CatalogTasks(previous).Select(t => t.Id).OfType<string>());
        }
        State.CompletedAllTaskCount = 0;
        foreach (var list in State.CurrentTasks)
            if (list.VillageId < previous) list.Tasks.Clear();
    }

    private void BuildCurrentTasks(int poolSize)
    {
        for (int i = 0; i < poolSize && OpenTasks.Count < poolSize; i++)
        {
            var next = NextTask(1);
            if (next?.Id == null) break;
            OpenTasks.Add(next.Id);
        }
        ShowGoPanel = State.CompletedAllTaskCount > 0;
    }

    private void BuildCurrentTasksByBufferSize()
    {
        for (int lastIndex = State.BufferSize; lastIndex >= 1; lastIndex--)
        {
            var next = NextTask(lastIndex);
            if (next?.Id == null) break;
            OpenTasks.Add(next.Id);
        }
    }

    private int DrawBuffer() => _random.Range(MinBuffer, MaxBufferExclusive);

    private List<TaskEntry> CatalogTasks(int villageId) => _catalog.GetVillageById(villageId)?.Tasks ?? new List<TaskEntry>();

    private static bool Follows(TaskDifficulty next, TaskDifficulty reference) =>
        reference == TaskDifficulty.Easy || next != reference;
}
