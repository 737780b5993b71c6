/*
 * Builds the list of catalogue entries for a new flash-sale set, without changing the task state
 * or the unlocked list it reads. Select first takes up to four items from the current tasks, then
 * fills the remaining places from the unlocked items. Both steps append to the same list, so their
 * order decides which items win the places and which count as duplicates. Entries priced below 1
 * are left out throughout, and the result can be shorter than SetSize, even empty, when candidates
 * run out.
 */
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.State;

namespace Hearthmerge.Game.Offers.FlashSales;

/// <summary>
/// Which items a new flash-sale set offers: first what the orders ask for (the dearest hard-order item, a
/// daily-task item and the dearest medium-order item, the dearest easy-order item), then items the player has
/// met, alternating above and below their average price, up to six.
/// </summary>
public sealed class FlashSalesSelection
{
    public const int SetSize = 6;

    private readonly ItemsCatalog _items;
    private readonly TaskCatalog _tasks;
    private readonly IRandomSource _random;

    public FlashSalesSelection(ItemsCatalog items, TaskCatalog tasks, IRandomSource random)
    {
        _items = items ?? throw new ArgumentNullException(nameof(items));
        _tasks = tasks ?? throw new ArgumentNullException(nameof(tasks));
        _random = random ?? throw new ArgumentNullException(nameof(random));
    }

    /// <summary>
    /// The one price used for filtering, sorting and averaging here; an entry below 1 counts as not
    /// for sale.
    /// </summary>
    public static int Price(Catalog entry) => entry.CustomData.BubbleBreakWithGemPrice;

    public List<Catalog> Select(TaskState taskState, IReadOnlyList<string> unlocked)
    {
        ArgumentNullException.ThrowIfNull(taskState);
        ArgumentNullException.ThrowIfNull(unlocked);
        var sales = new List<Catalog>();
        AddSalesFromTasks(taskState, sales);
        AddSalesFromUnlocked(unlocked, sales);
        return sales;
    }

    private void AddSalesFromTasks(TaskState taskState, List<Catalog> sales)
    {
        var tasks = GetCurrentTasks(taskState);
        // The order hard, medium, easy matters: an item taken by an earlier call makes a later
        // call waste a pick on it. The picks are 1 + 2 + 1, so tasks fill at most four of the six
        // places.
        AddAmountSalesFromItems(GetItems(tasks, TaskDifficulty.Hard), 1, sales, null);
        AddAmountSalesFromItems(GetItems(tasks, TaskDifficulty.Medium), 2, sales, taskState.DailyTaskState.ActiveTask());
        AddAmountSalesFromItems(GetItems(tasks, TaskDifficulty.Easy), 1, sales, null);
    }

    private List<TaskEntry> GetCurrentTasks(TaskState taskState)
    {
        var tasks = new List<TaskEntry>();
        foreach (var village in taskState.CurrentTasks)
        {
            foreach (string id in village.Tasks)
            {
                // Ids the task catalogue does not know are dropped silently.
                if (_tasks.GetTaskByIdFromAllVillages(id) is { } task) tasks.Add(task);
            }
        }
        return tasks;
    }

    /// <summary>The priced items the tasks of one difficulty ask for, dearest first; equal prices keep their order.</summary>
    private List<Catalog> GetItems(List<TaskEntry> tasks, TaskDifficulty difficulty)
    {
        var items = new List<Catalog>();
        foreach (var task in tasks.Where(t => t.Difficulty == difficulty))
        {
            foreach (string id in task.RequiredItems)
            {
                // An item that two tasks ask for enters the list twice, and the second copy can
                // later use up a pick.
                if (_items.GetItemById(id) is { } entry && Price(entry) >= 1) items.Add(entry);
            }
        }
        return items.OrderByDescending(Price).ToList();
    }

    /// <summary>A candidate already in the set uses up its pick without adding anything.</summary>
    private void AddAmountSalesFromItems(List<Catalog> fromItems, int amount, List<Catalog> toSales, DailyTask? dailyTask)
    {
        // The daily task may take only one of the two picks, because the loop stops once amount
        // falls below 2. Unlike the queue below, a daily item that is unknown, unpriced or already
        // chosen is passed over without costing a pick.
        if (amount >= 2 && dailyTask is { RequiredItems.Count: > 0 })
        {
            foreach (string id in dailyTask.RequiredItems)
            {
                if (amount < 2 || toSales.Count >= SetSize) break;
                if (_items.GetItemById(id) is not { } entry || Price(entry) < 1 || toSales.Contains(entry)) continue;
                toSales.Add(entry);
                amount--;
            }
        }
        var candidates = new Queue<Catalog>(fromItems);
        // With amount 1 and candidates A, B where A is already in the set, A uses the pick and B
        // is never tried.
        while (amount > 0 && candidates.Count > 0)
        {
            var entry = candidates.Dequeue();
            if (!toSales.Contains(entry))
            {
                if (toSales.Count >= SetSize) return;
                toSales.Add(entry);
            }
            amount--;
        }
    }

    private void AddSalesFromUnlocked(IReadOnlyList<string> unlocked, List<Catalog> sales)
    {
        var candidates = new List<Catalog>();
        foreach (string id in unlocked)
        {
            if (sales.Exists(s => string.Equals(s.ItemId, id, StringComparison.Ordinal))) continue;
            if (_items.GetItemById(id) is not { } entry || !string.Equals(entry.ItemClass, "Item", StringComparison.Ordinal)) continue;
            if (Price(entry) < 1 || candidates.Contains(entry)) continue;
            candidates.Add(entry);
        }
        if (candidates.Count == 0) return;
        // Integer division rounds down: prices 10, 20 and 60 average 30, giving upper {60} and
        // lower {10, 20}, while 5, 6 and 6 average 5 and all go to upper.
        int average = candidates.Sum(Price) / candidates.Count;
        var upper = candidates.Where(c => Price(c) >= average).ToList();
        var lower = candidates.Where(c => Price(c) < average).ToList();
        lower.Shuffle(_random);
        upper.Shuffle(_random);
        int places = SetSize - sales.Count;
        for (int i = 1; i <= places; i++)
        {
            // Odd turns prefer the upper group and even turns the lower; an empty group yields its
            // turn to the other. With upper {60} and lower {10, 20}, 60 comes first, then both
            // lower items, and the fourth turn finds nothing and ends.
            var (first, second) = i % 2 == 1 ? (upper, lower) : (lower, upper);
            var from = first.Count > 0 ? first : second;
            if (from.Count == 0) return;
            sales.Add(from[0]);
            from.RemoveAt(0);
        }
    }
}
