/*
 * Offers three ways to refill energy in one popup: a one-time gift, an ad and a purchase with
 * gems. Show sets up the offers from the player's data, the price and the ad refill's state, then
 * a tap runs TakeFreeRefill, WatchAd or Buy. All three end in Fly, which sends the icons and the
 * paying callback in one signal, so energy is added by that callback and not by the tap. The ad
 * part needs an optional EnergyAdRefill: ShowAdState redraws it on Show and on Changed, and
 * OnUpdate keeps its timer and button current while the popup is open.
 */
using System.Globalization;
using System.Numerics;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Screens.Main;

namespace Hearthmerge.Game.Screens.Energy;

/// <summary>
/// The out-of-energy popup: a one-time free refill and a full bar bought for gems. Both pay when their icons
/// land in the energy counter; the flights land at once if the scene goes, so neither half of the trade is lost.
/// While ad refills remain, an ad pays 25 energy; after the eighth the group shows the cooldown instead.
/// </summary>
public sealed class OutOfEnergyView : PopupViewBase
{
    /// <summary>
    /// Paid by TakeFreeRefill; the free button's caption spells out +100 on its own, so the two
    /// must change together.
    /// </summary>
    public const int FreeEnergy = 100;
    public const int FreeIcons = 15;
    public const int BoughtIcons = 15;
    public const string FreeReason = "free_energy_replenishment";
    public const int AdIcons = 10;
    public const float ReadinessCheckSeconds = 0.3f;

    private readonly PlayerData _player;
    private readonly EnergyPurchase _purchase;
    private readonly Sprite _energySprite;
    private readonly Button _free;
    private readonly Button _buy;
    private readonly Button _close;
    private readonly Button _background;
    private readonly TextLabel _priceText;
    private readonly EnergyAdRefill? _adRefill;
    private readonly Node _inStock;
    private readonly Node _outOfStock;
    private readonly Button _watchAd;
    private readonly TextLabel _countText;
    private readonly TextLabel _timerText;
    private float _readinessCheck;

    public OutOfEnergyView(PlayerData player, EnergyPurchase purchase, Sprite? energySprite = null, EnergyAdRefill? adRefill = null)
        : base("OutOfEnergyView")
    {
        // Null means no ad offer: ShowAdState, WatchAd and OnUpdate then return early, and both ad
        // groups stay hidden as built.
        _adRefill = adRefill;
        _player = player ?? throw new ArgumentNullException(nameof(player));
        _purchase = purchase ?? throw new ArgumentNullException(nameof(purchase));
        _energySprite = energySprite ?? Sprite.Solid("energy", new Engine.Core.Color(255, 214, 64), new Vector2(64, 64));
        Stretch();
        _background = Add(new Button("Background"));
        _background.Stretch();
        _background.Add(ScreensLook.Box("Shade", ScreensLook.Shade, Vector2.Zero)).Stretch();
        var panel = Add(ScreensLook.Box("Panel", ScreensLook.Panel, new Vector2(860, 900)));
        panel.RaycastTarget = true;
        panel.Add(ScreensLook.Label("Title", "Out of energy", 68, ScreensLook.PanelDark, new Vector2(780, 120))).Position = new Vector2(0, -340);
        panel.Add(ScreensLook.Label("Message", "Energy refills by itself, one point every two minutes.", 38, ScreensLook.PanelDark,
            new Vector2(780, 100))).Position = new Vector2(0, -240);
        _free = panel.Add(ScreensLook.TextButton("FreeButton", "Free refill: +100", ScreensLook.Accent, new Vector2(620, 120), out _));
        _free.Position = new Vector2(0, -110);

        // InStock and OutOfStock share the same spot on the panel, so ShowAdState must keep just
        // one of them active or they overlap.
        _inStock = panel.Add(new Node("InStock"));
        _inStock.Position = new Vector2(0, 50);
        _watchAd = _inStock.Add(ScreensLook.TextButton("WatchAdButton", $"Watch an ad: +{EnergyAdRefill.Energy}", ScreensLook.Accent,
            new Vector2(620, 120), out _));
        _countText = _inStock.Add(ScreensLook.Label("Count", "", 34, ScreensLook.PanelDark, new Vector2(620, 50)));
        _countText.Position = new Vector2(0, 92);
        _outOfStock = panel.Add(new Node("OutOfStock"));
        _outOfStock.Position = new Vector2(0, 50);
        _outOfStock.Add(ScreensLook.Label("Wait", "Ad refills are back in", 36, ScreensLook.PanelDark, new Vector2(620, 50))).Position =
            new Vector2(0, -30);
        _timerText = _outOfStock.Add(ScreensLook.Label("Timer", "", 56, ScreensLook.PanelDark, new Vector2(620, 70)));
        _timerText.Position = new Vector2(0, 30);
        _inStock.SetActive(false);
        _outOfStock.SetActive(false);

        _buy = panel.Add(ScreensLook.TextButton("BuyButton", "", ScreensLook.Button, new Vector2(620, 120), out _priceText));
        _buy.Position = new Vector2(0, 290);
        _close = ScreensLook.CornerClose(panel);
        SetActive(false);
    }

    public Button FreeButton => _free;
    public Button BuyButton => _buy;
    public Button CloseButton => _close;
    public string PriceText => _priceText.Text;
    public Button WatchAdButton => _watchAd;
    public bool ShowsInStock => _inStock.ActiveSelf;
    public bool ShowsOutOfStock => _outOfStock.ActiveSelf;
    public string CountText => _countText.Text;
    public string TimerText => _timerText.Text;

    public override void Initialize()
    {
        ViewModel.Register(this);
        _close.OnClick.RemoveAllListeners();
        _close.OnClick.AddListener(Hide);
        _background.OnClick.RemoveAllListeners();
        _background.OnClick.AddListener(Hide);
        // Replaced rather than added to on every show: two listeners would pay the refill twice.
        _free.OnClick.RemoveAllListeners();
        _free.OnClick.AddListener(TakeFreeRefill);
        _buy.OnClick.RemoveAllListeners();
        _buy.OnClick.AddListener(Buy);
        _watchAd.OnClick.RemoveAllListeners();
        _watchAd.OnClick.AddListener(WatchAd);
        if (_adRefill != null)
        {
            // Removing first keeps a single subscription when Initialize runs again; removing a
            // handler that is not there does nothing.
            _adRefill.Changed -= ShowAdState;
            _adRefill.Changed += ShowAdState;
            _adRefill.Refresh();
        }
    }

    public override void Show()
    {
        if (MainScreen is MainScreenView main)
        {
            // Built once and reused on later shows. Children[^1] is the panel, added after the
            // background, so a child added to the popup itself after the panel would be animated
            // in its place.
            OnShowTransitionAnimation ??= new PopupShowTransition(this, main.CustomEase, Children[^1]);
            OnHideTransitionAnimation ??= new PopupHideTransition(this, main.CustomCloseEase, Children[^1]);
        }
        _free.SetActive(!_player.PlayerInfo.IsUsedFreeEnergyReplenishment);
        RefreshPrice();
        ShowAdState();
        SetAsLastSibling();
        base.Show();
    }

    /// <summary>Asks for the ad; the energy flies from the button when the ad's reward is heard.</summary>
    public void WatchAd()
    {
        if (_adRefill == null) return;
        // The first callback starts the flight, and Grant runs with the ad's energy when the icons
        // land. When TryWatch returns false the button is left as it was.
        if (!_adRefill.TryWatch(energy => Fly(_watchAd, AdIcons, () => _adRefill.Grant(energy)), ShowAdState)) return;
        _watchAd.Interactable = false;
    }

    protected override void OnUpdate(float deltaTime)
    {
        base.OnUpdate(deltaTime);
        if (_adRefill == null || !ActiveSelf) return;
        _timerText.Text = _adRefill.CooldownText;
        // The timer text is set each frame, but CanWatch is read about every 0.3 seconds, some 18
        // frames at 60 per second. A hidden popup skips both.
        _readinessCheck -= deltaTime;
        if (_readinessCheck > 0f) return;
        _readinessCheck = ReadinessCheckSeconds;
        _watchAd.Interactable = _adRefill.CanWatch;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The popup owns the refill it was given and ends it here, so one instance must not be
        // shared with another view.
        _adRefill?.Dispose();
    }

    private void ShowAdState()
    {
        if (_adRefill == null) return;
        // Refreshed first so the reads below see the current state. This method also listens to
        // Changed, so Refresh must not raise Changed when nothing changed, or the two would call
        // each other without end.
        _adRefill.Refresh();
        bool inStock = _adRefill.InStock;
        _inStock.SetActive(inStock);
        _outOfStock.SetActive(!inStock);
        _countText.Text = _adRefill.CountText;
        _timerText.Text = _adRefill.CooldownText;
        _watchAd.Interactable = _adRefill.CanWatch;
        _readinessCheck = ReadinessCheckSeconds;
    }

    public void TakeFreeRefill()
    {
        if (_player.PlayerInfo.IsUsedFreeEnergyReplenishment) return;
        // Marked as used before the icons fly, so a second call during the flight returns above
        // and the 100 energy is paid once.
        _player.PlayerInfo.IsUsedFreeEnergyReplenishment = true;
        _free.SetActive(false);
        Fly(_free, FreeIcons, () => _player.IncrementEnergyCount(FreeEnergy, "free", true, "free", FreeReason));
    }

    public void Buy()
    {
        // NotEnoughGems is the one result that stops here: the popup closes before the shop opens
        // at its gems. Any other result goes on to the flight, with GrantEnergy as its landing
        // callback.
        if (_purchase.TryBuy(out _) == EnergyPurchaseResult.NotEnoughGems)
        {
            Hide();
            (MainScreen as MainScreenView)?.OpenShopAndSnapToGems();
            return;
        }
        Fly(_buy, BoughtIcons, _purchase.GrantEnergy);
        RefreshPrice();
    }

    private void RefreshPrice() =>
        _priceText.Text = $"+{EnergyPurchase.Energy} for {_purchase.Price.ToString(CultureInfo.InvariantCulture)} gems";

    private void Fly(Button from, int icons, Action grant)
    {
        // Y grows downwards, so the flight starts 150 units above the button's centre: a button at
        // (540, 1000) starts it at (540, 850). Without a main screen the end equals the start, and
        // the signal still carries the grant.
        var start = from.CanvasCenter - new Vector2(0, 150);
        var end = (MainScreen as MainScreenView)?.GetEnergyPosition() ?? start;
        Signal.Fire(new CollectAnimationSignal(_energySprite, icons, start, end, grant, Audio.None, Audio.Collect_hud));
    }
}
