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

    [JsonIgnore] public int BubbleTime;
    [JsonIgnore] public List<List<string>> DropTable = new();
    [JsonIgnore] public Func<int>? CalcTaps;
    [JsonIgnore] public Func<int>? CalcCooldown;
    [JsonIgnore] public bool IsBusy;
    /// <summary>Sprite names of a chest's closed and opened pictures.</summary>
    [JsonIgnore] public string? IconStateLocked;
    [JsonIgnore] public string? IconStateOpened;
    [JsonIgnore] public bool IsPlayingFloatingTextAnimation;
    [JsonIgnore] public Catalog? ItemInCatalog;

    [JsonIgnore] public bool IsOnCooldown => Now < CooldownEndAt;
    [JsonIgnore] public int CooldownTimeLeft => CooldownEndAt - Now;
    [JsonIgnore] public bool IsBubbleActive => IsBubble && Now < BubbleEndAt;
    [JsonIgnore] public int BubbleTimeLeft => BubbleEndAt - Now;

    protected static int Now => TimeHelper.CurrentTimeInSec();

    public virtual void Initialize(int id, ICellView view, Catalog? entry, IReadOnlyList<DropTable>? dropTables, bool isBox, bool isDisabled)
    {
        ArgumentNullException.ThrowIfNull(view);
        ItemInCatalog = entry;
        Bind(id, view);
        if (entry != null)
        {
            ItemId = entry.ItemId;
            Level = entry.CustomData.Level;
            Category = entry.CustomData.Category;
        }
        this.IsDisabled = isDisabled;
        this.IsBox = isBox;
        view.Show(new CellLook(IconSprite(entry), CellIconKind.Named, !isBox, isBox, isDisabled && !isBox, IsBubble));
    }

    public virtual bool CanDrag() => !IsBox && !IsDisabled;
    public virtual bool CanDrop() => !IsBox;
    public virtual bool CanSwap() => !IsBox && !IsDisabled;
    public virtual bool CanMerge() => !IsBox && !IsBubbleActive;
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
        ItemId = saved.ItemId;
        ConstantDropTable = saved.ConstantDropTable ?? new List<string>();
        CellIndex = saved.CellIndex;
        TapsLeft = saved.TapsLeft;
        CooldownEndAt = saved.CooldownEndAt;
        Cooldown = saved.Cooldown;
        IsBubble = saved.IsBubble;
        IsOpened = saved.IsOpened;
        BubbleEndAt = saved.BubbleEndAt;
        BubbleTime = saved is CellBehaviour live ? live.BubbleTime : 0;
        if (saved.MysteryChestRewardItemsId is { Count: > 0 } rewards) MysteryChestRewardItemsId = rewards;
    }

    /// <summary>Everything that travels with an item between board and storage; the lists are shared, not cloned.</summary>
    public void CopyData(CellBehaviour other, ILog? log = null)
    {
        ArgumentNullException.ThrowIfNull(other);
        Id = other.Id;
        ItemId = other.ItemId;
        CellIndex = other.CellIndex;
        IsBox = other.IsBox;
        IsDisabled = other.IsDisabled;
        TapsLeft = other.TapsLeft;
        CooldownEndAt = other.CooldownEndAt;
        Cooldown = other.Cooldown;
        IsBubble = other.IsBubble;
        IsOpened = other.IsOpened;
        BubbleEndAt = other.BubbleEndAt;
        BubbleTime = other.BubbleTime;
        Level = other.Level;
        Category = other.Category;
        CalcTaps = other.CalcTaps;
        CalcCooldown = other.CalcCooldown;
        ItemInCatalog = other.ItemInCatalog;
        IconStateLocked = other.IconStateLocked;
        IconStateOpened = other.IconStateOpened;
        ConstantDropTable = other.ConstantDropTable;
        MysteryChestRewardItemsId = other.MysteryChestRewardItemsId;
        DropTable = other.DropTable;
        log?.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "CopyData: item.cooldownEndAt:{0}  cooldown:{1}", CooldownEndAt, Cooldown));
    }

    public void LoadChestIcons(Catalog entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        IconStateLocked = entry.CustomData.SpriteName;
        IconStateOpened = OpenedSpritePrefix + entry.CustomData.SpriteName;
    }

    public void ResetCooldown()
    {
        CooldownEndAt = 0;
        TapsLeft = CalcTaps?.Invoke() ?? 0;
        Cooldown = CalcCooldown?.Invoke() ?? 0;
    }

    /// <summary>
    /// Expands the linked drop tables into bags. A constant-spawn producer picks its table only among tables that
    /// exist: picking a missing one would leave it with no products and no taps, a box that never goes away.
    /// </summary>
    public void BuildDropTable(Catalog? entry, IReadOnlyList<DropTable>? dropTables)
    {
        var linked = entry?.CustomData.LinkedTables;
        if (linked == null || linked.Count == 0) return;
        var tables = dropTables ?? Array.Empty<DropTable>();

        if (entry!.CustomData.IsConstantItemSpawn)
        {
            if (ConstantDropTable.Count > 0) return;
            var existing = linked.Select(idOf => Find(tables, idOf)).OfType<DropTable>().ToList();
            if (existing.Count == 0) return;
            ConstantDropTable = Expand(existing.Random());
            ConstantDropTable.Shuffle();
            TapsLeft = ConstantDropTable.Count;
            return;
        }

        DropTable = new List<List<string>>();
        foreach (string tableId in linked)
        {
            var table = Find(tables, tableId);
            if (table == null) continue;
            var bag = Expand(table);
            bag.Shuffle();
            DropTable.Add(bag);
        }
    }

    /// <summary>A random bag, then a random entry of it; nothing from an empty table or an empty bag.</summary>
    internal bool TryDrawFromBags(out string? product)
    {
        product = null;
        if (DropTable.Count == 0) return false;
        var bag = DropTable.Random();
        if (bag.Count == 0) return false;
        product = bag.Random();
        return true;
    }

    /// <summary>The sprite the icon shows after the base initialisation.</summary>
    protected virtual string? IconSprite(Catalog? entry) => entry?.CustomData.SpriteName;

    protected void Bind(int id, ICellView view)
    {
        view.Item = this;
        view.Id = id;
        this.Id = id;
        CellIndex = view.SlotIndex;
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
