/*
 * Pins down the JSON conventions that saves and content rely on: member names and order, defaults
 * for absent members, tolerance of unknown ones, and the reaction to malformed text. The record
 * fixtures are compact JSON in the exact form the serializer writes, so reading and writing one
 * must give back the same string. The other tests use small hand-made texts to reach cases a full
 * record does not show.
 */
using Hearthmerge.Engine.Logging;
using Hearthmerge.Game.Core.Json;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.State;

namespace Hearthmerge.Tests.Game.Data;

public sealed class JsonConventionTests
{
    // Each record kind as a hand-written file: reading it and writing it back must keep every member.
    public static TheoryData<Type, string> RecordFixtures => new()
    {
        { typeof(ExtraData), """{"produceStar":{"itemLevel":5,"produceItemId":"star"},"produceBubble":{"bubbleTime":60,"produceItemId":"coin","bubbleProbability":[{"itemLevel":3,"probability":40}]},"storageData":{"storage":[{"isUnlocked":true,"unlockByGem":0},{"isUnlocked":false,"unlockByGem":25}]}}""" },
        { typeof(InitTable), """{"rows":[{"row_id":1,"columns":[{"column":2,"milestoneId":0,"item_id":"bear","is_box":true,"is_disabled":false}]}]}""" },
        { typeof(MilestoneData), """{"milestones":[{"id":4,"unlockLevel":2,"hasContent":true,"easyItems":["a"],"mediumItems":[],"hardItems":["b","c"]}]}""" },
        { typeof(TaskCatalog), """{"villageTasks":[{"villageId":1,"tasks":[{"id":"t1","villageId":1,"difficulty":3,"requiredItems":["a","a"],"rewardItems":["gift"]}]}]}""" },
        { typeof(VillageData), """{"villageData":[{"villageID":1,"backgroundName":"bg1","energyAmount":10,"gemsAmount":5,"rewardedItemID":"chest"}]}""" },
        { typeof(UpgradableEntityList), """{"maxFloatingBubbles":3,"Villages":[{"villageID":"1","UpgradableEntities":[{"upgradeItemId":"7","itemSpriteId":"1","upgradeAmount":2,"upgradeSpritesName":"hut","xGroupCoordinate":0.5,"yGroupCoordinate":0.25,"xItemCoordinate":0.1,"yItemCoordinate":0.9,"upgradeCosts":[10,20],"floatingBubbleData":[{"elementId":1,"bubbles":[{"itemId":"bear","duration":30,"breakWithGemPrice":4,"breakWithAd":true}]}]}]}]}""" },
        { typeof(AttackEntityList), """{"Villages":[{"villageID":"2","AttackEntities":[{"xCoordinate":0.5,"yCoordinate":0.75}]}]}""" },
        { typeof(VillageAttackCoins), """{"villageCoins":[{"villageID":2,"AttackPointCoins":[5,10,50]}]}""" },
        { typeof(Versioning), """{"dataReleaseId":"r-12","IOSUpdate":{"forceUpdate":false,"optionalUpdate":true},"AndroidUpdate":{"forceUpdate":true,"optionalUpdate":false},"DesktopUpdate":{"forceUpdate":false,"optionalUpdate":true}}""" },
        { typeof(ItemsCatalog), """{"Catalog":[{"ItemId":"machine_4","ItemClass":"Source","DisplayName":"Machine","Description":"Makes bears","Tags":["bears"],"CustomData":{"spriteName":"m4","category":"machines","level":4,"unlockGemPrice":0,"sellStarPrice":0,"duplicateGemPrice":0,"sourceSpeedUpGemPrice":10,"sourceSpeedUpAd":true,"timeLeftToAd":30,"bubbleBreakWithGemPrice":0,"bubbleBreakWithAd":false,"flashSalesWithAd":false,"bubbleBreakWithGem":false,"isAutoCollect":false,"rewardStars":0,"itemTransformation":{"timeToChange":0,"changeToItemId":null},"payout":{"payoutType":4,"amount":2,"SpriteID":null,"ItemID":"bear"},"taps":{"baseAmount":5,"multiplierProbability":10,"minMultiplier":1,"maxMultiplier":2},"cooldown":{"baseAmount":60,"multiplierProbability":0,"minMultiplier":1,"maxMultiplier":2},"isConstantItemSpawn":false,"linked_tables":["t"],"mysteryChestItemTable":[{"rewardItemsId":["x"],"requiredItemsId":["y"]}]}}],"DropTables":[{"TableId":"t","Nodes":[{"ResultItem":"bear","Weight":3}]}]}""" },
        { typeof(PlayerResources), """{"energy":{"Value":7},"gems":{"Value":8},"tokens":{"Value":9},"stars":{"Value":-1},"shields":{"Value":2},"totalUpgrades":{"Value":11},"rewards":["bear","bear"]}""" },
        { typeof(PlayerInfo), """{"startedOnVersion":"1.0.0","dataSavedAt":1000,"saveRevision":41,"resetGame":false,"tutorialPosition":12,"isBubbleTutorialCompleted":{"Value":true},"showAds":false,"isShieldUnlocked":true,"isUsedFreeEnergyReplenishment":true,"isUsedChestFreeCooldown":false,"sourceFreeCooldownLeft":1}""" },
        { typeof(GameBoardState), """{"3":{"id":3,"cellIndex":9,"itemId":"bear","isBox":false,"isDisabled":true,"tapsLeft":2,"cooldownEndAt":1700000000,"cooldown":60,"isBubble":false,"isOpened":false,"bubbleEndAt":0,"constantDropTable":["a"],"mysteryChestRewardItemsId":[],"level":1,"category":"bears"}}""" },
        { typeof(TaskState), """{"completedAllTaskCount":0,"completedTaskCount":4,"bufferSize":1,"currentTasks":[{"villageId":1,"tasks":["t2"]}],"completedTasks":[],"dailyTaskState":{"day":1,"endedAt":1700000500,"dailyTask":[{"isCompleted":true,"rewardId":"gift_lvl_1","requiredItems":["a"]}]}}""" },
        { typeof(ThemeState), """{"village":{"Value":3},"entityUpgradeStates":{"0":2,"12":5},"floatingBubblesState":[{"endedAt":1700000100,"itemId":"bear","duration":30,"breakWithGemPrice":4,"breakWithAd":true}],"storyTelling":{"Value":false},"storyTellingIndex":2}""" },
        { typeof(MilestoneState), """{"milestones":[{"id":4,"isUnlocked":true}]}""" },
        { typeof(FlashSalesState), """{"salesEndAt":1700000900,"items":[{"itemId":"bear","isSoldOut":true,"getWithAd":false}]}""" },
        { typeof(EventsState), """{"coinsEventState":{"currentLevel":2,"collectedLevel":1,"currentPoints":30,"collectedPoints":20,"startedAt":4102444800,"endedAt":4103049600,"isFinished":false,"isStarted":true}}""" },
    };

    /// <summary>
    /// A failure here usually means that stored data would change shape: a renamed, reordered,
    /// added or dropped member alters the text. When a record gains a member that is written out,
    /// its fixture needs that member at the same position.
    /// </summary>
    [Theory]
    [MemberData(nameof(RecordFixtures))]
    public void Every_record_kind_reads_and_writes_back_unchanged(Type type, string json)
    {
        object? record = System.Text.Json.JsonSerializer.Deserialize(json, type, GameJson.Options);
        // Deserialize returns null for the JSON literal null, so this separates a missing record
        // from one that reads but writes back differently.
        Assert.NotNull(record);
        Assert.Equal(json, System.Text.Json.JsonSerializer.Serialize(record, type, GameJson.Options));
    }

    [Fact]
    public void Empty_members_keep_constructor_defaults_and_unknown_members_are_ignored()
    {
        // Covers three cases in one text: village is present but empty, storyTelling is absent,
        // and somethingNew is unknown and holds an array the reader has to skip whole.
        ThemeState theme = GameJson.Deserialize<ThemeState>("""{"village":{},"storyTellingIndex":4,"somethingNew":[1,2]}""")!;
        // The empty object sets no Value, so the 1 comes from the default that ThemeState gives
        // its village, not from the plain integer default of 0.
        Assert.Equal(1, theme.Village.Value);
        Assert.True(theme.StoryTelling.Value);
        // The known member after the empty one is still read, and the unknown one following it
        // does not make the read fail.
        Assert.Equal(4, theme.StoryTellingIndex);

        PlayerResources resources = GameJson.Deserialize<PlayerResources>("{}")!;
        // An empty object gives the starting amounts. Changing these defaults therefore also
        // changes what a save without those members loads as.
        Assert.Equal((100, 50, 4), (resources.Energy.Value, resources.Gems.Value, resources.Tokens.Value));

        ExtraData extra = ExtraData.Parse("""{"produceStar":{"itemLevel":5}}""")!;
        // storageData is absent from the text, yet its list exists and is empty, so code can loop
        // over it without a null check.
        Assert.Empty(extra.StorageData.Storage);
        // An absent string member has no such default: produceStar was given with only its level,
        // so the item id is null and callers must expect that.
        Assert.Null(extra.ProduceStar.ProduceItemId);
        // A task without a difficulty counts as Easy.
        Assert.Equal(TaskDifficulty.Easy, GameJson.Deserialize<TaskEntry>("{}")!.Difficulty);
    }

    /// <summary>
    /// The three cases are JSON that breaks off, text that is not JSON, and valid JSON with a
    /// string where the rows array belongs. The last one shows that a wrong type is handled like a
    /// syntax error.
    /// </summary>
    [Theory]
    [InlineData("{\"rows\":[")]
    [InlineData("not json")]
    [InlineData("{\"rows\":\"seven\"}")]
    public void Malformed_text_gives_null_and_one_error_line(string json)
    {
        var sink = new MemoryLogSink();
        var log = new Log(LogLevel.Debug, sink);
        // FromJSON catches the parse failure and returns null, so a caller has to test the result;
        // the log is where the cause is reported.
        Assert.Null(new InitTable().FromJSON(json, log));
        // Exactly one error entry: none would hide the failure, and several would report one bad
        // file more than once.
        Assert.Single(sink.MessagesAt(LogLevel.Error));
    }

    [Fact]
    public void Board_cells_save_only_the_record_whatever_their_live_class()
    {
        // The cell's runtime class is EmptySlot, while the board declares its values as
        // ItemBehaviour. The serializer goes by the declared type, so the saved cell has the same
        // form whatever class is live.
        var board = new GameBoardState { [0] = new EmptySlot { Id = 0, ItemId = "empty" } };
        string json = GameJson.Serialize(board);
        // ClassName describes the live object and must stay out of the save, or the stored form
        // would depend on class names.
        Assert.DoesNotContain("ClassName", json);
        // The cell comes back as a plain ItemBehaviour: the live class is not restored by reading,
        // so code that needs a special class has to create it again after loading. The integer key
        // 0 is written as the string "0" and read back as a number.
        Assert.Equal("ItemBehaviour", GameJson.Deserialize<GameBoardState>(json)![0].ClassName);
    }

    /// <summary>
    /// Adds no members; it exists only to give the cell a runtime type other than the declared one.
    /// </summary>
    private sealed class EmptySlot : ItemBehaviour;
}
