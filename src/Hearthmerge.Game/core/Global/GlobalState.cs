using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Storage;
using Hearthmerge.Game.Core.Reactivity;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.State;

namespace Hearthmerge.Game.Core.Global;

/// <summary>
/// One run's hub: events about board, item, task and scene happenings, the current selection and drag,
/// the stored piggy-bank values, and plain flags and settings. The project container owns it.
/// Board views travel as <see cref="Node"/>s so the hub needs nothing of the board's own types.
/// </summary>
public sealed class GlobalState
{
    private ReactivePref<bool>? _isPiggyStarted;
    private ReactivePref<bool>? _isPiggyFistTimeFull;
    private ReactivePref<int>? _piggyBankGems;
    private ReactivePref<int>? _piggyBankPreviousGems;

    // Per-scene flags: a reload in the middle of a flow must not leave them set for the next game scene.
    public bool ChangingVillage { get; set; }
    public bool OpenVillagePopup { get; set; }
    public bool IsTaskOnCompletionState { get; set; }
    public bool IsTutorialRunning { get; set; }
    public bool IsSourceNeedToShowAd { get; set; }
    public bool IsAdWasWatched { get; set; }
    public bool IsWatchingAd { get; set; }
    public bool IsInShop { get; set; }

    public string? RewardedVideoPlacement { get; set; }
    public string? InterstitialVideoPlacement { get; set; }
    public int CurScene { get; set; }
    public int TimeToShowInterstitialAd { get; set; } = 90;
    public int InterstitialsMinLevel { get; set; } = 2;
    public int UnlockPiggyBankAfterLevel { get; set; } = 2;

    public Reactive<Node?> SelectedItemView { get; } = new();
    public Reactive<Node?> ClickItemView { get; } = new();
    public Reactive<Node?> UpdateInfoPanel { get; } = new();
    public Reactive<bool> EnableTaskCompletionDebug { get; } = new();
    public Reactive<bool> EnableAllUpgradableItems { get; } = new();
    public Reactive<Node?> CurrentDrag { get; } = new();
    public Reactive<Node?> OnPointerEnter { get; } = new();
    public Reactive<Node?> OnPointerExit { get; } = new();
    public Reactive<bool> IsOnGameBoard { get; } = new();
    public Reactive<List<FlashSalesItemState>?> FlashSalesChanged { get; } = new();
    public Reactive<List<FlashSalesItemState>?> CurrentTask { get; } = new();
    public Reactive<int> DebugOfflineAttacks { get; } = new();

    public GameEvent<int> OnSceneLoaded { get; } = new();
    public GameEvent OnGameBoardChanged { get; } = new();
    public GameEvent OnBubbleTutorialStarted { get; } = new();
    public GameEvent<Node> OnItemMoved { get; } = new();
    public GameEvent<Node> OnItemSpawned { get; } = new();
    public GameEvent<Node> OnItemMerged { get; } = new();
    public GameEvent<Node> OnSourceProduceItem { get; } = new();
    public GameEvent<TaskEntry> OnTaskCompleteButtonPressed { get; } = new();
    public GameEvent OnShowWorkAreaView { get; } = new();
    public GameEvent<TaskEntry> OnTaskComplete { get; } = new();
    public GameEvent<Node> OnBubbleTransform { get; } = new();
    public GameEvent OnDebugTaskItems { get; } = new();
    public GameEvent<Node> OnCooldownComplete { get; } = new();
    public GameEvent<MilestoneStatus> MilestoneStateChanged { get; } = new();
    public GameEvent<int> OnTokensCollected { get; } = new();

    public bool IsInitialized => _isPiggyStarted != null;

    public ReactivePref<bool> IsPiggyStarted => _isPiggyStarted ?? throw NotInitialized();
    public ReactivePref<bool> IsPiggyFistTimeFull => _isPiggyFistTimeFull ?? throw NotInitialized();
    public ReactivePref<int> PiggyBankGems => _piggyBankGems ?? throw NotInitialized();
    public ReactivePref<int> PiggyBankPreviousGems => _piggyBankPreviousGems ?? throw NotInitialized();

    /// <summary>Reads the stored values from <paramref name="store"/>; the composition root calls it once, before anything else.</summary>
    public void Initialize(IKeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        _isPiggyStarted = new ReactivePref<bool>(false, "is_piggy_bank_started", store);
        _isPiggyFistTimeFull = new ReactivePref<bool>(false, "is_piggy_bank_first_time_full", store);
        _piggyBankGems = new ReactivePref<int>(0, "piggy_bank_coins", store);
        _piggyBankPreviousGems = new ReactivePref<int>(0, "piggy_bank_previous_coins", store);
    }

    /// <summary>
    /// Drops the listeners the game scene added to the hub, when it unloads. Values stay; the listeners of
    /// <see cref="OnSceneLoaded"/> stay too, because the old controllers still hear the loading scene's load.
    /// </summary>
    public void ResetAllReactiveProperties()
    {
        OnBubbleTutorialStarted.Clear();
        SelectedItemView.RemoveAllListeners();
        EnableTaskCompletionDebug.RemoveAllListeners();
        CurrentDrag.RemoveAllListeners();
        OnPointerEnter.RemoveAllListeners();
        OnPointerExit.RemoveAllListeners();
        IsOnGameBoard.RemoveAllListeners();
        OnGameBoardChanged.Clear();
        OnBubbleTransform.Clear();
        OnDebugTaskItems.Clear();
        OnItemMoved.Clear();
        OnItemSpawned.Clear();
        OnItemMerged.Clear();
        OnSourceProduceItem.Clear();
        OnTaskCompleteButtonPressed.Clear();
        OnTaskComplete.Clear();
        OnCooldownComplete.Clear();
        MilestoneStateChanged.Clear();
        OnTokensCollected.Clear();
    }

    /// <summary>
    /// Puts the game scene's own flags and references back to their initial values at unload: a flow cut off by
    /// a reload would otherwise leave a task completion "running" for good, or keep views of a scene that is gone.
    /// Settings (interstitial spacing, the scene index) are the run's and stay.
    /// </summary>
    public void ResetSceneState()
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
}
