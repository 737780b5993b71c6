/*
 * Keeps the task row in step with the saved orders and the board, and drives the handing-in of an
 * order. CreateTasks is the main pass: the pool fills its open list, stale cards are freed, new
 * orders get cards, and CheckTaskCompletion compares the cards with the board. A button press goes
 * through CompleteTask to a TaskCompletion, whose Finished event returns to OnCompletionFinished
 * and starts the pass again. _running and the global IsTaskOnCompletionState together hold the
 * one-at-a-time rule, so they must be set and cleared together. Deferred work is tied to
 * _lifetime, which exists only between GameInitialized and GameDispose.
 */
using System.Collections;
using System.Numerics;
using Hearthmerge.Engine;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Routines;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Engine.Tweens;
using Hearthmerge.Game.Board.Grid;
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Board.Model;
using Hearthmerge.Game.Board.Popups;
using Hearthmerge.Game.Board.Views;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Scenes;
using Hearthmerge.Game.Core.Scheduling;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.Prefs;
using Hearthmerge.Game.Data.Saving;
using Hearthmerge.Game.Data.Seams;
using Hearthmerge.Game.Data.State;
using Hearthmerge.Game.Screens.Header;
using Hearthmerge.Game.Services.RemoteConfig;

namespace Hearthmerge.Game.Progression.Tasks;

/// <summary>
/// The game scene's orders: fills the cards from the pool, re-checks them against the board at the end of
/// every frame the board changed in, and runs one completion at a time.
/// </summary>
public sealed class TaskController : GameController
{
    public const string TaskCompletedEvent = "progression.task_completed";
    public const string TaskCompletedCounterEvent = "task_completed_counter";
    public const float VillageListenDelay = 0.1f;

    private readonly EngineHost _host;
    private readonly TaskCatalog _catalog;
    private readonly ItemsCatalog _itemsCatalog;
    private readonly GameState _state;
    private readonly BoardModel _board;
    private readonly PlayerData _playerData;
    private readonly PrefsHelper _prefs;
    private readonly IAnalytics _analytics;
    private readonly ILog _log;
    private readonly SaveGate _gate;
    private readonly SaveManager? _saveManager;
    private readonly AsyncProcessor? _processor;
    private readonly ISpriteSource? _sprites;
    /// <summary>
    /// These take part in the board check only; filling, freeing and reordering work on the panel's
    /// own cards.
    /// </summary>
    private readonly List<TaskViewBase> _extraCards = new();
    private TaskPanelView? _taskPanel;
    private GameBoardGridView? _gameBoard;
    private Lifetime? _lifetime;
    /// <summary>
    /// Compared by reference, both to recognise a late Finished event and to keep the card of an
    /// unfinished completion from being reset or reused.
    /// </summary>
    private TaskCompletion? _running;

    public TaskController(ISignalBus signal, ViewModel viewModel, PopupViewModel popupViewModel, EngineHost host,
        TaskCatalog catalog, ItemsCatalog itemsCatalog, GameState state, PlayerData playerData, PrefsHelper prefs,
        IAnalytics analytics, ILog log, RewardedAdsHelper rewardedAdsHelper, RemoteConfigInitializer remoteConfig,
        SaveGate gate, SaveManager? saveManager = null, AsyncProcessor? processor = null, ISpriteSource? sprites = null,
        IRandomRange? random = null)
        : base(signal, viewModel, popupViewModel)
    {
        _host = host ?? throw new ArgumentNullException(nameof(host));
        _catalog = catalog ?? throw new ArgumentNullException(nameof(catalog));
        _itemsCatalog = itemsCatalog ?? throw new ArgumentNullException(nameof(itemsCatalog));
        _state = state ?? throw new ArgumentNullException(nameof(state));
        _board = new BoardModel(state, log);
        _playerData = playerData ?? throw new ArgumentNullException(nameof(playerData));
        _prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));
        _analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _gate = gate ?? throw new ArgumentNullException(nameof(gate));
        _saveManager = saveManager;
        _processor = processor;
        _sprites = sprites;
        Pool = new TaskPool(catalog, state, random ?? SharedRandomRange.Instance, log);
        // The village and the timer are passed as functions so that each check reads current
        // values. Without a processor the elapsed count is 0, which cannot exceed a limit of zero
        // or more, so no interstitial is then asked for.
        Interstitials = new TaskInterstitials(rewardedAdsHelper, playerData, remoteConfig, prefs, Signal,
            () => CurrentVillageID,
            () => _processor?.GetInterstitialInGameTimerCount() ?? 0,
            () => _processor?.ResetInterstitialsInGameCounter());
    }

    public TaskPool Pool { get; }
    public TaskInterstitials Interstitials { get; }
    public TaskState TaskState => _state.TaskState;
    public int CurrentVillageID => _state.ThemeState.Village.Value;
    public TaskPanelView? TaskPanel => _taskPanel;

    /// <summary>The completion under way, if any.</summary>
    public TaskCompletion? Running => _running;

    /// <summary>Where sounds go; the composition root points it at the sound service.</summary>
    public Action<Audio>? PlaySound { get; set; }

    /// <summary>The go panel's button: to the village page with the upgrades open.</summary>
    public Action? ToVillageAndOpenUpgrades { get; set; }

    /// <summary>Where the coins fly; the header's coin counter when none is set.</summary>
    public Func<Vector2>? CoinTarget { get; set; }

    /// <summary>Cards outside the row that the board check covers too (the daily card).</summary>
    public void AddCheckedCard(TaskViewBase card)
    {
        ArgumentNullException.ThrowIfNull(card);
        if (!_extraCards.Contains(card)) _extraCards.Add(card);
    }

    protected override void GameInitialized()
    {
        var scene = _processor?.SceneLifetime;
        // Nested under the scene's lifetime when that is still running; otherwise it stands alone
        // and only GameDispose ends it.
        _lifetime = scene is { IsEnded: false } ? scene.CreateChild("tasks") : new Lifetime("tasks");
        _lifetime.OnEnd(OnSceneEnding);
        _catalog.ResetAllTaskCatalog();
        // Bound after the scene-ending landing, so they end before it runs.
        Globals.OnDebugTaskItems.Subscribe(DebugTaskItems, _lifetime);
        Globals.OnGameBoardChanged.Subscribe(OnGameBoardChanged, _lifetime);
        Globals.EnableTaskCompletionDebug.AddListener(EnableTaskCompletionButtons, _lifetime);
        Globals.IsOnGameBoard.AddListener(IsOnGameBoard, _lifetime);
        _saveManager?.SubscribeLandInFlight(OnLeaving, _lifetime);

        _taskPanel = ViewModel.Get<TaskPanelView>();
        _gameBoard = ViewModel.Get<GameBoardGridView>();
        foreach (var card in _taskPanel.TaskViews)
        {
            // Cards start without an order, so the first CreateTasks assigns them all from the
            // saved open list.
            card.ResetTask();
            card.LayoutChanged = () => _taskPanel.Row.LayoutNow();
        }
        // Clearing first keeps a single handler on the button. The handler reads
        // ToVillageAndOpenUpgrades at the click, so the property may be set after this runs.
        _taskPanel.GoButton.OnClick.RemoveAllListeners();
        _taskPanel.GoButton.OnClick.AddListener(() => ToVillageAndOpenUpgrades?.Invoke());

        // The delayed call captures this local and not the field, because GameDispose sets the
        // field to null. Binding the delay to the same lifetime drops it if the scene ends within
        // the 0.1 seconds.
        var lifetime = _lifetime;
        _host.Tweens.DelayedCall(VillageListenDelay, () => _state.ThemeState.Village.AddListener(OnVillageChanged, lifetime)).BindTo(lifetime);
        AtEndOfFrame(CreateTasks);
    }

    protected override void GameDispose()
    {
        // Ending the lifetime is what triggers OnSceneEnding, so a running completion lands here.
        // With the field null afterwards, CompleteTask refuses and AtEndOfFrame schedules nothing.
        _lifetime?.End();
        _lifetime = null;
    }

    /// <summary>Draws what the pool allows and puts every open order on a card.</summary>
    public void CreateTasks()
    {
        // The order of steps matters: Fill settles the open list, the sync frees cards whose order
        // is gone from it, and only then are free cards looked for. Assigning before freeing could
        // run out of cards while stale orders still hold some.
        if (_taskPanel == null) return;
        Pool.Fill();
        SyncCardsToState();
        EnableCurrentTaskView();
        _taskPanel.ShowGoPanel(Pool.ShowGoPanel);
        CheckTaskCompletion();
        // In debug mode the check above returns at once, so the buttons of newly filled cards have
        // to be switched on here.
        if (GlobalProperties.EnableTaskCompletionDebug.Value) EnableTaskCompletionButtons(true);
    }

    /// <summary>Re-evaluates every card against the board, tints the board's matching items and regroups the row.</summary>
    public void CheckTaskCompletion()
    {
        // Debug mode shows the buttons whatever the board holds, and a check would overwrite that.
        if (GlobalProperties.EnableTaskCompletionDebug.Value || _taskPanel == null || _gameBoard == null) return;
        var cards = CheckedCards();
        foreach (var card in cards) card.ResetViewCompleted();
        foreach (var view in _gameBoard.ItemViews) view.SetBackgroundColor(Color.Transparent);

        // Tints are gathered during the loop and applied after it, partial before complete. An
        // item wanted by both a half-found and a completable order therefore ends up light green,
        // whichever card came first.
        var partial = new List<ItemView>();
        var complete = new List<ItemView>();
        bool becameComplete = false;
        foreach (var card in cards)
        {
            // Empty or hidden cards are skipped, but their completed look was already reset above.
            if (string.IsNullOrEmpty(card.TaskId) || !card.ActiveSelf) continue;
            var claimed = _board.ClaimForTask(card.RequiredItemsId.ToList());
            var carrying = _gameBoard.ViewsShowing(_board.Carrying(card.RequiredItemsId.ToList()));
            // Complete means one claimed cell per required item: an order for three items with two
            // claimed counts as partial. The second condition stops an order without required
            // items from passing as 0 of 0.
            if (claimed.Count == card.RequiredItemsId.Count && claimed.Count > 0)
            {
                becameComplete |= !card.IsCompleted;
                complete.AddRange(carrying);
            }
            else
            {
                partial.AddRange(carrying);
            }
            card.SetIsComplete(_gameBoard.ViewsShowing(claimed));
        }
        // Scrolls back only when a card turns complete in this pass, so ordinary board changes
        // leave the player's scroll position alone.
        if (becameComplete) _taskPanel.ScrollToBeginAnimation(true);
        foreach (var view in partial) view.SetBackgroundColor(GlobalConstants.Colors.DarkGreen);
        foreach (var view in complete) view.SetBackgroundColor(GlobalConstants.Colors.LightGreen);
        // Comes last because the grouping reads each card's Status, which has to reflect this
        // pass.
        ReorderTasks();
    }

    /// <summary>The complete button. Ignored while any completion runs or when the board no longer holds every item.</summary>
    public bool CompleteTask(TaskView taskView, TaskEntry task)
    {
        ArgumentNullException.ThrowIfNull(taskView);
        ArgumentNullException.ThrowIfNull(task);
        // Null _lifetime means the scene is not set up or already disposed; a completion needs it
        // to tie its delayed steps to.
        if (GlobalProperties.IsTaskOnCompletionState || _gameBoard == null || _lifetime == null) return false;
        bool debug = GlobalProperties.EnableTaskCompletionDebug.Value;
        // The board is claimed afresh at the press rather than trusting the card's last check. In
        // debug mode nothing is claimed, so the order completes with an empty list of items.
        var claimed = debug ? new List<CellBehaviour>() : _board.ClaimForTask(task.RequiredItems.ToList());
        if (!debug && (claimed.Count == 0 || claimed.Count < task.RequiredItems.Count))
        {
            // The board changed since the last check; nothing is counted or taken for a half-found order.
            CheckTaskCompletion();
            return false;
        }

        // Raised before any counter, event or callback below, so a handler that calls back into
        // CompleteTask is refused. OnCompletionFinished or OnSceneEnding lowers it again.
        GlobalProperties.IsTaskOnCompletionState = true;
        // Incremented before the counter event reads the value, so the reported number includes
        // this order.
        _prefs.IncrementCompletedTasksCounter();
        _prefs.IncrementTasksToCompleteVillage();
        _analytics.SetEventWithParams(TaskCompletedEvent, new List<KeyValuePair<string, object?>>
        {
            new("task", task.Id),
            new("village", CurrentVillageID),
            new("sessions", _prefs.GetSessions()),
        });
        _analytics.SetEventWithParams(TaskCompletedCounterEvent, new List<KeyValuePair<string, object?>>
        {
            new("value", _prefs.GetCompletedTasksCounter()),
        });
        PlaySound?.Invoke(Audio.Task_completed);
        GlobalProperties.RaiseTaskCompleteButtonPressed(task);

        // Finished is hooked and _running set before Begin, since a completion may finish inside
        // that call. OnCompletionFinished ignores a completion that is not _running, and the
        // global flag would then stay raised and block further orders.
        var completion = new TaskCompletion(task, taskView, Services(_lifetime));
        completion.Finished += OnCompletionFinished;
        _running = completion;
        completion.Begin(_gameBoard.ViewsShowing(claimed));
        return true;
    }

    public void OnVillageChanged(int villageId)
    {
        // The pool first closes or drops the old villages' orders; the cards follow at the end of
        // the frame, when CreateTasks frees those whose order is gone.
        Pool.OnVillageChanged(villageId);
        AtEndOfFrame(CreateTasks);
    }

    /// <summary>
    /// Waiting for the end of the frame lets the check see the board after the frame's remaining
    /// changes, not halfway through a merge or a move.
    /// </summary>
    private void OnGameBoardChanged() => AtEndOfFrame(CheckTaskCompletion);

    private void IsOnGameBoard(bool isOnGameBoard)
    {
        // Leaving the board page puts the row back at its start without animation, ready for the
        // next visit.
        if (!isOnGameBoard) _taskPanel?.ScrollToBeginAnimation(false);
    }

    private void EnableTaskCompletionButtons(bool isEnabled)
    {
        if (_taskPanel == null) return;
        // Switched off, the buttons hide until the check shows the ones that can really be pressed.
        foreach (var card in _taskPanel.TaskViews)
            card.CompleteButton.SetActive(isEnabled && !string.IsNullOrEmpty(card.TaskId));
        if (!isEnabled) AtEndOfFrame(CheckTaskCompletion);
    }

    /// <summary>Developer aid: every item the served village still asks for goes to the reward list.</summary>
    private void DebugTaskItems()
    {
        var village = _catalog.GetVillageById(Pool.ServedVillage);
        if (village == null) return;
        var completed = Pool.CompletedTasks;
        // Goes from the last task to the first and skips completed ones, whether or not the task
        // is open yet. One payout is fired per required entry, so an item listed twice is paid
        // twice.
        for (int i = village.Tasks.Count - 1; i >= 0; i--)
        {
            var task = village.Tasks[i];
            if (task.Id == null || completed.Contains(task.Id)) continue;
            foreach (var itemId in task.RequiredItems) Signal.Fire(new PayoutCommandSignal(itemId, TaskCompletion.PayoutReason));
        }
    }

    /// <summary>
    /// A card whose order left the open list (its village closed or fell behind) is freed, so it can neither
    /// stay on screen nor be handed in against state that no longer has it.
    /// </summary>
    private void SyncCardsToState()
    {
        var open = Pool.OpenTasks;
        foreach (var card in _taskPanel!.TaskViews)
        {
            if (string.IsNullOrEmpty(card.TaskId) || open.Contains(card.TaskId)) continue;
            // The running completion's order may already have left the open list while its card is
            // still in use, so that card is left alone until the completion has finished.
            if (_running != null && ReferenceEquals(_running.Card, card) && !_running.IsFinished) continue;
            card.ResetTask();
        }
    }

    private void EnableCurrentTaskView()
    {
        // Iterates over a copy, because a change to the open list during the loop would make the
        // enumeration throw.
        foreach (var id in Pool.OpenTasks.ToList())
        {
            // Orders that already have a card keep it, which makes repeated CreateTasks calls
            // harmless to cards in use.
            if (_taskPanel!.TaskViews.Any(c => string.Equals(c.TaskId, id, StringComparison.Ordinal))) continue;
            var card = _taskPanel.TaskViews.FirstOrDefault(c => string.IsNullOrEmpty(c.TaskId) && !IsBusyCard(c));
            if (card == null)
            {
                // Stops the whole loop, as no later order would find a card either. The unplaced
                // orders stay open in the pool and are tried again by the next CreateTasks.
                _log.Error("Error: _taskPanel don't have empty taskViews");
                return;
            }
            var task = Pool.Find(id);
            if (task == null) continue;
            card.ResetTask();
            card.SetActive(true);
            // Both captured variables belong to this iteration, so each button hands in its own
            // card and order.
            card.CompleteButton.OnClick.AddListener(() => CompleteTask(card, task));
            // Has to precede SetItemInfoButtons, which reads the required ids back from the card.
            card.SetRequiredItems(task.RequiredItems, id);
            for (int i = 0; i < task.RequiredItems.Count; i++)
            {
                var itemId = task.RequiredItems[i];
                _playerData.AddUnlockedElement(itemId);
                card.SetImage(i, ItemSprite(itemId));
            }
            SetItemInfoButtons(card);
            SetRewardsIcons(card, task);
            card.SetAsLastSibling();
            card.PlaySpawnTaskAnimation(null);
        }
    }

    /// <summary>
    /// A required item's picture opens its chain, so the player can see it is made by merging and from what.
    /// A card that can be handed in keeps its taps for the complete button.
    /// </summary>
    public bool ShowItemInfo(TaskViewBase card, string itemId)
    {
        ArgumentNullException.ThrowIfNull(card);
        // Returns false without opening anything for a completable card, an empty id or an
        // unregistered popup. An item missing from the catalog still opens the popup, with a null
        // category.
        if (card.IsCompleted || string.IsNullOrEmpty(itemId)) return false;
        if (PopupViewModel.Find(nameof(InfoPopupView)) is not InfoPopupView popup) return false;
        popup.Show(itemId, _itemsCatalog.GetItemById(itemId)?.CustomData.Category);
        return true;
    }

    private void SetItemInfoButtons(TaskViewBase card)
    {
        // Covers all buttons, not just the used ones, so handlers from an earlier order go away.
        // With three buttons and two required items, the third is cleared and left without a
        // handler.
        for (int i = 0; i < card.ItemsButtons.Count; i++)
        {
            var button = card.ItemsButtons[i];
            button.OnClick.RemoveAllListeners();
            if (i >= card.RequiredItemsId.Count) continue;
            // Copied to a local so that the handler keeps this slot's id; capturing i would give
            // every handler the loop's final value.
            string itemId = card.RequiredItemsId[i];
            button.OnClick.AddListener(() => ShowItemInfo(card, itemId));
        }
    }

    private void SetRewardsIcons(TaskView card, TaskEntry task)
    {
        int coins = _itemsCatalog.GetRewardStars(task.RequiredItems);
        if (coins > 0) card.SetStarReward(coins.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Null stands for no reward in that slot. A reward whose picture cannot be loaded gets a
        // plain square instead, so it is not mistaken for none.
        card.SetRewardIcons1(task.RewardItems.Count > 0 && !string.IsNullOrEmpty(task.RewardItems[0]) ? ItemSprite(task.RewardItems[0]) ?? Look.Square : null);
        card.SetRewardIcons2(task.RewardItems.Count > 1 && !string.IsNullOrEmpty(task.RewardItems[1]) ? ItemSprite(task.RewardItems[1]) ?? Look.Square : null);
    }

    /// <summary>Completable cards first, then those partly found, then the rest; each group keeps its order.</summary>
    private void ReorderTasks()
    {
        // Starts from the present positions, and each filter keeps their order. A row of A not
        // completed, B completed, C partly found and D completed becomes B, D, C, A.
        var byPosition = _taskPanel!.TaskViews.OrderBy(c => c.SiblingIndex).ToList();
        var order = byPosition.Where(c => c.Status == TaskStatus.Completed)
            .Concat(byPosition.Where(c => c.Status == TaskStatus.SemiCompleted))
            .Concat(byPosition.Where(c => c.Status == TaskStatus.NotCompleted))
            .ToList();
        _taskPanel.SetOrder(order);
    }

    private void OnCompletionFinished(TaskCompletion completion)
    {
        // A completion that is no longer the current one must not clear the state of its
        // successor.
        if (!ReferenceEquals(_running, completion)) return;
        _running = null;
        // Lowered before the lifetime check, because the flag is global and would otherwise block
        // orders in the next scene. The early return then keeps an ended scene from rebuilding
        // cards or asking for an interstitial.
        GlobalProperties.IsTaskOnCompletionState = false;
        if (_lifetime is not { IsEnded: false }) return;
        CreateTasks();
        CheckTaskCompletion();
        Interstitials.TryShow();
    }

    /// <summary>The app is pausing, losing focus or quitting: what the running completion owes lands before the save.</summary>
    private void OnLeaving() => _running?.LandNow(sceneEnding: false);

    private void OnSceneEnding()
    {
        // Landing comes before the field is cleared, so a Finished event raised meanwhile is still
        // recognised. The two lines after it repeat the clean-up in case no such event comes.
        _running?.LandNow(sceneEnding: true);
        _running = null;
        GlobalProperties.IsTaskOnCompletionState = false;
    }

    private bool IsBusyCard(TaskView card) => _running != null && ReferenceEquals(_running.Card, card) && !_running.IsFinished;

    /// <summary>
    /// Builds a new list, so adding the extra cards does not alter the panel's own.
    /// </summary>
    private List<TaskViewBase> CheckedCards()
    {
        var cards = new List<TaskViewBase>(_taskPanel!.TaskViews);
        cards.AddRange(_extraCards);
        return cards;
    }

    /// <summary>
    /// The coin target function is picked when the completion starts. The square stands in for a
    /// missing coin sprite because TaskCompletionServices rejects null.
    /// </summary>
    private TaskCompletionServices Services(Lifetime lifetime) => new(Pool, _itemsCatalog, _state, Signal, _gate, _log, lifetime,
        _host.Tweens, _sprites?.Load(GlobalConstants.Sprites.COIN) ?? Look.Square, CoinTarget ?? DefaultCoinTarget);

    /// <summary>
    /// Looks the header up at each call, so it follows the icon's current place; the fixed point
    /// serves when no header is registered.
    /// </summary>
    private Vector2 DefaultCoinTarget() =>
        ViewModel.Find(nameof(ResourcesView)) is ResourcesView header ? header.CoinsIcon.CanvasCenter : new Vector2(540f, 85f);

    private Engine.Assets.Sprite? ItemSprite(string itemId)
    {
        // An item without a sprite name in the catalog is looked up under its own id. The result
        // is null when there is no sprite source, so callers must cope with that.
        var name = _itemsCatalog.GetSpriteByItemID(itemId) ?? itemId;
        return _sprites?.Load(name);
    }

    private void AtEndOfFrame(Action action)
    {
        // Without a live lifetime the action is dropped silently. Passing the lifetime on ties the
        // queued action to the scene.
        if (_lifetime is not { IsEnded: false } lifetime) return;
        _host.Routines.AtEndOfFrame(action, lifetime);
    }
}
