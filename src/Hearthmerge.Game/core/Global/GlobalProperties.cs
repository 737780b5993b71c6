using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Storage;
using Hearthmerge.Game.Core.Reactivity;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.State;

namespace Hearthmerge.Game.Core.Global;

/// <summary>
/// The global hub: events about board, item, task and scene happenings, the current selection and drag,
/// the stored piggy-bank values, and plain flags and settings. It lives for the whole process.
/// Board views travel as <see cref="Node"/>s so the hub needs nothing of the board's own types.
/// </summary>
public static class GlobalProperties
{
    public const int PiggyBankMaxGems = 300;
    public const int PiggyBankMidGems = 150;

    private static ReactivePref<bool>? _isPiggyStarted;
    private static ReactivePref<bool>? _isPiggyFistTimeFull;
    private static ReactivePref<int>? _piggyBankGems;
    private static ReactivePref<int>? _piggyBankPreviousGems;

    // Per-scene flags: a reload in the middle of a flow must not leave them set for the next game scene.
    public static bool ChangingVillage { get; set; }
    public static bool OpenVillagePopup { get; set; }
    public static bool IsTaskOnCompletionState { get; set; }
    public static bool IsTutorialRunning { get; set; }
    public static bool IsSourceNeedToShowAd { get; set; }
    public static bool IsAdWasWatched { get; set; }
    public static bool IsWatchingAd { get; set; }
    public static bool IsInShop { get; set; }

    public static string? RewardedVideoPlacement { get; set; }
    public static string? InterstitialVideoPlacement { get; set; }
    public static int CurScene { get; set; }
    public static int TimeToShowInterstitialAd { get; set; } = 90;
    public static int InterstitialsMinLevel { get; set; } = 2;
    public static int UnlockPiggyBankAfterLevel { get; set; } = 2;

    public static Reactive<Node?> SelectedItemView { get; } = new();
    public static Reactive<Node?> ClickItemView { get; } = new();
    public static Reactive<Node?> UpdateInfoPanel { get; } = new();
    public static Reactive<bool> EnableTaskCompletionDebug { get; } = new();
    public static Reactive<bool> EnableAllUpgradableItems { get; } = new();
    public static Reactive<Node?> CurrentDrag { get; } = new();
    public static Reactive<Node?> OnPointerEnter { get; } = new();
    public static Reactive<Node?> OnPointerExit { get; } = new();
    public static Reactive<bool> IsOnGameBoard { get; } = new();
    public static Reactive<List<FlashSalesItemState>?> FlashSalesChanged { get; } = new();
    public static Reactive<List<FlashSalesItemState>?> CurrentTask { get; } = new();
    public static Reactive<int> DebugOfflineAttacks { get; } = new();

    public static event Action<int>? OnSceneLoaded;
    public static event Action? OnGameBoardChanged;
    public static event Action? OnBubbleTutorialStarted;
    public static event Action<Node>? OnItemMoved;
    public static event Action<Node>? OnItemSpawned;
    public static event Action<Node>? OnItemMerged;
    public static event Action<Node>? OnSourceProduceItem;
    public static event Action<TaskEntry>? OnTaskCompleteButtonPressed;
    public static event Action? OnShowWorkAreaView;
    public static event Action<TaskEntry>? OnTaskComplete;
    public static event Action<Node>? OnBubbleTransform;
    public static event Action? OnDebugTaskItems;
    public static event Action<Node>? OnCooldownComplete;
    public static event Action<MilestoneStatus>? MilestoneStateChanged;
    public static event Action<int>? OnTokensCollected;

    public static bool IsInitialized => _isPiggyStarted != null;

    public static ReactivePref<bool> IsPiggyStarted => _isPiggyStarted ?? throw NotInitialized();
    public static ReactivePref<bool> IsPiggyFistTimeFull => _isPiggyFistTimeFull ?? throw NotInitialized();
    public static ReactivePref<int> PiggyBankGems => _piggyBankGems ?? throw NotInitialized();
    public static ReactivePref<int> PiggyBankPreviousGems => _piggyBankPreviousGems ?? throw NotInitialized();

    /// <summary>Reads the stored values from <paramref name="store"/>; the composition root calls it once, before anything else.</summary>
    public static void Initialize(IKeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        _isPiggyStarted = new ReactivePref<bool>(false, "is_piggy_bank_started", store);
        _isPiggyFistTimeFull = new ReactivePref<bool>(false, "is_piggy_bank_first_time_full", store);
        _piggyBankGems = new ReactivePref<int>(0, "piggy_bank_coins", store);
        _piggyBankPreviousGems = new ReactivePref<int>(0, "piggy_bank_previous_coins", store);
    }

    public static void RaiseSceneLoaded(int sceneIndex) => OnSceneLoaded?.Invoke(sceneIndex);
    public static void RaiseGameBoardChanged() => OnGameBoardChanged?.Invoke();
    public static void RaiseBubbleTutorialStarted() => OnBubbleTutorialStarted?.Invoke();
    public static void RaiseItemMoved(Node itemView) => OnItemMoved?.Invoke(itemView);
    public static void RaiseItemSpawned(Node itemView) => OnItemSpawned?.Invoke(itemView);
    public static void RaiseItemMerged(Node itemView) => OnItemMerged?.Invoke(itemView);
    public static void RaiseSourceProduceItem(Node itemView) => OnSourceProduceItem?.Invoke(itemView);
    public static void RaiseTaskCompleteButtonPressed(TaskEntry task) => OnTaskCompleteButtonPressed?.Invoke(task);
    public static void RaiseShowWorkAreaView() => OnShowWorkAreaView?.Invoke();
    public static void RaiseTaskComplete(TaskEntry task) => OnTaskComplete?.Invoke(task);
    public static void RaiseBubbleTransform(Node itemView) => OnBubbleTransform?.Invoke(itemView);
    public static void RaiseDebugTaskItems() => OnDebugTaskItems?.Invoke();
    public static void RaiseCooldownComplete(Node itemStateView) => OnCooldownComplete?.Invoke(itemStateView);
    public static void RaiseMilestoneStateChanged(MilestoneStatus status) => MilestoneStateChanged?.Invoke(status);
    public static void RaiseTokensCollected(int amount) => OnTokensCollected?.Invoke(amount);

    /// <summary>
    /// Drops the listeners the game scene added to the hub, when it unloads. Values stay; the listeners of
    /// <see cref="OnSceneLoaded"/> stay too, because the old controllers still hear the loading scene's load.
    /// </summary>
    public static void ResetAllReactiveProperties()
    {
        OnBubbleTutorialStarted = null;
        SelectedItemView.RemoveAllListeners();
        EnableTaskCompletionDebug.RemoveAllListeners();
        CurrentDrag.RemoveAllListeners();
        OnPointerEnter.RemoveAllListeners();
        OnPointerExit.RemoveAllListeners();
        IsOnGameBoard.RemoveAllListeners();
        OnGameBoardChanged = null;
        OnBubbleTransform = null;
        OnDebugTaskItems = null;
        OnItemMoved = null;
        OnItemSpawned = null;
        OnItemMerged = null;
        OnSourceProduceItem = null;
        OnTaskCompleteButtonPressed = null;
        OnTaskComplete = null;
        OnCooldownComplete = null;
        MilestoneStateChanged = null;
        OnTokensCollected = null;
    }

    /// <summary>
    /// Puts the game scene's own flags and references back to their initial values at unload: a flow cut off by
    /// a reload would otherwise leave a task completion "running" for good, or keep views of a scene that is gone.
    /// Settings (interstitial spacing, the scene index) are the run's and stay.
    /// </summary>
    public static void ResetSceneState()
    {
        ChangingVillage = false;
        OpenVillagePopup = false;
        IsTaskOnCompletionState = false;
        IsWatchingAd = false;
        IsInShop = false;
        IsAdWasWatched = false;
        SelectedItemView.SilentChange(null);
        ClickItemView.SilentChange(null);
        UpdateInfoPanel.SilentChange(null);
        CurrentDrag.SilentChange(null);
        OnPointerEnter.SilentChange(null);
        OnPointerExit.SilentChange(null);
        IsOnGameBoard.SilentChange(false);
    }

    private static InvalidOperationException NotInitialized() =>
        new("GlobalProperties.Initialize(store) must run before the stored piggy-bank values are used.");

    /// <summary>Clears every listener and value; for the tests, which share this process-wide hub.</summary>
    internal static void ResetForTests()
    {
        ResetAllReactiveProperties();
        ResetSceneState();
        OnSceneLoaded = null;
        OnShowWorkAreaView = null;
        ClickItemView.RemoveAllListeners();
        UpdateInfoPanel.RemoveAllListeners();
        EnableAllUpgradableItems.RemoveAllListeners();
        DebugOfflineAttacks.RemoveAllListeners();
        FlashSalesChanged.RemoveAllListeners();
        CurrentTask.RemoveAllListeners();
        IsTutorialRunning = false;
        IsSourceNeedToShowAd = false;
        CurScene = 0;
        TimeToShowInterstitialAd = 90;
        InterstitialsMinLevel = 2;
        UnlockPiggyBankAfterLevel = 2;
        _isPiggyStarted = _isPiggyFistTimeFull = null;
        _piggyBankGems = _piggyBankPreviousGems = null;
    }
}
