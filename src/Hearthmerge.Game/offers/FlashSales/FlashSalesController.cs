using System.Globalization;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Routines;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Game.Board.InfoPanel;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Scenes;
using Hearthmerge.Game.Core.Scheduling;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.Prefs;
using Hearthmerge.Game.Data.Seams;
using Hearthmerge.Game.Data.State;
using Hearthmerge.Game.Offers.Shop;
using Hearthmerge.Game.Progression.Tasks;
using Hearthmerge.Game.Services.Analytics;

namespace Hearthmerge.Game.Offers.FlashSales;

/// <summary>
/// Flash sales: six board items for gems for 900 seconds, drawn from the orders and the items met, one of
/// them taken with an ad instead. The set is saved with the game, rotates when its time is up, and can be
/// drawn again for 10 gems or an ad.
/// </summary>
public sealed class FlashSalesController : GameController, IFlashSaleAds
{
    public const int Duration = GlobalConstants.FlashSalesDuration;
    public const int RefreshPrice = GlobalConstants.FlashSalesMinRefreshPrice;
    public const float SlotAnimation = 0.3f;
    public const float ButtonLock = 1f;
    public const string Reason = "flash_sales";
    public const string RefreshReason = "refresh_flash_sales";
    public const string BuyAdPlacement = "bought_item_from_flash_sales";
    public const string RefreshAdPlacement = "refresh_flash_sales";

    private readonly GameState _gameState;
    private readonly PlayerData _playerData;
    private readonly ItemsCatalog _itemsCatalog;
    private readonly TaskCatalog _taskCatalog;
    private readonly AsyncProcessor _processor;
    private readonly IWallClock _clock;
    private readonly RewardedAdsHelper _rewardedAds;
    private readonly IAnalytics _analytics;
    private readonly PrefsHelper _prefs;
    private readonly ICurrentVillage _village;
    private readonly ILog _log;
    private readonly List<OneShotAd> _pendingAds = new();
    private Lifetime? _scene;
    private RoutineHandle? _tick;
    private FlashSalesView? _view;
    private Lifetime? _listeningForTasks;
    private bool _rebuilding;

    public FlashSalesController(ISignalBus signal, ViewModel viewModel, PopupViewModel popupViewModel, GameState gameState,
        PlayerData playerData, ItemsCatalog itemsCatalog, TaskCatalog taskCatalog, AsyncProcessor processor, IWallClock clock,
        RewardedAdsHelper rewardedAds, IAnalytics analytics, PrefsHelper prefs, ICurrentVillage village, ILog log)
        : base(signal, viewModel, popupViewModel)
    {
        _gameState = gameState ?? throw new ArgumentNullException(nameof(gameState));
        _playerData = playerData ?? throw new ArgumentNullException(nameof(playerData));
        _itemsCatalog = itemsCatalog ?? throw new ArgumentNullException(nameof(itemsCatalog));
        _taskCatalog = taskCatalog ?? throw new ArgumentNullException(nameof(taskCatalog));
        _processor = processor ?? throw new ArgumentNullException(nameof(processor));
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _rewardedAds = rewardedAds ?? throw new ArgumentNullException(nameof(rewardedAds));
        _analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));
        _prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));
        _village = village ?? throw new ArgumentNullException(nameof(village));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        Random = RandomNumber.Source;
    }

    /// <summary>The draws of the selection, the shuffle and the ad slot.</summary>
    public IRandomSource Random { get; set; }

    public FlashSalesState State => _gameState.FlashSalesState;
    public List<FlashSalesItemState> Items => State.Items;
    public bool IsTicking => _tick is { IsRunning: true };
    public FlashSalesView? View => _view;

    private int Now => TimeHelper.UnixSeconds(_clock);
    private int SalesTimeLeft => State.SalesEndAt - Now;
    private bool IsOnSales => Now < State.SalesEndAt;

    protected override void GameInitialized()
    {
        _scene = _processor.CurrentLifetime;
        _rebuilding = false;
        _view = ViewModel.Find(nameof(FlashSalesView)) as FlashSalesView;
        _view?.Bind(this);
        _listeningForTasks = GameLifetime.CreateChild("flash sales orders");
        Globals.OnTaskComplete.Subscribe(OnTaskComplete, _listeningForTasks);
        if (IsOnSales) BuildUI();
        _tick = _processor.EverySecond(Tick, _scene);
    }

    /// <summary>The set stays saved; this scene's tick, listeners and pending ads go with it.</summary>
    protected override void GameDispose()
    {
        _processor.Stop(_tick);
        _tick = null;
        StopListeningForTasks();
        foreach (var ad in _pendingAds) ad.Cancel();
        _pendingAds.Clear();
        _view?.Bind(null);
        _view = null;
    }

    /// <summary>Every listener drops its sale marks.</summary>
    public void OnReset() => GlobalProperties.FlashSalesChanged.Value = new List<FlashSalesItemState>();

    /// <summary>A new set with a fresh window, shown at once.</summary>
    public void BuildSales()
    {
        State.SalesEndAt = TimeHelper.UnixSeconds(_clock, Duration);
        var selection = new FlashSalesSelection(_itemsCatalog, _taskCatalog, Random).Select(_gameState.TaskState, _playerData.UnlockedElementsList);
        BuildData(selection);
        BuildUI();
        if (Items.Count > FlashSalesSelection.SetSize - 1) MainScreenLookup.Find(ViewModel)?.EnableShopIndicator();
    }

    /// <summary>Shows the saved set; a set of fewer than six stays hidden and is not published.</summary>
    public void BuildUI()
    {
        if (Items.Count < FlashSalesSelection.SetSize)
        {
            _view?.HideSales();
            return;
        }
        GlobalProperties.FlashSalesChanged.Value = Items;
        _view?.ShowSales(Items, PriceOf);
        if (ViewModel.Find(nameof(TaskPanelView)) is TaskPanelView panel)
            foreach (var card in panel.TaskViews) card.PlayCanCompleteTaskAnimation();
    }

    /// <summary>The item's gem price in the current content; 0 for an item it no longer has.</summary>
    public int PriceOf(string itemId) => _itemsCatalog.GetItemById(itemId) is { } entry ? FlashSalesSelection.Price(entry) : 0;

    /// <summary>Buys slot <paramref name="index"/> for gems. Short of gems the open shop scrolls to its gem packs.</summary>
    public bool Buy(int index)
    {
        if (!Items.HasIndex(index)) return false;
        var slot = Items[index];
        if (slot.IsSoldOut || slot.GetWithAd) return false;
        int price = PriceOf(slot.ItemId ?? "");
        if (price < 1) return false;
        if (!_playerData.TryDecrementGems(price, true, Reason, "NA", slot.ItemId ?? "", false, "NA"))
        {
            SnapShopToGems();
            return false;
        }
        Sell(index);
        return true;
    }

    /// <summary>
    /// Takes the ad slot of <paramref name="id"/> for a watched ad. Only an unsold ad slot of the current set
    /// can be taken, checked again when the ad is over: a set that rotated meanwhile grants nothing.
    /// </summary>
    public bool ShowAdAndRewardPlayer(string id, Action<bool>? done = null)
    {
        var slot = AdSlot(id);
        if (slot == null || !_rewardedAds.IsAdsReady()) return false;
        Request(BuyAdPlacement, watched =>
        {
            int index = Items.IndexOf(slot);
            bool granted = watched && index >= 0 && !slot.IsSoldOut && slot.GetWithAd;
            if (granted)
            {
                Sell(index);
                SendAdWatched(Reason, slot.ItemId ?? "");
            }
            done?.Invoke(granted);
        });
        return true;
    }

    public bool RefreshSales()
    {
        _view?.LockRefresh(ButtonLock);
        if (!_playerData.TryDecrementGems(RefreshPrice, true, RefreshReason, "NA", "NA", false, "NA"))
        {
            SnapShopToGems();
            return false;
        }
        Redraw(shopMarkOff: true);
        return true;
    }

    public bool RefreshWithAd()
    {
        _view?.LockRefreshWithAd(ButtonLock);
        if (!_rewardedAds.IsAdsReady()) return false;
        Request(RefreshAdPlacement, watched =>
        {
            if (!watched) return;
            Redraw(shopMarkOff: true);
            SendAdWatched(RefreshReason, "NA");
        });
        return true;
    }

    /// <summary>The rotation: a set whose time is up is replaced, and the view shows the time left.</summary>
    public void Tick()
    {
        int seconds = SalesTimeLeft;
        if (seconds <= 0 && !_rebuilding) Redraw(shopMarkOff: false);
        _view?.SetTimeLeft(TimeHelper.ToMMSSTextedFormat(Math.Max(0, seconds)));
    }

    private FlashSalesItemState? AdSlot(string id) =>
        Items.Find(s => s.GetWithAd && !s.IsSoldOut && string.Equals(s.ItemId, id, StringComparison.Ordinal));

    private void Sell(int index)
    {
        var slot = Items[index];
        slot.IsSoldOut = true;
        GlobalProperties.FlashSalesChanged.Value = Items;
        _view?.MarkSoldOut(index);
        Signal.Fire(new PayoutCommandSignal(slot.ItemId ?? "", Reason));
        if (_view?.SlotIcon(index) is { } icon) Signal.Fire(new FloatTextImageAnimationSignal(icon, "+1", icon.CanvasCenter, null));
    }

    private void BuildData(List<Catalog> sales)
    {
        Items.Clear();
        sales.Shuffle(Random);
        foreach (var entry in sales) Items.Add(new FlashSalesItemState { ItemId = entry.ItemId ?? "" });
        var withAd = Items.Where(s => _itemsCatalog.GetItemById(s.ItemId)?.CustomData.FlashSalesWithAd == true).ToList();
        if (withAd.Count > 0) withAd[Random.Next(0, withAd.Count)].GetWithAd = true;
    }

    /// <summary>The slots shrink away, the new set is drawn, and they grow back.</summary>
    private void Redraw(bool shopMarkOff)
    {
        _rebuilding = true;
        _view?.ShrinkSlots(SlotAnimation);
        _processor.Delay(SlotAnimation, () =>
        {
            _rebuilding = false;
            BuildSales();
            if (shopMarkOff) MainScreenLookup.Find(ViewModel)?.DisableShopIndicator();
            _view?.GrowSlots(SlotAnimation);
        }, _scene);
    }

    /// <summary>Asks only while an ad is loaded, and hears only the one outcome of its own request.</summary>
    private void Request(string placement, Action<bool> outcome)
    {
        _pendingAds.RemoveAll(a => !a.IsPending);
        _pendingAds.Add(OneShotAd.Request(_rewardedAds, placement, state =>
        {
            bool watched = state == RewardedVideoAdsState.AdsWatchedSuccess;
            if (!watched) _log.Info($"Flash sales: the {placement} ad ended with {state}; nothing granted");
            outcome(watched);
        }));
    }

    private void SnapShopToGems()
    {
        if (PopupViewModel.Find(nameof(ShopPopupView)) is ShopPopupView shop && shop.IsShopOpen) shop.SnapToGems();
    }

    private void OnTaskComplete(TaskEntry _)
    {
        if (Items.Count < FlashSalesSelection.SetSize) BuildSales();
        else StopListeningForTasks();
    }

    private void StopListeningForTasks()
    {
        _listeningForTasks?.End();
        _listeningForTasks = null;
    }

    private void SendAdWatched(string reason, string itemId) =>
        _analytics.SetEventWithParams(AnalyticsKeys.EngagementAdWatched.Value,
        [
            new("type", "rewarded"),
            new("village", _village.Village.ToString(CultureInfo.InvariantCulture)),
            new("reason", reason),
            new("day", _prefs.GetDaysSinceStart().ToString(CultureInfo.InvariantCulture)),
            new("sessions", _prefs.GetSessions()),
            new("item_id", itemId),
            new("item_name", "NA"),
            new("item_category", "NA"),
            new("item_level", "NA"),
        ]);
}
