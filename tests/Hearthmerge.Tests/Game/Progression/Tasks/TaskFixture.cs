/*
 * Builds what the task tests share: a small board, the data layer, the task panel and the
 * controller that runs it. A test registers orders with WithTasks, calls Start to load the scene
 * and fill the row, then changes cells with Put and calls BoardChanged so the cards are checked
 * again. Flights are either held by HeldFlights until LandAll, or played by the game's own effects
 * when realFlights is set. Earned is measured from the balance at the end of Start, so Start has
 * to come first.
 */
using Hearthmerge.Engine.Core;
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Core.Commands;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Scenes;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Progression;
using Hearthmerge.Game.Progression.Tasks;
using Hearthmerge.Tests.Game.Board;
using Hearthmerge.Tests.Game.Data;
using Hearthmerge.Game.Services.RemoteConfig;

namespace Hearthmerge.Tests.Game.Progression.Tasks;

/// <summary>Holds every flight's landing until the test lets it land, as a slow animation would.</summary>
internal sealed class HeldFlights
{
    /// <summary>
    /// Callbacks of flights still in the air, in the order they started.
    /// </summary>
    private readonly List<Action> _pending = new();

    public HeldFlights(Hearthmerge.Engine.Signals.SignalBus signal)
    {
        signal.Declare<TaskConsumeItemAnimationSignal>();
        signal.Declare<CollectAnimationSignal>();
        signal.Declare<OnNoAdsOfferStartedSignal>();
        // Counts the flight when it starts, not when it lands, so Consumed is already right while
        // the items are still held.
        signal.Subscribe<TaskConsumeItemAnimationSignal>(s => { Consumed++; Hold(s.OnComplete); });
        signal.Subscribe<CollectAnimationSignal>(s => { CoinIcons += s.Amount; CoinSprite = s.Sprite; Hold(s.OnComplete); });
    }

    public int Consumed { get; private set; }
    public int CoinIcons { get; private set; }
    public Hearthmerge.Engine.Assets.Sprite? CoinSprite { get; private set; }
    public int Pending => _pending.Count;

    public void LandAll()
    {
        // Landing one flight may start another, so this repeats until none is left. Each round
        // works on a copy with the list already cleared, because a callback that adds to the list
        // during the foreach would make it throw.
        while (_pending.Count > 0)
        {
            var landing = _pending.ToArray();
            _pending.Clear();
            foreach (var land in landing) land();
        }
    }

    private void Hold(Action? onComplete)
    {
        // A flight without a callback is still counted by its subscriber, but there is nothing to
        // hold for it.
        if (onComplete != null) _pending.Add(onComplete);
    }
}

/// <summary>A 3 x 3 board, the data layer and the task row with its controller, started as the game scene starts it.</summary>
internal sealed class TaskFixture
{
    /// <param name="realFlights">The game's own effects player instead of held flights: it lands them as they fly and holds the save gate.</param>
    public TaskFixture(ISpriteSource? sprites = null, bool realFlights = false)
    {
        Board = new BoardFixture();
        // Each branch declares the signals its flights need; HeldFlights does so in its own
        // constructor.
        if (realFlights)
        {
            Data.Signals.Declare<TaskConsumeItemAnimationSignal>();
            Data.Signals.Declare<CollectAnimationSignal>();
            Data.Signals.Declare<OnNoAdsOfferStartedSignal>();
            Data.Signals.Declare<SpawnItemAnimationSignal>();
            Data.Signals.Declare<FloatTextAnimationSignal>();
            Data.Signals.Declare<FloatTextImageAnimationSignal>();
            Particles = Board.Host.Root.Add(new Hearthmerge.Game.Screens.Effects.ParticlesManager(Data.Signals, saveGate: Data.Gate, sound: () => null));
        }
        else
        {
            _flights = new HeldFlights(Data.Signals);
        }
        Data.Signals.Declare<PayoutCommandSignal>();
        // Payouts run through the real command on this fixture's player, so they show up in Coins
        // and Earned.
        Data.Signals.BindCommand<PayoutCommandSignal, PayoutCommand>(() => new PayoutCommand(Data.Player, Board.Catalog, Data.Log));
        // Every item is set to 0 first, so only bear (3) and bear_2 (6) are worth coins and an
        // order naming both pays 9, whatever the catalog says.
        foreach (var entry in Board.Catalog.Catalog) entry.CustomData.RewardStars = 0;
        Board.Catalog.GetItemById("bear")!.CustomData.RewardStars = 3;
        Board.Catalog.GetItemById("bear_2")!.CustomData.RewardStars = 6;
        Board.FillEmpty();
        // The data state gets the same item objects as the views, so both agree before the first
        // test step.
        for (int i = 0; i < Board.Grid.ItemViews.Count; i++) Data.State.BoardState[i] = Board.View(i).Item;

        Panel = new TaskPanelView();
        Board.Host.Root.AddChild(Panel);
        Panel.Init(Data.Signals, Board.ViewModel, new PopupViewModel());
        Controller = new TaskController(Data.Signals, Board.ViewModel, Popups, Board.Host, Catalog,
            Board.Catalog, Data.State, Data.Player, Data.Prefs, Data.Analytics, Data.Log, new RewardedAdsHelper(Board.Host, Data.Log),
            ScriptedRemoteConfig.Initializer(new ScriptedRemoteConfig(), Board.Host), Data.Gate, Data.SaveManager, sprites: sprites, random: Random);
        // Matches the village id 1 under which the tests register their orders.
        Data.State.ThemeState.Village.SilentChange(1);
    }

    public BoardFixture Board { get; }
    public DataFixture Data { get; } = new();
    private readonly HeldFlights? _flights;

    /// <summary>
    /// Throws when the real effects are in use, so a test cannot wait on held flights that do not
    /// exist.
    /// </summary>
    public HeldFlights Flights => _flights ?? throw new InvalidOperationException("This fixture flies the real effects.");
    public Hearthmerge.Game.Screens.Effects.ParticlesManager? Particles { get; }
    public TaskCatalog Catalog { get; } = new();
    public ScriptedRandom Random { get; } = new(2, 2, 2, 2);
    public TaskPanelView Panel { get; }
    public PopupViewModel Popups { get; } = new();
    public TaskController Controller { get; }

    public int Coins => Data.Player.PlayerResources.Tokens.Value;

    /// <summary>
    /// Stamps the village on each entry so that it agrees with the group it is added to, and
    /// returns the fixture for chaining. Call it before Start, which fills the row.
    /// </summary>
    public TaskFixture WithTasks(int villageId, params TaskEntry[] tasks)
    {
        foreach (var t in tasks) t.VillageId = villageId;
        Catalog.VillageTasks.Add(new VillageTask { VillageId = villageId, Tasks = tasks.ToList() });
        return this;
    }

    public static TaskEntry Task(string id, params string[] required) => new() { Id = id, RequiredItems = required.ToList() };

    /// <summary>The game scene's load, then the frame whose end fills the row.</summary>
    public void Start()
    {
        Controller.Initialize();
        GlobalProperties.RaiseSceneLoaded(SceneLoader.GameScene);
        Board.Host.RunFrames(2);
        // Past the cards' spawn, which holds back their pulse.
        Board.Host.Step(1f);
        // Taken last, so anything the load itself might change in the balance does not count as
        // earned.
        StartCoins = Coins;
    }

    public int StartCoins { get; private set; }

    public int Earned => Coins - StartCoins;

    /// <summary>
    /// Writes the item to both the view and the data state, as the two must agree. It raises no
    /// change, so several items can be placed before one BoardChanged.
    /// </summary>
    public CellBehaviour Put(int cell, string itemId)
    {
        var item = Board.Place(cell, itemId);
        Data.State.BoardState[cell] = item;
        return item;
    }

    /// <summary>
    /// Throws if no card or more than one shows the order, so a wrong row fails right here.
    /// </summary>
    public TaskView CardOf(string taskId) => Panel.TaskViews.Single(c => c.TaskId == taskId);

    /// <summary>A board change as the rules raise it, and the frame whose end re-checks the cards.</summary>
    public void BoardChanged()
    {
        GlobalProperties.RaiseGameBoardChanged();
        Board.Host.RunFrames(1);
    }
}
