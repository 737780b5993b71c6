/*
 * Keeps the signs over locked board areas in step with the saved milestone statuses and the
 * current village, and opens an area when its unlock button is clicked. At game start it looks up
 * the sign view and the board view, listens to the village number, then runs Init, which wires,
 * places and refreshes the signs. Later village changes go through UpdateAll. MilestoneRules
 * decides what may open and fills the cells, while this class links it to the views, the global
 * events and analytics. Either view may be null, and the work that needs it is then skipped.
 */
using System.Globalization;
using System.Numerics;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Game.Board.Grid;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Scenes;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.Seams;
using Hearthmerge.Game.Data.State;

namespace Hearthmerge.Game.Progression.Milestones;

/// <summary>The game scene's milestones: keeps each sign in step with the village and opens an area on its button.</summary>
public sealed class MilestoneController : GameController
{
    public const string UnlockEvent = "engagement.unlock_achievement";

    private readonly GameState _gameState;
    private readonly InitTable _initTable;
    private readonly IAnalytics _analytics;
    private readonly ILog _log;
    private MilestoneView? _milestoneView;
    private GameBoardGridView? _gameBoardGridView;

    public MilestoneController(ISignalBus signal, ViewModel viewModel, PopupViewModel popupViewModel, GameState gameState,
        MilestoneData milestoneData, InitTable initTable, ItemsCatalog itemsCatalog, IAnalytics analytics, ILog log)
        : base(signal, viewModel, popupViewModel)
    {
        _gameState = gameState ?? throw new ArgumentNullException(nameof(gameState));
        _initTable = initTable ?? throw new ArgumentNullException(nameof(initTable));
        _analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        Rules = new MilestoneRules(gameState, milestoneData, initTable, itemsCatalog, log);
    }

    public MilestoneRules Rules { get; }

    public int Village => _gameState.ThemeState.Village.Value;

    protected override void GameInitialized()
    {
        _milestoneView = ViewModel.Get<MilestoneView>();
        _gameBoardGridView = ViewModel.Get<GameBoardGridView>();
        _gameState.ThemeState.Village.AddListener(OnChapterChanged, GameLifetime);
        Init();
    }

    /// <summary>The village listener ends with the game lifetime.</summary>
    protected override void GameDispose()
    {
    }

    public void Init()
    {
        // Runs even without a sign view, so the saved state still gains a status for each
        // milestone of the content.
        Rules.Init();
        if (_milestoneView == null) return;
        _milestoneView.EnsureWidgets(Rules.MaxId);
        foreach (var status in Rules.Statuses)
        {
            // Area 0 is the base area, open from the start and without a sign, so signs begin at
            // id 1.
            if (status.Id < 1 || _milestoneView.Widget(status.Id) is not { } widget) continue;
            int id = status.Id;
            // Clearing first keeps a repeated Init from stacking listeners on the same button.
            widget.UnlockButton.OnClick.RemoveAllListeners();
            widget.UnlockButton.OnClick.AddListener(() => UnlockMilestone(id));
            // A null centre while the board view exists means no cell of the area was found on
            // this board, so the sign is kept hidden. Without a board view HasArea is left as it
            // was.
            var centre = _gameBoardGridView != null ? AreaCentre(id) : null;
            if (centre is { } at) _milestoneView.PlaceOver(widget, at);
            else if (_gameBoardGridView != null) widget.HasArea = false;
        }
        // Comes last because UpdateStatus reads HasArea when it decides whether a sign shows.
        UpdateAll(Village);
    }

    /// <summary>Every sign is looked at again: two areas may open at the same village.</summary>
    public void OnChapterChanged(int chapterLevel)
    {
        _log.Info(string.Format(CultureInfo.InvariantCulture, "!!CH: OnChapterChanged > chapterLevel:{0}", chapterLevel));
        UpdateAll(chapterLevel);
    }

    public bool UnlockMilestone(int id)
    {
        _log.Info(string.Format(CultureInfo.InvariantCulture, "!!CH: UnlockMilestone > id:{0}", id));
        // Checked before Rules.Unlock, which marks the area open for good: without a board it
        // would be open with its cells unfilled.
        if (_milestoneView?.Widget(id) is not { } widget || _gameBoardGridView == null) return false;
        var status = Rules.Unlock(id, Village);
        if (status == null) return false;
        widget.UpdateStatus(status, Rules.Milestone(id)!, Village);
        Rules.BuildItems(id, _gameBoardGridView);
        GlobalProperties.RaiseMilestoneStateChanged(status);
        // The new items count for the task cards and hints at once, not at the next merge.
        GlobalProperties.RaiseGameBoardChanged();
        _analytics.SetEventWithParams(UnlockEvent, [new("milestone", id)]);
        return true;
    }

    private void UpdateAll(int village)
    {
        if (_milestoneView == null) return;
        foreach (var status in Rules.Statuses)
        {
            if (status.Id < 1 || Rules.Milestone(status.Id) is not { } milestone) continue;
            _milestoneView.Widget(status.Id)?.UpdateStatus(status, milestone, village);
        }
    }

    private Vector2? AreaCentre(int id)
    {
        var grid = _gameBoardGridView!;
        // Before the first frame every cell still sits at the origin; the signs would all pile up there.
        grid.Tree?.Layout();
        var converter = grid.Converter;
        var points = new List<Vector2>();
        foreach (var row in _initTable.Rows)
            foreach (var column in row.Columns)
            {
                if (column.MilestoneId != id || !converter.IsValidPosition((row.RowId, column.Number))) continue;
                if (grid.ViewAtCell(converter.GetCellIndex((row.RowId, column.Number))) is { } view) points.Add(view.CanvasCenter);
            }
        // The result is the mean of the cell centres, so cells at (100, 50) and (300, 50) give
        // (200, 50). Returning null here also keeps the division below from a zero count.
        if (points.Count == 0) return null;
        return points.Aggregate(Vector2.Zero, (a, b) => a + b) / points.Count;
    }
}
