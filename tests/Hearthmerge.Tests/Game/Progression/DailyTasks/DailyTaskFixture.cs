using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Scenes;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.Saving;
using Hearthmerge.Game.Data.State;
using Hearthmerge.Game.Progression.DailyTasks;
using Hearthmerge.Tests.Game.Board;
using Hearthmerge.Tests.Game.Progression.Tasks;

namespace Hearthmerge.Tests.Game.Progression.DailyTasks;

/// <summary>Always the first candidate, so every chain is known in advance.</summary>
internal sealed class FirstChoice : IRandomRange
{
    public int Range(int min, int max) => min;
    public float Range(float min, float max) => min;
}

/// <summary>
/// The task row with its daily card on a 3 x 3 board, in village 4, on a clock the test sets. The base area's
/// lists: easy flower_1, tool_1, fruit_1; medium flower_2, tool_2; hard bear_2. Area 1 asks for fruit only.
/// </summary>
internal sealed class DailyTaskFixture : IDisposable
{
    public static readonly TimeZoneInfo PlusNine = TimeZoneInfo.CreateCustomTimeZone("Test/PlusNine", TimeSpan.FromHours(9), "UTC+9", "UTC+9");

    /// <summary>Five hours behind, four in summer (second Sunday of March to the first of November).</summary>
    public static readonly TimeZoneInfo MinusFiveWithSummer = TimeZoneInfo.CreateCustomTimeZone("Test/MinusFive", TimeSpan.FromHours(-5),
        "UTC-5", "UTC-5", "UTC-4",
        [TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 2, DayOfWeek.Sunday),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 11, 1, DayOfWeek.Sunday))]);

    public static TimeZoneInfo Zone(string name) => name == "plus9" ? PlusNine : MinusFiveWithSummer;

    public DailyTaskFixture(TimeZoneInfo? zone = null, int village = DailyTaskChain.UnlockOnVillage)
    {
        Tasks = new TaskFixture();
        foreach (var (id, category, level) in new[]
                 {
                     ("flower_1", "flowers", 1), ("flower_2", "flowers", 2), ("tool_1", "tools", 1), ("tool_2", "tools", 2),
                     ("fruit_1", "fruit", 1), ("fruit_2", "fruit", 2), ("energy_1", "energy", 1), ("energy_2", "energy", 2),
                     ("gift_lvl_1", "gifts", 1),
                 })
            Board.Catalog.Catalog.Add(TestCatalog.Entry(id, "Item", category, level));
        Milestones.Milestones.Add(new Milestone
        {
            Id = 0, UnlockLevel = 1, HasContent = true,
            EasyItems = ["flower_1", "tool_1", "fruit_1"], MediumItems = ["flower_2", "tool_2"], HardItems = ["bear_2"],
        });
        Milestones.Milestones.Add(new Milestone
        {
            Id = 1, UnlockLevel = 2, HasContent = true,
            EasyItems = ["fruit_1"], MediumItems = ["fruit_2"], HardItems = ["fruit_2"],
        });
        State.MilestoneState.Milestones.Add(new MilestoneStatus(0, true));
        State.MilestoneState.Milestones.Add(new MilestoneStatus(1, false));
        Clock.LocalZone = zone ?? TimeZoneInfo.Utc;

        View = new DailyTaskView();
        Tasks.Panel.Row.InsertChild(0, View);
        View.PlaceTimerPanelIn(Tasks.Panel.Row);
        Tasks.Panel.KeepAtEnd(View.TimerPanel);
        Controller = new DailyTaskController(Tasks.Data.Signals, Board.ViewModel, Tasks.Popups, Board.Host, State, Tasks.Data.Player,
            Milestones, Board.Catalog, Clock, Tasks.Data.Log, Tasks.Controller, Tasks.Data.SaveManager, sprites: Sprites, random: new FirstChoice())
        {
            View = View,
        };
        Village = village;
    }

    public TaskFixture Tasks { get; }
    public BoardFixture Board => Tasks.Board;
    public GameState State => Tasks.Data.State;
    public Hearthmerge.Tests.Game.Data.ManualWallClock Clock => Tasks.Data.Clock;
    public MilestoneData Milestones { get; } = new();
    public NamedSprites Sprites { get; } = new();
    public DailyTaskView View { get; }
    public DailyTaskController Controller { get; }
    public DailyTaskState Daily => State.TaskState.DailyTaskState;
    public IReadOnlyList<string> Rewards => Tasks.Data.Player.PlayerResources.Rewards;

    public int Village
    {
        get => State.ThemeState.Village.Value;
        set => State.ThemeState.Village.SilentChange(value);
    }

    public int Now => TimeHelper.UnixSeconds(Clock);

    /// <summary>Sets the clock to a time of day in its own zone.</summary>
    public void SetLocal(DateTime local) =>
        Clock.UtcNow = new DateTimeOffset(TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(local, DateTimeKind.Unspecified), Clock.LocalZone));

    public DateTime Local(int unixSeconds) =>
        TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeSeconds(unixSeconds), Clock.LocalZone).DateTime;

    /// <summary>The game scene's load: both controllers start, then the frames whose ends fill and check the row.</summary>
    public void Start()
    {
        Tasks.Controller.Initialize();
        Controller.Initialize();
        GlobalProperties.RaiseSceneLoaded(SceneLoader.GameScene);
        Board.Host.RunFrames(2);
        Board.Host.Step(1f);
    }

    /// <summary>Moves the wall clock, then lets the one-second routine run.</summary>
    public void Advance(TimeSpan by)
    {
        Clock.UtcNow += by;
        Board.Host.Step(1.05f);
    }

    public IReadOnlyList<List<string>> Requests => Daily.DailyTask.Select(t => t.RequiredItems).ToList();

    public DailyTask Active => Daily.ActiveTask() ?? throw new InvalidOperationException("The chain is done.");

    /// <summary>Puts the active request's items on the board, from cell 0 on, and lets the check see them.</summary>
    public void PutActiveItems(int firstCell = 0)
    {
        int cell = firstCell;
        foreach (var id in Active.RequiredItems) Tasks.Put(cell++, id);
        Tasks.BoardChanged();
        Tasks.BoardChanged();
    }

    /// <summary>Hands the active request in through the card's button and lands its flights.</summary>
    public void HandInActive()
    {
        PutActiveItems();
        Assert.True(View.CompleteButton.ActiveSelf);
        View.CompleteButton.Click();
        Tasks.Flights.LandAll();
        Board.Host.Step(0.5f);
    }

    /// <summary>What a save written now holds for the part <paramref name="key"/>.</summary>
    public string Saved(string key) => Tasks.Data.UserData.CurrentSave()[key];

    /// <summary>A later start of the game: a new scene over the saved texts of <paramref name="earlier"/>.</summary>
    public static DailyTaskFixture RestartFrom(DailyTaskFixture earlier, TimeSpan later)
    {
        var copy = SaveCopy.From("local", earlier.Tasks.Data.UserData.CurrentSave());
        var next = new DailyTaskFixture(earlier.Clock.LocalZone);
        next.Clock.UtcNow = earlier.Clock.UtcNow + later;
        next.State.TaskState = copy.TaskState;
        next.State.MilestoneState = copy.MilestoneState;
        next.State.ThemeState = copy.ThemeState;
        next.Tasks.Data.Player.PlayerResources = copy.PlayerResources;
        return next;
    }

    public void Dispose()
    {
        GlobalProperties.RaiseSceneLoaded(SceneLoader.LoadingScene);
    }
}
