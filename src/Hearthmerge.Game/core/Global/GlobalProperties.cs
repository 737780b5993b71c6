/*
 * Gives static access to the state and events of whichever run the calling flow belongs to. Apart
 * from the two gem constants it stores nothing: each member goes through S, which looks up
 * GameRun.Current on every use and forwards to that run's GlobalState. Listeners attach through
 * the events, and the matching Raise methods notify them. Subscribing, raising and unsubscribing
 * must therefore happen under the same run, or they reach different hubs. Initialize passes the
 * key-value store to the hub, and the two Reset methods forward to its own resets.
 */
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Storage;
using Hearthmerge.Game.Core.Reactivity;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.State;

namespace Hearthmerge.Game.Core.Global;

/// <summary>
/// The hub as the game's code names it: each member reads the current run's <see cref="GlobalState"/>
/// (<see cref="GameRun.Current"/>), so two runs side by side never share a value or a listener.
/// Injected code takes the <see cref="GlobalState"/> itself.
/// </summary>
public static class GlobalProperties
{
    /// <summary>
    /// Full amount and halfway mark of the piggy bank; 150 is half of 300, but nothing links them,
    /// so change both together.
    /// </summary>
    public const int PiggyBankMaxGems = 300;
    public const int PiggyBankMidGems = 150;

    /// <summary>
    /// Looked up on each call and never kept in a field, because a cached hub would stay with the
    /// first run. Outside a started run the lookup creates a fresh one, so even a plain read can
    /// bring a run into being.
    /// </summary>
    private static GlobalState S => GameRun.Current.Globals;

    /// <summary>
    /// Reading and writing look up the run separately, and these setters pass the value on without
    /// a check of their own.
    /// </summary>
    public static bool ChangingVillage { get => S.ChangingVillage; set => S.ChangingVillage = value; }
    public static bool OpenVillagePopup { get => S.OpenVillagePopup; set => S.OpenVillagePopup = value; }
    public static bool IsTaskOnCompletionState { get => S.IsTaskOnCompletionState; set => S.IsTaskOnCompletionState = value; }
    public static bool IsTutorialRunning { get => S.IsTutorialRunning; set => S.IsTutorialRunning = value; }
    public static bool IsSourceNeedToShowAd { get => S.IsSourceNeedToShowAd; set => S.IsSourceNeedToShowAd = value; }
    public static bool IsAdWasWatched { get => S.IsAdWasWatched; set => S.IsAdWasWatched = value; }
    public static bool IsWatchingAd { get => S.IsWatchingAd; set => S.IsWatchingAd = value; }
    public static bool IsInShop { get => S.IsInShop; set => S.IsInShop = value; }
    public static string? RewardedVideoPlacement { get => S.RewardedVideoPlacement; set => S.RewardedVideoPlacement = value; }
    public static string? InterstitialVideoPlacement { get => S.InterstitialVideoPlacement; set => S.InterstitialVideoPlacement = value; }
    public static int CurScene { get => S.CurScene; set => S.CurScene = value; }
    /// <summary>
    /// An update such as a decrement is a read followed by a write, not one atomic step.
    /// </summary>
    public static int TimeToShowInterstitialAd { get => S.TimeToShowInterstitialAd; set => S.TimeToShowInterstitialAd = value; }
    public static int InterstitialsMinLevel { get => S.InterstitialsMinLevel; set => S.InterstitialsMinLevel = value; }
    public static int UnlockPiggyBankAfterLevel { get => S.UnlockPiggyBankAfterLevel; set => S.UnlockPiggyBankAfterLevel = value; }

    /// <summary>
    /// Hands out the run's own Reactive object. Code that keeps the reference stays tied to that
    /// run, even after another one becomes current, whereas going through this property follows the
    /// change.
    /// </summary>
    public static Reactive<Node?> SelectedItemView => S.SelectedItemView;
    public static Reactive<Node?> ClickItemView => S.ClickItemView;
    public static Reactive<Node?> UpdateInfoPanel => S.UpdateInfoPanel;
    public static Reactive<bool> EnableTaskCompletionDebug => S.EnableTaskCompletionDebug;
    public static Reactive<bool> EnableAllUpgradableItems => S.EnableAllUpgradableItems;
    public static Reactive<Node?> CurrentDrag => S.CurrentDrag;
    public static Reactive<Node?> OnPointerEnter => S.OnPointerEnter;
    public static Reactive<Node?> OnPointerExit => S.OnPointerExit;
    public static Reactive<bool> IsOnGameBoard => S.IsOnGameBoard;
    /// <summary>
    /// The list may be null, so listeners have to handle that as well as an empty list.
    /// </summary>
    public static Reactive<List<FlashSalesItemState>?> FlashSalesChanged => S.FlashSalesChanged;
    /// <summary>
    /// Despite its name it carries FlashSalesItemState entries, not TaskEntry, and it is a separate
    /// object from FlashSalesChanged.
    /// </summary>
    public static Reactive<List<FlashSalesItemState>?> CurrentTask => S.CurrentTask;
    public static Reactive<int> DebugOfflineAttacks => S.DebugOfflineAttacks;

    /// <summary>
    /// With custom accessors there is no delegate stored behind the event, so it cannot be invoked
    /// directly; RaiseSceneLoaded is the way to fire it. The other events in this class follow the
    /// same pattern.
    /// </summary>
    public static event Action<int>? OnSceneLoaded
    {
        // Adding null is ignored, as it is for an ordinary C# event.
        add { if (value != null) S.OnSceneLoaded.Subscribe(value); }
        // Removes from the hub that is current now. If the handler was added under run A and this
        // executes under run B, A keeps the handler and goes on calling it.
        remove { if (value != null) S.OnSceneLoaded.Unsubscribe(value); }
    }

    public static event Action? OnGameBoardChanged
    {
        add { if (value != null) S.OnGameBoardChanged.Subscribe(value); }
        remove { if (value != null) S.OnGameBoardChanged.Unsubscribe(value); }
    }

    public static event Action? OnBubbleTutorialStarted
    {
        add { if (value != null) S.OnBubbleTutorialStarted.Subscribe(value); }
        remove { if (value != null) S.OnBubbleTutorialStarted.Unsubscribe(value); }
    }

    /// <summary>
    /// The listener receives the item's view node, not its saved state; the spawn, merge, source,
    /// bubble and cooldown events also pass a Node.
    /// </summary>
    public static event Action<Node>? OnItemMoved
    {
        add { if (value != null) S.OnItemMoved.Subscribe(value); }
        remove { if (value != null) S.OnItemMoved.Unsubscribe(value); }
    }

    public static event Action<Node>? OnItemSpawned
    {
        add { if (value != null) S.OnItemSpawned.Subscribe(value); }
        remove { if (value != null) S.OnItemSpawned.Unsubscribe(value); }
    }

    public static event Action<Node>? OnItemMerged
    {
        add { if (value != null) S.OnItemMerged.Subscribe(value); }
        remove { if (value != null) S.OnItemMerged.Unsubscribe(value); }
    }

    public static event Action<Node>? OnSourceProduceItem
    {
        add { if (value != null) S.OnSourceProduceItem.Subscribe(value); }
        remove { if (value != null) S.OnSourceProduceItem.Unsubscribe(value); }
    }

    /// <summary>
    /// Distinct from OnTaskComplete although both carry a TaskEntry: this one reports the button
    /// press, so a listener that needs the finished task belongs on the other.
    /// </summary>
    public static event Action<TaskEntry>? OnTaskCompleteButtonPressed
    {
        add { if (value != null) S.OnTaskCompleteButtonPressed.Subscribe(value); }
        remove { if (value != null) S.OnTaskCompleteButtonPressed.Unsubscribe(value); }
    }

    public static event Action? OnShowWorkAreaView
    {
        add { if (value != null) S.OnShowWorkAreaView.Subscribe(value); }
        remove { if (value != null) S.OnShowWorkAreaView.Unsubscribe(value); }
    }

    public static event Action<TaskEntry>? OnTaskComplete
    {
        add { if (value != null) S.OnTaskComplete.Subscribe(value); }
        remove { if (value != null) S.OnTaskComplete.Unsubscribe(value); }
    }

    public static event Action<Node>? OnBubbleTransform
    {
        add { if (value != null) S.OnBubbleTransform.Subscribe(value); }
        remove { if (value != null) S.OnBubbleTransform.Unsubscribe(value); }
    }

    public static event Action? OnDebugTaskItems
    {
        add { if (value != null) S.OnDebugTaskItems.Subscribe(value); }
        remove { if (value != null) S.OnDebugTaskItems.Unsubscribe(value); }
    }

    public static event Action<Node>? OnCooldownComplete
    {
        add { if (value != null) S.OnCooldownComplete.Subscribe(value); }
        remove { if (value != null) S.OnCooldownComplete.Unsubscribe(value); }
    }

    /// <summary>
    /// Passes the MilestoneStatus to the listener, so the handler need not look it up again.
    /// </summary>
    public static event Action<MilestoneStatus>? MilestoneStateChanged
    {
        add { if (value != null) S.MilestoneStateChanged.Subscribe(value); }
        remove { if (value != null) S.MilestoneStateChanged.Unsubscribe(value); }
    }

    public static event Action<int>? OnTokensCollected
    {
        add { if (value != null) S.OnTokensCollected.Subscribe(value); }
        remove { if (value != null) S.OnTokensCollected.Unsubscribe(value); }
    }

    /// <summary>
    /// Read-only here and specific to the run: initialising one run's hub does not make another's
    /// report true.
    /// </summary>
    public static bool IsInitialized => S.IsInitialized;

    /// <summary>
    /// These four are ReactivePref values, not plain Reactive ones. They belong to the run's hub,
    /// which receives its key-value store in Initialize, so call that during start-up before
    /// relying on them.
    /// </summary>
    public static ReactivePref<bool> IsPiggyStarted => S.IsPiggyStarted;
    public static ReactivePref<bool> IsPiggyFistTimeFull => S.IsPiggyFistTimeFull;
    public static ReactivePref<int> PiggyBankGems => S.PiggyBankGems;
    public static ReactivePref<int> PiggyBankPreviousGems => S.PiggyBankPreviousGems;

    /// <inheritdoc cref="GlobalState.Initialize"/>
    public static void Initialize(IKeyValueStore store) => S.Initialize(store);

    /// <summary>
    /// Notifies only listeners of the calling flow's run. A raise from a flow that never entered
    /// the game's run goes to a different hub, and the game's listeners hear nothing.
    /// </summary>
    public static void RaiseSceneLoaded(int sceneIndex) => S.OnSceneLoaded.Raise(sceneIndex);
    public static void RaiseGameBoardChanged() => S.OnGameBoardChanged.Raise();
    public static void RaiseBubbleTutorialStarted() => S.OnBubbleTutorialStarted.Raise();
    public static void RaiseItemMoved(Node itemView) => S.OnItemMoved.Raise(itemView);
    public static void RaiseItemSpawned(Node itemView) => S.OnItemSpawned.Raise(itemView);
    public static void RaiseItemMerged(Node itemView) => S.OnItemMerged.Raise(itemView);
    public static void RaiseSourceProduceItem(Node itemView) => S.OnSourceProduceItem.Raise(itemView);
    /// <summary>
    /// Raises the press alone; completion listeners are notified only by a separate call to
    /// RaiseTaskComplete.
    /// </summary>
    public static void RaiseTaskCompleteButtonPressed(TaskEntry task) => S.OnTaskCompleteButtonPressed.Raise(task);
    public static void RaiseShowWorkAreaView() => S.OnShowWorkAreaView.Raise();
    public static void RaiseTaskComplete(TaskEntry task) => S.OnTaskComplete.Raise(task);
    public static void RaiseBubbleTransform(Node itemView) => S.OnBubbleTransform.Raise(itemView);
    public static void RaiseDebugTaskItems() => S.OnDebugTaskItems.Raise();
    public static void RaiseCooldownComplete(Node itemStateView) => S.OnCooldownComplete.Raise(itemStateView);
    public static void RaiseMilestoneStateChanged(MilestoneStatus status) => S.MilestoneStateChanged.Raise(status);
    /// <summary>
    /// Announces the amount without adding it to any balance in this class, so the caller or a
    /// listener has to do the bookkeeping.
    /// </summary>
    public static void RaiseTokensCollected(int amount) => S.OnTokensCollected.Raise(amount);

    /// <inheritdoc cref="GlobalState.ResetAllReactiveProperties"/>
    public static void ResetAllReactiveProperties() => S.ResetAllReactiveProperties();

    /// <inheritdoc cref="GlobalState.ResetSceneState"/>
    public static void ResetSceneState() => S.ResetSceneState();
}
