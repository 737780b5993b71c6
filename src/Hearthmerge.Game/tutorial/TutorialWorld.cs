/*
 * Answers from live state on every call and caches nothing, so a result holds only until the
 * board, orders or resources next change. Board questions start from Cells(), whose empty list for
 * a missing or dead grid makes them come out false instead of throwing. Pair search runs through
 * FindPair, which tests candidates with CanPair, and that in turn asks CanLead about the dragged
 * side. PrepareProduction and SetTutorialEnergy are the members that change the game; the rest
 * only read.
 */
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Board.Rules;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Progression.Tasks;
using Hearthmerge.Game.Progression.Upgrades;

namespace Hearthmerge.Game.Tutorial;

/// <summary>The tutorial's questions answered from the board's items, the open orders, the village and the resources.</summary>
public sealed class TutorialWorld : ITutorialWorld, IExtraTutorialWorld
{
    private readonly GameBoardGridControllers _board;
    private readonly TaskController _tasks;
    private readonly VillageUpgrades _upgrades;
    private readonly PlayerData _player;

    public TutorialWorld(GameBoardGridControllers board, TaskController tasks, VillageUpgrades upgrades, PlayerData player)
    {
        _board = board ?? throw new ArgumentNullException(nameof(board));
        _tasks = tasks ?? throw new ArgumentNullException(nameof(tasks));
        _upgrades = upgrades ?? throw new ArgumentNullException(nameof(upgrades));
        _player = player ?? throw new ArgumentNullException(nameof(player));
    }

    public bool IsOnBoard => GlobalProperties.IsOnGameBoard.Value;

    public bool HasMergeablePair => FindPair(Cells(), preferred: null) != null;

    /// <summary>
    /// Needs both a ready generator and an enabled empty slot for the product to land in; energy is
    /// not looked at here.
    /// </summary>
    public bool CanProduce =>
        Cells().Any(c => IsReadyGenerator(c.Item)) && Cells().Any(c => c.Item.IsClassName(EmptySlot.ClassNameOf) && !c.Item.IsDisabled);

    public bool HasCompletableTask
    {
        get
        {
            var onBoard = Cells().Where(c => IsUsable(c.Item) && c.Item.ItemId != null).Select(c => c.Item.ItemId!).ToList();
            foreach (var id in _tasks.Pool.OpenTasks)
            {
                if (_tasks.Pool.Find(id) is not { } task || task.RequiredItems.Count == 0) continue;
                // Each task gets its own copy because Remove takes out the matched item, so one
                // item cannot fill two requirements. With one "a" on the board and "a", "a"
                // required, the first Remove succeeds, the second returns false and the task does
                // not count.
                var left = new List<string>(onBoard);
                if (task.RequiredItems.All(left.Remove)) return true;
            }
            return false;
        }
    }

    public bool HasAffordableBuilding => _upgrades.CountAffordableOpen() > 0;

    public int Village => _upgrades.Village;

    public int Coins => _upgrades.Coins;

    public bool HasReadyGenerator => Cells().Any(c => IsReadyGenerator(c.Item));

    public bool RewardsInFlight => _tasks.Running != null || GlobalProperties.IsTaskOnCompletionState;

    public void PrepareProduction()
    {
        foreach (var cell in Cells())
            if (cell.Item is Source source) source.ResetTutorialProduct();
        // Energy is touched only when the player has none, unlike SetTutorialEnergy, which sets it
        // regardless.
        if (!_player.HasEnergy()) _player.SetEnergyTutorial();
    }

    public void SetTutorialEnergy() => _player.SetEnergyTutorial();

    /// <summary>The cells on the board, in board order; none while the board is not built.</summary>
    public IReadOnlyList<IBoardCell> Cells() => _board.GetGameBoardGridView() is { IsAlive: true } grid ? grid.Cells : [];

    public static bool IsReadyGenerator(CellBehaviour item) =>
        item.IsClassName(nameof(Source)) && !item.IsBox && !item.IsDisabled && !item.IsOnCooldown;

    private static bool IsUsable(CellBehaviour item) => !item.IsBox && !item.IsDisabled && !item.IsBubble;

    /// <summary>
    /// A pair a drag would merge: the preferred cells when they hold one, else the first pair in board order.
    /// </summary>
    public (IBoardCell From, IBoardCell To)? FindPair(IReadOnlyList<IBoardCell> cells, (int From, int To)? preferred)
    {
        // The preferred numbers are item ids, not positions in the list. If either item is gone or
        // the two no longer pair, the full search below takes over.
        if (preferred is { } p)
        {
            var from = cells.FirstOrDefault(c => c.Item.Id == p.From);
            var to = cells.FirstOrDefault(c => c.Item.Id == p.To);
            if (from != null && to != null && CanPair(from.Item, to.Item)) return (from, to);
        }
        for (int i = 0; i < cells.Count; i++)
        {
            if (!CanLead(cells[i].Item)) continue;
            // Starts at 0 rather than i + 1 because a pair has a direction: a disabled item cannot
            // lead but may be the target. With a disabled item at 0 and its usable match at 1, the
            // result is (1, 0).
            for (int j = 0; j < cells.Count; j++)
                if (i != j && CanPair(cells[i].Item, cells[j].Item)) return (cells[i], cells[j]);
        }
        return null;
    }

    private bool CanLead(CellBehaviour item) =>
        IsUsable(item) && item.CanDrag() && !item.IsClassName(EmptySlot.ClassNameOf) && !item.IsClassName(nameof(Placeholder))
        && _board.HasNextLevel(item);

    /// <summary>
    /// The target may be disabled, but not boxed or in a bubble; the dragged item must pass every
    /// CanLead test as well.
    /// </summary>
    private bool CanPair(CellBehaviour from, CellBehaviour to) =>
        CanLead(from) && !ReferenceEquals(from, to) && string.Equals(from.ItemId, to.ItemId, StringComparison.Ordinal)
        && !to.IsBox && !to.IsBubble && to.CanMerge() && from.CanMerge();
}
