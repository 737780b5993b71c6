using System.Collections;
using Hearthmerge.Engine;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Routines;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Engine.Tweens;
using Hearthmerge.Game.Board.Grid;
using Hearthmerge.Game.Board.Model;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Scenes;
using Hearthmerge.Game.Core.Scheduling;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.Saving;
using Hearthmerge.Game.Data.State;
using Hearthmerge.Game.Progression.Tasks;

namespace Hearthmerge.Game.Progression.DailyTasks;

/// <summary>
/// The game scene's daily tasks: draws a chain when one is due, shows its active request on the daily card (or
/// the timer panel once the chain is done), counts down every second and hands requests in.
/// </summary>
public sealed class DailyTaskController : GameController
{
    public const string PayoutReason = "daily_task";
    public const float FlashSalesDelay = 0.5f;
    public const string NoChain = "!!ERROR: Daily Task > the content gives no chain; the card stays hidden";

    private readonly EngineHost _host;
    private readonly GameState _state;
    private readonly PlayerData _playerData;
    private readonly ItemsCatalog _itemsCatalog;
    private readonly IWallClock _clock;
    private readonly ILog _log;
    private readonly BoardModel _board;
    private readonly TaskController _tasks;
    private readonly SaveManager? _saveManager;
    private readonly AsyncProcessor? _processor;
    private readonly ISpriteSource? _sprites;
    private GameBoardGridView? _gameBoard;
    private Lifetime? _lifetime;
    private RoutineHandle? _tick;
    private DailyTaskHandIn? _running;
    private bool _noChainLogged;

    public DailyTaskController(ISignalBus signal, ViewModel viewModel, PopupViewModel popupViewModel, EngineHost host,
        GameState state, PlayerData playerData, MilestoneData milestoneData, ItemsCatalog itemsCatalog, IWallClock clock,
        ILog log, TaskController tasks, SaveManager? saveManager = null, AsyncProcessor? processor = null,
        ISpriteSource? sprites = null, IRandomRange? random = null)
        : base(signal, viewModel, popupViewModel)
    {
        _host = host ?? throw new ArgumentNullException(nameof(host));
        _state = state ?? throw new ArgumentNullException(nameof(state));
        _playerData = playerData ?? throw new ArgumentNullException(nameof(playerData));
        _itemsCatalog = itemsCatalog ?? throw new ArgumentNullException(nameof(itemsCatalog));
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _board = new BoardModel(state, log);
        _tasks = tasks ?? throw new ArgumentNullException(nameof(tasks));
        _saveManager = saveManager;
        _processor = processor;
        _sprites = sprites;
        Chain = new DailyTaskChain(state, milestoneData, itemsCatalog, random ?? SharedRandomRange.Instance, log);
    }

    public DailyTaskChain Chain { get; }

    public DailyTaskState State => Chain.State;

    /// <summary>The card in the task row; the game scene hands it over before the scene starts.</summary>
    public DailyTaskView? View { get; set; }

    /// <summary>The hand-in under way, if any.</summary>
    public DailyTaskHandIn? Running => _running;

    /// <summary>Where sounds go; the composition root points it at the sound service.</summary>
    public Action<Audio>? PlaySound { get; set; }

    private int Now => TimeHelper.UnixSeconds(_clock);

    protected override void GameInitialized()
    {
        var scene = _processor?.SceneLifetime;
        _lifetime = scene is { IsEnded: false } ? scene.CreateChild("daily tasks") : new Lifetime("daily tasks");
        _lifetime.OnEnd(OnSceneEnding);
        _noChainLogged = false;
        _gameBoard = ViewModel.Get<GameBoardGridView>();
        if (View == null)
        {
            _log.Warning("Daily tasks: no daily card in this scene");
            return;
        }
        _tasks.AddCheckedCard(View);
        // Bound after the scene-ending landing, so they end before it runs.
        Globals.MilestoneStateChanged.Subscribe(OnMilestoneStateChanged, _lifetime);
        Globals.EnableTaskCompletionDebug.AddListener(EnableTaskCompletionButtons, _lifetime);
        Globals.FlashSalesChanged.AddListener(OnFlashSalesChanged, _lifetime);
        _saveManager?.SubscribeLandInFlight(OnLeaving, _lifetime);

        _tick = _host.Routines.Start(EverySecond(), _lifetime);
        BuildData();
        BuildUI();
        var lifetime = _lifetime;
        _host.Tweens.DelayedCall(FlashSalesDelay, UpdateFlashSales).BindTo(lifetime);
    }

    protected override void GameDispose()
    {
        _host.Routines.Stop(_tick);
        _tick = null;
        _lifetime?.End();
        _lifetime = null;
    }

    public bool BuildData() => Chain.BuildData(Now);

    /// <summary>Shows the card with the active request, the timer panel once the chain is done, or nothing.</summary>
    public void BuildUI()
    {
        var view = View;
        if (view == null || _running != null) return;
        int now = Now;
        if (!Chain.IsUnlockedVillage)
        {
            view.SetTimerPanelTextActive(false);
            Hide(view);
            return;
        }
        if (Chain.IsCompleted)
        {
            if (!Chain.IsEnded(now)) view.SetTimerPanelTextActive(true);
            Hide(view);
            return;
        }
        if (_state.MilestoneState.Milestones.Count == 0 || !_state.MilestoneState.Milestones[0].IsUnlocked) return;
        if (State.DailyTask.Count == 0)
        {
            // One more draw at once; content that still gives nothing leaves the card hidden rather than looping.
            State.EndedAt = -1;
            BuildData();
            if (State.DailyTask.Count == 0)
            {
                if (!_noChainLogged) _log.Error(NoChain);
                _noChainLogged = true;
                view.SetTimerPanelTextActive(false);
                Hide(view);
                return;
            }
        }
        ShowActive(view);
    }

    /// <summary>The one-second routine: the countdown texts, and a new chain when the old one has ended.</summary>
    public void Tick()
    {
        if (View == null) return;
        int now = Now;
        Chain.Realign(now);
        if (Chain.IsEnded(now) && _running == null)
        {
            BuildData();
            BuildUI();
        }
        View.SetTimerTexts(RemainingText());
    }

    /// <summary>
    /// The card's complete button. The request is handed in whole at the press: its items leave the board and
    /// its reward is paid in the same step, so no save (and no rollover) can catch half of it; the flights only
    /// show what happened. Ignored while any completion runs, or when the board no longer holds every item.
    /// </summary>
    public bool CompleteTask(DailyTask activeTask)
    {
        ArgumentNullException.ThrowIfNull(activeTask);
        var view = View;
        if (GlobalProperties.IsTaskOnCompletionState || view == null || _gameBoard == null || _lifetime is not { IsEnded: false })
            return false;
        if (activeTask.IsCompleted || !State.DailyTask.Contains(activeTask)) return false;
        bool debug = GlobalProperties.EnableTaskCompletionDebug.Value;
        var claimed = debug ? [] : _board.ClaimForTask(activeTask.RequiredItems.ToList());
        if (!debug && (claimed.Count == 0 || claimed.Count < activeTask.RequiredItems.Count))
        {
            GlobalProperties.RaiseGameBoardChanged();
            return false;
        }

        GlobalProperties.IsTaskOnCompletionState = true;
        PlaySound?.Invoke(Audio.Task_completed);
        view.CompleteButton.SetActive(false);
        activeTask.IsCompleted = true;
        Signal.Fire(new PayoutCommandSignal(activeTask.RewardId, PayoutReason));
        _log.Info("@@@ Daily task [" + string.Join(",", activeTask.RequiredItems) + "] completed");

        var found = _gameBoard.ViewsShowing(claimed);
        var handIn = new DailyTaskHandIn(view, _board, Signal, _host.Tweens, _lifetime);
        handIn.Finished += OnHandInFinished;
        _running = handIn;
        handIn.Begin(found);
        return true;
    }

    public void OnMilestoneStateChanged(MilestoneStatus status)
    {
        BuildData();
        BuildUI();
    }

    private void ShowActive(DailyTaskView view)
    {
        var active = State.ActiveTask()!;
        var chain = State.DailyTask;
        view.SetActive(true);
        view.ResetDailyTaskView();
        view.ResetViewCompleted();
        if (GlobalProperties.EnableTaskCompletionDebug.Value) view.CompleteButton.SetActive(true);
        foreach (var itemId in active.RequiredItems) _playerData.AddUnlockedElement(itemId);
        view.SetRequest(active.RequiredItems, ItemSprite);
        view.SetSmallRewardIcon(ReferenceEquals(active, chain[^1]) ? null : ItemSprite(active.RewardId));
        string lastReward = chain[^1].RewardId;
        if (!_itemsCatalog.ContainsItemId(lastReward))
        {
            _log.Error("!!ERROR: Daily Task > Reward ItemId: [" + lastReward + "] doesn't exist");
            view.SetRewardIcon(Look.Square);
        }
        else
        {
            view.SetRewardIcon(ItemSprite(lastReward) ?? Look.Square);
        }
        view.UpdateProgress(chain.Count(t => t.IsCompleted), chain.Count);
        view.CompleteButton.OnClick.AddListener(() => CompleteTask(active));
        SetItemInfoButtons(view);
        UpdateFlashSales();
        view.SetTimerTexts(RemainingText());
        AtEndOfFrame(GlobalProperties.RaiseGameBoardChanged);
    }

    /// <summary>A hidden card takes no part in the board check; the check runs again so its items lose their tint.</summary>
    private void Hide(DailyTaskView view)
    {
        bool wasShown = view.ActiveSelf;
        view.ResetViewCompleted();
        view.SetActive(false);
        if (wasShown) AtEndOfFrame(GlobalProperties.RaiseGameBoardChanged);
    }

    private void SetItemInfoButtons(DailyTaskView view)
    {
        for (int i = 0; i < view.ItemsButtons.Count; i++)
        {
            var button = view.ItemsButtons[i];
            button.OnClick.RemoveAllListeners();
            if (i >= view.RequiredItemsId.Count) continue;
            string itemId = view.RequiredItemsId[i];
            button.OnClick.AddListener(() => _tasks.ShowItemInfo(view, itemId));
        }
    }

    private void UpdateFlashSales() => View?.OnFlashSalesChanged(_state.FlashSalesState.Items);

    private void OnFlashSalesChanged(List<FlashSalesItemState>? items) => View?.OnFlashSalesChanged(items);

    private void EnableTaskCompletionButtons(bool isEnabled)
    {
        var view = View;
        if (view == null || !view.ActiveSelf) return;
        view.CompleteButton.SetActive(isEnabled);
        if (!isEnabled) GlobalProperties.RaiseGameBoardChanged();
    }

    private void OnHandInFinished(DailyTaskHandIn handIn)
    {
        if (!ReferenceEquals(_running, handIn)) return;
        _running = null;
        GlobalProperties.IsTaskOnCompletionState = false;
        if (_lifetime is not { IsEnded: false }) return;
        // The chain may have ended while the items flew.
        BuildData();
        BuildUI();
    }

    /// <summary>A whole day left reads as 23h 59m: the text has no days, and would show a fresh chain as 00m 00s.</summary>
    private string RemainingText()
    {
        int remaining = Math.Min(Chain.RemainingTime(Now), DailyTaskChain.ChainSeconds - 1);
        return remaining > 0 ? TimeHelper.ToHHMMorMMSSTextedFormat(remaining) : "";
    }

    /// <summary>The app is pausing or quitting: the flights end here, the trade itself was settled at the press.</summary>
    private void OnLeaving() => _running?.LandNow();

    private void OnSceneEnding()
    {
        _running?.LandNow();
        _running = null;
        GlobalProperties.IsTaskOnCompletionState = false;
    }

    private Engine.Assets.Sprite? ItemSprite(string itemId)
    {
        var name = _itemsCatalog.GetSpriteByItemID(itemId) ?? itemId;
        return _sprites?.Load(name);
    }

    private IEnumerator EverySecond()
    {
        while (true)
        {
            Tick();
            yield return Wait.SecondsRealtime(1f);
        }
    }

    private void AtEndOfFrame(Action action)
    {
        if (_lifetime is not { IsEnded: false } lifetime) return;
        _host.Routines.AtEndOfFrame(action, lifetime);
    }
}
