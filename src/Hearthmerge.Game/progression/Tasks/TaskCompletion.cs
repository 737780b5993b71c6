using System.Numerics;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Engine.Tweens;
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Board.Model;
using Hearthmerge.Game.Board.Views;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Payouts;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.State;

namespace Hearthmerge.Game.Progression.Tasks;

/// <summary>
/// One handed-in order, from the press to the card's exit. The items leave the board at the press and the
/// coins are paid when they land, so saving is held in between; <see cref="LandNow"/> settles the whole trade
/// at once when the app leaves or the scene goes, and every step runs at most once whichever comes first.
/// </summary>
public sealed class TaskCompletion
{
    public const string PayoutReason = "task";
    public const string PayoutCurrency = "free";
    public const float CountDelay = 0.1f;
    public const int MaxCoinIcons = 11;

    private readonly TaskEntry _task;
    private readonly TaskView _card;
    private readonly TaskCompletionServices _services;
    private readonly List<CellBehaviour> _reserved = new();
    private int _pending;
    private bool _recorded;
    private bool _coinsPaid;
    private bool _holdReleased;
    private bool _finished;

    public TaskCompletion(TaskEntry task, TaskView card, TaskCompletionServices services)
    {
        _task = task ?? throw new ArgumentNullException(nameof(task));
        _card = card ?? throw new ArgumentNullException(nameof(card));
        _services = services ?? throw new ArgumentNullException(nameof(services));
        Coins = services.Catalog.GetRewardStars(task.RequiredItems);
    }

    public TaskEntry Task => _task;
    public TaskView Card => _card;
    public int Coins { get; }
    public bool IsRecorded => _recorded;
    public bool IsFinished => _finished;

    /// <summary>Runs after the card has left: the controller refills the row and ends the completion state.</summary>
    public event Action<TaskCompletion>? Finished;

    /// <summary>
    /// Takes <paramref name="found"/> (one board cell per required item) off the board and sends each to its
    /// slot. Saving stays held until the coins land.
    /// </summary>
    public void Begin(IReadOnlyList<ItemView> found)
    {
        ArgumentNullException.ThrowIfNull(found);
        _services.Gate.Hold(SaveHoldOwners.TaskCompletion);
        _card.CompleteButton.SetActive(false);
        _pending = found.Count;
        if (_pending == 0)
        {
            CompleteStep();
            return;
        }
        var board = new BoardModel(_services.State);
        foreach (var view in found)
        {
            var sprite = view.Icon.Sprite ?? Look.Square;
            var start = view.CanvasCenter;
            var slot = _card.GetItemTransformByItemId(view.Item.ItemId ?? "") ?? _card;
            view.ShowEmptied(board.Empty(view.Item), false);
            // The emptied cell stays out of the empty-cell searches while its picture is still leaving it.
            var emptied = view.Item;
            emptied.IsBusy = true;
            _reserved.Add(emptied);
            _services.Signal.Fire(new TaskConsumeItemAnimationSignal(sprite, start, slot, () => Landed(emptied, slot)));
        }
    }

    /// <summary>
    /// Settles everything still owed now: the order is recorded, coins and reward items paid and the hold
    /// released. With <paramref name="sceneEnding"/> the views are left alone and the completion ends here.
    /// </summary>
    public void LandNow(bool sceneEnding)
    {
        if (_finished) return;
        foreach (var item in _reserved) item.IsBusy = false;
        _pending = 0;
        if (!_recorded)
        {
            if (sceneEnding) Record();
            else CompleteStep();
        }
        PayCoins();
        if (sceneEnding) Finish(resetCard: false);
    }

    private void Landed(CellBehaviour emptied, Engine.Nodes.Node slot)
    {
        if (_finished || _recorded) return;
        emptied.IsBusy = false;
        PulseSlot(slot);
        if (--_pending > 0) return;
        var tweens = _services.Tweens;
        if (tweens == null) CompleteStep();
        else tweens.DelayedCall(CountDelay, CompleteStep, realTime: true).BindTo(_services.Lifetime);
    }

    private void CompleteStep()
    {
        if (_recorded || _finished) return;
        Record();
        if (Coins > 0)
        {
            var start = _card.GetPosition();
            int icons = Math.Min(Coins / 2, MaxCoinIcons) + 1;
            _services.Signal.Fire(new CollectAnimationSignal(_services.CoinSprite, icons, start, _services.CoinTarget(),
                PayCoins, Audio.None, Audio.Collect_hud, 1f));
            Offers.PiggyBank.PiggyBankController.RaiseIncrementPiggyBankGems(_task.RewardItems.Count, start, null);
        }
        else
        {
            ReleaseHold();
        }
        _card.PlayDespawnTaskAnimation(() => Finish(resetCard: true));
    }

    private void Record()
    {
        _recorded = true;
        _services.Log.Info("@@@ Task [id: " + _task.Id + "] completed");
        GlobalProperties.RaiseTaskComplete(_task);
        _services.Pool.RecordCompletion(_task);
        foreach (var itemId in _task.RewardItems)
            if (!string.IsNullOrEmpty(itemId)) _services.Signal.Fire(new PayoutCommandSignal(itemId, PayoutReason));
    }

    private void PayCoins()
    {
        if (_coinsPaid) return;
        _coinsPaid = true;
        if (Coins > 0)
            _services.Signal.Fire(new PayoutCommandSignal(PayoutType.Tokens, Coins, PayoutReason, PayoutCurrency, sendAnalytics: false));
        ReleaseHold();
    }

    private void ReleaseHold()
    {
        if (_holdReleased) return;
        _holdReleased = true;
        _services.Gate.Release(SaveHoldOwners.TaskCompletion);
    }

    private void Finish(bool resetCard)
    {
        if (_finished) return;
        _finished = true;
        if (resetCard && !_card.IsDestroyed) _card.ResetTask();
        Finished?.Invoke(this);
    }

    private void PulseSlot(Engine.Nodes.Node slot)
    {
        var tweens = _services.Tweens;
        if (tweens == null || slot.IsDestroyed) return;
        slot.KillTweens();
        slot.Scale = Vector2.One;
        var sequence = tweens.Sequence();
        sequence.Append(slot.ScaleTo(0.7f, 0.2f));
        sequence.Append(slot.ScaleTo(1f, 0.2f));
        sequence.SetTarget(slot).BindTo(_services.Lifetime);
    }
}
