/*
 * Checks the lookups and the arithmetic of the content records: item and task queries, star
 * totals, cooldown prices and the two chance rolls. The queries run against small catalogs parsed
 * from JSON, while the price and chance tests fill in single records by hand. ScriptedRandom
 * supplies the rolls, so each row states both the chance and the number drawn against it.
 */
using Hearthmerge.Game.Data.Content;

namespace Hearthmerge.Tests.Game.Data;

public sealed class CatalogQueryTests
{
    /// <summary>
    /// Shared by the query tests, which just read it. The drop table holds B twice and an id that
    /// is not in the catalog, and its order differs from the catalog's.
    /// </summary>
    private static readonly ItemsCatalog Items = ItemsCatalog.Parse("""
        {"Catalog":[
          {"ItemId":"A","Tags":["bears"],"CustomData":{"category":"bears","level":1,"rewardStars":3}},
          {"ItemId":"B","CustomData":{"category":"bears","level":2,"rewardStars":5}},
          {"ItemId":"M","ItemClass":"Source","Tags":["bears","cups"],"CustomData":{"category":"machines","level":1}}],
         "DropTables":[{"TableId":"t","Nodes":[{"ResultItem":"B","Weight":1},{"ResultItem":"ghost","Weight":2},{"ResultItem":"A","Weight":4},{"ResultItem":"B","Weight":1}]}]}
        """)!;

    [Fact]
    public void Queries_answer_in_catalog_order_and_tolerate_unknown_ids()
    {
        // The table lists B, ghost, A, B: the repeat and the unknown id fall away, and the
        // catalog's order wins over the table's.
        Assert.Equal(["A", "B"], Items.GetItemsByDropTableID("t").Select(c => c.ItemId));
        Assert.Empty(Items.GetItemsByDropTableID("missing"));
        // The match goes by Tags: M has category machines but carries the tag, while B has
        // category bears without the tag and is left out.
        Assert.Equal(["A", "M"], Items.GetSourcesByItemCategory("bears").Select(c => c.ItemId));
        Assert.Null(Items.GetCategoryByItemID("ghost"));
        Assert.Null(Items.GetItemById("a"));
        Assert.True(Items.HasNextLevel("bears", 1));
        Assert.False(Items.HasNextLevel("bears", 2));
    }

    /// <summary>
    /// A gives 3 stars and B gives 5, so A, A, B totals 8 and not 11. An unknown id adds nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { "A", "A", "B" }, 8)]
    [InlineData(new[] { "ghost", "B" }, 5)]
    [InlineData(new string[0], 0)]
    public void Reward_stars_count_each_catalog_entry_once(string[] ids, int expected) =>
        Assert.Equal(expected, Items.GetRewardStars(ids));

    /// <summary>
    /// The full price covers baseAmount × maxMultiplier seconds, here 120, and a part is rounded
    /// up: 13 s left is 10 × 13 / 120 = 1.08, so 2 gems.
    /// </summary>
    [Theory]
    [InlineData(10, 60, 2f, 120, 10)]
    [InlineData(10, 60, 2f, 1, 1)]
    [InlineData(10, 60, 2f, 13, 2)]
    [InlineData(10, 60, 0f, 30, 5)]   // no multiplier: the base cooldown stands in for the divisor
    [InlineData(10, 0, 0f, 30, 10)]   // nothing to divide by at all: the whole price
    [InlineData(10, 60, 2f, -5, 0)]   // a cooldown that already ended costs nothing, never a refund
    public void Cooldown_price(int gemPrice, int baseAmount, float maxMultiplier, int timeLeft, int expected)
    {
        var item = new Catalog();
        item.CustomData.SourceSpeedUpGemPrice = gemPrice;
        item.CustomData.Cooldown.BaseAmount = baseAmount;
        item.CustomData.Cooldown.MaxMultiplier = maxMultiplier;
        Assert.Equal(expected, item.GetSourceCooldownPrice(timeLeft));
    }

    /// <summary>
    /// A roll equal to the probability still hits: 40 against 40 doubles 3 to 6, while 41 leaves it
    /// at 3. With 1.5 the product 4.5 comes out as 4.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1.5f, 3)]
    [InlineData(100, 100, 1.5f, 4)]
    [InlineData(40, 41, 2f, 3)]
    [InlineData(40, 40, 2f, 6)]
    public void Amount_multiplies_only_when_the_roll_is_within_the_chance(int probability, int roll, float multiplier, int expected)
    {
        var amount = new AmountProbability { BaseAmount = 3, MultiplierProbability = probability, MinMultiplier = multiplier, MaxMultiplier = multiplier };
        var random = new ScriptedRandom(roll);
        random.Floats.Enqueue(multiplier);
        Assert.Equal(expected, amount.GetAmount(random));
    }

    /// <summary>
    /// Here the roll must be below the probability, unlike the amount above: 99 against 100 makes a
    /// bubble, 100 against 100 does not.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true, false, false)]
    [InlineData(100, 99, true, false, true)]
    [InlineData(100, 100, false, true, false)]
    [InlineData(101, 100, true, false, true)]
    [InlineData(101, 1, false, false, false)]  // breakable neither way: no bubble whatever the row says
    public void Bubble_chance(int probability, int roll, bool byAd, bool byGem, bool expected)
    {
        var extra = new ExtraData();
        extra.ProduceBubble.BubbleTime = 45;
        extra.ProduceBubble.BubbleProbability.Add(new BubbleProbability { ItemLevel = 3, Probability = probability });
        var data = new CustomData { BubbleBreakWithAd = byAd, BubbleBreakWithGem = byGem };
        Assert.Equal(expected, extra.TryProduceBubble(3, data, new ScriptedRandom(roll), out int time));
        // The time is filled in even when no bubble is made.
        Assert.Equal(45, time);
    }

    [Fact]
    public void Task_lookup_fills_its_cache_once_until_reset()
    {
        var tasks = TaskCatalog.Parse("""{"villageTasks":[{"villageId":1,"tasks":[{"id":"t1"}]},{"villageId":2,"tasks":[{"id":"t2"}]}]}""")!;
        Assert.Equal("t2", tasks.GetTaskByIdFromAllVillages("t2")!.Id);
        // Added behind the cache that the first lookup filled, so t3 stays unknown until the
        // reset.
        tasks.VillageTasks[1].Tasks.Add(new TaskEntry { Id = "t3" });
        Assert.Null(tasks.GetTaskByIdFromAllVillages("t3"));
        tasks.ResetAllTaskCatalog();
        Assert.NotNull(tasks.GetTaskByIdFromAllVillages("t3"));
        // The village found wins over the second argument, and an unknown task gives 0 rather than
        // the 9 passed in.
        Assert.Equal(2, tasks.GetVillageIdByTaskId("t2", 1));
        Assert.Equal(0, tasks.GetVillageIdByTaskId("none", 9));
    }
}
