/*
 * Compares the build-time JSON readers with reflection-based ones on a stored save, the shipped
 * content files and the set of content record types. Each round trip reads text into a record and
 * writes it again with GeneratedOnly, then does the same by reflection and expects equal text. The
 * last test looks for content types that have no generated reader, which the file-based tests
 * would miss if no file used them.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;
using Hearthmerge.Game.Core.Json;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.Saving;
using Hearthmerge.Game.Data.State;
using Hearthmerge.Tests.Game.Content;

namespace Hearthmerge.Tests.Game.Data;

/// <summary>
/// Saves and content go through readers made at build time. Each must read and write exactly what the
/// reflection-based reader did, or a save written before the change would come back different.
/// </summary>
public sealed class GeneratedJsonTests
{
    /// <summary>
    /// Copies the options and swaps only the resolver, so a difference in the output comes from the
    /// type metadata and not from naming rules or converters.
    /// </summary>
    private static readonly JsonSerializerOptions ByReflection =
        new(GameJson.GeneratedOnly) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };

    /// <summary>
    /// Pairs each save key with the type stored under it. A new entry also needs its key in
    /// stored-save.json, since the lookup below throws on a missing key.
    /// </summary>
    public static TheoryData<string, Type> SaveKeysAndTypes => new()
    {
        { SaveKeys.PlayerResources, typeof(PlayerResources) },
        { SaveKeys.GameBoardState, typeof(GameBoardState) },
        { SaveKeys.StorageState, typeof(StorageState) },
        { SaveKeys.MilestoneState, typeof(MilestoneState) },
        { SaveKeys.FlashSalesState, typeof(FlashSalesState) },
        { SaveKeys.EventsState, typeof(EventsState) },
        { SaveKeys.TaskState, typeof(TaskState) },
        { SaveKeys.ThemeState, typeof(ThemeState) },
        { SaveKeys.UnlockedElementsList, typeof(List<string>) },
        { SaveKeys.PlayerInfo, typeof(PlayerInfo) },
    };

    [Theory]
    [MemberData(nameof(SaveKeysAndTypes))]
    public void A_stored_save_reads_and_writes_back_byte_for_byte_without_reflection(string key, Type type)
    {
        // The fixture is a map from save key to a string that itself holds JSON, so it is parsed
        // twice: once here and once as the record.
        var save = JsonSerializer.Deserialize<Dictionary<string, string>>(
            File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Game", "Data", "Fixtures", "stored-save.json")))!;
        string stored = save[key];

        object record = JsonSerializer.Deserialize(stored, type, GameJson.GeneratedOnly)!;

        // Compares text, not structure, so a changed member order, number format or dropped null
        // fails as well.
        Assert.Equal(stored, JsonSerializer.Serialize(record, type, GameJson.GeneratedOnly));
        Assert.Equal(JsonSerializer.Serialize(JsonSerializer.Deserialize(stored, type, ByReflection), type, ByReflection),
            JsonSerializer.Serialize(record, type, GameJson.GeneratedOnly));
    }

    [Theory]
    [MemberData(nameof(ShippedContentWireNameTests.Files), MemberType = typeof(ShippedContentWireNameTests))]
    public void A_shipped_file_reads_and_writes_back_unchanged_without_reflection(string file, Type type)
    {
        string text = File.ReadAllText(Path.Combine(ShippedContent.ContentFolder, file));

        object record = JsonSerializer.Deserialize(text, type, GameJson.GeneratedOnly)!;
        string written = JsonSerializer.Serialize(record, type, GameJson.GeneratedOnly);

        // Shipped files may be indented or ordered differently from the writer's output, so they
        // are compared as JSON trees, where whitespace and member order do not count. A member the
        // record does not know would be lost in writing and fail here.
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(text), JsonNode.Parse(written)), file + " changed on the way through its record");
        // The comparison with reflection can be exact, because both texts come from a serializer.
        Assert.Equal(JsonSerializer.Serialize(JsonSerializer.Deserialize(text, type, ByReflection), type, ByReflection), written);
    }

    [Fact]
    public void Every_content_record_type_has_a_generated_reader()
    {
        // Collects concrete classes whose direct base is JsonData<>; a class derived through
        // another class in between is not picked up.
        var records = typeof(JsonData<>).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && t.BaseType is { IsGenericType: true } b && b.GetGenericTypeDefinition() == typeof(JsonData<>));

        // GetTypeInfo returns null for a type the context was not generated for, and the message
        // then names the type to add.
        Assert.All(records, t => Assert.True(GameJsonContext.Default.GetTypeInfo(t) != null, $"{t.Name} is not in {nameof(GameJsonContext)}"));
    }
}
