using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.State;

namespace Hearthmerge.Game.Board.Popups;

/// <summary>
/// What the item information popup shows for an item: the merge chain of its category, what it creates, and
/// the generator its category comes from. A block not shown is null.
/// </summary>
public sealed record InfoPopupContent(string ItemId, string Category, IReadOnlyList<ChainTile>? Chain,
    IReadOnlyList<Catalog>? Creates, Catalog? CreatedFrom)
{
    /// <summary>Sale markers appear only while the rotation holds more slots than this.</summary>
    public const int MinSaleSlots = 5;
    public const string StarIdPart = "star";

    /// <summary>The popup opened for an item (the panel's icon, task items, bubbles).</summary>
    public static InfoPopupContent ForItem(ItemsCatalog catalog, IReadOnlyCollection<string> unlocked, FlashSalesState sales,
        int now, string itemId, string? caption = null)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        var entry = catalog.GetItemById(itemId);
        string category = entry?.CustomData.Category ?? "";
        var chain = BuildChain(catalog, unlocked, sales, now, itemId, category);
        IReadOnlyList<Catalog>? creates = null;
        Catalog? from = null;
        switch (entry?.ItemClass)
        {
            case "Source" or "Chest" or "Box" or "AutoSource":
                creates = ListCreates(catalog, entry);
                from = FindCreatedFrom(catalog, category);
                break;
            case "ItemNonSales" or "Collectible":
                break;
            default:
                from = FindCreatedFrom(catalog, category);
                break;
        }
        return new InfoPopupContent(itemId, caption ?? category, chain, creates, from);
    }

    /// <summary>The shop's flash-sale tile of an item: a generator shows what it creates, anything else its chain.</summary>
    public static InfoPopupContent ForShopItem(ItemsCatalog catalog, IReadOnlyCollection<string> unlocked, FlashSalesState sales,
        int now, string itemId)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        var entry = catalog.GetItemById(itemId);
        string category = entry?.CustomData.Category ?? "";
        if (entry?.ItemClass == "Source") return new InfoPopupContent(itemId, category, null, ListCreates(catalog, entry), null);
        return new InfoPopupContent(itemId, category, BuildChain(catalog, unlocked, sales, now, itemId, category), null,
            FindCreatedFrom(catalog, category));
    }

    private static List<ChainTile> BuildChain(ItemsCatalog catalog, IReadOnlyCollection<string> unlocked, FlashSalesState sales,
        int now, string itemId, string category)
    {
        var tiles = new List<ChainTile>();
        var seen = new HashSet<string>(unlocked, StringComparer.Ordinal);
        var entries = catalog.GetItemsByCategory(category);
        bool salesOn = sales.Items.Count > MinSaleSlots;
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            string id = entry.ItemId ?? "";
            if (id.Contains(StarIdPart, StringComparison.Ordinal)) continue;
            bool isUnlocked = seen.Contains(id);
            var sale = isUnlocked && salesOn ? Sale(entry, sales, now) : null;
            tiles.Add(new ChainTile(entry, i + 1, string.Equals(id, itemId, StringComparison.Ordinal), isUnlocked, sale));
        }
        return tiles;
    }

    private static SaleMarker? Sale(Catalog entry, FlashSalesState sales, int now)
    {
        var slot = sales.Items.Find(s => string.Equals(s.ItemId, entry.ItemId, StringComparison.Ordinal) && !s.IsSoldOut);
        if (slot == null) return null;
        int left = Math.Max(0, sales.SalesTimeLeft(now));
        float fill = Math.Clamp((GlobalConstants.FlashSalesDuration - left) / (float)GlobalConstants.FlashSalesDuration, 0f, 1f);
        return new SaleMarker(slot, slot.GetWithAd, Math.Max(0, entry.CustomData.BubbleBreakWithGemPrice), fill, left);
    }

    /// <summary>Every linked table's items in turn; an item in two tables shows twice.</summary>
    private static List<Catalog> ListCreates(ItemsCatalog catalog, Catalog entry)
    {
        var list = new List<Catalog>();
        foreach (string table in entry.CustomData.LinkedTables) list.AddRange(catalog.GetItemsByDropTableID(table));
        return list;
    }

    private static Catalog? FindCreatedFrom(ItemsCatalog catalog, string category)
    {
        var sources = catalog.GetSourcesByItemCategory(category);
        return sources.Count > 0 ? sources[0] : null;
    }
}
