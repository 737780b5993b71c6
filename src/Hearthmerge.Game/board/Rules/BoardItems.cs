using System.Globalization;
using System.Numerics;
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Data.Content;

namespace Hearthmerge.Game.Board.Rules;

/// <summary>Puts new content into board cells and takes it out: the one place that writes board entries.</summary>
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
    public CellBehaviour? Replace(IBoardCell cell, Catalog entry, bool isBox = false, bool isDisabled = false)
    {
        var item = ItemProcessor.GetInstance(entry.ItemClass, _context.Log);
        if (item == null) return null;
        int id = cell.Item.Id;
        _context.Board[id] = item;
        item.Initialize(id, cell, entry, _context.Catalog.DropTables, isBox, isDisabled);
        return item;
    }

    public void MakeEmpty(IBoardCell cell, bool playAnimation = false) =>
        cell.MakeEmpty(_context.Board, true, playAnimation);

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
