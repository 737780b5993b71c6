using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Payouts;
using Hearthmerge.Game.Core.Scheduling;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.Timers;
using Hearthmerge.Game.Data.State;
using Hearthmerge.Game.Offers.Products;
using Hearthmerge.Game.Offers.Shop;

namespace Hearthmerge.Game.Offers.StarterPack;

/// <summary>
/// The starter pack's rules: in village 2, once the village's progress reaches 3 steps, the pack is offered
/// for a day on a countdown that survives restarts. Buying it ends the offer quietly; running out ends it
/// with <see cref="OfferEndedSignal"/>, once. An ended offer never comes back.
/// </summary>
public sealed class StarterPackOffer : IDisposable
{
    public const int TIME = 86400;
    public const float UnlockStarterPackUpgradeAmount = 3f;
    public const int OfferVillage = 2;
    public const float WatchDelay = 1f;
    /// <summary>An end found at the start is announced after the scene's controllers have started, so the ones that hear it are listening.</summary>
    public const float EndedSignalDelay = 0.5f;

    private readonly GameTimer _timer;
    private readonly GameState _gameState;
    private readonly Slider _progress;
    private readonly IAPController _controller;
    private readonly ISignalBus _signal;
    private readonly AsyncProcessor _processor;
    private readonly Lifetime _owner;
    private bool _watching;
    private bool _disposed;

    public StarterPackOffer(GameTimer timer, GameState gameState, Slider progress, IAPController controller, ISignalBus signal,
        AsyncProcessor processor, Lifetime owner)
    {
        _timer = timer ?? throw new ArgumentNullException(nameof(timer));
        _gameState = gameState ?? throw new ArgumentNullException(nameof(gameState));
        _progress = progress ?? throw new ArgumentNullException(nameof(progress));
        _controller = controller ?? throw new ArgumentNullException(nameof(controller));
        _signal = signal ?? throw new ArgumentNullException(nameof(signal));
        _processor = processor ?? throw new ArgumentNullException(nameof(processor));
        _owner = owner ?? throw new ArgumentNullException(nameof(owner));
        _timer.RemainingTimeCallback += OnTimeLeft;
        _timer.TimeOutCallback += TimerAdEnded;
    }

    /// <summary>The offer runs: show its badge, panel and popup.</summary>
    public event Action? Started;

    /// <summary>Once a second while it runs, with the seconds left.</summary>
    public event Action<int>? TimeLeft;

    /// <summary>The offer is over, bought or run out: hide everything.</summary>
    public event Action? Ended;

    public bool Purchased { get; private set; }
    public bool IsRunning => _timer.IsStarted && !_timer.IsEnded && _timer.IsTicking;
    public GameTimer Timer => _timer;

    /// <summary>The view's start: listen for the grant, look at the saved offer, then watch the progress in villages 1 and 2.</summary>
    public void Begin()
    {
        _controller.OnPurchaseSuccess += CheckPurchase;
        StartStarterPack();
        _processor.Delay(WatchDelay, () =>
        {
            if (_gameState.ThemeState.Village.Value is 1 or 2 && !_timer.IsStarted) Watch(true);
        }, _owner);
    }

    public void StartStarterPack()
    {
        if (_disposed) return;
        if (_timer.TryLoad())
        {
            if (_timer.IsStarted && !_timer.IsEnded) OnStarted();
            return;
        }
        if (_timer.IsStarted || _timer.IsEnded) return;
        if (_gameState.ThemeState.Village.Value != OfferVillage || _progress.Value < UnlockStarterPackUpgradeAmount) return;
        OnStarted();
        _timer.Start(TIME);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Watch(false);
        _controller.OnPurchaseSuccess -= CheckPurchase;
        _timer.RemainingTimeCallback -= OnTimeLeft;
        _timer.TimeOutCallback -= TimerAdEnded;
        _timer.Dispose();
    }

    private void OnStarted()
    {
        Watch(false);
        Started?.Invoke();
    }

    private void OnTimeLeft(int seconds) => TimeLeft?.Invoke(seconds);

    private void TimerAdEnded()
    {
        if (!Purchased) _processor.Delay(EndedSignalDelay, () => _signal.Fire(new OfferEndedSignal(MarketProductKeys.starter_pack)), _owner);
        Ended?.Invoke();
    }

    /// <summary>Saved as ended at once, so a quit right after buying can neither bring the offer back nor announce it run out.</summary>
    private void CheckPurchase(IAPProduct product)
    {
        if (product.Key != MarketProductKeys.starter_pack || Purchased) return;
        Purchased = true;
        Watch(false);
        if (_timer.IsStarted) _timer.EndQuietly();
        Ended?.Invoke();
    }

    private void Watch(bool on)
    {
        if (on == _watching) return;
        _watching = on;
        if (on) _progress.OnValueChanged.AddListener(OnProgressChanged);
        else _progress.OnValueChanged.RemoveListener(OnProgressChanged);
    }

    private void OnProgressChanged(float _) => StartStarterPack();
}
