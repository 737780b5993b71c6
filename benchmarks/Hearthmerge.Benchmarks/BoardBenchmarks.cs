/*
 * Times merges and generator taps against the real board rules without a window. Setup builds the
 * grid view, fills the state with empty slots and starts the controller, from which it takes the
 * rules and the cells that the other methods share. Before each iteration a fill method lays out
 * the board its benchmark expects, and Settle lets the resulting work run out. Each benchmark
 * action then restores the cells it changed, so the board is the same for the next action.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hearthmerge.Engine;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Engine.Storage;
using Hearthmerge.Game.Board.Effects;
using Hearthmerge.Game.Board.Grid;
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Board.Rules;
using Hearthmerge.Game.Board.Views;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.Prefs;
using Hearthmerge.Game.Data.Saving;
using Hearthmerge.Game.Data.Seams;
using Hearthmerge.Game.Data.State;

namespace Hearthmerge.Benchmarks;

/// <summary>
/// The board rules on a full 7 x 9 board of real cell views in the headless host, wired through the board's
/// controller as in the game. One operation is one merge (then its two cells are refilled) or one generator tap
/// (then its product's cell is emptied again); a frame runs every <see cref="ActionsPerFrame"/> actions so
/// reservations, flights and hint restarts are paid for too.
/// </summary>
[MemoryDiagnoser]
public class BoardBenchmarks
{
    /// <summary>
    /// Also given as OperationsPerInvoke, so BenchmarkDotNet divides an invocation's time and
    /// memory by it and reports one action. The loop bounds must use the same number or the figures
    /// are wrong.
    /// </summary>
    public const int Actions = 10_000;
    private const int ActionsPerFrame = 20;
    private const int Columns = 7;
    private const int Rows = 9;

    private EngineHost _host = null!;
    private GameBoardGridControllers _controller = null!;
    private BoardRules _rules = null!;
    private GameState _state = null!;
    private ItemsCatalog _catalog = null!;
    private PlayerData _player = null!;
    private IReadOnlyList<IBoardCell> _cells = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new HeadlessBackend());
        var log = new Log(LogLevel.Warning);
        var signal = new SignalBus();
        signal.Declare<EndDragItemSignal>();
        signal.Declare<ClickItemSignal>();
        signal.Declare<SelectItemSignal>();
        signal.Declare<UnboxItemsSignal>();
        signal.Declare<DuplicateItemSignal>();
        signal.Declare<UndoSellItemSignal>();
        signal.Declare<PayoutCommandSignal>();
        signal.Declare<CollectResourcesSignal>();

        var page = _host.Root.Add(new Node("BoardPage") { Size = new Vector2(1040, 1340) });
        page.AnchorAt(0.5f, 0.5f);
        var dragLayer = new Node("DragLayer");
        dragLayer.Stretch();
        var grid = new GameBoardGridView(new FlexibleGridLayout(Columns, Rows) { Spacing = new Vector2(8, 8) }, dragLayer,
            new NoSprites(), new ItemContext(log));
        grid.GridLayout.Stretch();
        page.AddChild(grid);
        _host.Root.AddChild(dragLayer);
        var effectsLayer = _host.Root.Add(new Node("Effects"));
        effectsLayer.Stretch();
        var viewModel = new ViewModel();
        grid.Init(signal, viewModel, new PopupViewModel());
        _host.RunFrame(1f / 60f);

        _catalog = Catalog();
        _state = new GameState();
        var prefs = new PrefsHelper(new MemoryKeyValueStore(), new SystemWallClock());
        _player = new PlayerData(signal, prefs, new NullAnalytics(), new FirstVillage(), new SaveRequests(), log);
        // Each view gets an empty slot in the state under its own index. This precedes the
        // controller's start, which is handed a model over that same state.
        foreach (var view in grid.ItemViews)
        {
            var empty = new EmptySlot();
            _state.BoardState[view.SlotIndex] = empty;
            empty.Initialize(view.SlotIndex, view, null, null, false, false);
        }

        _controller = new GameBoardGridControllers(signal, viewModel, new PopupViewModel(), _host, _state, _catalog,
            new ExtraData(), _player, prefs, log, new LoggedBoardScreens(log), new BoardEffectsPlayer(effectsLayer, _host.Tweens));
        _controller.Start(new ViewBoardGrid(grid, new Hearthmerge.Game.Board.Model.BoardModel(_state, log)));
        // Rules is nullable and is read only once Start has run; the benchmarks use this reference
        // and the cell list for the whole run.
        _rules = _controller.Rules!;
        _cells = _rules.Context.Grid.Cells;
    }

    [IterationSetup(Target = nameof(Merge))]
    public void FillForMerges()
    {
        foreach (var cell in _cells) Put(cell, "cake_1");
        Settle();
    }

    /// <summary>Pairs walk across the board; each merge leaves a cake_2 and an empty cell, then both are refilled.</summary>
    [Benchmark(OperationsPerInvoke = Actions)]
    public void Merge()
    {
        // With 63 cells there are 31 pairs, and the last cell is never dragged or dropped on.
        int pairs = _cells.Count / 2;
        for (int i = 0; i < Actions; i++)
        {
            // Evaluated left to right as (i % pairs) * 2: with 31 pairs, i = 32 gives pair 1,
            // which is cells 2 and 3.
            var drag = _cells[i % pairs * 2];
            var drop = _cells[i % pairs * 2 + 1];
            // A refused merge costs a different amount, and the refill below would hide it, so
            // anything but a merge stops the run.
            if (_rules.Drops.OnEndDrag(drag, drop) != DropOutcome.Merged) throw new InvalidOperationException("No merge.");
            // Both cells go back to cake_1 because the walk returns to this pair 31 actions later
            // and needs two equal items again.
            Put(drag, "cake_1");
            Put(drop, "cake_1");
            // True at 0, 20, 40 and so on, so 10,000 actions include the cost of 500 frames.
            if (i % ActionsPerFrame == 0) _host.RunFrame(1f / 60f);
        }
    }

    [IterationSetup(Target = nameof(Produce))]
    public void FillForProductions()
    {
        Put(_cells[0], "machine");
        for (int i = 1; i < _cells.Count; i++) Put(_cells[i], "cake_2");
        // The last cell is filled with the others and then cleared, which leaves it as the only
        // place a product can land.
        _rules.Items.MakeEmpty(_cells[^1]);
        Settle();
    }

    /// <summary>A generator in one corner, the only free cell in the far one: every search walks the whole board.</summary>
    [Benchmark(OperationsPerInvoke = Actions)]
    public void Produce()
    {
        var machine = _cells[0];
        var last = _cells[^1];
        for (int i = 0; i < Actions; i++)
        {
            // Topped up before each tap so that energy cannot run out during the loop and turn a
            // tap into a refusal.
            _player.PlayerResources.Energy.Value = 100;
            if (_rules.Taps.Click(machine) != TapOutcome.Produced) throw new InvalidOperationException("No product.");
            // The product has taken the only free cell; unless it is emptied, the next tap finds a
            // full board and the check above throws.
            _rules.Items.MakeEmpty(last);
            if (i % ActionsPerFrame == 0) _host.RunFrame(1f / 60f);
        }
    }

    private void Put(IBoardCell cell, string itemId)
    {
        // The id must be one that Catalog() adds; the null-forgiving operator only silences the
        // compiler and checks nothing.
        var entry = _catalog.GetItemById(itemId)!;
        _rules.Items.Replace(cell, entry);
    }

    private void Settle()
    {
        // Sixty frames are one second of game time, run in the iteration setup and so outside the
        // measurement.
        for (int i = 0; i < 60; i++) _host.RunFrame(1f / 60f);
    }

    /// <summary>
    /// The smallest content both benchmarks need: cakes to merge and a machine to tap. The
    /// machine's linked table name must match the TableId below. That table has a single node, so
    /// the product is cake_2 each time. The tap amount is far above the 10,000 taps of one
    /// invocation.
    /// </summary>
    private static ItemsCatalog Catalog()
    {
        var c = new ItemsCatalog();
        for (int level = 1; level <= 3; level++)
            c.Catalog.Add(Entry("cake_" + level, "Item", "cake", level));
        var machine = Entry("machine", "Source", "machines", 1);
        machine.CustomData.LinkedTables = new List<string> { "cakes" };
        machine.CustomData.Taps = new AmountProbability { BaseAmount = 1_000_000_000 };
        machine.CustomData.Cooldown = new AmountProbability { BaseAmount = 60 };
        c.Catalog.Add(machine);
        c.DropTables.Add(new DropTable { TableId = "cakes", Nodes = { new DropNode { ResultItem = "cake_2", Weight = 1 } } });
        return c;
    }

    private static Catalog Entry(string id, string cls, string category, int level) =>
        new() { ItemId = id, ItemClass = cls, CustomData = new CustomData { SpriteName = id, Category = category, Level = level } };

    private sealed class NoSprites : ICellSprites
    {
        /// <summary>
        /// No name resolves to a sprite, so the cells need no image files and loading costs nothing
        /// here.
        /// </summary>
        public Hearthmerge.Engine.Assets.Sprite? Load(string? spriteName) => null;
    }

    private sealed class FirstVillage : ICurrentVillage
    {
        public int Village => 1;
    }
}
