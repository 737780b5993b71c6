/*
 * Runs a `TaskPool` over an in-memory catalog and game state, with scripted random numbers and a
 * log kept in memory. Each test first adds villages and sets the current village and counters,
 * then builds the pool and calls `Fill`. A completion goes through `RecordCompletion`, and the
 * next `Fill` decides whether new tasks are drawn. Catalog and state are shared with the pool, so
 * a test can change them later or read back what the pool stored.
 */
using Hearthmerge.Engine.Logging;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.State;
using Hearthmerge.Game.Progression.Tasks;
using Hearthmerge.Tests.Game.Data;

namespace Hearthmerge.Tests.Game.Progression.Tasks;

public sealed class TaskPoolTests
{
    private readonly TaskCatalog _catalog = new();
    private readonly GameState _state = new();
    private readonly MemoryLogSink _log = new();

    /// <summary>
    /// The draws feed the buffer size of the five-task mode. Tests that stay at one open task pass
    /// none.
    /// </summary>
    private TaskPool Pool(params int[] draws) => new(_catalog, _state, new ScriptedRandom(draws), new Log(LogLevel.Debug, _log));

    /// <summary>
    /// Entries keep the order given, which is the order the expected ids rely on. The single
    /// required item is the same for all of them, so just id and difficulty tell tasks apart.
    /// </summary>
    private void Village(int id, params (string Id, TaskDifficulty Difficulty)[] tasks) =>
        _catalog.VillageTasks.Add(new VillageTask
        {
            VillageId = id,
            Tasks = tasks.Select(t => new TaskEntry { Id = t.Id, VillageId = id, Difficulty = t.Difficulty, RequiredItems = { "bear" } }).ToList(),
        });

    /// <summary>
    /// Ids count from 1, so `Easy("t", 3)` gives t1, t2, t3. With equal, easy difficulties the
    /// tasks are opened in list order.
    /// </summary>
    private static (string, TaskDifficulty)[] Easy(string prefix, int count) =>
        Enumerable.Range(1, count).Select(i => ($"{prefix}{i}", TaskDifficulty.Easy)).ToArray();

    /// <summary>
    /// The rows sit on both sides of each threshold: 4 completions still give one open task and 5
    /// give two, and the same holds at 15, 40 and 110.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(4, 1)]
    [InlineData(5, 2)]
    [InlineData(14, 2)]
    [InlineData(15, 3)]
    [InlineData(39, 3)]
    [InlineData(40, 4)]
    [InlineData(109, 4)]
    [InlineData(110, 5)]
    public void Pool_size_grows_with_the_tasks_done(int completed, int open)
    {
        // Eight tasks are more than the largest pool of five, so the village's list is not what
        // limits the count.
        Village(1, Easy("t", 8));
        _state.ThemeState.Village.SilentChange(1);
        _state.TaskState.CompletedTaskCount = completed;
        var pool = Pool(3);
        pool.Fill();
        Assert.Equal(open, pool.OpenTasks.Count);
    }

    [Fact]
    public void Five_task_mode_refills_only_after_a_buffer_of_completions()
    {
        Village(1, Easy("t", 7));
        _state.ThemeState.Village.SilentChange(1);
        // 200 is past the 110 completions from which five tasks are open.
        _state.TaskState.CompletedTaskCount = 200;
        // First buffer 2, then 3 after the refill.
        var pool = Pool(2, 3);
        pool.Fill();
        Assert.Equal(new[] { "t1", "t2", "t3", "t4", "t5" }, pool.OpenTasks);
        Assert.Equal(2, _state.TaskState.BufferSize);

        // One completion is less than the buffer of 2, so the following `Fill` adds nothing and 5
        // - 1 = 4 tasks stay open.
        Assert.True(pool.RecordCompletion(pool.Find("t1")!));
        pool.Fill();
        Assert.Equal(4, pool.OpenTasks.Count);

        Assert.True(pool.RecordCompletion(pool.Find("t2")!));
        pool.Fill();
        // Two drawn at once, and only two were left in the village.
        Assert.Equal(new[] { "t3", "t4", "t5", "t6", "t7" }, pool.OpenTasks);
        Assert.Equal(3, _state.TaskState.BufferSize);
    }

    /// <summary>
    /// Expected ids are positions in the open list. After a medium task the first row skips n1
    /// (medium) and takes n2, though it is hard: a repeat of the same difficulty is what is
    /// avoided. When every candidate repeats it, as in the second row, the first is taken after
    /// all. An easy task may follow an easy one.
    /// </summary>
    public static TheoryData<TaskDifficulty, TaskDifficulty[], string> DifficultyCases => new()
    {
        { TaskDifficulty.Medium, new[] { TaskDifficulty.Medium, TaskDifficulty.Hard, TaskDifficulty.Easy }, "n2" },
        { TaskDifficulty.Medium, new[] { TaskDifficulty.Medium, TaskDifficulty.Medium }, "n1" },
        { TaskDifficulty.Hard, new[] { TaskDifficulty.Hard, TaskDifficulty.Medium }, "n2" },
        { TaskDifficulty.Easy, new[] { TaskDifficulty.Easy, TaskDifficulty.Hard }, "n1" },
    };

    [Theory]
    [MemberData(nameof(DifficultyCases))]
    public void Next_task_avoids_repeating_medium_or_hard(TaskDifficulty last, TaskDifficulty[] open, string expected)
    {
        var tasks = new List<(string, TaskDifficulty)> { ("done", last) };
        tasks.AddRange(open.Select((d, i) => ($"n{i + 1}", d)));
        Village(1, tasks.ToArray());
        _state.ThemeState.Village.SilentChange(1);
        // Marking "done" as completed makes its difficulty the one the next task is compared with.
        _state.TaskState.GetCompletedTasksByVillageId(1).Add("done");
        Assert.Equal(expected, Pool().NextTask(1)!.Id);
    }

    [Fact]
    public void Previous_village_is_served_until_done_and_closed_on_a_move_after_a_full_pass()
    {
        // Village 3 is the one before the player's village 4 and has nothing completed, so its
        // tasks come first.
        Village(3, Easy("a", 2));
        Village(4, Easy("b", 2));
        _state.ThemeState.Village.SilentChange(4);
        var pool = Pool();
        pool.Fill();
        Assert.Equal(3, pool.ServedVillage);
        Assert.Equal(new[] { "a1" }, pool.OpenTasks);

        pool.RecordCompletion(pool.Find("a1")!);
        pool.Fill();
        pool.RecordCompletion(pool.Find("a2")!);
        // Finishing the leftovers hands over to village 4 without counting a pass of it.
        Assert.Equal(4, pool.ServedVillage);
        Assert.Equal(0, _state.TaskState.CompletedAllTaskCount);

        // Village 4 done in full, then a move to 5: village 4 is closed and 5 is served straight away.
        pool.Fill();
        pool.RecordCompletion(pool.Find("b1")!);
        pool.Fill();
        pool.RecordCompletion(pool.Find("b2")!);
        Assert.Equal(1, _state.TaskState.CompletedAllTaskCount);
        Village(5, Easy("c", 1));
        // The silent change sets the number, and the pool is then told of the move by the explicit
        // `OnVillageChanged` call.
        _state.ThemeState.Village.SilentChange(5);
        pool.OnVillageChanged(5);
        Assert.Equal(5, pool.ServedVillage);
        // Both ids stand as completed after the move, although the full pass had started village
        // 4's list over.
        Assert.Equal(new[] { "b1", "b2" }, _state.TaskState.GetCompletedTasksByVillageId(4));
    }

    [Fact]
    public void A_full_pass_starts_the_list_over_and_shows_the_go_panel()
    {
        Village(1, Easy("t", 2));
        _state.ThemeState.Village.SilentChange(1);
        var pool = Pool();
        pool.Fill();
        pool.RecordCompletion(pool.Find("t1")!);
        pool.Fill();
        Assert.False(pool.ShowGoPanel);
        pool.RecordCompletion(pool.Find("t2")!);
        pool.Fill();
        Assert.True(pool.ShowGoPanel);
        Assert.Equal(new[] { "t1" }, pool.OpenTasks);
        // After the restart t1 fills the single open place, so t2 is in the catalog but not open,
        // and recording it is refused.
        Assert.False(pool.RecordCompletion(pool.Find("t2")!));
    }

    [Fact]
    public void Open_ids_the_catalog_lost_are_dropped_and_villages_two_back_lose_their_open_orders()
    {
        Village(1, Easy("t", 1));
        Village(3, Easy("c", 1));
        _state.ThemeState.Village.SilentChange(1);
        // This id is in no village. If it kept its place, the single slot would be taken and t1
        // could not open.
        _state.TaskState.GetCurrentTasksByVillageId(1).Add("gone");
        var pool = Pool();
        pool.Fill();
        Assert.Equal(new[] { "t1" }, pool.OpenTasks);

        // From village 3, village 2 is the previous one and village 1 is two back, so village 1's
        // open list must be emptied.
        _state.ThemeState.Village.SilentChange(3);
        pool.OnVillageChanged(3);
        Assert.Empty(_state.TaskState.GetCurrentTasksByVillageId(1));
    }
}
