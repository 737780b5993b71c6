/*
 * Supplies the common ground for board tests: an item catalog, a cell view that counts calls, a
 * sprite source that finds nothing, and a fixture that puts a board grid on a headless host. The
 * fixture starts a test run on its own manual clock, wires the signal bus, builds the grid and
 * runs one frame before a test gets it. A test then fills cells through Place or FillEmpty, queues
 * pointer input at WindowPointOf, and calls RunInput to have it processed. Drag, click and select
 * signals collect in lists that the test reads back.
 */
using System.Numerics;
using Hearthmerge.Engine;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Game.Board.Grid;
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Board.Views;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Tests.Game.Core;

namespace Hearthmerge.Tests.Game.Board;

/// <summary>A small catalog of our own: one of each class, single-entry drop tables so draws are certain.</summary>
internal static class TestCatalog
{
    public static ItemsCatalog Create()
    {
        var catalog = new ItemsCatalog();
        catalog.Catalog.Add(Entry("bear", "Item", "bears", 1));
        catalog.Catalog.Add(Entry("bear_2", "Item", "bears", 2));
        catalog.Catalog.Add(Entry("egg", "Item", "eggs", 1, e => e.CustomData.ItemTransformation = new ItemTransformation { TimeToChange = 60, ChangeToItemId = "bear" }));
        catalog.Catalog.Add(Entry("machine_1", "Source", "machines", 1, e => Generator(e, taps: 3, cooldown: 100, "t_bears")));
        catalog.Catalog.Add(Entry("machine_4", "Source", "machines", 4, e => Generator(e, taps: 2, cooldown: 100, "t_bears")));
        catalog.Catalog.Add(Entry("auto_1", "AutoSource", "autos", 1, e => Generator(e, taps: 8, cooldown: 50, "t_bears")));
        catalog.Catalog.Add(Entry("box_1", "Box", "boxes", 1, e => { Generator(e, taps: 2, cooldown: 0, "t_bears"); }));
        // Zero base taps go with the constant-spawn flag and the two-item table t_three, unlike
        // box_1, whose two taps link to a table that holds nothing but a bear.
        catalog.Catalog.Add(Entry("crate_1", "Box", "boxes", 1, e => { Generator(e, taps: 0, cooldown: 0, "t_three"); e.CustomData.IsConstantItemSpawn = true; }));
        catalog.Catalog.Add(Entry("chest_1", "Chest", "chests", 1, e => Generator(e, taps: 2, cooldown: 300, "t_bears")));
        catalog.Catalog.Add(Entry("chest_open", "Chest", "chests", 2, e => Generator(e, taps: 2, cooldown: 0, "t_bears")));
        catalog.Catalog.Add(Entry("mystery_1", "MysteryChest", "mystery", 1));
        catalog.Catalog.Add(Entry("coin_1", "Collectible", "coins", 1));
        catalog.Catalog.Add(Entry("statue_1", "ItemNonSales", "statues", 1));
        catalog.DropTables.Add(new DropTable { TableId = "t_bears", Nodes = { new DropNode { ResultItem = "bear", Weight = 3 } } });
        // Weights 2 and 1 add up to 3. Unlike t_bears, this table holds two different items, so a
        // test that draws from it at random cannot count on a given one.
        catalog.DropTables.Add(new DropTable
        {
            TableId = "t_three",
            Nodes = { new DropNode { ResultItem = "bear", Weight = 2 }, new DropNode { ResultItem = "egg", Weight = 1 } },
        });
        return catalog;
    }

    /// <summary>
    /// The callback runs after the base data is in place, so it can add to CustomData or overwrite
    /// it. The id doubles as the sprite name.
    /// </summary>
    public static Catalog Entry(string id, string cls, string category, int level, Action<Catalog>? more = null)
    {
        var entry = new Catalog { ItemId = id, ItemClass = cls, CustomData = new CustomData { SpriteName = id, Category = category, Level = level } };
        more?.Invoke(entry);
        return entry;
    }

    /// <summary>
    /// Fills in the base amounts and leaves the rest of AmountProbability at its defaults. Tables
    /// are linked by id, so the name must match a TableId in the catalog's DropTables.
    /// </summary>
    private static void Generator(Catalog entry, int taps, int cooldown, string table)
    {
        entry.CustomData.Taps = new AmountProbability { BaseAmount = taps };
        entry.CustomData.Cooldown = new AmountProbability { BaseAmount = cooldown };
        entry.CustomData.LinkedTables = new List<string> { table };
    }
}

/// <summary>A cell view that only records what the item rules ask of it.</summary>
internal sealed class FakeCellView : Hearthmerge.Game.Board.Building.IBuildCell
{
    public FakeCellView(int slot = 0, ItemContext? context = null)
    {
        SlotIndex = slot;
        Context = context ?? new ItemContext(new Log(LogLevel.Debug));
    }

    public int Id { get; set; }
    public CellBehaviour Item { get; set; } = new EmptySlot();
    public int SlotIndex { get; set; }
    public bool IsOnDrag { get; set; }
    public ItemContext Context { get; }
    public CellLook? LastLook { get; private set; }
    public int TimerStarts { get; private set; }
    public int TipsPlayed { get; private set; }

    public void Show(CellLook look) => LastLook = look;
    /// <summary>
    /// Does nothing and leaves no record, like InitBubble and CloseChest, so a test cannot tell
    /// from this view whether they were called.
    /// </summary>
    public void UpdateViewState() { }
    public void StartTimer() => TimerStarts++;
    public void InitBubble() { }
    public void CloseChest() { }
    public void PlayTipsAnimation() => TipsPlayed++;
}

/// <summary>No sprites at all: every cell shows its tinted tile and id.</summary>
internal sealed class NoSprites : ICellSprites
{
    public Sprite? Load(string? spriteName) => null;
}

/// <summary>
/// A headless host with a real board grid on it, in a run of its own with the wall clock under the test's hand.
/// The default window (540 x 960) shows the canvas at half scale.
/// </summary>
internal sealed class BoardFixture
{
    public BoardFixture(int columns = 3, int rows = 3)
    {
        // The run starts before the host is built, so the host comes into being with the manual
        // clock already handed over. Property initialisers have run by now, which is why Clock,
        // Backend and Signal can be used here.
        TestRun.Start(Clock);
        Host = new EngineHost(Backend);
        Signal.Declare<EndDragItemSignal>();
        Signal.Declare<ClickItemSignal>();
        Signal.Declare<SelectItemSignal>();
        Signal.Subscribe<EndDragItemSignal>(s => EndDrags.Add(s));
        Signal.Subscribe<ClickItemSignal>(s => Clicks.Add(s));
        Signal.Subscribe<SelectItemSignal>(s => Selects.Add(s));
        Log = new Log(LogLevel.Debug, LogSink);
        // Delayed calls run at once and their delay is dropped, so a test sees their effects
        // without stepping time.
        Context = new ItemContext(Log, delayedCall: (_, a) => a());
        var page = Host.Root.Add(new Node("BoardPage") { Size = new Vector2(900, 900) });
        page.AnchorAt(0.5f, 0.5f);
        var dragLayer = new Node("DragLayer");
        dragLayer.Stretch();
        Grid = new GameBoardGridView(new FlexibleGridLayout(columns, rows) { Spacing = new Vector2(10, 10) }, dragLayer, new NoSprites(), Context);
        page.AddChild(Grid);
        Grid.GridLayout.Stretch();
        Host.Root.AddChild(dragLayer);
        Grid.Init(Signal, ViewModel, new PopupViewModel());
        Host.RunFrame(1f / 60f);
    }

    public HeadlessBackend Backend { get; } = new();
    public EngineHost Host { get; }
    public ManualWallClock Clock { get; } = new();
    public SignalBus Signal { get; } = new();
    public ViewModel ViewModel { get; } = new();
    public MemoryLogSink LogSink { get; } = new();
    public Log Log { get; }
    public ItemContext Context { get; }
    public GameBoardGridView Grid { get; }
    public ItemsCatalog Catalog { get; } = TestCatalog.Create();
    public List<EndDragItemSignal> EndDrags { get; } = new();
    public List<ClickItemSignal> Clicks { get; } = new();
    public List<SelectItemSignal> Selects { get; } = new();

    public ItemView View(int cell) => Grid.ItemViews[cell];

    /// <summary>Puts a fresh object of the item's class into cell <paramref name="cell"/>.</summary>
    public CellBehaviour Place(int cell, string itemId, bool isBox = false, bool isDisabled = false)
    {
        // A null from either lookup is suppressed, not handled, so an unknown id or class ends the
        // test with an exception.
        var entry = Catalog.GetItemById(itemId)!;
        var item = ItemProcessor.GetInstance(entry.ItemClass, Log)!;
        item.Initialize(cell, View(cell), entry, Catalog.DropTables, isBox, isDisabled);
        return item;
    }

    public void FillEmpty()
    {
        // Occupied cells are not skipped: the loop goes over all views whatever they hold, so call
        // this before Place.
        for (int i = 0; i < Grid.ItemViews.Count; i++) Hearthmerge.Game.Board.Building.BoardBuilder.CreateEmptySlot(i, View(i));
    }

    /// <summary>
    /// Pointer input takes window points, while views know canvas points. At the default half scale
    /// a canvas distance of 100 is 50 in the window.
    /// </summary>
    public Vector2 WindowPointOf(int cell) => Host.Viewport.CanvasToWindow(View(cell).CanvasCenter);

    /// <summary>
    /// The frame count is fixed from the queue length before the first frame runs: three pending
    /// events give five frames, two of them to spare.
    /// </summary>
    public void RunInput() => Host.RunFrames(Backend.Input.Pending + 2);
}
