using System.Globalization;
using System.Numerics;
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Board.Model;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Data.Content;

namespace Hearthmerge.Game.Board.Rules;

/// <summary>What the board rules put into cells and take out; the entries themselves are written by the board model.</summary>
public sealed class BoardItems
{
    private readonly BoardRulesContext _context;

    public BoardItems(BoardRulesContext context)
    {
        _context = context ?? throw new ArgumentNullException(nameof(context));
    }

    /// <summary>
    /// <paramref name="itemId"/> becomes the content of <paramref name="target"/>, flying in from
    /// <paramref name="creator"/> when asked. An id the catalog lacks leaves the cell as it was: content can name
    /// items that a later download removed.
    /// </summary>
    public IBoardCell? CreateItem(IBoardCell? creator, IBoardCell? target, string? itemId, bool playSpawnAnimation)
    {
        if (target == null) return null;
        var entry = _context.Catalog.GetItemById(itemId);
        if (entry == null)
        {
            _context.Log.Error($"CreateItem: item id [{itemId}] is not in the catalog");
            return null;
        }
        if (Replace(target, entry) == null) return null;

        if (playSpawnAnimation && creator != null)
        {
            _context.Log.Info(">!> CreateItem > animation");
            PlaySpawnFlight(target, creator.WorldPosition);
        }
        else
        {
            _context.Log.Info(">!> CreateItem > no animation");
        }
        _context.Player.AddUnlockedElement(entry.ItemId!);
        return target;
    }

    /// <summary>The entry under the cell's key becomes a fresh object of <paramref name="entry"/>'s class; null when the class is unknown.</summary>
    public CellBehaviour? Replace(IBoardCell cell, Catalog entry, bool isBox = false, bool isDisabled = false) =>
        _context.Model.Put(cell, entry, _context.Catalog.DropTables, isBox, isDisabled);

    /// <summary>The cell's entry becomes an empty slot; the cell shows it, shrinking its old picture away when asked.</summary>
    public void MakeEmpty(IBoardCell cell, bool playAnimation = false)
    {
        ArgumentNullException.ThrowIfNull(cell);
        cell.ShowEmptied(_context.Model.Empty(cell.Item), playAnimation);
    }

    /// <summary>A boxed item opens as a locked one; anything else is left alone.</summary>
    public void Unbox(IBoardCell cell)
    {
        ArgumentNullException.ThrowIfNull(cell);
        if (BoardModel.Unbox(cell.Item)) cell.ShowUnboxed();
    }

    /// <summary>Floats a board message over the cell unless one is already running there.</summary>
    public bool FloatText(IBoardCell cell, string text)
    {
        var item = cell.Item;
        if (item.IsPlayingFloatingTextAnimation) return false;
        item.IsPlayingFloatingTextAnimation = true;
        var start = cell.WorldPosition;
        _context.Effects.FloatText(text, start, start - new Vector2(0, BoardTexts.FloatTextRise),
            () => item.IsPlayingFloatingTextAnimation = false);
        return true;
    }

    /// <summary>Any catalog entry of the item's category above its level, not only the next one.</summary>
    public bool HasNextLevel(CellBehaviour item)
    {
        foreach (var entry in _context.Catalog.Catalog)
            if (entry.CustomData.Level > item.Level
                && string.Equals(entry.CustomData.Category, item.Category, StringComparison.Ordinal))
                return true;
        return false;
    }

    public string Describe(CellBehaviour item) => string.Format(CultureInfo.InvariantCulture,
        "[class:{0} id:{1} cellIndex:{2} itemId:{3}]", item.ClassName, item.Id, item.CellIndex, item.ItemId);

    private void PlaySpawnFlight(IBoardCell target, Vector2 start)
    {
        target.BeginArrival(start);
        _context.Effects.SpawnFlight(target, start, target.EndArrival);
    }
}
