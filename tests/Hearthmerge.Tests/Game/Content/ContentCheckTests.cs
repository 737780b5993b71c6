/*
 * Checks the game's shipped content files, and the ContentChecker that guards them. One group runs
 * the checker on the real folder and expects no problems. A second loads that content, breaks one
 * thing in memory or in a temporary copy, and expects a message naming the file, the entry and the
 * missing name. The last group holds the content to what the game relies on: item ids used by
 * code, shovel and shield levels, and a first board on which the tutorial's merges work.
 */
using Hearthmerge.Game.Core.Payouts;
using Hearthmerge.Game.Data.Content;

namespace Hearthmerge.Tests.Game.Content;

public sealed class ContentCheckTests
{
    /// <summary>
    /// Loads from disk on each call, so a test may change the result without affecting the others.
    /// The empty problem list makes sure that a problem found later comes from the test's own
    /// change.
    /// </summary>
    private static ShippedContent LoadShipped()
    {
        var problems = new List<string>();
        var content = ShippedContent.Load(ShippedContent.ContentFolder, problems);
        Assert.Empty(problems);
        return content;
    }

    private static List<string> Check(ShippedContent content) => new ContentChecker(content, ShippedContent.AssetsFolder).Check();

    [Fact]
    public void ShippedContentParsesAndEveryReferenceResolves()
    {
        var problems = ContentChecker.CheckFolder(ShippedContent.ContentFolder, ShippedContent.AssetsFolder);
        // The joined list is the failure message, so one run shows all the broken references.
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }

    /// <summary>
    /// Each row holds a label for the failure message, one change, and a part of the expected
    /// problem. Villages are counted from 1 in messages but from 0 in the lists, so Villages[2] is
    /// "village 3"; stories keep their index, so Stories[1] is "story 1". The chest row needs a
    /// second picture: with toys_0 as its sprite, Openedtoys_0 must exist too. In the chain row,
    /// fish_5 moves to level 12, which leaves level 5 empty.
    /// </summary>
    public static TheoryData<string, Action<ShippedContent>, string> BrokenReferences => new()
    {
        { "task item", c => c.Tasks.VillageTasks[0].Tasks[1].RequiredItems[0] = "golden_goose",
          "TaskCatalog.json: village 1 task \"v1_t02\": missing item \"golden_goose\"" },
        { "drop table of a generator", c => c.Items.GetItemById("machine_4")!.CustomData.LinkedTables[0] = "gen_nowhere",
          "ItemsCatalog.json: item \"machine_4\": missing drop table \"gen_nowhere\"" },
        { "drop table result", c => c.Items.DropTables[0].Nodes[0].ResultItem = "tools_99",
          "missing item \"tools_99\"" },
        { "category a generator makes", c => c.Items.GetItemById("watering_can")!.Tags.Add("Mushrooms"),
          "ItemsCatalog.json: item \"watering_can\": missing category \"Mushrooms\"" },
        { "item sprite", c => c.Items.GetItemById("bear")!.CustomData.SpriteName = "toys_42",
          "ItemsCatalog.json: item \"bear\": missing sprite \"toys_42\"" },
        { "open chest sprite", c => c.Items.GetItemById("chest_1")!.CustomData.SpriteName = "toys_0",
          "ItemsCatalog.json: item \"chest_1\": missing sprite \"Openedtoys_0\"" },
        { "building picture", c => c.Upgrades.Villages[0].UpgradableEntities[0].UpgradeSpritesName = "village9",
          "UpgradableEntityList.json: village 1 building 101: missing sprite \"village9_1\"" },
        { "village background", c => c.Villages.Villages[2].BackgroundName = "Sprites/Backgrounds/moon",
          "VillageData.json: village 3: missing sprite \"Sprites/Backgrounds/moon\"" },
        { "board cell item", c => c.Init.Rows[0].Columns[0].ItemId = "anvil",
          "InitTable.json: row 1 column 1: missing item \"anvil\"" },
        { "board cell milestone", c => c.Init.Rows[0].Columns[0].MilestoneId = 77,
          "InitTable.json: row 1 column 1: missing milestone 77" },
        { "chain level gap", c => c.Items.GetItemById("fish_5")!.CustomData.Level = 12,
          "ItemsCatalog.json: category \"Fish\": missing level 5" },
        { "upgrade price", c => c.Upgrades.Villages[1].UpgradableEntities[2].UpgradeCosts[1] = 0,
          "UpgradableEntityList.json: village 2 building 203: upgrade cost must be positive, is 0" },
        { "tasks that cannot pay the upgrades", c => c.Tasks.VillageTasks[3].Tasks.RemoveRange(3, c.Tasks.VillageTasks[3].Tasks.Count - 3),
          "TaskCatalog.json: village 4: tasks pay" },
        { "village without raid coins", c => c.AttackCoins.VillageCoins.RemoveAt(4),
          "villageAtackCoins.json: village 5: needs at least 4 coin amounts" },
        { "extra star item", c => c.Extra.ProduceStar.ProduceItemId = "comet",
          "ExtraData.json: produceStar: missing item \"comet\"" },
        { "story choice picture", c => c.Stories.Stories[1].RightButtonSprites[2] = "story1_40",
          "StoryTelling.json: story 1: missing sprite \"story1_40\"" },
        { "story stage picture", c => c.Stories.Stories[2].Scenes[0].Picture = "Sprites/Story/moon",
          "StoryTelling.json: story 2: missing sprite \"Sprites/Story/moon\"" },
        { "story scene without a winning side", c => c.Stories.Stories[0].IsWinRightButton.RemoveAt(2),
          "StoryTelling.json: story 0: isWinRightButton needs one side per scene (3)" },
        { "story event the screen has no hook for", c => c.Stories.Stories[3].Timeline.Lose[0].Event = "Explode",
          "StoryTelling.json: story 3: timeline lose: unknown event \"Explode\"" },
        { "story that shows the old pictures again", c => c.Stories.Stories[1].Timeline.Win[0].At = 2f,
          "StoryTelling.json: story 1: timeline win must show the choices after 5 s" },
        { "story that never ends", c => c.Stories.Stories[2].Timeline.End.Clear(),
          "StoryTelling.json: story 2: timeline end never ends the story" },
        { "story missing for a village", c => c.Stories.Stories.RemoveAt(3),
          "StoryTelling.json: stories: needs the opening story and one for each of the first 3 villages, has 3" },
        { "bubble step", c => c.Upgrades.Villages[0].UpgradableEntities[3].FloatingBubbleData[0].ElementId = 11,
          "UpgradableEntityList.json: village 1 building 104: bubbles for step 11, which the building does not have" },
    };

    [Theory]
    [MemberData(nameof(BrokenReferences))]
    public void OneBrokenReferenceIsReportedWithFileEntryAndName(string kind, Action<ShippedContent> breakIt, string expected)
    {
        var content = LoadShipped();
        breakIt(content);

        var problems = Check(content);

        // One change may cause several problems, so the expected text only has to appear in one of
        // them. Ordinal comparison keeps the result independent of the machine's language.
        Assert.True(problems.Exists(p => p.Contains(expected, StringComparison.Ordinal)),
            $"{kind}: expected a problem containing [{expected}], got:{Environment.NewLine}{string.Join(Environment.NewLine, problems)}");
    }

    [Fact]
    public void AFileThatDoesNotParseIsNamedAndTheRestStillLoads()
    {
        // Works on a copy, because the test damages one file and deletes another.
        string folder = Directory.CreateTempSubdirectory("hearthmerge-content-").FullName;
        try
        {
            foreach (string file in Directory.GetFiles(ShippedContent.ContentFolder))
                File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
            // Cut off in the middle of an object, so it can't parse. The deleted file below covers
            // the other failure, which has its own message.
            File.WriteAllText(Path.Combine(folder, "MilestoneData.json"), "{\"milestones\": [ {\"id\": ");
            File.Delete(Path.Combine(folder, "CoinsEvent.json"));

            var problems = ContentChecker.CheckFolder(folder, ShippedContent.AssetsFolder);

            // Contains on a list compares whole entries, so these two messages must match exactly.
            Assert.Contains("MilestoneData.json: does not parse into MilestoneData", problems);
            Assert.Contains("CoinsEvent.json: file is missing", problems);
            // With no milestones loaded every board cell's milestone is unknown: the other tables were still checked.
            Assert.Contains(problems, p => p.StartsWith("InitTable.json: ", StringComparison.Ordinal) && p.Contains("missing milestone", StringComparison.Ordinal));
        }
        finally
        {
            // Runs even when an assertion fails, so no copies are left behind; recursive because
            // the folder isn't empty.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("bear", "ItemNonSales", "Toys", 1)]
    [InlineData("machine_4", "Source", null, 1)]
    [InlineData("empty", "EmptySlot", null, 0)]
    [InlineData("no_content", "Placeholder", null, 0)]
    [InlineData("placeholder_item", "Placeholder", null, 0)]
    [InlineData("energy_1", "Collectible", "Energy", 1)]
    [InlineData("energy_2", "Collectible", "Energy", 2)]
    [InlineData("energy_3", "Collectible", "Energy", 3)]
    [InlineData("gift_lvl_1", "Box", "Gifts", 1)]
    [InlineData("shovel_lvl5", "Collectible", "Shovels", 5)]
    public void ItemsTheCodeNamesExistAsTheCodeExpects(string id, string itemClass, string? category, int level)
    {
        var item = LoadShipped().Items.GetItemById(id);

        Assert.NotNull(item);
        Assert.Equal(itemClass, item.ItemClass);
        // A null category in a row means that it isn't checked for that item.
        if (category != null) Assert.Equal(category, item.CustomData.Category);
        Assert.Equal(level, item.CustomData.Level);
    }

    [Fact]
    public void ShovelsRaidOnlyFromLevelThreeAndTheTopShieldGuardsTheVillage()
    {
        var items = LoadShipped().Items;

        // Sorted first, so the comparison below checks that levels 1 to 5 each occur once,
        // whatever order the catalogue returns.
        var shovels = items.GetItemsByCategory("Shovels").OrderBy(i => i.CustomData.Level).ToList();
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, shovels.Select(s => s.CustomData.Level));
        // Levels 1 and 2 must pay None, and 3 to 5 must start a raid.
        Assert.All(shovels, s => Assert.Equal(s.CustomData.Level >= 3 ? PayoutType.AttackVillage : PayoutType.None, s.CustomData.Payout.PayoutType));

        var shields = items.GetItemsByCategory("Shield");
        var top = shields.MaxBy(s => s.CustomData.Level)!;
        // With a single shield, the last check would run over an empty list and pass without
        // testing anything.
        Assert.True(shields.Count >= 2);
        Assert.True(top.CustomData.IsAutoCollect);
        Assert.Equal(PayoutType.ShieldVillage, top.CustomData.Payout.PayoutType);
        // Only the highest shield collects itself; a lower one that did so would be gone before it
        // could be merged.
        Assert.All(shields.Where(s => s != top), s => Assert.False(s.CustomData.IsAutoCollect));
    }

    [Fact]
    public void TheFirstBoardHoldsWhatTheTutorialMerges()
    {
        var content = LoadShipped();
        // Rows and columns count from 1 and board indexes from 0: row 1 column 1 is index 0, and
        // row 2 column 1 equals BoardColumns. Cells with a milestone are left out. ToDictionary
        // throws on a repeated key, so two entries for the same cell fail the test.
        var cells = content.Init.Rows.SelectMany(r => r.Columns.Where(c => c.MilestoneId == 0)
            .Select(c => (index: (r.RowId - 1) * ContentChecker.BoardColumns + c.Number - 1, col: c))).ToDictionary(x => x.index, x => x.col);
        // Throws if the index isn't among those cells, so a tutorial cell that is missing or tied
        // to a milestone also fails the test.
        Catalog At(int index) => content.Items.GetItemById(cells[index].ItemId)!;

        // 31 onto 32, that onto 30, a toy onto 38, then 30 onto 39: each pair is one category and level.
        Assert.Equal((At(31).CustomData.Category, At(31).CustomData.Level), (At(32).CustomData.Category, At(32).CustomData.Level));
        // Each merge gives the next level of its chain. If 31 and 32 are level 1, their result is
        // level 2 and must match 30, and that result is level 3 and must match 39.
        Assert.Equal((At(31).CustomData.Category, At(31).CustomData.Level + 1), (At(30).CustomData.Category, At(30).CustomData.Level));
        Assert.Equal((At(30).CustomData.Category, At(30).CustomData.Level + 1), (At(39).CustomData.Category, At(39).CustomData.Level));
        // The toy is the lowest-numbered enabled cell of class ItemNonSales. It must come before
        // 38 and hold the same item, or the pair could not merge.
        var firstToy = cells.OrderBy(c => c.Key).First(c => content.Items.GetItemById(c.Value.ItemId)!.ItemClass == "ItemNonSales" && !c.Value.IsDisabled);
        Assert.True(firstToy.Key < 38);
        Assert.Equal(At(38).ItemId, firstToy.Value.ItemId);
        // A boxed or disabled cell on the path would block the scripted drags.
        Assert.All(new[] { 30, 31, 32, 38, 39 }, i => Assert.False(cells[i].IsBox || cells[i].IsDisabled));

        // The first order asks for what the last merge makes, and pays for the first upgrade.
        var first = content.Tasks.VillageTasks[0].Tasks[0];
        // Continuing the example, 39 is level 3, so the order must ask for the level 4 item and
        // nothing else.
        Assert.Equal(new[] { content.Items.GetItemsByCategory(At(39).CustomData.Category).First(i => i.CustomData.Level == At(39).CustomData.Level + 1).ItemId }, first.RequiredItems);
        // The cheapest first step among the village's buildings; the stars from the first order
        // must cover at least that.
        int firstPrice = content.Upgrades.Villages[0].UpgradableEntities.Min(e => e.UpgradeCosts[0]);
        Assert.True(content.Items.GetRewardStars(first.RequiredItems) >= firstPrice);
    }
}
