namespace Hearthmerge.Game.Data.Content;

/// <summary>"ItemsCatalog.json". Order matters: queries answer the first match and list in catalog order.</summary>
public sealed class ItemsCatalog : JsonData<ItemsCatalog>
{
    public List<Catalog> Catalog = new();
    public List<DropTable> DropTables = new();

    public Catalog? GetItemById(string? itemId) => Catalog.Find(c => string.Equals(c.ItemId, itemId, StringComparison.Ordinal));

    public bool ContainsItemId(string? itemId) => GetItemById(itemId) != null;

    public List<Catalog> GetItemsByCategory(string? category) =>
        Catalog.FindAll(c => string.Equals(c.CustomData.Category, category, StringComparison.Ordinal));

    /// <summary>Null for an id the catalog lacks: downloaded content may name items that are gone.</summary>
    public string? GetCategoryByItemID(string? itemID) => GetItemById(itemID)?.CustomData.Category;

    public string? GetSpriteByItemID(string? itemID) => GetItemById(itemID)?.CustomData.SpriteName;

    public List<Catalog> GetSourcesByItemCategory(string? category) =>
        Catalog.FindAll(c => c.Tags.Exists(t => string.Equals(t, category, StringComparison.Ordinal)));

    /// <summary>Each item once, in catalog order; an unknown table gives an empty list.</summary>
    public List<Catalog> GetItemsByDropTableID(string? tableID)
    {
        DropTable? table = GetDropTableById(tableID);
        if (table == null) return new List<Catalog>();
        var ids = new HashSet<string?>(table.Nodes.Select(n => n.ResultItem), StringComparer.Ordinal);
        return Catalog.FindAll(c => ids.Contains(c.ItemId));
    }

    public DropTable? GetDropTableById(string? tableId) =>
        DropTables.Find(t => string.Equals(t.TableId, tableId, StringComparison.Ordinal));

    /// <summary>An item named twice in a task pays once; that is how tasks have always paid.</summary>
    public int GetRewardStars(IEnumerable<string?> itemIds)
    {
        var ids = new HashSet<string?>(itemIds, StringComparer.Ordinal);
        int sum = 0;
        foreach (Catalog entry in Catalog)
            if (ids.Contains(entry.ItemId)) sum += entry.CustomData.RewardStars;
        return sum;
    }

    public bool HasNextLevel(string? categoryId, int level) =>
        Catalog.Exists(c => string.Equals(c.CustomData.Category, categoryId, StringComparison.Ordinal) && c.CustomData.Level == level + 1);
}
