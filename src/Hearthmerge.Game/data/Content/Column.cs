using System.Text.Json.Serialization;

namespace Hearthmerge.Game.Data.Content;

public sealed class Column
{
    /// <summary>1-based board column.</summary>
    [JsonPropertyName("column")]
    public int Number;
    /// <summary>0: placed when the board is first built; otherwise the milestone whose unlock places it.</summary>
    [JsonPropertyName("milestoneId")]
    public int MilestoneId;
    [JsonPropertyName("item_id")]
    public string? ItemId;
    [JsonPropertyName("is_box")]
    public bool IsBox;
    [JsonPropertyName("is_disabled")]
    public bool IsDisabled;
}
