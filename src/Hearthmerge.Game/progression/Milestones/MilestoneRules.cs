using System.Globalization;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Game.Board.Grid;
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Board.Model;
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
    private readonly BoardModel _board;

    public MilestoneRules(GameState state, MilestoneData data, InitTable initTable, ItemsCatalog catalog, ILog log)
    {
        _state = state ?? throw new ArgumentNullException(nameof(state));
        _data = data ?? throw new ArgumentNullException(nameof(data));
        _initTable = initTable ?? throw new ArgumentNullException(nameof(initTable));
        _catalog = catalog ?? throw new ArgumentNullException(nameof(catalog));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _board = new BoardModel(state, log);
    }

    public List<MilestoneStatus> Statuses => _state.MilestoneState.Milestones;

    /// <summary>The highest area id the content knows; widgets are made up to it.</summary>
    public int MaxId => _data.Milestones.Count == 0 ? 0 : _data.Milestones.Max(m => m.Id);

    /// <summary>
    /// One status per milestone of the content, only the base area open. Milestones the content gained after the
    /// save was made get a locked status too, or their areas would stay closed for good.
    /// </summary>
    public void Init()
    {
        foreach (var milestone in _data.Milestones)
            if (Status(milestone.Id) == null) Statuses.Add(new MilestoneStatus(milestone.Id, milestone.Id == BaseAreaId));
    }

    public MilestoneStatus? Status(int id) => Statuses.Find(s => s.Id == id);

    public Milestone? Milestone(int id) => _data.Milestones.Find(m => m.Id == id);

    public bool CanUnlock(int id, int village) =>
        id != BaseAreaId && Status(id) is { IsUnlocked: false } && Milestone(id) is { HasContent: true } m && village >= m.UnlockLevel;

    public static string BubbleText(Milestone milestone)
    {
        ArgumentNullException.ThrowIfNull(milestone);
        return milestone.HasContent
            ? string.Format(CultureInfo.InvariantCulture, ReachText, milestone.UnlockLevel)
            : ComingSoonText;
    }

    /// <summary>Opens the area for good; null when it cannot be opened now (unknown, locked by village, already open).</summary>
    public MilestoneStatus? Unlock(int id, int village)
    {
        if (!CanUnlock(id, village)) return null;
        var status = Status(id)!;
        status.IsUnlocked = true;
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
        foreach (var row in _initTable.Rows)
        {
            foreach (var column in row.Columns)
            {
                if (column.MilestoneId != milestoneId) continue;
                var position = (row.RowId, column.Number);
                if (!converter.IsValidPosition(position)) continue;
                int cellIndex = converter.GetCellIndex(position);
                var held = _board.At(cellIndex);
                if (held == null || (!held.IsClassName(nameof(Placeholder)) && !held.IsClassName(nameof(EmptySlot)))) continue;
                var view = grid.ViewAtCell(cellIndex);
                if (view == null || !ReferenceEquals(view.Item, held)) continue;
                var entry = _catalog.GetItemById(column.ItemId);
                if (entry == null)
                {
                    _log.Error($"Milestone {milestoneId.ToString(CultureInfo.InvariantCulture)}: item id [{column.ItemId}] is not in the catalog");
                    continue;
                }
                if (_board.Put(view, entry, _catalog.DropTables, column.IsBox, column.IsDisabled) != null) placed++;
            }
        }
        return placed;
    }
}
