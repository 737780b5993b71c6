using System.Globalization;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Composition;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Reactivity;
using Hearthmerge.Game.Core.Scenes;
using Hearthmerge.Game.Core.Scheduling;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.Prefs;
using Hearthmerge.Game.Data.Seams;
using Hearthmerge.Game.Data.State;
using Hearthmerge.Game.Progression.Upgrades;

namespace Hearthmerge.Game.Progression.Villages;

/// <summary>
/// Owns the move from village to village: the background, the village rewards, and the end of content
/// (no next village in the content) with the announcement of new content at a later start.
/// </summary>
public sealed class ThemeController : IInitializable, ICurrentVillage
{
    public const string OutOfContentLog = "Out Of Content!!";
    public const string LevelStartEvent = "engagement.level_start";
    public const string VillagesCompletedEvent = "villages_completed_counter";
    private const string VillageStartDateKey = "start_village_save_date";

    private readonly GameState _state;
    private readonly VillageData _villageData;
    private readonly ViewModel _viewModel;
    private readonly ISignalBus _signal;
    private readonly PlayerData _playerData;
    private readonly ItemsCatalog _itemsCatalog;
    private readonly PrefsHelper _prefs;
    private readonly IAnalytics _analytics;
    private readonly VillageUpgrades _upgrades;
    private readonly AsyncProcessor _processor;
    private readonly ISpriteSource _sprites;
    private readonly ILog _log;
    private readonly GameRun _run;
    private Reactive<int>? _villageListened;
    private bool _inGameScene;

    public ThemeController(GameState state, VillageData villageData, ViewModel viewModel, ISignalBus signal,
        PlayerData playerData, ItemsCatalog itemsCatalog, PrefsHelper prefs, IAnalytics analytics,
        VillageUpgrades upgrades, AsyncProcessor processor, ISpriteSource sprites, ILog log, GameRun? run = null)
    {
        _run = run ?? GameRun.Current;
        _state = state ?? throw new ArgumentNullException(nameof(state));
        _villageData = villageData ?? throw new ArgumentNullException(nameof(villageData));
        _viewModel = viewModel ?? throw new ArgumentNullException(nameof(viewModel));
        _signal = signal ?? throw new ArgumentNullException(nameof(signal));
        _playerData = playerData ?? throw new ArgumentNullException(nameof(playerData));
        _itemsCatalog = itemsCatalog ?? throw new ArgumentNullException(nameof(itemsCatalog));
        _prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));
        _analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));
        _upgrades = upgrades ?? throw new ArgumentNullException(nameof(upgrades));
        _processor = processor ?? throw new ArgumentNullException(nameof(processor));
        _sprites = sprites ?? throw new ArgumentNullException(nameof(sprites));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>
    /// The first controller the current run made. It reads the shared state and finds the village page through the
    /// registry at each call, so a controller of an earlier game scene still answers for the current one.
    /// </summary>
    public static ThemeController? Instance => GameRun.Current.First<ThemeController>();

    public int Village => _state.ThemeState.Village.Value;

    public void Initialize()
    {
        _run.Claim(this);
        _run.Globals.OnSceneLoaded.Subscribe(OnSceneLoaded);
    }

    public void OnSceneLoaded(int index)
    {
        if (index == SceneLoader.GameScene)
        {
            _inGameScene = true;
            StartGameScene();
        }
        else if (index == SceneLoader.LoadingScene && _inGameScene)
        {
            // A controller of a scene that is gone stops answering, or each reload would announce new
            // content once more per controller made so far and move the player on several villages.
            _inGameScene = false;
            _run.Globals.OnSceneLoaded.Unsubscribe(OnSceneLoaded);
            StopListeningToVillage();
        }
    }

    public bool HasVillage(int village) => _villageData.GetVillageDataByID(village) != null;

    /// <summary>True and the next village loaded when the content has one; false and nothing changed at the end of content.</summary>
    public bool CheckAndLoadNextVillage()
    {
        if (!HasVillage(Village + 1))
        {
            _log.Info(OutOfContentLog);
            return false;
        }
        LoadNextVillage();
        return true;
    }

    public void LoadNextVillage()
    {
        _run.Globals.ChangingVillage = true;
        _run.Globals.OpenVillagePopup = true;
        _state.ThemeState.Village.Value += 1;
        LoadBackground();
        KillPageTweens();
        _upgrades.Load(freshVillage: true);

        var resources = _playerData.PlayerResources;
        _analytics.SetEventWithParams(LevelStartEvent,
        [
            new("village", Village),
            new("gems_in_hud", resources.Gems.Value),
            new("tokens_in_hud", resources.Tokens.Value),
        ]);
        _prefs.IncrementVillagesCompleted();
        _prefs.IncrementFirstSessionVillagesCompletedCounter();
        _analytics.SetEventWithParams(VillagesCompletedEvent, [new("value", _prefs.GetVillagesCompletedCounter())]);
    }

    /// <summary>The developer panel's jump: no analytics, no counters, the village popup flag untouched.</summary>
    public void LoadVillageDebug(int num)
    {
        _run.Globals.ChangingVillage = true;
        _state.ThemeState.Village.Value = num;
        LoadBackground();
        KillPageTweens();
        _upgrades.Load(freshVillage: true);
    }

    public void LoadBackground()
    {
        var sprite = GetVillageSprite(Village);
        if (_viewModel.Find(UpgradableItemsView.RegistryName) is UpgradableItemsView page) page.SetBackgroundSprite(sprite);
    }

    /// <summary>
    /// Starts reading the current village's background, the largest picture of the first frame, while the game
    /// scene is still being built.
    /// </summary>
    public void PrefetchBackground()
    {
        if (GetVillageSprite(Village) is { } sprite) _sprites.Prefetch(sprite);
    }

    public void OnVillageChanged(int village)
    {
        _ = village;
        _prefs.SaveVillageStartDate(_prefs.LocalNow());
    }

    public Sprite? GetVillageSprite(int villageNum)
    {
        string? name = _villageData.GetVillageDataByID(villageNum)?.BackgroundName;
        return string.IsNullOrEmpty(name) ? null : _sprites.Load(name);
    }

    /// <summary>Pays the current (just completed) village's energy and gems.</summary>
    public void RewardPlayerWithVillageRewards()
    {
        var record = CurrentRecord();
        if (record == null) return;
        _playerData.IncrementEnergyCount(record.EnergyAmount, "free", true, "free", "reward");
        _playerData.IncrementGems(record.GemsAmount, false, true, "free", "reward");
    }

    public string GetEnergyRewardAmount() => (CurrentRecord()?.EnergyAmount ?? 0).ToString(CultureInfo.InvariantCulture);

    public string GetGemsRewardAmount() => (CurrentRecord()?.GemsAmount ?? 0).ToString(CultureInfo.InvariantCulture);

    public string? GetItemRewardID() => CurrentRecord()?.RewardedItemID;

    public Sprite? GetItemRewardSprite()
    {
        string? name = _itemsCatalog.GetSpriteByItemID(GetItemRewardID());
        return string.IsNullOrEmpty(name) ? null : _sprites.Load(name);
    }

    private void StartGameScene()
    {
        LoadBackground();
        if (_prefs.IsOutOfContent() && HasVillage(Village + 1)) _signal.Fire(new NewContentSignal());
        // The first-run flag is already spent by the loading scene, so a missing date is what marks a new game.
        if (!_prefs.Store.HasKey(VillageStartDateKey)) OnVillageChanged(Village);
        _processor.Delay(0.1f, ListenToVillage);
    }

    private void ListenToVillage()
    {
        if (!_inGameScene) return;
        StopListeningToVillage();
        var village = _state.ThemeState.Village;
        village.AddListener(OnVillageChanged);
        _villageListened = village;
    }

    private void StopListeningToVillage()
    {
        _villageListened?.RemoveListener(OnVillageChanged);
        _villageListened = null;
    }

    private void KillPageTweens()
    {
        if (_viewModel.Find(UpgradableItemsView.RegistryName) is UpgradableItemsView page) page.KillAllTweens();
    }

    private Village? CurrentRecord()
    {
        var record = _villageData.GetVillageDataByID(Village);
        if (record == null) _log.Error($"No village data for village {Village.ToString(CultureInfo.InvariantCulture)}");
        return record;
    }
}
