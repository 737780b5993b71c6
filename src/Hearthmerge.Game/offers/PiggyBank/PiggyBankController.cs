using System.Numerics;
using Hearthmerge.Engine.Composition;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Engine.Storage;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Payouts;
using Hearthmerge.Game.Core.Reactivity;
using Hearthmerge.Game.Core.Scheduling;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Seams;
using Hearthmerge.Game.Data.State;
using Hearthmerge.Game.Offers.Products;
using Hearthmerge.Game.Offers.Shop;

namespace Hearthmerge.Game.Offers.PiggyBank;

/// <summary>
/// The piggy bank's project service: at each game start and village change it opens or keeps the bank
/// closed, shows its badge and queues its popup; orders' gains go in through it, and a granted take empties it.
/// </summary>
public class PiggyBankController : IInitializable, IDisposable
{
    public const float PopupDelay = 1f;

    private readonly ISignalBus _signal;
    private readonly AsyncProcessor _processor;
    private readonly GameState _gameState;
    private readonly IAPController _iap;
    private readonly ViewModel _viewModel;
    private readonly PopupViewModel _popupViewModel;
    private readonly GameRun _run;
    private Action<int, Vector2, Action?>? _gemsIncrement;
    private Reactive<int>? _village;
    private int _lastVillage = -1;

    public PiggyBankController(ISignalBus signal, AsyncProcessor processor, GameState gameState, IAPController iap, ViewModel viewModel,
        PopupViewModel popupViewModel, IKeyValueStore store, IWallClock clock, IAnalytics analytics, ILog log, GameRun? run = null)
    {
        _run = run ?? GameRun.Current;
        _run.Claim(this);
        _signal = signal ?? throw new ArgumentNullException(nameof(signal));
        _processor = processor ?? throw new ArgumentNullException(nameof(processor));
        _gameState = gameState ?? throw new ArgumentNullException(nameof(gameState));
        _iap = iap ?? throw new ArgumentNullException(nameof(iap));
        _viewModel = viewModel ?? throw new ArgumentNullException(nameof(viewModel));
        _popupViewModel = popupViewModel ?? throw new ArgumentNullException(nameof(popupViewModel));
        Bank = new PiggyBank(PiggyBankPrefs.FromGlobal(), new PiggyBankAnalytics(store, clock, analytics, () => Village), log);
    }

    /// <summary>Raised by a task completion that pays coins: its number of reward items, the card's position, a callback.</summary>
    /// <remarks>The current run's controller hears it; before the run has one, nothing does.</remarks>
    public static event Action<int, Vector2, Action?>? IncrementPiggyBankGemsEvent
    {
        add
        {
            if (GameRun.Current.First<PiggyBankController>() is { } controller) controller._gemsIncrement += value;
        }
        remove
        {
            if (GameRun.Current.First<PiggyBankController>() is { } controller) controller._gemsIncrement -= value;
        }
    }

    public PiggyBank Bank { get; }

    private int Village => _gameState.ThemeState.Village.Value;
    private PiggyBankBadge? Badge => _viewModel.Find(nameof(PiggyBankBadge)) as PiggyBankBadge;

    public static void RaiseIncrementPiggyBankGems(int rewardItems, Vector2 position, Action? callback) =>
        GameRun.Current.First<PiggyBankController>()?._gemsIncrement?.Invoke(rewardItems, position, callback);

    /// <summary>The take is heard once for the whole run; the grant asks the bank what it pays.</summary>
    public void Initialize()
    {
        _signal.Subscribe<OnGameInitializedSignal>(OnGameInitialized);
        _iap.OnPurchaseSuccess += OnPurchaseSuccess;
        _iap.SetPayoutSource(MarketProductKeys.piggy_bank, Bank.TakePayouts);
    }

    public void Dispose()
    {
        _signal.Unsubscribe<OnGameInitializedSignal>(OnGameInitialized);
        _iap.OnPurchaseSuccess -= OnPurchaseSuccess;
        _village?.RemoveListener(OnVillageChanged);
        _gemsIncrement -= IncrementPiggyBankCoins;
        _run.Release(this);
    }

    /// <summary>Queues the piggy popup with the bank's count, once the village list has let go of the screen.</summary>
    public void ShowPopup()
    {
        var lifetime = _processor.CurrentLifetime;
        _processor.WhenFalse(() => GlobalProperties.OpenVillagePopup, () =>
        {
            if (_popupViewModel.Find(nameof(PiggyBankPopup)) is PiggyBankPopup popup)
                popup.Show(new PiggyBankPopupSettings(GlobalProperties.PiggyBankMaxGems, GlobalProperties.PiggyBankMidGems, Bank.Gems));
        }, lifetime);
    }

    private void OnGameInitialized()
    {
        // The state tree's records are replaced when a save loads, so the listener follows the current one.
        _village?.RemoveListener(OnVillageChanged);
        _village = _gameState.ThemeState.Village;
        _village.AddListener(OnVillageChanged);
        _lastVillage = _village.Value;
        _gemsIncrement = IncrementPiggyBankCoins;
        _processor.Delay(0f, EnablePiggyBank, _processor.CurrentLifetime);
    }

    private void OnVillageChanged(int village)
    {
        if (village == _lastVillage) return;
        _lastVillage = village;
        _processor.Delay(0f, EnablePiggyBank, _processor.CurrentLifetime);
    }

    private void EnablePiggyBank()
    {
        bool open = Bank.Start(Village);
        var badge = Badge;
        if (!open)
        {
            badge?.SetActive(false);
            return;
        }
        _processor.Delay(PopupDelay, ShowPopup, _processor.CurrentLifetime);
        if (badge == null) return;
        badge.SetActive(true);
        badge.PiggyBankButton.OnClick.RemoveAllListeners();
        badge.PiggyBankButton.OnClick.AddListener(ShowPopup);
        badge.SetBadgeText(GlobalProperties.PiggyBankMaxGems, Bank.Gems);
    }

    private void IncrementPiggyBankCoins(int rewardItems, Vector2 spawnPosition, Action? callback)
    {
        if (Bank.Gain(rewardItems) is not { } gain) return;
        Badge?.SetBadgeText(GlobalProperties.PiggyBankMaxGems, gain.To);
        if (callback != null) _processor.Delay(GlobalConstants.PiggyBankCollectionDuration, callback, _processor.CurrentLifetime);
        (_popupViewModel.Find(nameof(PiggyBankCollectPopup)) as PiggyBankCollectPopup)?
            .Show(new PiggyBankCollectPopUpSetting(gain.From, gain.To, spawnPosition));
        Screens.Sound.SoundManager.SMInstance?.PlaySound(Audio.Collect_resources);
    }

    private void OnPurchaseSuccess(IAPProduct product)
    {
        if (product.Key != MarketProductKeys.piggy_bank || !Bank.Take()) return;
        Badge?.SetBadgeText(GlobalProperties.PiggyBankMaxGems, 0);
    }
}
