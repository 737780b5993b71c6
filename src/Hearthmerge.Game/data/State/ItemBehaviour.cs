using System.Text.Json.Serialization;

namespace Hearthmerge.Game.Data.State;

/// <summary>
/// The saved record of one board cell or storage slot. The board's behaviour classes derive from it;
/// a record read back from a save is a plain one until the board rebuilds the live object from the catalog.
/// </summary>
public class ItemBehaviour
{
    public int id;
    /// <summary>Board: the grid cell that shows the content, 0-based, row by row.</summary>
    public int cellIndex;
    public string? itemId;
    public bool isBox;
    public bool isDisabled;
    public int tapsLeft;
    public int cooldownEndAt;
    public int cooldown;
    public bool isBubble;
    public bool isOpened;
    public int bubbleEndAt;
    public List<string> constantDropTable = new();
    public List<string> mysteryChestRewardItemsId = new();
    public int level;
    public string? category;

    /// <summary>Kinds of cell are told apart by class name ("EmptySlot", "Chest" and so on).</summary>
    [JsonIgnore]
    public string ClassName => GetType().Name;

    public bool IsClassName(string name) => string.Equals(ClassName, name, StringComparison.Ordinal);

    public virtual ItemState GetState() => ItemState.Normal;
}
