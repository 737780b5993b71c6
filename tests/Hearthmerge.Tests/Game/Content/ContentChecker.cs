/*
 * Looks for broken references, bad numbers and gaps in the loaded game tables and returns them as
 * text lines, so an empty list means nothing was found. CheckFolder loads a folder through
 * ShippedContent, then Check runs the private Check methods one after another. These report
 * through Item, Sprite and Positive, or directly through Problem, which adds to one shared list
 * instead of throwing, so a run continues past a bad entry. Tables without a record type are read
 * through Array, Int and Text, which turn absent or wrongly typed values into an empty sequence, 0
 * or null.
 */
using System.Text.Json;
using Hearthmerge.Game.Core.Payouts;
using Hearthmerge.Game.Data.Content;

namespace Hearthmerge.Tests.Game.Content;

/// <summary>
/// Cross-checks the content tables against each other and the sprites on disk. Each problem names the file,
/// the entry and the missing name, so a broken table is found without a debugger.
/// </summary>
public sealed class ContentChecker
{
    /// <summary>
    /// Board cells are numbered from 1, so CheckInitTable accepts columns 1 to 7 and, with
    /// BoardRows, rows 1 to 9.
    /// </summary>
    public const int BoardColumns = 7;
    public const int BoardRows = 9;
    /// <summary>
    /// Valid keys run from 0 to 74. This has to stay a constant because CheckContextualOffers uses
    /// it in a pattern. Raising it makes CheckProducts demand a row for each new key, unless
    /// GrantedProductKeys excludes it.
    /// </summary>
    public const int ProductKeyCount = 75;
    /// <summary>The opening story and the stories of the first three villages.</summary>
    public const int MinimumStories = 4;

    /// <summary>
    /// Compared with exact case. A class that is added to the catalog must be added here too, or
    /// CheckItems reports the items that use it.
    /// </summary>
    private static readonly HashSet<string> ItemClasses = new(StringComparer.Ordinal)
    {
        "Item", "Source", "AutoSource", "Box", "Chest", "MysteryChest", "Collectible", "ItemNonSales", "EmptySlot", "Placeholder",
    };

    private readonly ShippedContent _c;
    private readonly string _assets;
    private readonly List<string> _problems = new();
    /// <summary>
    /// Frame count by sheet name, filled by SheetSize, so one checker parses a sheet's frame list
    /// only once however many sprites refer to it.
    /// </summary>
    private readonly Dictionary<string, int> _sheetSizes = new(StringComparer.Ordinal);

    public ContentChecker(ShippedContent content, string assetsFolder)
    {
        _c = content;
        _assets = assetsFolder;
    }

    /// <summary>Product keys that something in the game grants, so each needs a row: all but the offer markers
    /// ChainOffers (61), No_offers (62) and the unused no_ads_non_working (73).</summary>
    public static IEnumerable<int> GrantedProductKeys =>
        Enumerable.Range(0, ProductKeyCount).Where(k => k is not (61 or 62 or 73));

    /// <summary>
    /// Load problems come first in the result. The checks run even when a file failed to load,
    /// because Load leaves an empty table in its place; one lost file can therefore bring follow-on
    /// problems from the tables that refer to it.
    /// </summary>
    public static List<string> CheckFolder(string contentFolder, string assetsFolder)
    {
        var problems = new List<string>();
        var content = ShippedContent.Load(contentFolder, problems);
        problems.AddRange(new ContentChecker(content, assetsFolder).Check());
        return problems;
    }

    /// <summary>
    /// Hands out the checker's own list and does not clear it first, so a second call on the same
    /// instance would add the same problems again. Use a new checker for each run, as CheckFolder
    /// does. The checks do not rely on each other's results; their order only sets the order of the
    /// messages.
    /// </summary>
    public List<string> Check()
    {
        CheckItems();
        CheckDropTables();
        CheckChains();
        CheckInitTable();
        CheckMilestones();
        CheckVillages();
        CheckTasks();
        CheckExtras();
        CheckProducts();
        CheckChainOffers();
        CheckContextualOffers();
        CheckCoinsEvent();
        CheckStories();
        return _problems;
    }

    private void Problem(string file, string entry, string what) => _problems.Add($"{file}: {entry}: {what}");

    private void Item(string file, string entry, string? id)
    {
        if (!_c.Items.ContainsItemId(id)) Problem(file, entry, $"missing item \"{id}\"");
    }

    private void Sprite(string file, string entry, string? name)
    {
        if (!SpriteExists(name)) Problem(file, entry, $"missing sprite \"{name}\"");
    }

    /// <summary>
    /// The test is written as "not above zero" so that NaN, for which every comparison is false, is
    /// reported along with zero and negative values.
    /// </summary>
    private void Positive(string file, string entry, string what, double value)
    {
        if (!(value > 0)) Problem(file, entry, $"{what} must be positive, is {value}");
    }

    /// <summary>"Sprites/..." is one picture; anything else is a sheet name and a frame index joined by "_".</summary>
    private bool SpriteExists(string? name)
    {
        // An empty name counts as missing, and ".." is refused because the name becomes part of a
        // path below the assets folder.
        if (string.IsNullOrEmpty(name) || name.Contains("..", StringComparison.Ordinal)) return false;
        if (name.StartsWith("Sprites/", StringComparison.Ordinal)) return File.Exists(Path.Combine(_assets, name + ".png"));
        // Only the first two parts count, so a sheet name cannot itself contain "_". With 12
        // frames in sheet "tree", "tree_11" exists and "tree_12" does not. NumberStyles.None
        // refuses signs and spaces, which keeps the index from being negative.
        string[] parts = name.Split('_');
        if (parts.Length < 2 || !int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int index)) return false;
        return index < SheetSize(parts[0]);
    }

    /// <summary>
    /// Returns the number of frames in a sheet, or 0 when it is absent, which makes each index into
    /// it fail the comparison in SpriteExists.
    /// </summary>
    private int SheetSize(string sheet)
    {
        if (_sheetSizes.TryGetValue(sheet, out int size)) return size;
        string list = Path.Combine(_assets, "sheets", sheet + ".json");
        size = 0;
        // A sheet needs both its frame list and its picture; with either one gone the size stays
        // 0.
        if (File.Exists(list) && File.Exists(Path.ChangeExtension(list, ".png")))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(list));
            size = doc.RootElement.GetProperty("frames").GetArrayLength();
        }
        // The 0 of an absent sheet is remembered as well, so files added later are not noticed by
        // this checker.
        return _sheetSizes[sheet] = size;
    }

    private void CheckItems()
    {
        const string file = "ItemsCatalog.json";
        var seen = new HashSet<string?>(StringComparer.Ordinal);
        // The set of categories is built from the whole catalog before the loop, so a tag may name
        // the category of an item that comes later in the file.
        var categories = new HashSet<string?>(_c.Items.Catalog.Select(i => i.CustomData.Category), StringComparer.Ordinal);
        foreach (Catalog item in _c.Items.Catalog)
        {
            string entry = $"item \"{item.ItemId}\"";
            // The set accepts null, so a second item without an id is reported as a duplicate too.
            if (!seen.Add(item.ItemId)) Problem(file, entry, "duplicate item id");
            if (!ItemClasses.Contains(item.ItemClass ?? "")) Problem(file, entry, $"missing item class \"{item.ItemClass}\"");
            if (string.IsNullOrWhiteSpace(item.DisplayName) || string.IsNullOrWhiteSpace(item.Description)) Problem(file, entry, "needs a name and a description");
            CustomData d = item.CustomData;
            Sprite(file, entry, d.SpriteName);
            // A chest needs a second picture for its opened state. The prefix goes in front of the
            // whole name, so "Oak_3" also requires "OpenedOak_3", which is frame 3 of a separate
            // sheet.
            if (item.ItemClass == "Chest") Sprite(file, entry, "Opened" + d.SpriteName);
            foreach (string table in d.LinkedTables)
                if (_c.Items.GetDropTableById(table) == null) Problem(file, entry, $"missing drop table \"{table}\"");
            foreach (string tag in item.Tags)
                if (!categories.Contains(tag)) Problem(file, entry, $"missing category \"{tag}\"");
            foreach (MysteryChestItemTable set in d.MysteryChestItemTable)
                foreach (string id in set.RewardItemsId.Concat(set.RequiredItemsId)) Item(file, entry, id);
            // The item id matters only for item payouts, while the amount must be positive for
            // every payout type except None.
            if (d.Payout.PayoutType == PayoutType.Item) Item(file, entry, d.Payout.ItemID);
            if (d.Payout.PayoutType != PayoutType.None) Positive(file, entry, "payout amount", d.Payout.Amount);
            // A time of zero or less means that the item does not transform, so its target id is
            // left unchecked.
            if (d.ItemTransformation.TimeToChange > 0) Item(file, entry, d.ItemTransformation.ChangeToItemId);
            // Both generator classes need taps, a cooldown and at least one drop table. Boxes and
            // chests, handled below, need only taps.
            if (item.ItemClass is "Source" or "AutoSource")
            {
                Positive(file, entry, "taps", d.Taps.BaseAmount);
                Positive(file, entry, "cooldown", d.Cooldown.BaseAmount);
                if (d.LinkedTables.Count == 0) Problem(file, entry, "a generator needs a drop table");
            }
            if (item.ItemClass is "Box" or "Chest") Positive(file, entry, "taps", d.Taps.BaseAmount);
            if (item.ItemClass == "MysteryChest" && d.MysteryChestItemTable.Count == 0) Problem(file, entry, "a mystery chest needs reward sets");
        }
    }

    /// <summary>
    /// Drop tables live in the same file as the items, so their problems carry that file name. Each
    /// node must yield a known item with a weight above zero.
    /// </summary>
    private void CheckDropTables()
    {
        const string file = "ItemsCatalog.json";
        var seen = new HashSet<string?>(StringComparer.Ordinal);
        foreach (DropTable table in _c.Items.DropTables)
        {
            string entry = $"drop table \"{table.TableId}\"";
            if (!seen.Add(table.TableId)) Problem(file, entry, "duplicate table id");
            if (table.Nodes.Count == 0) Problem(file, entry, "has no nodes");
            foreach (DropNode node in table.Nodes)
            {
                Item(file, entry, node.ResultItem);
                Positive(file, entry, $"weight of \"{node.ResultItem}\"", node.Weight);
            }
        }
    }

    /// <summary>
    /// Items of one category form a merge chain whose levels must run 1, 2, 3 and so on without a
    /// gap. Items at level 0 or below belong to no chain.
    /// </summary>
    private void CheckChains()
    {
        foreach (var chain in _c.Items.Catalog.Where(i => i.CustomData.Level > 0).GroupBy(i => i.CustomData.Category))
        {
            var levels = chain.Select(i => i.CustomData.Level).Distinct().Order().ToList();
            // Repeated levels are collapsed and the rest sorted, so position n - 1 must hold level
            // n. For levels 1, 2, 4 the third position holds 4, which gives "missing level 3". The
            // loop stops at the first gap because every later position would mismatch as well.
            for (int expected = 1; expected <= levels.Count; expected++)
                if (levels[expected - 1] != expected)
                {
                    Problem("ItemsCatalog.json", $"category \"{chain.Key}\"", $"missing level {expected}, levels are {string.Join(", ", levels)}");
                    break;
                }
        }
    }

    /// <summary>
    /// Each listed cell must lie on the board, appear once, hold a known item and refer to an
    /// existing milestone. A cell that the table leaves out is not reported.
    /// </summary>
    private void CheckInitTable()
    {
        const string file = "InitTable.json";
        var cells = new HashSet<(int, int)>();
        var milestones = new HashSet<int>(_c.Milestones.Milestones.Select(m => m.Id));
        foreach (Row row in _c.Init.Rows)
            foreach (Column col in row.Columns)
            {
                string entry = $"row {row.RowId} column {col.Number}";
                if (row.RowId < 1 || row.RowId > BoardRows || col.Number < 1 || col.Number > BoardColumns) Problem(file, entry, "outside the board");
                if (!cells.Add((row.RowId, col.Number))) Problem(file, entry, "cell listed twice");
                Item(file, entry, col.ItemId);
                if (!milestones.Contains(col.MilestoneId)) Problem(file, entry, $"missing milestone {col.MilestoneId}");
            }
    }

    private void CheckMilestones()
    {
        const string file = "MilestoneData.json";
        // Milestone 0 is required by number, so a table that starts at 1 fails even if it is
        // otherwise complete.
        if (!_c.Milestones.Milestones.Exists(m => m.Id == 0)) Problem(file, "milestone 0", "missing milestone 0");
        foreach (Milestone m in _c.Milestones.Milestones)
            foreach (string id in m.EasyItems.Concat(m.MediumItems).Concat(m.HardItems)) Item(file, $"milestone {m.Id}", id);
    }

    /// <summary>
    /// Starts from the village table and requires a matching entry in the upgrade, task, dig point
    /// and coin tables. Entries there for a village that VillageData.json does not list are not
    /// reported by this method.
    /// </summary>
    private void CheckVillages()
    {
        if (_c.Villages.Villages.Count == 0) Problem("VillageData.json", "villageData", "no villages");
        foreach (Village v in _c.Villages.Villages)
        {
            string entry = $"village {v.VillageID}";
            // The upgrade and dig point tables hold the village id as text, so the number is
            // formatted in the invariant culture before it is compared. The task and coin tables
            // are searched by number.
            string id = v.VillageID.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Sprite("VillageData.json", entry, v.BackgroundName);
            Item("VillageData.json", entry, v.RewardedItemID);
            var upgrades = _c.Upgrades.Villages.Find(u => u.VillageID == id);
            if (upgrades == null) Problem("UpgradableEntityList.json", entry, "missing village");
            else CheckBuildings(entry, upgrades);
            if (_c.Tasks.GetVillageById(v.VillageID) == null) Problem("TaskCatalog.json", entry, "missing village");
            var points = _c.AttackPoints.Villages.Find(p => p.VillageID == id);
            // An absent village and a wrong number of points share one message, and the null test
            // must come first. The coin check below works the same way but sets a minimum of 4 and
            // accepts more.
            if (points == null || points.AttackEntities.Count != 5) Problem("AttackEntityList.json", entry, "needs exactly 5 dig points");
            var coins = _c.AttackCoins.GetVillageCoinsByID(v.VillageID);
            if (coins == null || coins.AttackPointCoins.Count < 4) Problem("villageAtackCoins.json", entry, "needs at least 4 coin amounts");
            else foreach (int amount in coins.AttackPointCoins) Positive("villageAtackCoins.json", entry, "coins", amount);
        }
    }

    /// <summary>
    /// The village argument is the label already built by CheckVillages, and it opens each message
    /// here. The set of first sprite ids is created per call, so two villages may use the same ids.
    /// </summary>
    private void CheckBuildings(string village, UpgradableVillage upgrades)
    {
        const string file = "UpgradableEntityList.json";
        var firsts = new HashSet<string?>(StringComparer.Ordinal);
        if (upgrades.UpgradableEntities.Count == 0) Problem(file, village, "no buildings");
        foreach (UpgradableEntity e in upgrades.UpgradableEntities)
        {
            string entry = $"{village} building {e.UpgradeItemId}";
            // When the sprite id does not parse, first becomes 0 and the sprite loop below starts
            // from frame 0, so one bad id can also lead to missing sprite messages.
            if (!int.TryParse(e.ItemSpriteId, out int first) || !int.TryParse(e.UpgradeItemId, out _)) Problem(file, entry, "ids must be whole numbers");
            if (!firsts.Add(e.ItemSpriteId)) Problem(file, entry, $"itemSpriteId {e.ItemSpriteId} used twice");
            if (e.UpgradeAmount < 1 || e.UpgradeAmount > 5) Problem(file, entry, $"upgradeAmount {e.UpgradeAmount} is not 1 to 5");
            // There may be more prices than steps, and UpgradeTotal ignores the surplus; fewer
            // would leave a step without a price.
            if (e.UpgradeCosts.Count < e.UpgradeAmount) Problem(file, entry, "fewer prices than steps");
            foreach (int cost in e.UpgradeCosts) Positive(file, entry, "upgrade cost", cost);
            // Each upgrade step has its own frame, counted up from the first id. A first id of 10
            // with 3 steps needs frames 10, 11 and 12.
            for (int n = first; n < first + e.UpgradeAmount; n++) Sprite(file, entry, $"{e.UpgradeSpritesName}_{n}");
            foreach (FloatingBubbleData step in e.FloatingBubbleData)
            {
                // A step the building does not have can never be bought, so its bubbles would never come.
                if (step.ElementId < 0 || step.ElementId >= e.UpgradeAmount)
                    Problem(file, entry, $"bubbles for step {step.ElementId}, which the building does not have");
                foreach (FloatingBubbleEntity bubble in step.Bubbles)
                {
                    Item(file, entry, bubble.ItemId);
                    Positive(file, entry, "bubble duration", bubble.Duration);
                }
            }
        }
    }

    private void CheckTasks()
    {
        const string file = "TaskCatalog.json";
        // Shared by all villages, so a task id must be unique across the whole catalog and not
        // just within its village.
        var ids = new HashSet<string?>(StringComparer.Ordinal);
        foreach (VillageTask village in _c.Tasks.VillageTasks)
        {
            foreach (TaskEntry task in village.Tasks)
            {
                string entry = $"village {village.VillageId} task \"{task.Id}\"";
                if (!ids.Add(task.Id)) Problem(file, entry, "duplicate task id");
                if (task.VillageId != village.VillageId) Problem(file, entry, $"says village {task.VillageId}");
                if (task.RequiredItems.Count == 0) Problem(file, entry, "requires nothing");
                foreach (string id in task.RequiredItems.Concat(task.RewardItems)) Item(file, entry, id);
            }
            // Income is worked out from the items each task requires, not from its reward items.
            // The sum must at least equal the village's upgrade total, or a player who finishes
            // all its tasks could not pay for all its buildings from them.
            int pays = village.Tasks.Sum(t => _c.Items.GetRewardStars(t.RequiredItems));
            int costs = UpgradeTotal(village.VillageId);
            if (pays < costs) Problem(file, $"village {village.VillageId}", $"tasks pay {pays} coins but the upgrades cost {costs}");
        }
    }

    public int UpgradeTotal(int villageId)
    {
        var v = _c.Upgrades.Villages.Find(u => u.VillageID == villageId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Only the first UpgradeAmount prices of a building count: prices 10, 20, 30 with 2 steps
        // add 30. A village without an upgrade entry gives 0; CheckVillages reports that gap for
        // the villages it knows.
        return v?.UpgradableEntities.Sum(e => e.UpgradeCosts.Take(e.UpgradeAmount).Sum()) ?? 0;
    }

    private void CheckExtras()
    {
        const string file = "ExtraData.json";
        Item(file, "produceStar", _c.Extra.ProduceStar.ProduceItemId);
        Item(file, "produceBubble", _c.Extra.ProduceBubble.ProduceItemId);
        Positive(file, "produceBubble", "bubbleTime", _c.Extra.ProduceBubble.BubbleTime);
        if (_c.Extra.StorageData.Storage.Count == 0) Problem(file, "storageData", "no storage slots");
        // The gem price is checked only for slots that start locked, so an unlocked slot may carry
        // 0. Slots are numbered from 0 in the messages.
        for (int i = 0; i < _c.Extra.StorageData.Storage.Count; i++)
            if (!_c.Extra.StorageData.Storage[i].IsUnlocked) Positive(file, $"storage slot {i}", "unlock price", _c.Extra.StorageData.Storage[i].UnlockByGem);
    }

    /// <summary>
    /// Gathers the keys of both product lists for the offer checks. If the product file could not
    /// be read the set is empty, and each product that an offer needs is then reported as missing.
    /// </summary>
    private HashSet<int> ProductRows()
    {
        var keys = new HashSet<int>();
        if (_c.Products.ValueKind != JsonValueKind.Object) return keys;
        foreach (string list in new[] { "iapProducts", "nonConsumableIAPProducts" })
            foreach (JsonElement row in Array(_c.Products, list))
                keys.Add(Int(row, "key"));
        return keys;
    }

    private void CheckProducts()
    {
        const string file = "IAPProducts.json";
        // Anything but an object here means that Load could not read the file and has already
        // reported it. The offer and event checks return early for the same reason.
        if (_c.Products.ValueKind != JsonValueKind.Object) return;
        // One set covers both lists, so a key that appears once in each is reported as a
        // duplicate.
        var keys = new HashSet<int>();
        foreach (string list in new[] { "iapProducts", "nonConsumableIAPProducts" })
            foreach (JsonElement row in Array(_c.Products, list))
            {
                int key = Int(row, "key");
                string entry = $"product {key}";
                if (!keys.Add(key)) Problem(file, entry, "two rows for one key");
                if (key < 0 || key >= ProductKeyCount) Problem(file, entry, "not a product key");
                foreach (JsonElement p in Array(row, "payouts"))
                {
                    var type = (PayoutType)Int(p, "payoutType");
                    if (type == PayoutType.Item) Item(file, entry, Text(p, "ItemID"));
                    // Int gives 0 for an absent or fractional amount, so such a payout is reported
                    // as not positive.
                    if (type != PayoutType.None) Positive(file, entry, "payout amount", Int(p, "amount"));
                }
            }
        // Runs after both lists have been read, since a granted key may have its row in either
        // one.
        foreach (int key in GrantedProductKeys)
            if (!keys.Contains(key)) Problem(file, $"product {key}", $"missing product row {key}");
    }

    private void CheckChainOffers()
    {
        const string file = "ChainOffers.json";
        if (_c.ChainOffers.ValueKind != JsonValueKind.Object) return;
        var lists = Array(_c.ChainOffers, "chainOffer").ToList();
        // The count is exact, but the lists that are present are still checked whatever their
        // number.
        if (lists.Count != 2) Problem(file, "chainOffer", $"needs exactly 2 lists, has {lists.Count}");
        var rows = ProductRows();
        for (int i = 0; i < lists.Count; i++)
        {
            Sprite(file, $"list {i}", Text(lists[i], "TitleSprite"));
            Sprite(file, $"list {i}", Text(lists[i], "BadgeIcon"));
            Positive(file, $"list {i}", "OfferDuration", Int(lists[i], "OfferDuration"));
            foreach (JsonElement card in Array(lists[i], "Cards"))
            {
                string entry = $"list {i} card \"{Text(card, "cardId")}\"";
                Sprite(file, entry, Text(card, "CardsBackgroundSprite"));
                foreach (JsonElement reward in Array(card, "rewardItemIds")) Item(file, entry, Text(reward, "rewardId"));
                // Only cards with payment type 0 need a product row. Int also returns 0 when the
                // field is absent, so a card without a payment type is held to the same rule.
                if (Int(card, "PaymentType") == 0 && !rows.Contains(Int(card, "Product"))) Problem(file, entry, $"missing product row {Int(card, "Product")}");
            }
        }
    }

    private void CheckContextualOffers()
    {
        const string file = "ContextualOffers.json";
        if (_c.ContextualOffers.ValueKind != JsonValueKind.Object) return;
        var rows = ProductRows();
        foreach (string list in new[] { "VillageOffersList", "MilestoneOffersList", "GeneralOfferList" })
            foreach (JsonElement offer in Array(_c.ContextualOffers, list))
            {
                string entry = $"{list} offer {Int(offer, "offerID")}";
                // An offer without an id reads as 0 and is caught here as well.
                if (Int(offer, "offerID") < 1) Problem(file, entry, "offer ids start at 1");
                if (!rows.Contains(Int(offer, "product"))) Problem(file, entry, $"missing product row {Int(offer, "product")}");
                Sprite(file, entry, Text(offer, "backgroundSprite"));
                Sprite(file, entry, Text(offer, "badgeSprite"));
                Positive(file, entry, "duration", Int(offer, "duration"));
            }
        foreach (JsonElement rule in Array(_c.ContextualOffers, "IAPOffers"))
            foreach (string field in new[] { "product", "AfterIAPBought", "AfterIAPExpierd" })
                if (Int(rule, field) is < 0 or >= ProductKeyCount) Problem(file, $"IAPOffers rule for {Int(rule, "product")}", $"{field} is not a product key");
    }

    private void CheckCoinsEvent()
    {
        const string file = "CoinsEvent.json";
        if (_c.CoinsEvent.ValueKind != JsonValueKind.Object) return;
        // Serves as both the label, which starts at 0, and the count: if it is still 0 after the
        // loop, the list was empty, absent or not an array.
        int i = 0;
        foreach (JsonElement m in Array(_c.CoinsEvent, "milestones"))
        {
            string entry = $"milestone {i++}";
            Positive(file, entry, "pointRequired", Int(m, "pointRequired"));
            Sprite(file, entry, Text(m, "spriteName"));
            foreach (JsonElement id in Array(m, "rewardItemIds")) Item(file, entry, id.GetString());
        }
        if (i == 0) Problem(file, "milestones", "no milestones");
    }

    /// <summary>
    /// Each story plays through (the game's own check, which leaves a failing story out), and every picture it
    /// names is drawn. The opening story and one per finished village but the last must be there.
    /// </summary>
    private void CheckStories()
    {
        string file = Hearthmerge.Game.Tutorial.Story.StoryTable.FileName;
        var stories = _c.Stories.Stories;
        // Small village tables lower the demand. With 3 villages the minimum is 3 stories, the
        // opening one and two more; with 10 villages it stays at 4.
        int wanted = Math.Min(MinimumStories, _c.Villages.Villages.Count);
        if (stories.Count < wanted) Problem(file, "stories", $"needs the opening story and one for each of the first {wanted - 1} villages, has {stories.Count}");
        for (int i = 0; i < stories.Count; i++)
        {
            string entry = $"story {i}";
            var story = stories[i];
            // Called before the null test so that an empty story slot is passed to the game's
            // check as well.
            foreach (string problem in Hearthmerge.Game.Tutorial.Story.StoryCatalog.Problems(story)) Problem(file, entry, problem);
            if (story == null) continue;
            foreach (string? name in story.LeftButtonSprites.Concat(story.RightButtonSprites)) Sprite(file, entry, name);
            // The cover and the ending are stages like the scenes, so they go through the same
            // picture and text checks.
            foreach (var stage in story.Scenes.Append(story.Cover).Append(story.Ending))
            {
                if (stage == null) continue;
                Sprite(file, entry, stage.Picture);
                if (string.IsNullOrWhiteSpace(stage.Text)) Problem(file, entry, $"stage \"{stage.Picture}\" has no line");
            }
            // Only scenes offer a choice, so cover and ending are left out. A null scene, skipped
            // by the loop above, is reported here because both of its lines read as null.
            foreach (var scene in story.Scenes)
                if (string.IsNullOrWhiteSpace(scene?.WinText) || string.IsNullOrWhiteSpace(scene?.LoseText))
                    Problem(file, entry, $"scene \"{scene?.Picture}\" needs a line for each choice");
        }
        // These sprite names come from StoryArt and not from the story table, so they are checked
        // once, outside the story loop.
        foreach (string mark in new[] { Hearthmerge.Game.Tutorial.Story.StoryArt.Tick, Hearthmerge.Game.Tutorial.Story.StoryArt.Cross, Hearthmerge.Game.Tutorial.Story.StoryArt.Hand })
            Sprite(file, "story marks", mark);
    }

    /// <summary>
    /// Yields nothing when the element is not an object or the property is absent or not an array,
    /// so callers can loop without testing first. A list that must not be empty needs its own
    /// check, as in CheckCoinsEvent.
    /// </summary>
    private static IEnumerable<JsonElement> Array(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var a) && a.ValueKind == JsonValueKind.Array ? a.EnumerateArray() : Enumerable.Empty<JsonElement>();

    /// <summary>
    /// Returns 0 for a property that is absent, not a number, fractional or too large for an int,
    /// so callers cannot tell these from a real 0. The element itself must be a JSON object, or
    /// TryGetProperty throws; the same holds for Text.
    /// </summary>
    private static int Int(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) ? n : 0;

    /// <summary>
    /// Returns null when the property is absent or not a string, which Sprite then reports as a
    /// missing sprite.
    /// </summary>
    private static string? Text(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
