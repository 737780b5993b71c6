/*
 * Builds a complete small board for the rule tests: real rules, player data and items over fake
 * cells, effects and screens, with a fixed catalog from TestContent. The constructor fills each
 * slot with an empty item and only then creates the BoardRules; tests lay their pieces with Put
 * and call Rules. Time moves only when a test steps Host or sets Clock, and chance comes from
 * QueuedRandom. What the rules cause can be read from the recording members, such as Payouts,
 * Sounds, Effects and Screens. Disposing ends the scene lifetime, which cancels steps still
 * waiting.
 */
using Hearthmerge.Engine;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Storage;
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Board.Rules;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Payouts;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.Prefs;
using Hearthmerge.Game.Data.Saving;
using Hearthmerge.Game.Data.Seams;
using Hearthmerge.Game.Data.State;
using Hearthmerge.Tests.Game.Core;

namespace Hearthmerge.Tests.Game.Board.Rules;

/// <summary>Rolls the test asks for, in order; once they run out every roll is 100 (no luck).</summary>
internal sealed class QueuedRandom : IRandomRange
{
    private readonly Queue<int> _rolls = new();

    public QueuedRandom(params int[] rolls)
    {
        foreach (int r in rolls) _rolls.Enqueue(r);
    }

    /// <summary>
    /// Counts integer rolls, including those made after the queue ran out, so a test can show that
    /// no roll took place.
    /// </summary>
    public int Drawn { get; private set; }

    /// <summary>
    /// Queued values come back as they are, without a check against min and max. With the queue
    /// empty the result is max - 1, so a range of 0 to 100 gives 99, which loses wherever a low
    /// roll wins.
    /// </summary>
    public int Range(int min, int max)
    {
        Drawn++;
        return _rolls.Count > 0 ? _rolls.Dequeue() : max - 1;
    }

    /// <summary>
    /// Takes nothing from the queue and does not count in Drawn.
    /// </summary>
    public float Range(float min, float max) => min;
}

/// <summary>A small board with its rules over a test catalog, in a headless host with a hand-moved clock.</summary>
internal sealed class RulesFixture : IDisposable
{
    public RulesFixture(int rows = 3, int columns = 3, IRandomRange? random = null)
    {
        // The property initializers below have already run at this point, so Clock, Host, State
        // and Catalog exist. Log, Grid, Prefs and Player depend on them and on one another, so
        // they are created here in order.
        TestRun.Start(Clock);
        Log = new Log(LogLevel.Debug, LogLines);
        Grid = new FakeGrid(rows, columns, new ItemContext(Log));
        Prefs = new PrefsHelper(new MemoryKeyValueStore(), Clock);
        Player = new PlayerData(Signals, Prefs, new NullAnalytics(), new Hearthmerge.Tests.Game.Data.FixedVillage(1), new SaveRequests(), Log);
        // Subscribed before a rule can run, so that no payout is missed.
        Signals.Subscribe<PayoutCommandSignal>(p => Payouts.Add(p));
        Random = random ?? new QueuedRandom();
        // Gives each slot an entry under its own key before the rules see the board. Put needs Log
        // and Grid, so it cannot come earlier.
        for (int i = 0; i < Grid.Cells.Count; i++) Put(i, CellBehaviour.EmptyItemId);
        Context = new BoardRulesContext(Grid, State, Catalog, Extra, Player, Prefs, Signals, Effects, Screens, Host,
            SceneLifetime, Log, Sounds.Add, Random);
        Rules = new BoardRules(Context);
    }

    public ManualWallClock Clock { get; } = new();
    public MemoryLogSink LogLines { get; } = new();
    public Log Log { get; }
    public EngineHost Host { get; } = new(new HeadlessBackend());
    public Lifetime SceneLifetime { get; } = new("test scene");
    public FakeGrid Grid { get; }
    public GameState State { get; } = new();
    public ItemsCatalog Catalog { get; } = TestContent.Catalog();
    public ExtraData Extra { get; } = TestContent.Extras();
    public PrefsHelper Prefs { get; }
    public PlayerData Player { get; }
    public TestSignalBus Signals { get; } = new();
    public List<PayoutCommandSignal> Payouts { get; } = new();
    public RecordingEffects Effects { get; } = new();
    public CountingScreens Screens { get; } = new();
    /// <summary>
    /// The rules receive this list's Add as their way to play a sound, so it holds the sounds in
    /// the order they were asked for.
    /// </summary>
    public List<Audio> Sounds { get; } = new();
    public IRandomRange Random { get; }
    public BoardRulesContext Context { get; }
    public BoardRules Rules { get; }

    public FakeCell this[int slot] => Grid[slot];

    /// <summary>Puts <paramref name="itemId"/> in the cell standing in <paramref name="slot"/>, under the key of that slot.</summary>
    public FakeCell Put(int slot, string itemId, bool box = false, bool locked = false, Action<CellBehaviour>? before = null)
    {
        // Finds the cell by its present slot but writes the entry under the same number as key.
        // The two agree until a swap or move, so pieces should be laid before such a drop;
        // afterwards this could overwrite the entry of another cell.
        var cell = Grid[slot];
        var entry = Catalog.GetItemById(itemId);
        // An id the catalog does not know gives an empty slot, which is how "empty" is laid. A
        // misspelt id does the same, without an error.
        var item = entry == null ? new EmptySlot() : ItemProcessor.GetInstance(entry.ItemClass, Log)!;
        // Runs before Initialize, so the item can already be open or cooling down when it is set
        // up.
        before?.Invoke(item);
        State.BoardState[slot] = item;
        // Also ties the item to the cell: nothing here assigns cell.Item.
        item.Initialize(slot, cell, entry, Catalog.DropTables, box, locked);
        return cell;
    }

    /// <summary>
    /// Sorted by slot, because the list of cells keeps its creation order after a swap.
    /// </summary>
    public string?[] Ids() => Grid.Cells.OrderBy(c => c.SlotIndex).Select(c => c.Item.ItemId).ToArray();

    /// <summary>
    /// Counts bubble copies too, as they share the id of the plain item.
    /// </summary>
    public int Count(string itemId) => State.BoardState.Values.Count(v => v.ItemId == itemId);

    public void FillWith(string itemId)
    {
        for (int i = 0; i < Grid.Cells.Count; i++) Put(i, itemId);
    }

    public void Dispose()
    {
        SceneLifetime.End();
    }
}

/// <summary>The content the rule tests play with.</summary>
internal static class TestContent
{
    public const string CakeTable = "cakes";

    public static ItemsCatalog Catalog()
    {
        var c = new ItemsCatalog();
        // cake_1 and cake_1b share category and level, which is enough to merge but not to be
        // hinted as a pair. The cakes end at level 3, so two cake_3 meet the level limit.
        Add(c, "cake_1", "Item", "cake", 1);
        Add(c, "cake_1b", "Item", "cake", 1);
        Add(c, "cake_2", "Item", "cake", 2);
        Add(c, "cake_3", "Item", "cake", 3);
        // Flowers go up to level 6, so a merge of two flower_4, the level at which the star
        // starts, still has a result.
        for (int level = 1; level <= 6; level++)
            Add(c, "flower_" + level, "Item", "flower", level, d => d.BubbleBreakWithGem = true);
        Add(c, "machine", "Source", "machines", 1, Producer);
        Add(c, "auto", "AutoSource", "autos", 1, Producer);
        Add(c, "box", "Box", "boxes", 1, Producer);
        // Producer must run first: it assigns a new Cooldown of 60, which the next statement
        // lowers to 30. In reverse order the 30 would be lost.
        Add(c, "chest_1", "Chest", "chests", 1, d => { Producer(d); d.Cooldown.BaseAmount = 30; });
        Add(c, "chest_2", "Chest", "chests", 2, d => { Producer(d); d.Cooldown.BaseAmount = 30; });
        Add(c, "gem_1", "Collectible", "gems", 1, Pays(PayoutType.Gem, 25));
        Add(c, "gem_2", "Collectible", "gems", 2, Pays(PayoutType.Gem, 25));
        Add(c, "gem_7", "Collectible", "gems", 7, Pays(PayoutType.Gem, 25));
        Add(c, "energy_2", "Collectible", "energy", 2, Pays(PayoutType.Energy, 10));
        Add(c, "coins_1", "Collectible", "coins", 1, Pays(PayoutType.Tokens, 5));
        Add(c, "nothing_1", "Collectible", "nothing", 1);
        // The level of a shovel reaches StartRaid, so the levels 4 and 5 matter, not just the
        // payout type.
        Add(c, "shovel_lvl4", "Collectible", "shovels", 4, Pays(PayoutType.AttackVillage, 1));
        Add(c, "shovel_lvl5", "Collectible", "shovels", 5, Pays(PayoutType.AttackVillage, 1));
        Add(c, "shield_1", "Item", "shield", 1);
        // IsAutoCollect makes the merge result take effect at once instead of staying on the
        // board.
        Add(c, "shield_2", "Item", "shield", 2, d => { d.IsAutoCollect = true; d.Payout = new Payout(PayoutType.ShieldVillage, 1); });
        Add(c, "purse_1", "Item", "purse", 1);
        Add(c, "purse_2", "Item", "purse", 2, d => { d.IsAutoCollect = true; d.Payout = new Payout(PayoutType.Tokens, 40); });
        Add(c, "star_1", "Item", "stars", 1);
        Add(c, "mystery", "MysteryChest", "mysteries", 1);
        Add(c, "egg", "Item", "eggs", 1, d => d.ItemTransformation = new ItemTransformation { TimeToChange = 10, ChangeToItemId = "machine" });
        // Points to an id the catalog lacks, for the case where a transformation has no item to
        // turn into.
        Add(c, "egg_gone", "Item", "eggs", 2, d => d.ItemTransformation = new ItemTransformation { TimeToChange = 10, ChangeToItemId = "no_such_item" });
        // With a single node, the table can give nothing but cake_1, so no roll decides what a
        // producer drops.
        c.DropTables.Add(new DropTable { TableId = CakeTable, Nodes = { new DropNode { ResultItem = "cake_1", Weight = 1 } } });
        return c;
    }

    /// <summary>
    /// Level 1 and level 4 have bubble rows and the others do not, so a test can pick a merge with
    /// or without a chance. At level 4 the star applies as well.
    /// </summary>
    public static ExtraData Extras() => new()
    {
        ProduceStar = new ProduceStar { ItemLevel = 4, ProduceItemId = "star_1" },
        ProduceBubble = new ProduceBubble
        {
            BubbleTime = 120,
            ProduceItemId = "coins_1",
            BubbleProbability = { new BubbleProbability { ItemLevel = 1, Probability = 50 }, new BubbleProbability { ItemLevel = 4, Probability = 50 } },
        },
    };

    /// <summary>
    /// Creates new objects on each call, so changing the cooldown of a chest leaves the machine and
    /// the box at 60.
    /// </summary>
    private static void Producer(CustomData d)
    {
        d.LinkedTables = new List<string> { CakeTable };
        d.Taps = new AmountProbability { BaseAmount = 2 };
        d.Cooldown = new AmountProbability { BaseAmount = 60 };
    }

    /// <summary>
    /// Returns a function instead of acting at once, so that Add can apply it to the entry it has
    /// just built.
    /// </summary>
    private static Action<CustomData> Pays(PayoutType type, int amount) => d => d.Payout = new Payout(type, amount);

    private static void Add(ItemsCatalog c, string id, string cls, string category, int level, Action<CustomData>? data = null)
    {
        var entry = new Catalog { ItemId = id, ItemClass = cls, CustomData = new CustomData { SpriteName = id, Category = category, Level = level } };
        // Runs after the defaults are set, so it may replace them, and before the entry joins the
        // catalog.
        data?.Invoke(entry.CustomData);
        c.Catalog.Add(entry);
    }
}
