/*
 * Tests handing in an order, from the tints on its card to the payout and the next order. Most
 * tests start the fixture, put items on the board, raise a board change so the card is checked
 * again, and then press the complete button. Held flights let a test stop the trade midway: items
 * fly first, then coins, and the save gate stays held until the coins have landed. A reload or a
 * quit in between must settle the trade at once, and flights that land later must add nothing.
 */
using System.Text.Json;
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Scenes;
using Hearthmerge.Game.Data.Saving;
using Hearthmerge.Game.Progression.Tasks;
using Hearthmerge.Tests.Game.Core;
using TaskStatus = Hearthmerge.Game.Progression.Tasks.TaskStatus;

namespace Hearthmerge.Tests.Game.Progression.Tasks;

public sealed class TaskCompletionTests
{
    private readonly TaskFixture _f = new();

    public TaskCompletionTests()
    {
        // The bear is named twice on purpose: two must be on the board and two are taken, but its
        // stars are paid once.
        var order = TaskFixture.Task("t1", "bear", "bear", "bear_2");
        order.RewardItems.Add("egg");
        _f.WithTasks(1, order, TaskFixture.Task("t2", "egg"));
    }

    private TaskView Card => _f.CardOf("t1");

    /// <summary>
    /// Fills the diagonal of the 3 x 3 board with exactly what t1 needs. The card does not react
    /// until BoardChanged is called.
    /// </summary>
    private void PutAllItems()
    {
        _f.Put(0, "bear");
        _f.Put(4, "bear");
        _f.Put(8, "bear_2");
    }

    [Fact]
    public void Card_tints_and_offers_completion_only_when_every_occurrence_is_on_the_board()
    {
        _f.Start();
        _f.Put(0, "bear");
        _f.BoardChanged();
        Assert.Equal(TaskStatus.SemiCompleted, Card.Status);
        Assert.False(Card.CompleteButton.ActiveSelf);
        Assert.Equal(GlobalConstants.Colors.DarkGreen, _f.Board.View(0).Bg.Color);

        // One bear would do for one slot, but the order names it twice.
        _f.Put(8, "bear_2");
        _f.BoardChanged();
        Assert.Equal(TaskStatus.SemiCompleted, Card.Status);

        _f.Put(4, "bear");
        _f.BoardChanged();
        // A second change with nothing new on the board must not pulse the card again, so the
        // count below stays at 1.
        _f.BoardChanged();
        Assert.Equal(TaskStatus.Completed, Card.Status);
        Assert.True(Card.CompleteButton.ActiveSelf);
        Assert.Equal(GlobalConstants.Colors.LightGreen, _f.Board.View(4).Bg.Color);
        Assert.Equal(1, Card.PulseCount);
    }

    [Fact]
    public void Each_copy_of_an_item_the_order_names_twice_tints_its_own_slot()
    {
        var clear = Hearthmerge.Engine.Core.Color.Transparent;
        var dark = GlobalConstants.Colors.DarkGreen;
        _f.Start();
        _f.Put(0, "bear");
        _f.BoardChanged();
        // One bear tints only the first of the two bear slots, because each item on the board can
        // stand for just one slot.
        Assert.Equal(new[] { dark, clear, clear }, Card.BgImages.Select(b => b.Color));

        _f.Put(4, "bear");
        _f.BoardChanged();
        Assert.Equal(new[] { dark, dark, clear }, Card.BgImages.Select(b => b.Color));

        _f.Put(8, "bear_2");
        _f.BoardChanged();
        Assert.All(Card.BgImages, b => Assert.Equal(GlobalConstants.Colors.LightGreen, b.Color));
    }

    [Fact]
    public void A_press_that_finds_only_some_items_takes_and_counts_nothing()
    {
        _f.Start();
        PutAllItems();
        _f.BoardChanged();
        Assert.True(Card.CompleteButton.ActiveSelf);
        // A merge took one bear in the same frame, before the check could hide the button.
        _f.Board.View(4).ShowEmptied(new Hearthmerge.Game.Board.Model.BoardModel(_f.Data.State).Empty(_f.Board.View(4).Item), false);

        // Calls the controller directly while the button still shows, so the controller itself has
        // to count the items again.
        Assert.False(_f.Controller.CompleteTask(Card, _f.Controller.Pool.Find("t1")!));

        // The bear that was still there must stay: the items are checked as a whole before any is
        // taken.
        Assert.Equal("bear", _f.Board.View(0).Item.ItemId);
        Assert.Equal(0, _f.Flights.Consumed);
        Assert.Equal(0, _f.Data.Prefs.GetCompletedTasksCounter());
        Assert.Empty(_f.Data.Analytics.Events);
        Assert.False(_f.Data.Gate.IsHeld);
        Assert.False(GlobalProperties.IsTaskOnCompletionState);
        // The refused press also hides the button that had gone stale.
        Assert.False(Card.CompleteButton.ActiveSelf);
    }

    [Theory]
    [InlineData(3, 6, 9)]
    // An order worth no coins flies none, yet pays its items, lets saving go and draws the next order.
    [InlineData(0, 0, 0)]
    public void Completion_takes_the_items_pays_once_per_distinct_item_and_draws_the_next_order(int bearStars, int bear2Stars, int coins)
    {
        // Replaces the fixture's star values, so the second case is an order worth 0 coins.
        _f.Board.Catalog.GetItemById("bear")!.CustomData.RewardStars = bearStars;
        _f.Board.Catalog.GetItemById("bear_2")!.CustomData.RewardStars = bear2Stars;
        _f.Start();
        PutAllItems();
        _f.BoardChanged();
        Card.CompleteButton.Click();

        Assert.True(GlobalProperties.IsTaskOnCompletionState);
        Assert.True(_f.Data.Gate.IsHeldBy(SaveHoldOwners.TaskCompletion));
        // One flight for each required item, 3 in all, although only two distinct items are paid
        // for.
        Assert.Equal(3, _f.Flights.Consumed);
        Assert.All(new[] { 0, 4, 8 }, c => Assert.True(_f.Board.View(c).Item.IsClassName(EmptySlot.ClassNameOf)));
        // The data state is emptied at the press along with the view, before any flight has
        // landed, so a save made now would not bring the items back.
        Assert.True(_f.Data.State.BoardState[4].IsClassName(EmptySlot.ClassNameOf));

        _f.Flights.LandAll();
        // The coins do not leave at the moment the items land; this step gives them time to start,
        // and the next LandAll lands them.
        _f.Board.Host.Step(0.2f);
        _f.Flights.LandAll();
        // Bear counts once: 3 + 6.
        Assert.Equal(coins, _f.Earned);
        Assert.Equal(coins > 0, _f.Flights.CoinIcons > 0);
        Assert.Equal(new[] { "egg" }, _f.Data.Player.PlayerResources.Rewards);
        // Saving is free again once the coins are in, while the completion flag below is checked
        // only after another second.
        Assert.False(_f.Data.Gate.IsHeld);
        Assert.Equal(new[] { "t1" }, _f.Data.State.TaskState.GetCompletedTasksByVillageId(1));

        _f.Board.Host.Step(1f);
        Assert.False(GlobalProperties.IsTaskOnCompletionState);
        // Single also proves that just one card holds an order; cards without one have an empty
        // id.
        Assert.Equal("t2", _f.Panel.TaskViews.Single(c => c.TaskId != "").TaskId);
        Assert.Equal(1, _f.Data.Prefs.GetCompletedTasksCounter());
    }

    [Fact]
    public void A_second_press_during_a_completion_is_ignored()
    {
        _f.Start();
        PutAllItems();
        _f.BoardChanged();
        var task = _f.Controller.Pool.Find("t1")!;
        Assert.True(_f.Controller.CompleteTask(Card, task));
        // The board is filled again so that missing items cannot be the reason for the refusal;
        // only the running completion can.
        PutAllItems();

        Assert.False(_f.Controller.CompleteTask(Card, task));

        Assert.Equal(3, _f.Flights.Consumed);
        Assert.Equal("bear", _f.Board.View(0).Item.ItemId);
        Assert.Equal(1, _f.Data.Prefs.GetCompletedTasksCounter());
    }

    [Fact]
    public void A_reload_mid_completion_settles_the_trade_and_clears_the_completion_state()
    {
        _f.Start();
        PutAllItems();
        _f.BoardChanged();
        Card.CompleteButton.Click();

        // No flight has landed yet, so the coins, the released gate and the completed order
        // checked below all come from the scene change itself.
        GlobalProperties.RaiseSceneLoaded(SceneLoader.LoadingScene);

        Assert.False(GlobalProperties.IsTaskOnCompletionState);
        Assert.False(_f.Data.Gate.IsHeld);
        Assert.Equal(9, _f.Earned);
        Assert.Equal(new[] { "t1" }, _f.Data.State.TaskState.GetCompletedTasksByVillageId(1));
        // Pictures landing late from the old scene change nothing more.
        _f.Flights.LandAll();
        _f.Board.Host.Step(1f);
        Assert.Equal(9, _f.Earned);
        Assert.Equal(1, _f.Data.State.TaskState.CompletedTaskCount);
    }

    /// <summary>
    /// The two cases quit at different stages: with the items still flying, and with the items
    /// landed but no coins paid yet.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Quitting_while_pictures_fly_saves_the_items_gone_and_the_coins_paid(bool itemsLanded)
    {
        _f.Start();
        PutAllItems();
        _f.BoardChanged();
        Card.CompleteButton.Click();
        if (itemsLanded)
        {
            _f.Flights.LandAll();
            _f.Board.Host.Step(0.2f);
            Assert.Equal(0, _f.Earned);
        }

        _f.Data.SaveManager.OnApplicationQuit();

        var store = _f.Data.Store;
        Assert.True(store.HasKey(SaveKeys.PlayerResources));
        // Read from the saved text and not from memory, so it shows that the 9 coins were paid
        // before the save was written.
        Assert.Equal(_f.StartCoins + 9, Find(store.GetString(SaveKeys.PlayerResources, ""), "tokens"));
        var board = store.GetString(SaveKeys.GameBoardState, "");
        // The opening quote without a closing one matches both bear and bear_2.
        Assert.DoesNotContain("\"bear", board);
        Assert.Contains("t1", store.GetString(SaveKeys.TaskState, ""));
        Assert.Contains("egg", store.GetString(SaveKeys.PlayerResources, ""));

        // The flight's own landing afterwards pays nothing twice.
        _f.Flights.LandAll();
        _f.Board.Host.Step(1f);
        Assert.Equal(9, _f.Earned);
    }

    /// <summary>
    /// Reads a number that is stored either plainly or wrapped in an object: {"tokens": 9} and
    /// {"tokens": {"Value": 9}} both give 9. A missing name throws and so fails the test.
    /// </summary>
    private static int Find(string json, string name)
    {
        using var doc = JsonDocument.Parse(json);
        var value = doc.RootElement.GetProperty(name);
        return value.ValueKind == JsonValueKind.Object ? value.GetProperty("Value").GetInt32() : value.GetInt32();
    }
}
