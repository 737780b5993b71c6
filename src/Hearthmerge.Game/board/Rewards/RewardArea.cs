using System.Collections.ObjectModel;
using System.Numerics;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Board.Rules;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.Player;

namespace Hearthmerge.Game.Board.Rewards;

/// <summary>
/// The stack of rewards waiting to go onto the board: the newest goes first. A placed reward leaves the list in
/// the same step as it enters the board, so a save taken at any moment holds it in exactly one of the two.
/// </summary>
public sealed class RewardArea
{
    /// <summary>How long a placement blocks the next tap.</summary>
    public const float PlacementSeconds = 0.4f;

    private readonly PlayerData _player;
    private readonly ItemsCatalog _catalog;
    private readonly BoardEntrance _entrance;
    private readonly ILog _log;

    public RewardArea(PlayerData player, ItemsCatalog catalog, BoardEntrance entrance, ILog log)
    {
        _player = player ?? throw new ArgumentNullException(nameof(player));
        _catalog = catalog ?? throw new ArgumentNullException(nameof(catalog));
        _entrance = entrance ?? throw new ArgumentNullException(nameof(entrance));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>Read each time: loading a save replaces the list.</summary>
    public ObservableCollection<string> Rewards => _player.PlayerResources.Rewards;

    /// <summary>True from a placement until <see cref="EndPlacement"/>; taps meanwhile are ignored.</summary>
    public bool IsPlacing { get; private set; }

    /// <summary>The catalog entry of the newest reward, or null when none waits or the catalog lacks it.</summary>
    public Catalog? GetLastItem()
    {
        var rewards = Rewards;
        return rewards.Count == 0 ? null : Placeable(rewards[^1]);
    }

    /// <summary>
    /// Drops the waiting ids the catalog no longer knows (content changed since they were granted), with one error
    /// line each: left in the list, one of them would block every reward under it for good.
    /// </summary>
    public int DropUnknownRewards()
    {
        var rewards = Rewards;
        int dropped = 0;
        for (int i = rewards.Count - 1; i >= 0; i--)
        {
            if (Placeable(rewards[i]) != null) continue;
            _log.Error($"Reward \"{rewards[i]}\" is not a known item and is dropped from the reward list");
            rewards.RemoveAt(i);
            dropped++;
        }
        return dropped;
    }

    /// <summary>
    /// Puts the newest reward on the lowest empty cell and flies it in from <paramref name="from"/>. False, with
    /// nothing changed, while a placement runs, when the list is empty or when the board has no free cell.
    /// </summary>
    public bool TryPlaceNewest(Vector2 from, out IBoardCell? placed)
    {
        placed = null;
        if (IsPlacing) return false;
        if (!_entrance.TryGetLowestEmptyCell(out var cell) || cell == null) return false;
        DropUnknownRewards();
        var entry = GetLastItem();
        if (entry == null) return false;

        var empty = cell.Item;
        try
        {
            if (_entrance.Model.Put(cell, entry, _catalog.DropTables) == null) return false;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _log.Error($"Placing reward \"{entry.ItemId}\" failed; the reward stays in the list: {e.Message}");
            _entrance.Model.Restore(cell, empty);
            TryRedraw(cell, empty);
            return false;
        }
        // The board holds it now; a listener that fails on the removal must not put it back in the list.
        try
        {
            Rewards.RemoveAt(Rewards.Count - 1);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _log.Error($"A reward list listener failed: {e.Message}");
        }

        IsPlacing = true;
        _log.Info("Last item: " + entry.ItemId);
        _player.AddUnlockedElement(entry.ItemId!);
        _entrance.FlyIn(cell, from);
        placed = cell;
        return true;
    }

    public void EndPlacement() => IsPlacing = false;

    private Catalog? Placeable(string? itemId)
    {
        var entry = _catalog.GetItemById(itemId);
        return entry != null && entry.ItemClass != null && ItemProcessor.RegisteredNames.Contains(entry.ItemClass) ? entry : null;
    }

    private void TryRedraw(IBoardCell cell, CellBehaviour empty)
    {
        try
        {
            empty.Initialize(empty.Id, cell, null, null, false, false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _log.Error($"Cell {empty.CellIndex} could not be redrawn: {e.Message}");
        }
    }
}
