using System.Text.Json.Serialization;

namespace Hearthmerge.Game.Data.State;

/// <summary>
/// The saved record of one board cell or storage slot. The board's behaviour classes derive from it;
/// a record read back from a save is a plain one until the board rebuilds the live object from the catalog.
/// </summary>
public class ItemBehaviour
{
    [JsonPropertyName("id")]
    public int Id;
    /// <summary>Board: the grid cell that shows the content, 0-based, row by row.</summary>
    [JsonPropertyName("cellIndex")]
    public int CellIndex;
    [JsonPropertyName("itemId")]
    public string? ItemId;
    [JsonPropertyName("isBox")]
    public bool IsBox;
    [JsonPropertyName("isDisabled")]
    public bool IsDisabled;
    [JsonPropertyName("tapsLeft")]
    public int TapsLeft;
    [JsonPropertyName("cooldownEndAt")]
    public int CooldownEndAt;
    [JsonPropertyName("cooldown")]
    public int Cooldown;
    [JsonPropertyName("isBubble")]
    public bool IsBubble;
    [JsonPropertyName("isOpened")]
    public bool IsOpened;
    [JsonPropertyName("bubbleEndAt")]
    public int BubbleEndAt;
    [JsonPropertyName("constantDropTable")]
    public List<string> ConstantDropTable = new();
    [JsonPropertyName("mysteryChestRewardItemsId")]
    public List<string> MysteryChestRewardItemsId = new();
    [JsonPropertyName("level")]
    public int Level;
    [JsonPropertyName("category")]
    public string? Category;

    /// <summary>Kinds of cell are told apart by class name ("EmptySlot", "Chest" and so on).</summary>
    [JsonIgnore]
    public string ClassName => GetType().Name;

    public bool IsClassName(string name) => string.Equals(ClassName, name, StringComparison.Ordinal);

    public virtual ItemState GetState() => ItemState.Normal;
}
