/*
 * Round-trips each listed content file through its record type with the game's JSON options and
 * demands the same document back. The theory takes its file and type pairs from Files and reads
 * the text from the shipped content folder. Names gathers the member names of both texts, so a
 * lost or renamed member is reported by name before the whole trees are compared.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Hearthmerge.Game.Core.Json;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.Settings;
using Hearthmerge.Game.Offers.Content;
using Hearthmerge.Game.Offers.Products;
using Hearthmerge.Tests.Game.Content;

namespace Hearthmerge.Tests.Game.Data;

/// <summary>
/// C# member names and the shipped files' member names are spelled apart; a record that loses its wire name reads
/// the member as missing and writes it back under the C# name.
/// </summary>
public sealed class ShippedContentWireNameTests
{
    public static TheoryData<string, Type> Files => new()
    {
        { "ItemsCatalog.json", typeof(ItemsCatalog) },
        { "InitTable.json", typeof(InitTable) },
        { "MilestoneData.json", typeof(MilestoneData) },
        { "TaskCatalog.json", typeof(TaskCatalog) },
        { "VillageData.json", typeof(VillageData) },
        { "UpgradableEntityList.json", typeof(UpgradableEntityList) },
        { "AttackEntityList.json", typeof(AttackEntityList) },
        { "villageAtackCoins.json", typeof(VillageAttackCoins) },
        { "ExtraData.json", typeof(ExtraData) },
        { ShippedContent.AppVersionFile, typeof(Versioning) },
        { GameSettingsAsset.FileName, typeof(GameSettingsAsset) },
        { "IAPProducts.json", typeof(IAPData) },
        { "ChainOffers.json", typeof(ChainOffersTable) },
        { "ContextualOffers.json", typeof(OffersLists) },
        { "CoinsEvent.json", typeof(CoinsEventData) },
        { "StoryTelling.json", typeof(Hearthmerge.Game.Tutorial.Story.StoryTable) },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_shipped_file_reads_and_writes_back_unchanged_under_its_own_member_names(string file, Type type)
    {
        string text = File.ReadAllText(Path.Combine(ShippedContent.ContentFolder, file));
        object record = JsonSerializer.Deserialize(text, type, GameJson.Options)!;
        string written = JsonSerializer.Serialize(record, type, GameJson.Options);

        var read = Names(JsonNode.Parse(text));
        var wrote = Names(JsonNode.Parse(written));
        // A name found only in the written text went out under a spelling the file does not use; a
        // name found only in the file was dropped by the record. Except works one way, so both
        // directions are needed.
        Assert.Empty(wrote.Except(read));
        Assert.Empty(read.Except(wrote));
        // The name sets hold neither values nor counts: a member lost from one array element but
        // kept in another shows up only here.
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(text), JsonNode.Parse(written)), file + " changed on the way through its record");
    }

    private static SortedSet<string> Names(JsonNode? node)
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        void Walk(JsonNode? n)
        {
            // Numbers, texts and nulls match no case, as they carry no member names.
            switch (n)
            {
                case JsonObject o:
                    foreach (var (key, value) in o)
                    {
                        names.Add(key);
                        Walk(value);
                    }
                    break;
                case JsonArray a:
                    foreach (var item in a) Walk(item);
                    break;
            }
        }
        Walk(node);
        return names;
    }
}
