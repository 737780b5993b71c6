/*
 * Checks the item storage end to end: unlocking slots, storing a board item, taking it back,
 * timers that run inside it, and loading old or damaged saves. StartScene builds the view and the
 * controller over the saved state, and tests then act through Slots, button clicks or a simulated
 * drag. Stored and _f.State.BoardState are the saved truth; the views are compared with them.
 * Restart sends the storage through its JSON text first, so whatever exists only in memory has to
 * be rebuilt.
 */
using Hearthmerge.Engine.Logging;
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Board.Storage;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Json;
using Hearthmerge.Game.Core.Scenes;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.State;
using Hearthmerge.Tests.Game.Board.Rewards;
using Hearthmerge.Tests.Game.Core;

namespace Hearthmerge.Tests.Game.Board.Storage;

public sealed class StorageTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the fixture, the content and the
    /// saved state start fresh.
    /// </summary>
    private readonly EntranceFixture _f = new();
    private readonly ExtraData _extra = new();
    /// <summary>
    /// View and controller stay null until StartScene runs. A test may fill Stored before that
    /// call, but must not touch Slots.
    /// </summary>
    private StorageView _view = null!;
    private StorageController _controller = null!;

    public StorageTests()
    {
        // Four slots: two free ones, then one for 10 gems and one for 20.
        foreach (var (free, price) in new[] { (true, 0), (true, 0), (false, 10), (false, 20) })
            _extra.StorageData.Storage.Add(new StorageStatus { IsUnlocked = free, UnlockByGem = price });
        // A chain whose second step has a timed change of its own.
        _f.Board.Catalog.Catalog.Add(TestCatalog.Entry("egg_a", "Item", "eggs_a", 1,
            e => e.CustomData.ItemTransformation = new ItemTransformation { TimeToChange = 30, ChangeToItemId = "egg" }));
    }

    /// <summary>
    /// Read from the current controller on each use, because StartScene replaces it.
    /// </summary>
    private StorageSlots Slots => _controller.Slots!;
    /// <summary>
    /// Read through the state on each use: Restart swaps in a new StorageState, and a reference
    /// kept from before would still show the old one.
    /// </summary>
    private StorageState Stored => _f.State.StorageState;
    private int Now => TimeHelper.CurrentTimeInSec();

    /// <summary>Starts the game scene's storage, as a restart would, over whatever the saved state holds.</summary>
    private void StartScene()
    {
        // Null on the first start; on a restart it removes the old view from the scene.
        _view?.Destroy();
        _view = new StorageView(new NoSprites());
        _f.Board.Host.Root.AddChild(_view);
        _view.Init(_f.Signal, _f.Board.ViewModel, _f.Popups);
        _controller = new StorageController(_f.Signal, _f.Board.ViewModel, _f.Popups, _f.State, _extra, _f.Board.Catalog,
            _f.Data.Player, _f.Board.Host, _f.Board.Log, _f.Flights);
        // Called by hand in place of a real scene change. The view is already attached and
        // initialised at this point.
        _controller.OnLoaded(SceneLoader.GameScene);
        // One frame lets first-frame work happen, such as settling deadlines that have already
        // passed.
        _f.Board.Host.RunFrame(1f / 60f);
    }

    /// <summary>The storage as a restart reads it back: plain records from the saved text.</summary>
    private void Restart()
    {
        // The text keeps only the saved fields, so runtime classes and drop tables have to come
        // back from the catalogue when the scene starts.
        _f.State.StorageState = GameJson.Deserialize<StorageState>(GameJson.Serialize(_f.State.StorageState))!;
        StartScene();
    }

    private void Frames(float seconds) => _f.Board.Host.Step(seconds);

    private void PassTime(int seconds)
    {
        // Moving the clock only puts deadlines in the past; the frames after it let the timers
        // notice.
        _f.Board.Clock.Advance(seconds);
        Frames(1.1f);
    }

    /// <summary>
    /// Visibility belongs to the slot node around the item view, hence the parent.
    /// </summary>
    private bool SlotShown(int slot) => _view.StorageItemViews[slot].Parent!.ActiveSelf;

    [Fact]
    public void A_new_game_opens_the_free_slots_and_sells_the_others_one_by_one_in_order()
    {
        StartScene();
        Assert.Equal(new[] { true, true, false, false }, Enumerable.Range(0, 4).Select(SlotShown));
        Assert.All(Stored.Values, s => Assert.Equal(CellBehaviour.EmptyItemId, s.ItemId));
        Assert.True(_view.UnlockButton.ActiveSelf);
        Assert.Equal("-10", _view.UnlockText);
        // The button sits directly after the last slot view among its siblings.
        Assert.Equal(_view.StorageItemViews.Count, _view.UnlockButton.SiblingIndex);

        // Exactly 10 + 20, so buying both slots must end at 0 gems.
        _f.Data.Player.PlayerResources.Gems.Value = 30;
        _view.Show(true);
        _view.UnlockButton.Click();
        Assert.Equal("-20", _view.UnlockText);
        _view.UnlockButton.Click();

        Assert.Equal(new[] { 0, 1, 2, 3 }, Stored.Keys.Order());
        Assert.True(SlotShown(3));
        Assert.False(_view.UnlockButton.ActiveSelf);
        Assert.Equal(0, _f.Data.Player.PlayerResources.Gems.Value);
    }

    [Fact]
    public void An_unlock_short_of_gems_unlocks_nothing_closes_the_panel_and_opens_the_shop()
    {
        StartScene();
        // One gem short of the first price of 10.
        _f.Data.Player.PlayerResources.Gems.Value = 9;
        _view.Show(true);
        _view.UnlockButton.Click();
        // Gives the panel time to finish closing before its container is checked.
        Frames(0.3f);

        Assert.Equal(2, Stored.Count);
        Assert.Equal(9, _f.Data.Player.PlayerResources.Gems.Value);
        Assert.False(_view.IsOpen);
        Assert.False(_view.StorageContainer.ActiveSelf);
        Assert.Equal(1, _f.Data.Shop.Opened);
    }

    [Fact]
    public void Dragging_an_item_onto_the_storage_button_stores_it_and_empties_its_cell()
    {
        StartScene();
        var bear = _f.Place(4, "bear");
        int changes = 0;
        GlobalProperties.OnGameBoardChanged += () => changes++;

        // The simulated pointer works in window points, so the centre of the drop area is
        // converted from canvas coordinates.
        var target = _f.Board.Host.Viewport.CanvasToWindow(_view.DropArea.CanvasCenter);
        _f.Board.Backend.Input.Drag(_f.Board.WindowPointOf(4), target);
        _f.Board.RunInput();
        Frames(0.4f);

        // The same object moves over, and its Id changes from board cell 4 to storage slot 0.
        Assert.Same(bear, Stored[0]);
        Assert.Equal(0, bear.Id);
        var empty = _f.State.BoardState[4];
        Assert.True(empty.IsClassName(EmptySlot.ClassNameOf));
        // The cell gets a new EmptySlot carrying its own number; with another number, state and
        // view would no longer agree on the position.
        Assert.Equal((4, 4), (empty.Id, empty.CellIndex));
        Assert.Same(empty, _f.Board.View(4).Item);
        // The dragged node must return to its own cell and the current drag must be cleared.
        Assert.Same(_f.Board.Grid.GridCells[4], _f.Board.View(4).DragHandler!.Parent);
        Assert.Null(GlobalProperties.CurrentDrag.Value);
        Assert.Same(bear, _view.StorageItemViews[0].Item);
        Assert.Equal(1, changes);
    }

    [Theory]
    [InlineData("bubble")]
    [InlineData("expired bubble")]
    [InlineData("busy")]
    [InlineData("unknown item")]
    [InlineData("storage full")]
    public void A_refused_store_changes_nothing(string why)
    {
        StartScene();
        var item = _f.Place(4, "bear");
        switch (why)
        {
            case "bubble": item.IsBubble = true; item.BubbleEndAt = Now + 60; break;
            // The IsBubble flag decides, not the deadline: a bubble that ran out a second ago but
            // has not yet changed is still refused.
            case "expired bubble": item.IsBubble = true; item.BubbleEndAt = Now - 1; break;
            case "busy": item.IsBusy = true; break;
            case "unknown item": item.ItemId = "gone_item"; break;
            // Filling the two free slots is enough, since the paid ones are still locked.
            case "storage full": Stored[0] = Stored[1] = new Item { ItemId = "bear" }; break;
        }
        // A copy of the pairs; comparing Stored with itself would prove nothing.
        var before = Stored.ToDictionary(p => p.Key, p => p.Value);

        Assert.False(Slots.TryStore(_f.Grid.Cells[4], out _));

        Assert.Same(item, _f.State.BoardState[4]);
        Assert.Same(item, _f.Board.View(4).Item);
        Assert.Equal(before, Stored);
    }

    [Fact]
    public void A_store_that_fails_half_way_leaves_board_and_storage_as_they_were()
    {
        StartScene();
        var machine = _f.Place(4, "machine_1");
        var emptySlot = Stored[0];
        // Wraps the real cell and fails at ShowEmptied, so the store breaks partway and has to be
        // undone.
        var broken = new FailingCell(_f.Grid.Cells[4], nameof(FailingCell.ShowEmptied));

        Assert.False(Slots.TryStore(broken, out _));
        // Lets an animation that was already started play out, so that the scale check sees the
        // final size.
        Frames(0.4f);

        Assert.Same(machine, _f.State.BoardState[4]);
        // Storing renumbers the item to its slot, so undoing it must bring back both numbers.
        Assert.Equal((4, 4), (machine.Id, machine.CellIndex));
        Assert.Same(machine, _f.Board.View(4).Item);
        Assert.Equal(System.Numerics.Vector2.One, _f.Board.View(4).Scale);
        Assert.Same(emptySlot, Stored[0]);
        Assert.True(_view.StorageItemViews[0].Item.IsClassName(EmptySlot.ClassNameOf));
        Assert.Single(_f.Board.LogSink.MessagesAt(LogLevel.Error));
    }

    [Fact]
    public void A_stored_item_goes_to_the_lowest_empty_cell_not_the_nearest_and_a_full_board_keeps_it()
    {
        StartScene();
        // With cell 0 taken and the egg's old cell 7 free again, the lowest empty cell is 1.
        _f.Place(0, "bear");
        var egg = _f.Place(7, "egg");
        Assert.True(Slots.TryStore(_f.Grid.Cells[7], out int slot));
        _view.Show(true);

        _view.StorageItemViews[1].Button.Click();      // an empty slot: nothing
        Assert.Empty(_f.Flights.Flights);
        _view.StorageItemViews[slot].Button.Click();

        var landed = _f.State.BoardState[1];
        Assert.Equal(("egg", 1), (landed.ItemId, landed.CellIndex));
        // Taking out makes a new item for the board and does not hand back the stored object.
        Assert.NotSame(egg, landed);
        Assert.True(Stored[slot].IsClassName(EmptySlot.ClassNameOf));
        Assert.Same(_f.Board.View(1), _f.Flights.Flights.Single().Target.Node);
        Assert.False(_view.IsOpen);

        // Still flying: the cell is busy and stays on the board.
        Assert.False(Slots.TryStore(_f.Grid.Cells[1], out _));
        _f.Flights.CompleteAll();
        Assert.True(Slots.TryStore(_f.Grid.Cells[1], out slot));
        _view.Show(true);
        // Fills each cell that is still empty, including the one just vacated, so the board has no
        // room left.
        for (int i = 0; i < 9; i++) if (_f.State.BoardState[i].IsClassName(EmptySlot.ClassNameOf)) _f.Place(i, "bear");
        _view.StorageItemViews[slot].Button.Click();
        Assert.Equal("egg", Stored[slot].ItemId);
        // The list keeps flights that have landed, so a single entry means the refused click
        // started no second one.
        Assert.Single(_f.Flights.Flights);
    }

    [Theory]
    [InlineData("box_1")]
    [InlineData("machine_1")]
    [InlineData("egg")]
    [InlineData("chest_1")]
    public void A_stored_item_comes_back_working_also_after_a_restart(string itemId)
    {
        StartScene();
        var item = _f.Place(4, itemId);
        if (itemId == "machine_1")
        {
            // A used-up machine with 100 seconds to wait, so the test can follow a running
            // cooldown through storage and restart.
            item.TapsLeft = 0;
            item.CooldownEndAt = Now + 100;
        }
        // Opening sets the chest's deadline, so it must come before the deadline is read below.
        if (itemId == "chest_1") _f.Grid.Cells[4].InitOpeningChest();
        int deadline = item.CooldownEndAt;
        Assert.True(Slots.TryStore(_f.Grid.Cells[4], out int slot));

        Restart();
        Assert.True(Slots.TryTakeOut(slot, default, out var cell));
        _f.Flights.CompleteAll();
        var back = cell!.Item;
        Assert.Equal(itemId, back.ItemId);
        // Deadlines are absolute times: neither storage nor a restart may stretch or shorten them.
        Assert.Equal(deadline, back.CooldownEndAt);

        var completed = new List<Hearthmerge.Engine.Nodes.Node>();
        GlobalProperties.OnCooldownComplete += completed.Add;
        switch (itemId)
        {
            case "box_1":
                // Producing needs the drop table, which shows that it was attached again after the
                // restart.
                Assert.True(back.ProduceItem(cell, out var product));
                Assert.Equal("bear", product);
                break;
            case "machine_1":
                // One second past the 100 set above. The machine then has no deadline and is back
                // at 3 taps.
                PassTime(101);
                Assert.Equal((0, 3), (back.CooldownEndAt, back.TapsLeft));
                Assert.NotEmpty(back.DropTable);
                break;
            case "egg":
                PassTime(61);
                Assert.Same(cell.Node, Assert.Single(completed));
                break;
            case "chest_1":
                PassTime(301);
                Assert.True(back.IsOpened);
                break;
        }
    }

    [Fact]
    public void Timers_run_in_the_storage_a_chest_opens_and_an_item_changes_into_its_next_one()
    {
        StartScene();
        _f.Place(3, "chest_1");
        _f.Grid.Cells[3].InitOpeningChest();
        _f.Place(4, "egg_a");
        Assert.True(Slots.TryStore(_f.Grid.Cells[3], out int chestSlot));
        Assert.True(Slots.TryStore(_f.Grid.Cells[4], out int eggSlot));

        // Past the 30 seconds of egg_a, but too early for the chest.
        PassTime(31);
        var changed = (CellBehaviour)Stored[eggSlot];
        Assert.Equal(("egg", eggSlot), (changed.ItemId, changed.Id));
        Assert.Same(changed, _view.StorageItemViews[eggSlot].Item);
        // Its own change starts at once, as it would on the board.
        Assert.InRange(changed.CooldownEndAt, Now + 59, Now + 60);
        Assert.Contains("egg", _f.Data.Player.UnlockedElementsList);
        Assert.False(Stored[chestSlot].IsOpened);

        // 331 seconds in all: the chest is open, and the egg's own 60 seconds have turned it into
        // a bear.
        PassTime(300);
        Assert.True(Stored[chestSlot].IsOpened);
        Assert.Equal("bear", Stored[eggSlot].ItemId);
    }

    [Fact]
    public void A_deadline_that_passed_while_the_game_was_closed_settles_in_the_first_frame()
    {
        // A deadline of 1 lies far in the past, as after a long absence.
        Stored[0] = new ItemBehaviour { Id = 0, ItemId = "egg", Cooldown = 60, CooldownEndAt = 1 };
        Stored[1] = new ItemBehaviour { Id = 1, ItemId = CellBehaviour.EmptyItemId };
        StartScene();

        // Time isn't advanced here, so the single frame inside StartScene has to settle the change
        // and update the view.
        Assert.Equal("bear", Stored[0].ItemId);
        Assert.Same(Stored[0], _view.StorageItemViews[0].Item);
    }

    [Fact]
    public void A_save_with_more_slots_than_the_content_and_an_unknown_item_loads_and_keeps_everything()
    {
        // Taps 7 and level 3 are marker values: they must still be there after two trips through
        // the saved text.
        var unknown = new ItemBehaviour { Id = 1, ItemId = "gone_item", TapsLeft = 7, Level = 3 };
        Stored[0] = new ItemBehaviour { Id = 0, ItemId = "bear" };
        Stored[1] = unknown;
        Stored[2] = new ItemBehaviour { Id = 2, ItemId = "" };
        Stored[3] = new ItemBehaviour { Id = 3, ItemId = null };
        Stored[4] = new ItemBehaviour { Id = 4, ItemId = "chest_1", IsOpened = true };
        Stored[5] = new ItemBehaviour { Id = 5, ItemId = CellBehaviour.EmptyItemId };
        Restart();

        // The save has six slots and the content four. All six are shown, and nothing is left to
        // sell.
        Assert.Equal(6, _view.StorageItemViews.Count);
        Assert.All(Enumerable.Range(0, 6), s => Assert.True(SlotShown(s)));
        Assert.False(_view.UnlockButton.ActiveSelf);
        Assert.Equal(new[] { "bear", "gone_item", "empty", "empty", "chest_1", "empty" }, Stored.Values.OrderBy(v => v.Id).Select(v => v.ItemId));
        // Saved as a plain ItemBehaviour; loading picks the class by item id.
        Assert.IsType<Chest>(Stored[4]);
        Assert.False(_view.StorageItemViews[1].ShowsKnownItem);

        // An unknown item can't be taken out: no flight starts and the log names it, but the
        // record stays.
        _view.StorageItemViews[1].Button.Click();
        Assert.Empty(_f.Flights.Flights);
        Assert.Contains(_f.Board.LogSink.MessagesAt(LogLevel.Error), m => m.Contains("gone_item"));

        var reread = GameJson.Deserialize<StorageState>(GameJson.Serialize(Stored))!;
        Assert.Equal((7, 3), (reread[1].TapsLeft, reread[1].Level));
        Assert.Equal("gone_item", reread[1].ItemId);
    }

    [Fact]
    public void Gaps_and_stray_keys_in_a_saved_storage_become_empty_slots_and_the_next_unlock_takes_a_fresh_one()
    {
        Stored[0] = new ItemBehaviour { Id = 0, ItemId = "bear" };
        Stored[2] = new ItemBehaviour { Id = 2, ItemId = "egg" };
        // Slots 0 and 2 keep their items, the gap at 1 becomes empty, and the item under key -4
        // moves to 3, the first number after them.
        Stored[-4] = new ItemBehaviour { Id = -4, ItemId = "coin_1" };
        Restart();

        Assert.Equal(new[] { "bear", "empty", "egg", "coin_1" }, Enumerable.Range(0, 4).Select(s => Stored[s].ItemId));
        Assert.Equal(new[] { 0, 1, 2, 3 }, Stored.Keys.Order());
        // The save now covers all four slots of the content, so none remains locked.
        Assert.Null(Slots.NextLocked);
    }
}
