/*
 * Shows the item catalog as two stacked grids of buttons, categories first and then the items of
 * the chosen one, and reports a picked item id through a callback. Open builds the category
 * buttons, OpenCategory rebuilds the item buttons, and CloseTop destroys the buttons of the
 * uppermost open grid. Each button list mirrors the children of its panel, and its count is the
 * next grid index, so destroying buttons and clearing their list must go together.
 */
using System.Numerics;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Screens.Main;

namespace Hearthmerge.Game.Screens.Debug;

/// <summary>
/// The debug panel's item spawner: the catalog's categories, then a category's items; picking one hands
/// it out. A click beside the entries closes the item list first, then the category list.
/// </summary>
public sealed class ItemSpawner : Node
{
    /// <summary>
    /// Compared by exact case. These ids are passed over only when categories are collected, so a
    /// category holding nothing else gets no button, yet such an item still appears inside a
    /// category that has other items.
    /// </summary>
    public static readonly IReadOnlySet<string> SkippedIds = new HashSet<string>(StringComparer.Ordinal) { "no_content", "empty", "placeholder_item" };
    private const int Columns = 5;
    private static readonly Vector2 EntrySize = new(180, 190);

    private readonly ItemsCatalog _catalog;
    private readonly SpriteLoader? _sprites;
    /// <summary>
    /// Called once per click on an item. The lists stay open afterwards, so several items can be
    /// handed out in a row.
    /// </summary>
    private readonly Action<string> _picked;
    private readonly Button _back;
    private readonly Node _categoriesPanel;
    private readonly Node _itemsPanel;
    private readonly List<Button> _categories = new();
    private readonly List<Button> _items = new();

    public ItemSpawner(ItemsCatalog catalog, SpriteLoader? sprites, Action<string> picked) : base(nameof(ItemSpawner))
    {
        _catalog = catalog ?? throw new ArgumentNullException(nameof(catalog));
        _sprites = sprites;
        _picked = picked ?? throw new ArgumentNullException(nameof(picked));
        Stretch();
        _back = Add(new Button("SpawnerBack"));
        _back.Stretch();
        _back.Add(ScreensLook.Box("Shade", new Color(20, 20, 26, 250), Vector2.Zero)).Stretch();
        _back.OnClick.AddListener(CloseTop);
        _categoriesPanel = Add(new Node("Categories"));
        _categoriesPanel.Stretch();
        _categoriesPanel.RaycastTarget = false;
        _itemsPanel = Add(new Node("Items"));
        _itemsPanel.Stretch();
        _itemsPanel.RaycastTarget = false;
        // The list's shade lets a tap beside the entries through to the back, which closes the list.
        var listShade = _itemsPanel.Add(ScreensLook.Box("Shade", new Color(40, 36, 50, 250), Vector2.Zero));
        listShade.Stretch();
        listShade.RaycastTarget = false;
        _itemsPanel.SetActive(false);
        SetActive(false);
    }

    public bool CategoriesShown => ActiveSelf;
    public bool ItemsShown => _itemsPanel.ActiveSelf;
    public IReadOnlyList<Button> Categories => _categories;
    public IReadOnlyList<Button> Items => _items;

    public void Open()
    {
        // The entries are built on every opening, so a second call while open would append a
        // duplicate set.
        if (ActiveSelf) return;
        SetActive(true);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var item in _catalog.Catalog)
        {
            if (item.ItemId == null || SkippedIds.Contains(item.ItemId)) continue;
            // Items without a category are gathered under the empty string; OpenCategory maps null
            // the same way, so the two agree.
            string category = item.CustomData.Category ?? "";
            // Only the first listed item of a category gets past this check, so catalog order sets
            // the order of the buttons and that item's sprite becomes the category's picture.
            if (!seen.Add(category)) continue;
            var entry = Entry(_categoriesPanel, _categories.Count, category, item.CustomData.SpriteName);
            entry.OnClick.AddListener(() => OpenCategory(category));
            _categories.Add(entry);
        }
    }

    /// <summary>Every item of the category in catalog order, none skipped.</summary>
    public void OpenCategory(string category)
    {
        // Entries of a category shown before are removed first, so the new grid starts again at
        // index 0.
        foreach (var entry in _items) entry.Destroy();
        _items.Clear();
        _itemsPanel.SetActive(true);
        foreach (var item in _catalog.Catalog)
        {
            // An item without an id is left out, since there would be nothing to hand to the
            // callback.
            if (!string.Equals(item.CustomData.Category ?? "", category, StringComparison.Ordinal) || item.ItemId == null) continue;
            string id = item.ItemId;
            var entry = Entry(_itemsPanel, _items.Count, id, item.CustomData.SpriteName);
            entry.OnClick.AddListener(() => _picked(id));
            _items.Add(entry);
        }
    }

    public void CloseTop()
    {
        // Closes one level per call: the item grid if it is up, otherwise the whole spawner. The
        // category buttons are destroyed too, because Open builds them afresh.
        if (_itemsPanel.ActiveSelf)
        {
            foreach (var entry in _items) entry.Destroy();
            _items.Clear();
            _itemsPanel.SetActive(false);
        }
        else if (ActiveSelf)
        {
            foreach (var entry in _categories) entry.Destroy();
            _categories.Clear();
            SetActive(false);
        }
    }

    private Button Entry(Node parent, int index, string caption, string? spriteName)
    {
        var entry = parent.Add(new Button("Entry " + caption) { Size = EntrySize });
        // Anchoring to the zero corner makes the position below count from that corner of the
        // panel instead of its middle.
        entry.AnchorMin = entry.AnchorMax = Vector2.Zero;
        // Fills rows of five from the left. Index 7 is column 2, row 1, so its centre is x = 50 +
        // 90 + 360 = 500 and y = 60 + 95 + 190 = 345. The row relies on integer division, so the
        // order of the operators matters.
        entry.Position = new Vector2(50 + EntrySize.X / 2 + index % Columns * EntrySize.X, 60 + EntrySize.Y / 2 + index / Columns * EntrySize.Y);
        // The face is 12 smaller than the cell each way, which leaves a visible gap between
        // neighbours although the cells touch.
        var face = entry.Add(ScreensLook.Box("Face", new Color(70, 70, 84), EntrySize - new Vector2(12, 12)));
        entry.TargetGraphic = face;
        // A missing loader or sprite falls back to a plain square, so the entry can still be
        // recognised by its caption.
        var picture = face.Add(new Image(_sprites?.Load(spriteName) ?? ScreensLook.Square, "Picture") { Size = new Vector2(110, 110), PreserveAspect = true });
        picture.Position = new Vector2(0, -22);
        picture.RaycastTarget = false;
        var label = face.Add(ScreensLook.Label("Name", caption, 20, ScreensLook.Counter, new Vector2(166, 50)));
        label.AutoSizeMin = 12f;
        label.AutoSize = true;
        label.Position = new Vector2(0, 62);
        label.RaycastTarget = false;
        return entry;
    }
}
