/*
 * Checks the choice of sale items without starting the game: a test fills in-memory tables of
 * items, orders and met items, then compares the picked ids in order. The hard order's pick comes
 * first, then up to two medium picks and an easy one, and met items fill the rest up to six. xUnit
 * makes a new instance for each test, so rows added by one do not reach another.
 */
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.State;
using Hearthmerge.Game.Offers.FlashSales;

namespace Hearthmerge.Tests.Game.Offers.FlashSales;

/// <summary>Which items a new set offers, on a small table of orders, a daily task and met items.</summary>
public sealed class FlashSalesSelectionTests
{
    private readonly ItemsCatalog _items = new();
    private readonly TaskCatalog _tasks = new();
    private readonly TaskState _taskState = new();
    private readonly List<string> _met = new();

    public FlashSalesSelectionTests()
    {
        // Order items by price: hard h10, medium m5 and m3, easy e2; d4 for the daily task.
        Item("h10", 10);
        Item("m5", 5);
        Item("m3", 3);
        Item("e2", 2);
        Item("d4", 4);
        Item("unpriced", 0);
        _tasks.VillageTasks.Add(new VillageTask { VillageId = 1 });
    }

    private void Item(string id, int price, string itemClass = "Item") =>
        _items.Catalog.Add(new Catalog { ItemId = id, ItemClass = itemClass, CustomData = new CustomData { BubbleBreakWithGemPrice = price } });

    /// <summary>
    /// An order needs both its table entry and its id among the current tasks; a bare id such as
    /// "no-such-task" is passed over.
    /// </summary>
    private void Order(string id, TaskDifficulty difficulty, params string[] required)
    {
        _tasks.VillageTasks[0].Tasks.Add(new TaskEntry { Id = id, VillageId = 1, Difficulty = difficulty, RequiredItems = required.ToList() });
        _taskState.GetCurrentTasksByVillageId(1).Add(id);
    }

    private List<string> Select(int seed = 7) =>
        new FlashSalesSelection(_items, _tasks, new SystemRandomSource(seed)).Select(_taskState, _met).Select(c => c.ItemId!).ToList();

    [Fact]
    public void An_item_both_a_hard_and_a_medium_order_need_is_offered_once_and_uses_up_a_medium_pick()
    {
        Order("hard", TaskDifficulty.Hard, "h10");
        Order("medium", TaskDifficulty.Medium, "m3", "h10", "m5");
        Order("easy", TaskDifficulty.Easy, "e2", "unpriced");
        // Neither an order with no required items nor an id without a table entry may stop the
        // draw or take a place.
        Order("gone", TaskDifficulty.Hard);
        _taskState.GetCurrentTasksByVillageId(1).Add("no-such-task");

        // Medium candidates, dearest first: h10 (taken already, its pick spent), m5; m3 is left out.
        Assert.Equal(["h10", "m5", "e2"], Select());
    }

    [Fact]
    public void The_active_daily_task_takes_one_medium_pick_ahead_of_the_medium_orders()
    {
        Order("hard", TaskDifficulty.Hard, "h10");
        Order("medium", TaskDifficulty.Medium, "m3", "m5");
        _taskState.DailyTaskState.DailyTask.Add(new DailyTask { IsCompleted = true, RequiredItems = ["m3"] });
        // The completed task is ignored. In this one unpriced costs 0 and h10 went to the hard
        // order, so d4 is picked; the one medium pick left goes to m5 over m3.
        _taskState.DailyTaskState.DailyTask.Add(new DailyTask { RequiredItems = ["unpriced", "h10", "d4", "m3"] });

        Assert.Equal(["h10", "d4", "m5"], Select());
    }

    [Fact]
    public void Met_items_fill_from_above_their_average_price_then_below_falling_back_when_one_side_runs_out()
    {
        Order("hard", TaskDifficulty.Hard, "h10");
        Order("medium", TaskDifficulty.Medium, "m5");
        Order("easy", TaskDifficulty.Easy, "e2");
        Item("u1", 1);
        Item("u2", 2);
        Item("u10", 10);
        // Three of these stay out of the average: h10 is already picked, chest is not of class
        // Item, unpriced costs 0. That leaves 13 / 3, which is 4.
        _met.AddRange(["u1", "h10", "u2", "chest", "unpriced", "u10"]);
        Item("chest", 50, "Collectable");

        foreach (int seed in new[] { 1, 2, 3, 4 })
        {
            var set = Select(seed);
            // Average of 1, 2 and 10 is 4 in whole numbers: 10 first, then 1 and 2 in either order.
            Assert.Equal(["h10", "m5", "e2", "u10"], set.Take(4));
            Assert.Equal(["u1", "u2"], set.Skip(4).Order());
        }
    }

    [Fact]
    public void The_set_stops_at_six_and_a_player_with_nothing_met_gets_only_the_order_picks()
    {
        Order("hard", TaskDifficulty.Hard, "h10");
        Assert.Equal(["h10"], Select());

        for (int i = 0; i < 9; i++)
        {
            Item("x" + i, i + 1);
            _met.Add("x" + i);
        }
        // One order pick leaves five places for nine met items, so the limit of six is what ends
        // the fill.
        var set = Select();
        Assert.Equal(6, set.Count);
        Assert.Equal(6, set.Distinct().Count());
        Assert.Equal("h10", set[0]);
    }
}
