using System.Text.Json.Serialization;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.State;

namespace Hearthmerge.Game.Board.Items;

/// <summary>
/// The live content of a board cell or storage slot: the saved record plus the rules that say what the cell can
/// do. Only the fields of <see cref="ItemBehaviour"/> are saved; everything declared here is rebuilt from the
/// catalog whenever the content initialises.
/// </summary>
public abstract class CellBehaviour : ItemBehaviour
{
    public const string EmptyItemId = "empty";
    public const string OpenedSpritePrefix = "Opened";

    [JsonIgnore] public int bubbleTime;
    [JsonIgnore] public List<List<string>> dropTable = new();
    [JsonIgnore] public Func<int>? CalcTaps;
    [JsonIgnore] public Func<int>? CalcCooldown;
    [JsonIgnore] public bool isBusy;
    /// <summary>Sprite names of a chest's closed and opened pictures.</summary>
    [JsonIgnore] public string? iconStateLocked;
    [JsonIgnore] public string? iconStateOpened;
    [JsonIgnore] public bool isPlayingFloatingTextAnimation;
    [JsonIgnore] public Catalog? itemInCatalog;

    [JsonIgnore] public bool IsOnCooldown => Now < cooldownEndAt;
    [JsonIgnore] public int CooldownTimeLeft => cooldownEndAt - Now;
    [JsonIgnore] public bool IsBubble => isBubble && Now < bubbleEndAt;
    [JsonIgnore] public int BubbleTimeLeft => bubbleEndAt - Now;

    protected static int Now => TimeHelper.CurrentTimeInSec();

    public virtual void Initialize(int id, ICellView view, Catalog? entry, IReadOnlyList<DropTable>? dropTables, bool isBox, bool isDisabled)
    {
        ArgumentNullException.ThrowIfNull(view);
        itemInCatalog = entry;
        Bind(id, view);
        if (entry != null)
        {
            itemId = entry.ItemId;
            level = entry.CustomData.level;
            category = entry.CustomData.category;
        }
        this.isDisabled = isDisabled;
        this.isBox = isBox;
        view.Show(new CellLook(IconSprite(entry), CellIconKind.Named, !isBox, isBox, isDisabled && !isBox, isBubble));
    }

    public virtual bool CanDrag() => !isBox && !isDisabled;
    public virtual bool CanDrop() => !isBox;
    public virtual bool CanSwap() => !isBox && !isDisabled;
    public virtual bool CanMerge() => !isBox && !IsBubble;
    public virtual bool CanSelect() => true;
    public virtual bool CanProduce() => false;
    public virtual bool CanCollect() => false;

    /// <summary>The cell's timer reached its end; <paramref name="stateView"/> is the view that ran it.</summary>
    public virtual void OnCooldownComplete(Node stateView)
    {
    }

    /// <summary>True when one product was drawn and the tap counted; <paramref name="product"/> may be set on false too.</summary>
    public virtual bool ProduceItem(ICellView view, out string? product)
    {
        product = null;
        return false;
    }

    public virtual void AutoProduce(ICellView view, IAutoProduceBoard board)
    {
    }

    /// <summary>
    /// Puts the values read from a save back into this freshly initialised object. A saved mystery reward set comes
    /// back too: drawing it anew at every start would hand the player a free reroll.
    /// </summary>
    public void LoadCloudData(ItemBehaviour saved)
    {
        ArgumentNullException.ThrowIfNull(saved);
        itemId = saved.itemId;
        constantDropTable = saved.constantDropTable ?? new List<string>();
        cellIndex = saved.cellIndex;
        tapsLeft = saved.tapsLeft;
        cooldownEndAt = saved.cooldownEndAt;
        cooldown = saved.cooldown;
        isBubble = saved.isBubble;
        isOpened = saved.isOpened;
        bubbleEndAt = saved.bubbleEndAt;
        bubbleTime = saved is CellBehaviour live ? live.bubbleTime : 0;
        if (saved.mysteryChestRewardItemsId is { Count: > 0 } rewards) mysteryChestRewardItemsId = rewards;
    }

    /// <summary>Everything that travels with an item between board and storage; the lists are shared, not cloned.</summary>
    public void CopyData(CellBehaviour other, ILog? log = null)
    {
        ArgumentNullException.ThrowIfNull(other);
        id = other.id;
        itemId = other.itemId;
        cellIndex = other.cellIndex;
        isBox = other.isBox;
        isDisabled = other.isDisabled;
        tapsLeft = other.tapsLeft;
        cooldownEndAt = other.cooldownEndAt;
        cooldown = other.cooldown;
        isBubble = other.isBubble;
        isOpened = other.isOpened;
        bubbleEndAt = other.bubbleEndAt;
        bubbleTime = other.bubbleTime;
        level = other.level;
        category = other.category;
        CalcTaps = other.CalcTaps;
        CalcCooldown = other.CalcCooldown;
        itemInCatalog = other.itemInCatalog;
        iconStateLocked = other.iconStateLocked;
        iconStateOpened = other.iconStateOpened;
        constantDropTable = other.constantDropTable;
        mysteryChestRewardItemsId = other.mysteryChestRewardItemsId;
        dropTable = other.dropTable;
        log?.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "CopyData: item.cooldownEndAt:{0}  cooldown:{1}", cooldownEndAt, cooldown));
    }

    public void LoadChestIcons(Catalog entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        iconStateLocked = entry.CustomData.spriteName;
        iconStateOpened = OpenedSpritePrefix + entry.CustomData.spriteName;
    }

    public void ResetCooldown()
    {
        cooldownEndAt = 0;
        tapsLeft = CalcTaps?.Invoke() ?? 0;
        cooldown = CalcCooldown?.Invoke() ?? 0;
    }

    /// <summary>
    /// Expands the linked drop tables into bags. A constant-spawn producer picks its table only among tables that
    /// exist: picking a missing one would leave it with no products and no taps, a box that never goes away.
    /// </summary>
    public void BuildDropTable(Catalog? entry, IReadOnlyList<DropTable>? dropTables)
    {
        var linked = entry?.CustomData.linked_tables;
        if (linked == null || linked.Count == 0) return;
        var tables = dropTables ?? Array.Empty<DropTable>();

        if (entry!.CustomData.isConstantItemSpawn)
        {
            if (constantDropTable.Count > 0) return;
            var existing = linked.Select(idOf => Find(tables, idOf)).OfType<DropTable>().ToList();
            if (existing.Count == 0) return;
            constantDropTable = Expand(existing.Random());
            constantDropTable.Shuffle();
            tapsLeft = constantDropTable.Count;
            return;
        }

        dropTable = new List<List<string>>();
        foreach (string tableId in linked)
        {
            var table = Find(tables, tableId);
            if (table == null) continue;
            var bag = Expand(table);
            bag.Shuffle();
            dropTable.Add(bag);
        }
    }

    /// <summary>A random bag, then a random entry of it; nothing from an empty table or an empty bag.</summary>
    internal bool TryDrawFromBags(out string? product)
    {
        product = null;
        if (dropTable.Count == 0) return false;
        var bag = dropTable.Random();
        if (bag.Count == 0) return false;
        product = bag.Random();
        return true;
    }

    /// <summary>The sprite the icon shows after the base initialisation.</summary>
    protected virtual string? IconSprite(Catalog? entry) => entry?.CustomData.spriteName;

    protected void Bind(int id, ICellView view)
    {
        view.Item = this;
        view.Id = id;
        this.id = id;
        cellIndex = view.SlotIndex;
    }

    private static DropTable? Find(IReadOnlyList<DropTable> tables, string? tableId)
    {
        foreach (var t in tables)
            if (string.Equals(t.TableId, tableId, StringComparison.Ordinal)) return t;
        return null;
    }

    private static List<string> Expand(DropTable table)
    {
        var list = new List<string>();
        foreach (var node in table.Nodes)
        {
            if (node.ResultItem == null) continue;
            for (int i = 0; i < node.Weight; i++) list.Add(node.ResultItem);
        }
        return list;
    }
}
