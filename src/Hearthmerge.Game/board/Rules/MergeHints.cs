using System.Collections;
using Hearthmerge.Engine.Routines;
using Hearthmerge.Game.Board.Items;

namespace Hearthmerge.Game.Board.Rules;

/// <summary>While the player is idle, pairs of identical items pulse, one pair at a time, until the board changes.</summary>
public sealed class MergeHints
{
    public const float IdleSeconds = 3f;
    public const float PairSeconds = 2f;

    private readonly BoardRulesContext _context;
    private readonly BoardItems _items;
    private RoutineHandle? _running;

    public MergeHints(BoardRulesContext context, BoardItems items)
    {
        _context = context ?? throw new ArgumentNullException(nameof(context));
        _items = items ?? throw new ArgumentNullException(nameof(items));
    }

    public bool IsRunning => _running is { IsRunning: true };

    /// <summary>One hint routine at a time: the old one stops before the new one waits its idle time.</summary>
    public void Restart()
    {
        Stop();
        _running = _context.StartRoutine(Run());
    }

    public void Stop()
    {
        if (_running != null) _context.Host.Routines.Stop(_running);
        _running = null;
    }

    private IEnumerator Run()
    {
        yield return Wait.Seconds(IdleSeconds);
        // The cells stay fixed for the routine's life; their items are read afresh at every step.
        var cells = _context.Grid.Cells.OrderBy(c => c.Item.CellIndex).ToList();
        while (true)
        {
            bool found = false;
            for (int i = 0; i < cells.Count; i++)
            {
                for (int j = i + 1; j < cells.Count; j++)
                {
                    if (!CanLead(cells[i].Item)) break;
                    if (!IsPartner(cells[i].Item, cells[j].Item)) continue;
                    cells[i].PlayTipsAnimation();
                    cells[j].PlayTipsAnimation();
                    found = true;
                    yield return Wait.Seconds(PairSeconds);
                }
            }
            if (!found || !_context.Grid.IsAlive) yield break;
        }
    }

    private bool CanLead(CellBehaviour item) =>
        !item.IsBox && !item.IsBubble
        && !item.IsClassName(EmptySlot.ClassNameOf) && !item.IsClassName(nameof(Placeholder))
        && _items.HasNextLevel(item);

    private static bool IsPartner(CellBehaviour first, CellBehaviour second) =>
        string.Equals(first.ItemId, second.ItemId, StringComparison.Ordinal)
        && !second.IsBox && !second.IsBubble
        && !(first.IsDisabled && second.IsDisabled)
        && first.CanMerge() && second.CanMerge();
}
