using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Board.Rules;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.Saving;

namespace Hearthmerge.Game.Progression.Shields;

/// <summary>
/// A shield made on the board: added at once while the player holds fewer than the most, else it breaks into an
/// energy item that lands in its cell when the animation ends. Until then saving stands still, and leaving the app
/// lands it at once, so the shield never goes without its energy.
/// </summary>
public sealed class ShieldCollection
{
    public const string EnergyReason = "shield_full";

    private readonly PlayerData _player;
    private readonly SaveManager _saves;
    private readonly ISignalBus _signal;
    private readonly ILog _log;
    private IBoardCell? _pending;

    public ShieldCollection(PlayerData player, SaveManager saves, ISignalBus signal, ILog log)
    {
        _player = player ?? throw new ArgumentNullException(nameof(player));
        _saves = saves ?? throw new ArgumentNullException(nameof(saves));
        _signal = signal ?? throw new ArgumentNullException(nameof(signal));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>The board the energy lands on; the scene sets it once both exist (the board's rules open this).</summary>
    public GameBoardGridControllers? Board { get; set; }

    /// <summary>An energy item is owed for a shield that broke.</summary>
    public bool OwesEnergy => _pending != null;

    /// <summary>The shield has left <paramref name="cell"/>: true when it was one too many and breaks into energy.</summary>
    public bool Collect(IBoardCell cell)
    {
        ArgumentNullException.ThrowIfNull(cell);
        bool full = _player.PlayerResources.Shields.Value >= GlobalConstants.MaxShields;
        _player.IncrementShields(1);
        if (!full) return false;
        // One break at a time is what the popup shows; an earlier one still owed lands now.
        LandEnergy();
        _pending = cell;
        _saves.StopSavingData(true, SaveHoldOwners.ShieldCollect);
        return true;
    }

    /// <summary>
    /// The broken shield's energy: into its own cell while that is still empty, else the first empty cell, else the
    /// reward area; whatever entered the cell meanwhile stays.
    /// </summary>
    public void LandEnergy()
    {
        if (_pending is not { } cell) return;
        _pending = null;
        var grid = Board?.GetGameBoardGridView();
        IBoardCell? target = IsFree(cell) ? cell : grid?.Cells.Where(IsFree).OrderBy(c => c.SlotIndex).FirstOrDefault();
        if (grid?.IsAlive == true && target != null && Board!.CreateItem(null, target, GlobalConstants.ItemsId.Energy3, false) != null)
        {
            GlobalProperties.RaiseGameBoardChanged();
        }
        else
        {
            _log.Info("Shield: no empty cell for the energy, it waits in the rewards");
            _signal.Fire(new PayoutCommandSignal(GlobalConstants.ItemsId.Energy3, EnergyReason));
        }
        _saves.StopSavingData(false, SaveHoldOwners.ShieldCollect);
    }

    private static bool IsFree(IBoardCell cell) =>
        cell.Item is EmptySlot { IsBusy: false } && !cell.IsOnDrag;
}
