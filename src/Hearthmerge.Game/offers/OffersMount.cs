using System.Numerics;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Scenes;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Engine.Storage;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Scheduling;
using Hearthmerge.Game.Core.Timers;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.Prefs;
using Hearthmerge.Game.Data.Saving;
using Hearthmerge.Game.Data.Seams;
using Hearthmerge.Game.Data.State;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Offers.Badges;
using Hearthmerge.Game.Offers.ChainOffers;
using Hearthmerge.Game.Offers.PiggyBank;
using Hearthmerge.Game.Offers.Shop;
using Hearthmerge.Game.Offers.StarterPack;
using Hearthmerge.Game.Progression.Upgrades;
using Hearthmerge.Platform.Store;

namespace Hearthmerge.Game.Offers;

/// <summary>
/// Puts the shop, the badge columns and the offers into the game scene, and grants what an earlier run
/// paid for and never granted.
/// </summary>
public static class OffersMount
{
    // In the sky over the village, clear of the progress bar, the upgrades button and both badge columns.
    private static readonly Vector2 StarterPanelCentre = new(540, 600);
    // At the foot of the left column, under whatever badges the events put at its top.
    private static readonly Vector2 PiggyBadgeFromColumnBottom = new(0, -120);
    // At the head of the left column, where the events' badges go.
    private static readonly Vector2 CoinsBadgeFromColumnTop = new(0, 110);
    // Under the header on the left, where the gain panel slides in from the screen's edge.
    private static readonly Vector2 PiggyGainPanelCentre = new(190, 330);

    public static PurchaseService Build(SceneContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var c = context.Container;
        var signal = c.Resolve<ISignalBus>();
        var views = c.Resolve<ViewModel>();
        var popups = c.Resolve<PopupViewModel>();
        var controller = c.Resolve<IAPController>();
        var player = c.Resolve<PlayerData>();
        var sprites = c.TryResolve<SpriteLoader>();
        var catalog = c.Resolve<ItemsCatalog>();
        var log = c.Resolve<ILog>();
        var purchases = new PurchaseService(c.Resolve<IPurchaseStore>(), controller, player, c.Resolve<SaveManager>(),
            c.Resolve<SaveGate>(), log);

        var main = MainScreenLookup.Find(views);
        if (main != null)
        {
            Mount(main.RightBadges, new BadgeOffers(sprites), signal, views, popups);
            Mount(main.LeftBadges, new BadgeEvents(), signal, views, popups);
            var piggyBadge = Mount(main.LeftBadges, new PiggyBankBadge(sprites), signal, views, popups);
            piggyBadge.AnchorMin = piggyBadge.AnchorMax = new Vector2(0.5f, 1f);
            piggyBadge.Position = PiggyBadgeFromColumnBottom;
            piggyBadge.SetActive(false);
            var coinsBadge = Mount(main.LeftBadges, new CoinsEvent.CoinsEventBadge(), signal, views, popups);
            coinsBadge.AnchorMin = coinsBadge.AnchorMax = new Vector2(0.5f, 0f);
            coinsBadge.Position = CoinsBadgeFromColumnTop;
            coinsBadge.SetActive(false);
            var panel = Mount(main.VillagePage, new StarterPack.StarterPack(), signal, views, popups);
            panel.AnchorMin = panel.AnchorMax = Vector2.Zero;
            panel.Position = StarterPanelCentre;
        }

        // Under the header and the flights, so the counters stay in sight while a pack's icons land in them.
        Node parent = main ?? context.Root;
        Node? below = main?.Resources;
        Add(parent, below, new ShopPopupView(purchases, controller, player, sprites, catalog.GetSpriteByItemID), signal, views, popups);
        var starter = Add(parent, below, new StarterPackView(purchases, owner => MakeStarterPack(c, views, controller, signal, owner)),
            signal, views, popups);
        var removeAds = Add(parent, below, new RemoveAdsPopupView(purchases, controller, player, c.Resolve<PrefsHelper>(),
            c.Resolve<ICurrentVillage>(), sprites), signal, views, popups);
        Add(parent, below, new ChainOffersView(purchases, catalog, sprites), signal, views, popups);
        Add(parent, below, new Contextual.VillageCompletedOfferView(purchases, catalog, sprites), signal, views, popups);
        Add(parent, below, new Contextual.MilestoneOfferView(purchases, catalog, sprites), signal, views, popups);
        Add(parent, below, new Contextual.IAPBoughtOfferView(purchases, catalog, sprites), signal, views, popups);
        Add(parent, below, new Contextual.IAPExpiredOfferView(purchases, catalog, sprites), signal, views, popups);
        Add(parent, below, new PiggyBankPopup(purchases, sprites), signal, views, popups);
        Add(parent, below, new PiggyBankInfoPopup(), signal, views, popups);
        var gainPanel = Add(parent, below, new PiggyBankCollectPopup(sprites), signal, views, popups);
        OffersLook.Placed(gainPanel, PiggyGainPanelCentre);
        // The piggy bank's take buttons go through the store like any pack.
        signal.Subscribe<PiggyBankButtonSignal>(s => purchases.Buy(s.ShopProduct), context.Lifetime);
        Add(parent, below, new CoinsEvent.CoinsEventPopupView(sprites != null ? sprites.Load : null), signal, views, popups);
        Add(parent, below, new CoinsEvent.ComingSoonCoinsEvenPopupView(), signal, views, popups);
        Add(parent, below, new CoinsEvent.CoinsEventRewardPopup(), signal, views, popups);
        Add(parent, below, new CoinsEvent.COCongradulationsPopupView(), signal, views, popups);
        MountCoinsEventCard(views, sprites, signal, popups);
        Add(parent, below, new PurchaseResultPopupView(controller, sprites, catalog), signal, views, popups);
        starter.Begin();
        removeAds.Begin();

        purchases.RestoreOwned();
        // Once the scene is up, and with it: a scene that goes first leaves the receipts for the next one.
        c.Resolve<AsyncProcessor>().Delay(0f, () => purchases.RedeemPending(), context.Lifetime);
        return purchases;
    }

    /// <summary>The coins event's card leads the order row, before the daily card.</summary>
    private static void MountCoinsEventCard(ViewModel views, SpriteLoader? sprites, ISignalBus signal, PopupViewModel popups)
    {
        if (views.Find(nameof(Progression.Tasks.TaskPanelView)) is not Progression.Tasks.TaskPanelView tasks) return;
        Engine.Assets.Sprite? coin = null;
        if (sprites != null && sprites.TryLoad("resources_2", out var loaded)) coin = loaded;
        var card = new CoinsEvent.CoinsEventView(coin);
        tasks.Row.InsertChild(0, card);
        card.LayoutChanged = () => tasks.Row.LayoutNow();
        card.Init(signal, views, popups);
        card.SetActive(false);
    }

    private static StarterPackOffer MakeStarterPack(Engine.Composition.GameContainer c, ViewModel views, IAPController controller,
        ISignalBus signal, Lifetime scene)
    {
        var processor = c.Resolve<AsyncProcessor>();
        var timer = new GameTimer(TimerType.StarterPack, c.Resolve<IKeyValueStore>(), processor, c.Resolve<IWallClock>(), c.Resolve<ILog>(), scene);
        var bar = views.Find(nameof(ProgressBar)) as ProgressBar
            ?? throw new InvalidOperationException("The starter pack needs the village progress bar, which is not in the scene.");
        return new StarterPackOffer(timer, c.Resolve<GameState>(), bar.GetUpgradeSlider(), controller, signal, processor, scene);
    }

    private static T Mount<T>(Node parent, T view, ISignalBus signal, ViewModel views, PopupViewModel popups) where T : ViewBase
    {
        parent.AddChild(view);
        view.Init(signal, views, popups);
        return view;
    }

    private static T Add<T>(Node parent, Node? below, T popup, ISignalBus signal, ViewModel views, PopupViewModel popups) where T : PopupViewBase
    {
        if (below != null && below.Parent == parent) parent.InsertChild(below.SiblingIndex, popup);
        else parent.AddChild(popup);
        popup.Init(signal, views, popups);
        popup.SetActive(false);
        return popup;
    }
}
