using System.Collections;
using System.Globalization;
using System.Numerics;
using Hearthmerge.Engine;
using Hearthmerge.Engine.Composition;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Routines;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Payouts;
using Hearthmerge.Game.Core.Reactivity;
using Hearthmerge.Game.Core.Scenes;
using Hearthmerge.Game.Core.Scheduling;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.Saving;
using Hearthmerge.Game.Offers.Products;
using Hearthmerge.Game.Screens.Main;

namespace Hearthmerge.Game.Offers.Shop;

/// <summary>
/// Grants packs: each payout of the product's row flies to its counter and is paid when it lands, items go
/// to the reward list at once and float up one by one, the result popup shows, and a cloud save is asked for.
/// Whether to animate is passed with each grant, so one grant's choice never leaks into the next.
/// </summary>
public sealed class IAPController : IInitializable, IDisposable
{
    public const string PaidPackReason = "paid_pack";
    public const string RealMoney = "real_money";
    public const int MaxExtraIcons = 14;
    public const string NoAdsSprite = "Sprites/no_ads";

    private readonly IAPData _iapProduct;
    private readonly PlayerData _playerData;
    private readonly ISignalBus _signal;
    private readonly PopupViewModel _popupViewModel;
    private readonly ViewModel _viewModel;
    private readonly ItemsCatalog _itemsCatalog;
    private readonly SaveRequests _saveRequests;
    private readonly SpriteLoader _sprites;
    private readonly EngineHost _host;
    private readonly ILog _log;
    private readonly Dictionary<MarketProductKeys, Func<IReadOnlyList<Payout>?>> _payoutSources = new();

    public IAPController(IAPData iapProduct, PlayerData playerData, ISignalBus signal, PopupViewModel popupViewModel,
        ViewModel viewModel, ItemsCatalog itemsCatalog, SaveRequests saveRequests, SpriteLoader sprites, EngineHost host, ILog log)
    {
        _iapProduct = iapProduct ?? throw new ArgumentNullException(nameof(iapProduct));
        _playerData = playerData ?? throw new ArgumentNullException(nameof(playerData));
        _signal = signal ?? throw new ArgumentNullException(nameof(signal));
        _popupViewModel = popupViewModel ?? throw new ArgumentNullException(nameof(popupViewModel));
        _viewModel = viewModel ?? throw new ArgumentNullException(nameof(viewModel));
        _itemsCatalog = itemsCatalog ?? throw new ArgumentNullException(nameof(itemsCatalog));
        _saveRequests = saveRequests ?? throw new ArgumentNullException(nameof(saveRequests));
        _sprites = sprites ?? throw new ArgumentNullException(nameof(sprites));
        _host = host ?? throw new ArgumentNullException(nameof(host));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>A pack was granted; raised with its row before any payout is credited.</summary>
    public event Action<IAPProduct>? OnPurchaseSuccess;

    /// <summary>Listens to <see cref="OnPurchaseSuccess"/> until <paramref name="owner"/> ends; an ended owner adds nothing.</summary>
    public void SubscribePurchaseSuccess(Action<IAPProduct> listener, Lifetime owner)
    {
        ArgumentNullException.ThrowIfNull(listener);
        OwnedListener.Bind(owner, () => OnPurchaseSuccess += listener, () => OnPurchaseSuccess -= listener);
    }

    /// <summary>The player confirmed a grant's result popup with its continue button.</summary>
    public event Action<IAPProduct>? OnButtonPressedPurchaseSuccess;

    /// <summary>Listens to <see cref="OnButtonPressedPurchaseSuccess"/> until <paramref name="owner"/> ends.</summary>
    public void SubscribeButtonPressedPurchaseSuccess(Action<IAPProduct> listener, Lifetime owner)
    {
        ArgumentNullException.ThrowIfNull(listener);
        OwnedListener.Bind(owner, () => OnButtonPressedPurchaseSuccess += listener, () => OnButtonPressedPurchaseSuccess -= listener);
    }

    public IAPData Products => _iapProduct;

    /// <summary>What a pack's item is called on its sheet and popups: the catalog's name, else its id.</summary>
    public string ItemName(string? itemId) => _itemsCatalog.GetItemById(itemId)?.DisplayName is { Length: > 0 } name ? name : itemId ?? "item";

    /// <summary>A pack's payout as the player reads it.</summary>
    public string Describe(Payout payout) => OffersLook.Describe(payout, ItemName);

    /// <summary>Icons a resource payout flies: one, plus one per two units, at most fifteen.</summary>
    public static int IconCount(int amount) => Math.Min(Math.Max(0, amount) / 2, MaxExtraIcons) + 1;

    public void Initialize()
    {
    }

    public void Dispose() => _payoutSources.Clear();

    /// <summary>
    /// A product whose payouts are worked out when it is granted (the piggy bank pays what it holds then). A
    /// source that answers null has nothing to grant: the grant is refused before anything is raised or paid.
    /// </summary>
    public void SetPayoutSource(MarketProductKeys product, Func<IReadOnlyList<Payout>?> payouts) =>
        _payoutSources[product] = payouts ?? throw new ArgumentNullException(nameof(payouts));

    /// <summary>False when a grant of <paramref name="product"/> now would be refused, so nothing should be sold.</summary>
    public bool CanGrant(MarketProductKeys product) =>
        _iapProduct.Find(product) != null && (!_payoutSources.TryGetValue(product, out var source) || source() is { Count: > 0 });

    /// <summary>
    /// Grants the row of <paramref name="product"/>. False, with nothing raised, when the table has no row.
    /// <paramref name="onCredited"/> runs once every payout has been credited (after the last icon lands).
    /// </summary>
    public bool Payout(MarketProductKeys product, bool showAnimation = true, Action? onCredited = null) =>
        Payout(product, null, showAnimation, onCredited);

    /// <summary>With <paramref name="customPayouts"/> (the piggy bank's take) those are paid instead of the row's, at once.</summary>
    public bool Payout(MarketProductKeys product, IReadOnlyList<Payout>? customPayouts, bool showAnimation, Action? onCredited)
    {
        var row = _iapProduct.Find(product);
        if (row == null)
        {
            _log.Warning("No product row for " + product + "; nothing was granted");
            return false;
        }
        if (_payoutSources.TryGetValue(product, out var source))
        {
            customPayouts = source();
            if (customPayouts is not { Count: > 0 })
            {
                _log.Warning(product + " has nothing to grant just now; nothing was granted");
                return false;
            }
        }
        Screens.Sound.SoundManager.SMInstance?.PlaySound(Audio.Purchase_completed);
        OnPurchaseSuccess?.Invoke(row);

        if (customPayouts is { Count: > 0 })
        {
            Grant(row, customPayouts.ToList(), showAnimation, onCredited);
            return true;
        }
        var payouts = row.Payouts.ToList();
        var processor = AsyncProcessor.I;
        if (processor == null || IsReadyToShow())
        {
            Grant(row, payouts, showAnimation, onCredited);
            return true;
        }
        // Bought before the game scene is up: the grant waits for it. A wait begun in a game scene ends with that
        // scene; a receipt it was granting is still open then, and the next scene grants it instead, once.
        processor.WhenTrue(IsReadyToShow, () => Grant(row, payouts, showAnimation, onCredited), processor.CurrentLifetime);
        return true;
    }

    public void RaiseButtonPressedPurchaseSuccess(IAPProduct product) => OnButtonPressedPurchaseSuccess?.Invoke(product);

    private bool IsReadyToShow() =>
        GlobalProperties.CurScene == SceneLoader.GameScene && _popupViewModel.ContainsKey<PurchaseResultPopupView>();

    private void Grant(IAPProduct row, List<Payout> payouts, bool showAnimation, Action? onCredited)
    {
        var centre = _host.Tree.CanvasSize * 0.5f;
        var popup = _popupViewModel.Find(nameof(PurchaseResultPopupView)) as PurchaseResultPopupView;
        // The popup lists what this grant paid, which for the piggy bank is not the row's.
        var shown = ReferenceEquals(payouts, row.Payouts) || payouts.SequenceEqual(row.Payouts) ? row
            : new IAPProduct { Name = row.Name, Key = row.Key, Price = row.Price, Payouts = payouts, OnSale = row.OnSale };
        popup?.Show(new PurchaseResultSetting { Product = shown, IsSuccess = true });

        var main = MainScreenLookup.Find(_viewModel);
        // Without the main screen there is nothing to fly to, and a flight nobody plays would never pay.
        bool animate = showAnimation && main?.Particles != null;
        var credits = new PendingCredits(onCredited);
        var floats = new List<(string ItemId, int Amount)>();
        foreach (var payout in payouts)
        {
            switch (payout.PayoutType)
            {
                case PayoutType.Energy:
                case PayoutType.Gem:
                case PayoutType.Tokens:
                    var command = new PayoutCommandSignal(payout.PayoutType, payout.Amount, PaidPackReason, RealMoney, true);
                    if (animate)
                    {
                        credits.Add();
                        _signal.Fire(new CollectAnimationSignal(_sprites.Load(ResourceSprite(payout.PayoutType)), IconCount(payout.Amount),
                            centre, Target(main!, payout.PayoutType), () =>
                            {
                                _signal.Fire(command);
                                credits.Done();
                            }, Audio.None, Audio.Collect_hud));
                    }
                    else
                    {
                        _signal.Fire(command);
                    }
                    break;
                case PayoutType.Item:
                    if (showAnimation) floats.Add((payout.ItemID ?? "", payout.Amount));
                    _signal.Fire(new PayoutCommandSignal(payout, PaidPackReason, RealMoney, true));
                    break;
                case PayoutType.NoAds:
                    _playerData.PlayerInfo.ShowAds = false;
                    _signal.Fire(new FloatTextImageAnimationSignal(_sprites.Load(NoAdsSprite), "+1", centre, null));
                    break;
            }
        }
        _saveRequests.NeedSaveCloud = true;
        credits.Close();
        if (floats.Count > 0 && AsyncProcessor.I is { } processor)
            processor.Start(ItemAnimation(floats, popup, centre), processor.CurrentLifetime);
    }

    /// <summary>Floats the reward items one at a time, in payout order.</summary>
    public IEnumerator ItemAnimation(List<(string ItemId, int Amount)> items, PurchaseResultPopupView? popup, Vector2 centre)
    {
        while (items.Count > 0)
        {
            bool playing = true;
            var (itemId, amount) = items[0];
            items.RemoveAt(0);
            var sprite = _sprites.Load(_itemsCatalog.GetSpriteByItemID(itemId));
            string text = "+" + amount.ToString(CultureInfo.InvariantCulture);
            if (popup != null)
            {
                popup.RewardImage.Sprite = sprite;
                _signal.Fire(new FloatTextImageAnimationSignal(popup.RewardImage, text, centre, () => playing = false));
            }
            else
            {
                _signal.Fire(new FloatTextImageAnimationSignal(sprite, text, centre, () => playing = false));
            }
            yield return Wait.Until(() => !playing);
        }
    }

    private static string ResourceSprite(PayoutType type) => type switch
    {
        PayoutType.Energy => "resources_0",
        PayoutType.Gem => "resources_1",
        _ => "resources_2",
    };

    private static Vector2 Target(MainScreenView main, PayoutType type) => type switch
    {
        PayoutType.Energy => main.GetEnergyPosition(),
        PayoutType.Gem => main.GetGemPosition(),
        _ => main.GetStarPosition(),
    };

    /// <summary>Counts the credits still flying and reports once when the last one has landed.</summary>
    private sealed class PendingCredits(Action? onAllCredited)
    {
        private int _flying;
        private bool _closed;
        private bool _reported;

        public void Add() => _flying++;

        public void Done()
        {
            _flying--;
            ReportIfDone();
        }

        public void Close()
        {
            _closed = true;
            ReportIfDone();
        }

        private void ReportIfDone()
        {
            if (!_closed || _flying > 0 || _reported) return;
            _reported = true;
            onAllCredited?.Invoke();
        }
    }
}
