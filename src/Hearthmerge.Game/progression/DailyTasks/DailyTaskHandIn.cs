using System.Numerics;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Engine.Tweens;
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Board.Model;
using Hearthmerge.Game.Board.Views;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Data.State;

namespace Hearthmerge.Game.Progression.DailyTasks;

/// <summary>
/// The picture side of a handed-in daily request: the items leave their cells and fly into the card's slots,
/// and a moment after the last lands the card moves on. The trade itself is settled before this starts.
/// </summary>
public sealed class DailyTaskHandIn
{
    public const float CountDelay = 0.1f;

    private readonly DailyTaskView _card;
    private readonly BoardModel _board;
    private readonly ISignalBus _signal;
    private readonly TweenManager? _tweens;
    private readonly Lifetime _lifetime;
    private readonly List<CellBehaviour> _reserved = new();
    private int _pending;
    private bool _finished;

    public DailyTaskHandIn(DailyTaskView card, BoardModel board, ISignalBus signal, TweenManager? tweens, Lifetime lifetime)
    {
        _card = card ?? throw new ArgumentNullException(nameof(card));
        _board = board ?? throw new ArgumentNullException(nameof(board));
        _signal = signal ?? throw new ArgumentNullException(nameof(signal));
        _tweens = tweens;
        _lifetime = lifetime ?? throw new ArgumentNullException(nameof(lifetime));
    }

    public bool IsFinished => _finished;

    /// <summary>Runs once, when the last item has landed or the flights were cut short.</summary>
    public event Action<DailyTaskHandIn>? Finished;

    public void Begin(IReadOnlyList<ItemView> found)
    {
        ArgumentNullException.ThrowIfNull(found);
        _pending = found.Count;
        if (_pending == 0)
        {
            Finish();
            return;
        }
        foreach (var view in found)
        {
            var sprite = view.Icon.Sprite ?? Look.Square;
            var start = view.CanvasCenter;
            var slot = _card.GetItemTransformByItemId(view.Item.ItemId ?? "") ?? _card;
            view.ShowEmptied(_board.Empty(view.Item), false);
            // The emptied cell stays out of the empty-cell searches while its picture is still leaving it.
            var emptied = view.Item;
            emptied.IsBusy = true;
            _reserved.Add(emptied);
            _signal.Fire(new TaskConsumeItemAnimationSignal(sprite, start, slot, () => Landed(emptied, slot)));
        }
    }

    /// <summary>The app leaves or the scene goes: the cells are freed and the card moves on now.</summary>
    public void LandNow()
    {
        if (_finished) return;
        _pending = 0;
        Finish();
    }

    private void Landed(CellBehaviour emptied, Node slot)
    {
        if (_finished) return;
        emptied.IsBusy = false;
        Pulse(slot);
        if (--_pending > 0) return;
        if (_tweens == null) Finish();
        else _tweens.DelayedCall(CountDelay, Finish, realTime: true).BindTo(_lifetime);
    }

    private void Finish()
    {
        if (_finished) return;
        _finished = true;
        foreach (var item in _reserved) item.IsBusy = false;
        Finished?.Invoke(this);
    }

    private void Pulse(Node slot)
    {
        if (_tweens == null || slot.IsDestroyed) return;
        slot.KillTweens();
        slot.Scale = Vector2.One;
        var sequence = _tweens.Sequence();
        sequence.Append(slot.ScaleTo(0.7f, 0.2f));
        sequence.Append(slot.ScaleTo(1f, 0.2f));
        sequence.SetTarget(slot).BindTo(_lifetime);
    }
}
