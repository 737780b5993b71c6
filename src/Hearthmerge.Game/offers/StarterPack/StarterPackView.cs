using System.Numerics;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Payouts;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Offers.Badges;
using Hearthmerge.Game.Offers.Shop;

namespace Hearthmerge.Game.Offers.StarterPack;

/// <summary>
/// The starter pack's popup, queued at each game start while the offer runs and on a tap on its badge.
/// The offer's rules drive it; it shows the pack, the time left and its buy button.
/// </summary>
public sealed class StarterPackView : PopupViewBase
{
    public const int Order = 3;
    private const int Rows = 3;

    private readonly Func<Engine.Core.Lifetime, StarterPackOffer> _makeOffer;
    private readonly Button _closeButton;
    private readonly TextLabel _timerText;
    private BadgeOffers? _badgeOffers;
    private StarterPack? _starterPack;

    public StarterPackView(PurchaseService purchases, Func<Engine.Core.Lifetime, StarterPackOffer> makeOffer)
        : base(nameof(StarterPackView))
    {
        ArgumentNullException.ThrowIfNull(purchases);
        _makeOffer = makeOffer ?? throw new ArgumentNullException(nameof(makeOffer));
        Stretch();
        Add(OffersLook.Box("Shade", OffersLook.Shade, Vector2.Zero)).Stretch();
        var panel = Add(OffersLook.Box("Panel", OffersLook.Panel, new Vector2(860, 1000)));
        panel.RaycastTarget = true;
        panel.Add(OffersLook.Box("Ribbon", OffersLook.Gold, new Vector2(860, 150))).Position = new Vector2(0, -425);
        panel.Add(OffersLook.Label("Title", "Starter Pack", 72, OffersLook.PanelDark, new Vector2(760, 110))).Position = new Vector2(0, -425);
        panel.Add(OffersLook.Label("Subtitle", "A one-time welcome offer", 40, OffersLook.PanelDark, new Vector2(760, 70))).Position = new Vector2(0, -290);
        var row = purchases.Products.Find(MarketProductKeys.starter_pack);
        var payouts = row?.Payouts ?? new();
        for (int i = 0; i < Math.Min(Rows, payouts.Count); i++)
        {
            string text = purchases.Describe(payouts[i]);
            panel.Add(OffersLook.Label("Content" + i, text, 50, OffersLook.PanelDark, new Vector2(700, 90))).Position = new Vector2(0, -170 + i * 110);
        }
        _timerText = panel.Add(OffersLook.Label("Timer", "", 44, OffersLook.Sale, new Vector2(700, 70)));
        _timerText.Position = new Vector2(0, 200);
        BuyButton = panel.Add(new IAPButton(purchases, MarketProductKeys.starter_pack, new Vector2(480, 130)));
        BuyButton.Position = new Vector2(0, 350);
        _closeButton = panel.Add(OffersLook.TextButton("Close", "X", OffersLook.Close, new Vector2(100, 100), out _));
        _closeButton.AnchorMin = _closeButton.AnchorMax = new Vector2(1f, 0f);
        _closeButton.Position = new Vector2(-60, 60);
        SetActive(false);
    }

    public IAPButton BuyButton { get; }
    public Button CloseButton => _closeButton;
    public string TimerText => _timerText.Text;
    public StarterPackOffer? Offer { get; private set; }

    public override void Initialize()
    {
        PopupViewModel.Register(this);
        _closeButton.OnClick.RemoveAllListeners();
        _closeButton.OnClick.AddListener(OnButtonClicked);
    }

    /// <summary>Starts the offer's rules once the column and the panel are in the scene; the popup itself starts hidden.</summary>
    public void Begin()
    {
        if (Offer != null) return;
        _badgeOffers = ViewModel.Find(nameof(BadgeOffers)) as BadgeOffers;
        _starterPack = ViewModel.Find(nameof(StarterPack)) as StarterPack;
        HideAll();
        var offer = Offer = _makeOffer(Lifetime);
        offer.Started += Started;
        offer.TimeLeft += AdTimerTimeLeft;
        offer.Ended += HideAll;
        // The node's lifetime ends at its destroy even when the popup was never shown (and so never woken).
        Lifetime.OnEnd(offer.Dispose);
        offer.Begin();
    }

    /// <summary>Queued: it waits its turn behind the popups before it.</summary>
    public override void Show()
    {
        if (MainScreenLookup.Find(ViewModel) is { } main)
        {
            OnShowTransitionAnimation ??= new PopupShowTransition(this, main.CustomEase, Children[^1]);
            OnHideTransitionAnimation ??= new PopupHideTransition(this, main.CustomCloseEase, Children[^1]);
        }
        Show(new QueuePopupSettings(true, Order));
    }

    /// <summary>At the popup's turn in the queue the offer may be over already: then it does not show.</summary>
    public override void Show(IPopUpSetting setting)
    {
        ArgumentNullException.ThrowIfNull(setting);
        if (!setting.AddToQueue && Offer is not { IsRunning: true }) return;
        base.Show(setting);
    }

    public void OnButtonClicked() => Hide();

    private void Started()
    {
        _badgeOffers?.ShowStarterPackBadge();
        _starterPack?.Show();
        Show();
    }

    private void AdTimerTimeLeft(int seconds)
    {
        _starterPack?.AdTimerTimeLeft(seconds);
        if (_badgeOffers != null) _badgeOffers[OfferBadgeKind.StarterPack].TimerText = TimeHelper.ToDDHHorHHMMorMMSSTextedFormat(seconds);
        _timerText.Text = TimeHelper.ToTimeLeftDDHHorHHMMorMMSSTextedFormat(seconds);
    }

    private void HideAll()
    {
        _starterPack?.Hide();
        _badgeOffers?.HideStarterPackBadge();
        if (ActiveSelf) Hide();
    }
}
