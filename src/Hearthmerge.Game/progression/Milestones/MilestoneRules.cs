using System.Globalization;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Game.Board.Grid;
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Board.Views;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.State;

namespace Hearthmerge.Game.Progression.Milestones;

/// <summary>
/// Board areas that open with the village number: the saved statuses, when an area may be opened, and the
/// items its cells receive from the initial board table.
/// </summary>
public sealed class MilestoneRules
{
    public const int BaseAreaId = 0;
    public const string ReachText = "Reach Village {0} to unlock.";
    public const string ComingSoonText = "More content coming soon!";

    private readonly GameState _state;
    private readonly MilestoneData _data;
    private readonly InitTable _initTable;
    private readonly ItemsCatalog _catalog;
    private readonly ILog _log;

    public MilestoneRules(GameState state, MilestoneData data, InitTable initTable, ItemsCatalog catalog, ILog log)
    {
        _state = state ?? throw new ArgumentNullException(nameof(state));
        _data = data ?? throw new ArgumentNullException(nameof(data));
        _initTable = initTable ?? throw new ArgumentNullException(nameof(initTable));
        _catalog = catalog ?? throw new ArgumentNullException(nameof(catalog));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public List<MilestoneStatus> Statuses => _state.milestoneState.milestones;

    /// <summary>The highest area id the content knows; widgets are made up to it.</summary>
    public int MaxId => _data.milestones.Count == 0 ? 0 : _data.milestones.Max(m => m.id);

    /// <summary>
    /// One status per milestone of the content, only the base area open. Milestones the content gained after the
    /// save was made get a locked status too, or their areas would stay closed for good.
    /// </summary>
    public void Init()
    {
        foreach (var milestone in _data.milestones)
            if (Status(milestone.id) == null) Statuses.Add(new MilestoneStatus(milestone.id, milestone.id == BaseAreaId));
    }

    public MilestoneStatus? Status(int id) => Statuses.Find(s => s.id == id);

    public Milestone? Milestone(int id) => _data.milestones.Find(m => m.id == id);

    public bool CanUnlock(int id, int village) =>
        id != BaseAreaId && Status(id) is { isUnlocked: false } && Milestone(id) is { hasContent: true } m && village >= m.unlockLevel;

    public static string BubbleText(Milestone milestone)
    {
        ArgumentNullException.ThrowIfNull(milestone);
        return milestone.hasContent
            ? string.Format(CultureInfo.InvariantCulture, ReachText, milestone.unlockLevel)
            : ComingSoonText;
    }

    /// <summary>Opens the area for good; null when it cannot be opened now (unknown, locked by village, already open).</summary>
    public MilestoneStatus? Unlock(int id, int village)
    {
        if (!CanUnlock(id, village)) return null;
        var status = Status(id)!;
        status.isUnlocked = true;
        return status;
    }

    /// <summary>
    /// Puts the area's items into its cells, in table order. Only a cell that still holds its placeholder (or
    /// nothing) is filled, so an item already standing there is never overwritten. Returns the cells filled.
    /// </summary>
    public int BuildItems(int milestoneId, GameBoardGridView grid)
    {
        ArgumentNullException.ThrowIfNull(grid);
        var converter = grid.Converter;
        int placed = 0;
        foreach (var row in _initTable.rows)
        {
            foreach (var column in row.columns)
            {
                if (column.milestoneId != milestoneId) continue;
                var position = (row.row_id, column.column);
                if (!converter.IsValidPosition(position)) continue;
                var view = grid.ViewAtCell(converter.GetCellIndex(position));
                if (view == null) continue;
                if (!view.Item.IsClassName(nameof(Placeholder)) && !view.Item.IsClassName(nameof(EmptySlot))) continue;
                var entry = _catalog.GetItemById(column.item_id);
                if (entry == null)
                {
                    _log.Error($"Milestone {milestoneId.ToString(CultureInfo.InvariantCulture)}: item id [{column.item_id}] is not in the catalog");
                    continue;
                }
                var item = ItemProcessor.GetInstance(entry.ItemClass, _log);
                if (item == null) continue;
                int id = view.Item.id;
                _state.boardState[id] = item;
                item.Initialize(id, view, entry, _catalog.DropTables, column.is_box, column.is_disabled);
                placed++;
            }
        }
        return placed;
    }
}
