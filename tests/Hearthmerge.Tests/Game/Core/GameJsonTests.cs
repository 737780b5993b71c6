/*
 * Pins down the JSON text GameJson produces and how it reads text back, using a small record with
 * reactive, enum, dictionary and list fields. The exact shape matters because text written earlier
 * has to stay readable.
 */
using System.Text.Json.Serialization;
using Hearthmerge.Game.Core.Json;
using Hearthmerge.Game.Core.Payouts;
using Hearthmerge.Game.Core.Reactivity;

namespace Hearthmerge.Tests.Game.Core;

public sealed class GameJsonTests
{
    /// <summary>
    /// The defaults differ from the types' own zero values, so a field that was skipped in reading
    /// can be told from one that was cleared.
    /// </summary>
    private sealed class SampleRecord
    {
        [JsonPropertyName("energy")]
        public Reactive<int> Energy = new(100);
        [JsonPropertyName("storyTelling")]
        public Reactive<bool> StoryTelling = new(true);
        [JsonPropertyName("kind")]
        public PayoutType Kind = PayoutType.Tokens;
        [JsonPropertyName("byCell")]
        public Dictionary<int, string> ByCell = new();
        [JsonPropertyName("rewards")]
        public List<string> Rewards = new();
        [JsonPropertyName("village")]
        public int Village = 1;
    }

    [Fact]
    public void Writes_reactive_members_as_Value_objects_enums_as_numbers_and_int_keys_as_decimal_text_on_one_line()
    {
        var record = new SampleRecord();
        record.ByCell[12] = "bear";
        record.Rewards.Add("gift_lvl_1");

        string json = GameJson.Serialize(record);

        // The whole string is compared, so member order, spacing and the number 3 for Tokens are
        // all part of the format.
        Assert.Equal(
            "{\"energy\":{\"Value\":100},\"storyTelling\":{\"Value\":true},\"kind\":3,\"byCell\":{\"12\":\"bear\"},\"rewards\":[\"gift_lvl_1\"],\"village\":1}",
            json);
    }

    [Fact]
    public void Reading_keeps_constructor_defaults_for_missing_members_and_empty_reactive_objects()
    {
        // An empty reactive object keeps 100, the absent storyTelling and village keep their
        // defaults, and the unknown member is skipped. Only kind changes, with 4 read as Item.
        var record = GameJson.Deserialize<SampleRecord>("{\"energy\":{},\"unknown\":{\"x\":1},\"kind\":4}")!;

        Assert.Equal(100, record.Energy.Value);
        Assert.True(record.StoryTelling.Value);
        Assert.Equal(PayoutType.Item, record.Kind);
        Assert.Equal(1, record.Village);
    }

    [Fact]
    public void Round_trip_restores_values_and_int_keyed_dictionaries()
    {
        var record = new SampleRecord { Village = 4 };
        record.Energy.Value = 37;
        record.ByCell[3] = "machine_4";

        var back = GameJson.Deserialize<SampleRecord>(GameJson.Serialize(record))!;

        Assert.Equal(37, back.Energy.Value);
        Assert.Equal(4, back.Village);
        Assert.Equal("machine_4", back.ByCell[3]);
    }

    /// <summary>
    /// The text "null" is valid JSON but yields no record, and "[1,2]" is an array where an object
    /// is needed; both are refused like the truncated text, with an error instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{\"energy\":")]
    [InlineData("[1,2]")]
    public void TryDeserialize_refuses_missing_or_broken_text(string? text)
    {
        Assert.False(GameJson.TryDeserialize<SampleRecord>(text, out _, out var error));
        Assert.NotNull(error);
    }
}
