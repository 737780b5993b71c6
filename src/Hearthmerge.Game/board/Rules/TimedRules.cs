using System.Numerics;
using Hearthmerge.Engine.Tweens;
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Core.Global;

namespace Hearthmerge.Game.Board.Rules;

/// <summary>What the board does when a cell's clock runs out: an item transforms, a bubble turns into its result.</summary>
public sealed class TimedRules
{
    public const float BubblePopSeconds = 0.2f;

    private readonly BoardRulesContext _context;
    private readonly BoardItems _items;

    public TimedRules(BoardRulesContext context, BoardItems items)
    {
        _context = context ?? throw new ArgumentNullException(nameof(context));
        _items = items ?? throw new ArgumentNullException(nameof(items));
    }

    /// <summary>
    /// Only board cells transform here (the storage runs its own). The new item gets its drop tables, joins the
    /// items ever seen and announces the change: otherwise a generator made this way would never produce and tasks
    /// would not see it until something else moved.
    /// </summary>
    public bool Transform(IBoardCell? cell)
    {
        if (cell?.Item is not Item item) return false;
        var from = item.ItemInCatalog ?? _context.Catalog.GetItemById(item.ItemId);
        var transformation = from?.CustomData.ItemTransformation;
        if (transformation == null || transformation.TimeToChange <= 0) return false;
        var to = _context.Catalog.GetItemById(transformation.ChangeToItemId);
        if (to == null)
        {
            _context.Log.Error($"Transform: item id [{transformation.ChangeToItemId}] is not in the catalog");
            return false;
        }
        if (_items.Replace(cell, to) == null) return false;
        _context.Player.AddUnlockedElement(to.ItemId!);
        GlobalProperties.RaiseGameBoardChanged();
        return true;
    }

    /// <summary>The expired bubble shrinks away and its result grows in its place.</summary>
    public void ExpireBubble(IBoardCell? cell)
    {
        if (cell == null) return;
        var bubble = cell.Item;
        var node = cell.Node;
        var tweens = _context.Host.Tweens;
        tweens.To(() => node.Scale, v => node.Scale = v, Vector2.Zero, BubblePopSeconds).SetTarget(node).BindTo(_context.Lifetime)
            .OnComplete(() =>
            {
                // A merge during the shrink already replaced the bubble; leave the new item alone.
                if (!ReferenceEquals(cell.Item, bubble))
                {
                    node.Scale = Vector2.One;
                    return;
                }
                _items.CreateItem(cell, cell, _context.ExtraData.ProduceBubble.ProduceItemId, false);
                tweens.To(() => node.Scale, v => node.Scale = v, Vector2.One, BubblePopSeconds).SetTarget(node)
                    .BindTo(_context.Lifetime)
                    .OnComplete(() =>
                    {
                        GlobalProperties.RaiseGameBoardChanged();
                        // Setting the same view again tells the info panel to rebuild for the new item.
                        if (ReferenceEquals(GlobalProperties.SelectedItemView.Value, node))
                            GlobalProperties.SelectedItemView.Value = node;
                    });
            });
    }
}
