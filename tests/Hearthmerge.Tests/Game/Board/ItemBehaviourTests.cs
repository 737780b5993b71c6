/*
 * Checks the item classes that live in board cells: creation by class name, what a cell may do
 * with them, their state, saving, drop tables and production. Items usually come from Make, which
 * looks up a catalog entry, asks ItemProcessor for the class and calls Initialize with a fake view
 * that counts timer starts and keeps the last look. Tests of bare answers skip Initialize and set
 * fields directly. Deadlines are compared with a manual clock that stands still, so sums such as
 * Now + 100 are exact. Global flags and context values must be set before Make, because Initialize
 * already reads them.
 */
using Hearthmerge.Engine.Logging;
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Json;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.State;
using Hearthmerge.Tests.Game.Core;

namespace Hearthmerge.Tests.Game.Board;

public sealed class ItemBehaviourTests
{
    private readonly ManualWallClock _clock = new();
    private readonly ItemsCatalog _catalog = TestCatalog.Create();
    private readonly MemoryLogSink _sink = new();
    private readonly Log _log;

    public ItemBehaviourTests()
    {
        // Installs the manual clock before any item exists, so the deadlines that items compute
        // agree with Now below.
        TestRun.Start(_clock);
        _log = new Log(LogLevel.Debug, _sink);
    }

    private int Now => (int)_clock.UtcNow.ToUnixTimeSeconds();

    /// <summary>
    /// The id must be in the test catalog and its class registered, otherwise the null-forgiving
    /// reads fail. A test passes its own context when the item needs remote values or the list of
    /// unlocked elements.
    /// </summary>
    private (CellBehaviour Item, FakeCellView View) Make(string itemId, bool isBox = false, bool isDisabled = false, ItemContext? context = null)
    {
        var entry = _catalog.GetItemById(itemId)!;
        var item = ItemProcessor.GetInstance(entry.ItemClass, _log)!;
        var view = new FakeCellView(4, context ?? new ItemContext(_log));
        item.Initialize(7, view, entry, _catalog.DropTables, isBox, isDisabled);
        return (item, view);
    }

    [Fact]
    public void Registry_makes_a_new_object_per_call_and_refuses_unknown_names_with_one_error()
    {
        foreach (string name in ItemProcessor.RegisteredNames)
        {
            var a = ItemProcessor.GetInstance(name, _log);
            var b = ItemProcessor.GetInstance(name, _log);
            Assert.Equal(name, a!.ClassName);
            // Items carry their own taps and deadlines, so a shared instance would mix the state
            // of two cells.
            Assert.NotSame(a, b);
        }
        // The exact count makes adding or removing a registered class a deliberate change that has
        // to be repeated here.
        Assert.Equal(10, ItemProcessor.RegisteredNames.Count());

        // A type name from data never reaches reflection.
        Assert.Null(ItemProcessor.GetInstance("System.IO.File", _log));
        // ItemBehaviour is the class name that records read from a save report, yet it cannot be
        // created by name.
        Assert.Null(ItemProcessor.GetInstance("ItemBehaviour", _log));
        // The list is compared as a whole, so it also proves that the registered names above
        // logged no error.
        Assert.Equal(new[] { "Item System.IO.File not found", "Item ItemBehaviour not found" }, _sink.MessagesAt(LogLevel.Error));
    }

    /// <summary>
    /// The first word of a row is the class to create and the rest is a condition the test applies.
    /// A locked item stays put but can still be dropped on and merged, and a bubble blocks merging
    /// only until its deadline has passed.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, bool, bool, bool, bool> Answers => new()
    {
        // class/case,       drag,  drop,  swap,  merge, select, produce, collect
        { "Item",            true,  true,  true,  true,  true,  false, false },
        { "Item boxed",      false, false, false, false, true,  false, false },
        { "Item locked",     false, true,  false, true,  true,  false, false },
        { "Item bubble",     true,  true,  true,  false, true,  false, false },
        { "Item old bubble", true,  true,  true,  true,  true,  false, false },
        { "Source",          true,  true,  true,  true,  true,  true,  false },
        { "Box",             true,  true,  true,  false, true,  true,  false },
        { "Chest",           true,  true,  true,  true,  true,  true,  false },
        { "Chest opening",   true,  true,  true,  false, true,  true,  false },
        { "MysteryChest",    true,  true,  true,  false, true,  false, false },
        { "Collectible",     true,  true,  true,  true,  true,  false, true },
        { "EmptySlot",       false, true,  true,  false, false, false, false },
        { "Placeholder",     false, false, false, false, false, false, false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Each_class_answers_what_the_cell_can_do(string kind, bool drag, bool drop, bool swap, bool merge, bool select, bool produce, bool collect)
    {
        // The object comes straight from the registry without Initialize, so the answers depend
        // only on the class and the fields set below.
        var item = ItemProcessor.GetInstance(kind.Split(' ')[0], _log)!;
        if (kind.EndsWith("boxed")) item.IsBox = true;
        if (kind.EndsWith("locked")) item.IsDisabled = true;
        // "Item old bubble" matches this line too and is first given a live deadline. The next
        // line then moves it into the past, so the two must stay in this order.
        if (kind.EndsWith(" bubble")) { item.IsBubble = true; item.BubbleEndAt = Now + 10; }
        if (kind.EndsWith("old bubble")) item.BubbleEndAt = Now - 1;
        if (kind.EndsWith("opening")) item.CooldownEndAt = Now + 10;

        Assert.Equal(
            (drag, drop, swap, merge, select, produce, collect),
            (item.CanDrag(), item.CanDrop(), item.CanSwap(), item.CanMerge(), item.CanSelect(), item.CanProduce(), item.CanCollect()));
    }

    /// <summary>
    /// The same deadline means different things per class: a Source recharges, a Chest opens, a
    /// plain Item transforms, while Box and Collectible ignore it. An idle AutoSource reports Box,
    /// not Source.
    /// </summary>
    [Theory]
    [InlineData("Item", 0, false, ItemState.Normal)]
    [InlineData("Item", 10, false, ItemState.ItemTransformation)]
    [InlineData("Source", 0, false, ItemState.Source)]
    [InlineData("Source", 10, false, ItemState.SourceCooldown)]
    [InlineData("AutoSource", 0, false, ItemState.Box)]
    [InlineData("AutoSource", 10, false, ItemState.SourceCooldown)]
    [InlineData("Chest", 0, false, ItemState.ChestClosed)]
    [InlineData("Chest", 10, false, ItemState.ChestOpening)]
    [InlineData("Chest", 0, true, ItemState.ChestOpened)]
    [InlineData("Box", 10, false, ItemState.Box)]
    [InlineData("MysteryChest", 0, false, ItemState.Box)]
    [InlineData("Collectible", 10, false, ItemState.Normal)]
    public void State_follows_the_class_and_its_deadline(string cls, int secondsLeft, bool opened, ItemState expected)
    {
        var item = ItemProcessor.GetInstance(cls, _log)!;
        // 0 stands for no deadline at all, so it is stored as it is and not as Now + 0.
        item.CooldownEndAt = secondsLeft > 0 ? Now + secondsLeft : 0;
        item.IsOpened = opened;
        Assert.Equal(expected, item.GetState());
    }

    [Fact]
    public void A_saved_cell_comes_back_with_its_values_and_the_save_holds_only_the_record_fields()
    {
        var (source, _) = Make("machine_1");
        // Values that differ from a fresh machine_1, which starts with 3 taps and a cooldown of
        // 100, so a load that did nothing would be noticed.
        source.TapsLeft = 1;
        source.CooldownEndAt = Now + 40;
        source.Cooldown = 77;
        source.IsBusy = true;
        var (crate, _) = Make("crate_1");
        crate.ConstantDropTable = new List<string> { "egg" };
        crate.TapsLeft = 1;
        var (mystery, _) = Make("mystery_1");
        mystery.MysteryChestRewardItemsId = new List<string> { "bear", "egg" };
        var board = new GameBoardState { [0] = source, [1] = crate, [2] = mystery };

        string json = GameJson.Serialize(board);
        var read = GameJson.Deserialize<GameBoardState>(json)!;

        // The exact number of saved fields per cell. A property that starts or stops being written
        // changes it, which guards the save format against helper fields slipping in.
        using (var doc = System.Text.Json.JsonDocument.Parse(json))
            Assert.Equal(15, doc.RootElement.GetProperty("0").EnumerateObject().Count());
        // Reading a save gives plain records that have lost their class. The real item must be
        // created from the catalog again and then take over the record through LoadCloudData, as
        // the steps below do.
        Assert.All(read.Values, r => Assert.Equal("ItemBehaviour", r.ClassName));

        var again = Make("machine_1").Item;
        again.LoadCloudData(read[0]);
        Assert.Equal((1, Now + 40, 77), (again.TapsLeft, again.CooldownEndAt, again.Cooldown));

        // A fresh crate builds a sequence of three, so ending with one egg and one tap shows that
        // the load replaces the sequence instead of adding to it.
        var crateAgain = Make("crate_1").Item;
        crateAgain.LoadCloudData(read[1]);
        Assert.Equal(new[] { "egg" }, crateAgain.ConstantDropTable);
        Assert.Equal(1, crateAgain.TapsLeft);

        // Mended: the saved reward set survives a restart instead of being drawn anew.
        var mysteryAgain = Make("mystery_1", context: new ItemContext(_log, unlockedElements: () => new[] { "x" })).Item;
        mysteryAgain.LoadCloudData(read[2]);
        Assert.Equal(new[] { "bear", "egg" }, mysteryAgain.MysteryChestRewardItemsId);
    }

    [Fact]
    public void Drop_tables_expand_by_weight_and_a_constant_sequence_sets_the_taps()
    {
        var (box, _) = Make("box_1");
        // One linked table expands to one inner list, in which an entry appears as often as its
        // weight says.
        Assert.Equal(new[] { "bear", "bear", "bear" }, Assert.Single(box.DropTable));

        var (crate, _) = Make("crate_1");
        // Sorted before comparing, because only the contents of the sequence are promised here and
        // not its order. Its length of 3 is also the number of taps.
        Assert.Equal(new[] { "bear", "bear", "egg" }, crate.ConstantDropTable.OrderBy(s => s));
        Assert.Equal(3, crate.TapsLeft);

        // A saved sequence stays as it is.
        crate.ConstantDropTable = new List<string> { "egg" };
        crate.BuildDropTable(_catalog.GetItemById("crate_1"), _catalog.DropTables);
        Assert.Equal(new[] { "egg" }, crate.ConstantDropTable);
    }

    [Fact]
    public void Missing_drop_tables_are_skipped_and_a_constant_spawner_with_none_left_gets_no_phantom_taps()
    {
        var entry = TestCatalog.Entry("odd_box", "Box", "boxes", 1, e =>
        {
            // "gone" is missing from the drop tables and "t_bears" exists, so one table remains
            // and nothing throws.
            e.CustomData.LinkedTables = new List<string> { "gone", "t_bears" };
            e.CustomData.Taps = new AmountProbability { BaseAmount = 2 };
        });
        var box = new Box();
        box.Initialize(0, new FakeCellView(), entry, _catalog.DropTables, false, false);
        Assert.Single(box.DropTable);

        // The same entry is changed and used for a second box. Its catalog taps are still 2, but
        // the constant sequence is empty, so producing must refuse instead of using up taps with
        // nothing to give.
        entry.CustomData.IsConstantItemSpawn = true;
        entry.CustomData.LinkedTables = new List<string> { "gone" };
        var stuck = new Box();
        stuck.Initialize(0, new FakeCellView(), entry, _catalog.DropTables, false, false);
        Assert.Empty(stuck.ConstantDropTable);
        Assert.False(stuck.ProduceItem(new FakeCellView(), out _));
    }

    [Fact]
    public void A_source_counts_its_taps_and_starts_its_recharge_on_the_last()
    {
        int boardChanged = 0;
        // Attached before Make, so the final count of 3 also shows that initialising raises no
        // change, and neither does the refused fourth tap.
        GlobalProperties.OnGameBoardChanged += () => boardChanged++;
        var (source, view) = Make("machine_1");
        Assert.Equal((3, 100), (source.TapsLeft, source.Cooldown));

        for (int i = 0; i < 3; i++) Assert.True(source.ProduceItem(view, out var product) && product == "bear");
        // The clock has not moved, so the deadline is exactly the full cooldown of 100 seconds
        // from the last tap.
        Assert.Equal(Now + 100, source.CooldownEndAt);
        Assert.Equal(1, view.TimerStarts);
        Assert.False(source.ProduceItem(view, out _));
        Assert.Equal(3, boardChanged);

        // Ending the recharge clears the deadline and refills the taps from 0 to 3, while the
        // cooldown length stays ready for the next round.
        source.ResetCooldown();
        Assert.Equal((0, 3, 100), (source.CooldownEndAt, source.TapsLeft, source.Cooldown));
    }

    [Fact]
    public void During_the_tutorial_a_source_gives_its_one_free_product_once()
    {
        // Set before the source is made and tapped, since the flag is what switches production to
        // the free product.
        GlobalProperties.IsTutorialRunning = true;
        var (source, view) = Make("machine_1");
        Assert.True(source.ProduceItem(view, out var first));
        // The refused call still fills the out value with "bear", so a caller must go by the
        // returned bool and not by the product.
        Assert.False(source.ProduceItem(view, out var second));
        Assert.Equal(("bear", "bear"), (first, second));
        // The free product is not taken from the taps, so the source leaves the tutorial with all
        // 3.
        Assert.Equal(3, source.TapsLeft);
    }

    /// <summary>
    /// The remote 30 seconds apply only when the logic is "true", an ad is needed and none has been
    /// watched. Breaking any one of the three falls back to the catalog's 100.
    /// </summary>
    [Theory]
    [InlineData("true", true, false, 30)]
    [InlineData("true", true, true, 100)]
    [InlineData("false", true, false, 100)]
    [InlineData("true", false, false, 100)]
    public void The_ad_spaced_source_takes_the_remote_recharge_only_while_an_ad_is_due(string logic, bool needAd, bool watched, int expected)
    {
        // Remote values arrive as text, and the lookup below answers an unknown key with an empty
        // string.
        var remote = new Dictionary<string, string> { [ItemContext.SourceCooldownLogicKey] = logic, [ItemContext.ConstantSourceCooldownKey] = "30" };
        GlobalProperties.IsSourceNeedToShowAd = needAd;
        GlobalProperties.IsAdWasWatched = watched;
        var (source, _) = Make("machine_4", context: new ItemContext(_log, remoteValue: k => remote.GetValueOrDefault(k, "")));
        Assert.Equal(expected, source.Cooldown);
    }

    [Fact]
    public void Boxes_and_chests_give_their_sequence_and_never_eat_a_product_without_taps()
    {
        var (crate, view) = Make("crate_1");
        var given = new List<string?>();
        while (crate.ProduceItem(view, out var p)) given.Add(p);
        Assert.Equal(new[] { "bear", "bear", "egg" }, given.OrderBy(s => s));
        Assert.Equal(0, crate.TapsLeft);

        // There is a product but no tap left. The taps have to be checked before the sequence is
        // touched, or the egg would be removed without being given to anyone.
        crate.ConstantDropTable = new List<string> { "egg" };
        Assert.False(crate.ProduceItem(view, out _));
        Assert.Equal(new[] { "egg" }, crate.ConstantDropTable);

        // A closed chest refuses even though it has something to give; opening it is the only
        // change before the next call succeeds.
        var (closed, chestView) = Make("chest_1");
        Assert.False(closed.IsOpened);
        Assert.False(closed.ProduceItem(chestView, out _));
        closed.IsOpened = true;
        Assert.True(closed.ProduceItem(chestView, out _));

        // This entry starts opened without any wait, and its opened icon name is "Opened" followed
        // by the item id.
        var (open, _) = Make("chest_open");
        Assert.True(open.IsOpened);
        Assert.Equal("Openedchest_open", open.IconStateOpened);
    }

    [Fact]
    public void A_transforming_item_gets_its_deadline_once_and_a_plain_one_none()
    {
        var (egg, view) = Make("egg");
        // The egg entry transforms after 60 seconds, so Initialize sets the deadline and starts
        // the view's timer by itself, exactly once.
        Assert.Equal((60, Now + 60), (egg.Cooldown, egg.CooldownEndAt));
        Assert.Equal(1, view.TimerStarts);
        var (bear, _) = Make("bear");
        // Without a transformation both values stay 0, which GetState reads as having no deadline.
        Assert.Equal((0, 0), (bear.Cooldown, bear.CooldownEndAt));
    }

    /// <summary>
    /// The requirements are joined by "and": having seen wood but not stone still gives an empty
    /// set, and only both together yield the gold.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "")]
    [InlineData(new[] { "wood" }, "")]
    [InlineData(new[] { "wood", "stone" }, "gold")]
    public void A_mystery_chest_draws_only_a_set_whose_requirements_were_seen(string[] seen, string expected)
    {
        var entry = TestCatalog.Entry("m", "MysteryChest", "mystery", 1, e => e.CustomData.MysteryChestItemTable = new List<MysteryChestItemTable>
        {
            new() { RewardItemsId = { "gold" }, RequiredItemsId = { "wood", "stone" } },
        });
        var chest = new MysteryChest();
        // The seen elements reach the chest through the view's context, and the draw happens
        // inside Initialize. This class takes no drop tables, so null is passed.
        chest.Initialize(0, new FakeCellView(context: new ItemContext(_log, unlockedElements: () => seen)), entry, null, false, false);
        Assert.Equal(expected, string.Join(",", chest.MysteryChestRewardItemsId));
        // The log line is compared word for word, so a change to its text or to how the bool is
        // printed fails here.
        Assert.Contains($"!!MC BuildMysteryChest > ready: {(expected.Length > 0 ? "True" : "False")}", _sink.MessagesAt(LogLevel.Info));
    }

    [Fact]
    public void Initialising_shows_the_cover_for_a_box_and_the_lock_only_for_an_unboxed_locked_item()
    {
        // The first item is both boxed and locked, and only the cover flag is set: the box hides
        // the lock. The second is locked alone and shows the lock flag instead.
        Assert.Equal(new CellLook("bear", CellIconKind.Named, false, true, false, false), Make("bear", isBox: true, isDisabled: true).View.LastLook);
        Assert.Equal(new CellLook("bear", CellIconKind.Named, true, false, true, false), Make("bear", isDisabled: true).View.LastLook);
        var empty = new EmptySlot();
        var debugView = new FakeCellView(context: new ItemContext(_log, debugItems: () => true));
        // An empty slot accepts a null entry and null drop tables and names itself "empty". With
        // the debug switch on it shows the unknown icon.
        empty.Initialize(3, debugView, null, null, true, true);
        Assert.Equal((CellIconKind.Unknown, "empty", 3), (debugView.LastLook!.Value.IconKind, empty.ItemId, empty.Id));
    }
}
