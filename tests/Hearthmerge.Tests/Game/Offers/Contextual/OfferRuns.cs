using Hearthmerge.Engine;
using Hearthmerge.Engine.App;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Storage;
using Hearthmerge.Game.Core.Composition;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Payouts;
using Hearthmerge.Game.Core.Scenes;
using Hearthmerge.Game.Core.Scheduling;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.State;
using Hearthmerge.Game.Offers.Badges;
using Hearthmerge.Game.Offers.Contextual;
using Hearthmerge.Game.Offers.FlashSales;
using Hearthmerge.Game.Offers.Shop;
using Hearthmerge.Platform.Backend;
using Hearthmerge.Tests.Game.Hosting;
using Hearthmerge.Tests.Game.Startup;
using ManualWallClock = Hearthmerge.Tests.Game.Core.ManualWallClock;

namespace Hearthmerge.Tests.Game.Offers.Contextual;

/// <summary>
/// The whole game on the headless host over small offer tables and a hand-set clock. Runs share one data
/// folder: <see cref="Quit"/> then <see cref="Start"/> is closing the game and opening it again.
/// </summary>
internal sealed class OfferRuns : IDisposable
{
    // Items for the flash sales: priced ones of class Item (two can be taken for an ad), and an unpriced one.
    public const string Items = """
        {"Catalog":[
          {"ItemId":"bear_1","ItemClass":"Item","CustomData":{"category":"bear","level":1,"spriteName":"bear_1","bubbleBreakWithGemPrice":1}},
          {"ItemId":"bear_2","ItemClass":"Item","CustomData":{"category":"bear","level":2,"spriteName":"bear_2","bubbleBreakWithGemPrice":2}},
          {"ItemId":"bear_3","ItemClass":"Item","CustomData":{"category":"bear","level":3,"spriteName":"bear_3","bubbleBreakWithGemPrice":4,"flashSalesWithAd":true}},
          {"ItemId":"cake_1","ItemClass":"Item","CustomData":{"category":"cake","level":1,"spriteName":"cake_1","bubbleBreakWithGemPrice":6}},
          {"ItemId":"cake_2","ItemClass":"Item","CustomData":{"category":"cake","level":2,"spriteName":"cake_2","bubbleBreakWithGemPrice":8,"flashSalesWithAd":true}},
          {"ItemId":"cake_3","ItemClass":"Item","CustomData":{"category":"cake","level":3,"spriteName":"cake_3","bubbleBreakWithGemPrice":12}},
          {"ItemId":"cake_4","ItemClass":"Item","CustomData":{"category":"cake","level":4,"spriteName":"cake_4","bubbleBreakWithGemPrice":20}},
          {"ItemId":"free_1","ItemClass":"Item","CustomData":{"category":"free","level":1,"spriteName":"free_1"}},
          {"ItemId":"chest_2","ItemClass":"Collectable","CustomData":{"spriteName":"chest_2"}}],
         "DropTables":[]}
        """;

    // A gem pack and a bundle, the village and milestone offers, two after-grant and one after-end follow-ups.
    public const string Products = """
        {"iapProducts":[
          {"name":"Handful","key":0,"price":1.99,"payouts":[{"payoutType":2,"amount":30}],"OnSale":false},
          {"name":"Bundle","key":7,"price":4.99,"payouts":[{"payoutType":1,"amount":10},{"payoutType":2,"amount":1},{"payoutType":4,"amount":2,"ItemID":"chest_2"}],"OnSale":true},
          {"name":"Village 1","key":42,"price":2.99,"payouts":[{"payoutType":2,"amount":120},{"payoutType":1,"amount":50},{"payoutType":3,"amount":500},{"payoutType":4,"amount":1,"ItemID":"chest_2"}],"OnSale":true},
          {"name":"Village 2","key":43,"price":2.99,"payouts":[{"payoutType":2,"amount":150}],"OnSale":true},
          {"name":"Village 3","key":44,"price":4.99,"payouts":[{"payoutType":5,"amount":1},{"payoutType":1,"amount":11},{"payoutType":2,"amount":22},{"payoutType":3,"amount":33},{"payoutType":4,"amount":4,"ItemID":"chest_2"},{"payoutType":1,"amount":55}],"OnSale":true},
          {"name":"Milestone 1","key":45,"price":1.99,"payouts":[{"payoutType":1,"amount":80}],"OnSale":true},
          {"name":"Milestone 2","key":46,"price":1.99,"payouts":[{"payoutType":1,"amount":90}],"OnSale":true},
          {"name":"Special 1","key":48,"price":3.99,"payouts":[{"payoutType":2,"amount":200}],"OnSale":true},
          {"name":"Special 2","key":49,"price":3.99,"payouts":[{"payoutType":2,"amount":250}],"OnSale":true},
          {"name":"Special offer","key":51,"price":3.99,"payouts":[{"payoutType":2,"amount":260}],"OnSale":true},
          {"name":"Village again","key":66,"price":1.99,"payouts":[{"payoutType":2,"amount":100}],"OnSale":true}],
         "nonConsumableIAPProducts":[]}
        """;

    public const string Offers = """
        {"VillageOffersList":[
          {"offerID":1,"title":"Welcome to village 2","backgroundSprite":"Sprites/Offers/offer_village","discountText":"+50%","Village":2,"product":42,"duration":600,"badgeSprite":"badges_11"},
          {"offerID":2,"title":"Welcome to village 3","backgroundSprite":"Sprites/Offers/offer_village","discountText":"+80%","Village":3,"product":43,"duration":600,"badgeSprite":"badges_11"},
          {"offerID":3,"title":"Welcome to village 4","Village":4,"product":44,"duration":600,"badgeSprite":"badges_11"}],
         "MilestoneOffersList":[
          {"offerID":11,"title":"Area 1","Milestone":1,"product":45,"duration":300,"badgeSprite":"badges_12"},
          {"offerID":12,"title":"Area 2","Milestone":2,"product":46,"duration":300,"badgeSprite":"badges_12"}],
         "IAPOffers":[
          {"product":0,"AfterIAPBought":48,"AfterIAPExpierd":62},
          {"product":7,"AfterIAPBought":51,"AfterIAPExpierd":62},
          {"product":42,"AfterIAPBought":62,"AfterIAPExpierd":66},
          {"product":45,"AfterIAPBought":62,"AfterIAPExpierd":62},
          {"product":48,"AfterIAPBought":49,"AfterIAPExpierd":66}],
         "GeneralOfferList":[
          {"offerID":21,"title":"Special pack","product":48,"duration":900,"badgeSprite":"badges_9"},
          {"offerID":22,"title":"Special pack 2","product":49,"duration":900,"badgeSprite":"badges_9"},
          {"offerID":23,"title":"Special offer","product":51,"duration":900,"badgeSprite":"badges_9"},
          {"offerID":31,"title":"Still here","product":66,"duration":1200,"badgeSprite":"badges_10"}]}
        """;

    private readonly List<IDisposable> _owned = new();
    private GameTestHost? _run;

    public OfferRuns(string? offers = null)
    {
        Folders.WriteContent(InitialDataInstaller.ItemsCatalogFile, Items);
        Folders.WriteContent(IAPProductsInstaller.FileName, Products);
        Folders.WriteContent(ContextualOffersInstaller.FileName, offers ?? Offers);
    }

    public GameFolders Folders { get; } = new();
    public ManualWallClock Clock { get; } = new();
    public IKeyValueStore Store { get; private set; } = null!;
    public EngineHost Host => Run.Host;
    public GameBootstrap Game => Run.Game;
    private GameTestHost Run => _run ?? throw new InvalidOperationException("Not started.");

    /// <summary>Every <see cref="OfferEndedSignal"/> of every run, in order.</summary>
    public List<MarketProductKeys> Ended { get; } = new();
    public List<PayoutCommandSignal> Payouts { get; } = new();

    public T Get<T>() where T : class => Game.Project.Resolve<T>();
    public T Scene<T>() where T : class => Game.Scenes.Current!.Container.Resolve<T>();
    public ContextualOffersController Contextual => Scene<ContextualOffersController>();
    public IAPBoughtOffersController Bought => Scene<IAPBoughtOffersController>();
    public IAPExpiredOffersController Expired => Scene<IAPExpiredOffersController>();
    public FlashSalesController Sales => Scene<FlashSalesController>();
    public BadgeOffers Badges => Get<ViewModel>().Get<BadgeOffers>();
    public T Popup<T>() where T : PopupViewBase => Get<PopupViewModel>().Get<T>();
    public ShopPopupView Shop => Popup<ShopPopupView>();
    public PlayerData Player => Get<PlayerData>();
    public GameState State => Get<GameState>();
    public IAPController Grants => Get<IAPController>();
    public string Record => Store.GetString(ContextualOffersData.Key);

    /// <summary>A game start, up to the moment the game scene is in and its first frames ran.</summary>
    public void Start(int village = 1)
    {
        if (_run != null) throw new InvalidOperationException("Quit first.");
        var store = new SqliteKeyValueStore(Path.Combine(Folders.Root, "prefs.db"), new Log(LogLevel.Debug, new MemoryLogSink()));
        _owned.Add(store);
        Store = store;
        // The player's lessons stay as a new player has them; these tables hold no story.
        _run = new GameTestHost(GameTestSetup.NewPlayerOnTestTables(Folders, store, Clock));
        Game.Signal.Subscribe<OfferEndedSignal>(s => Ended.Add(s.Offer));
        Game.Signal.Subscribe<PayoutCommandSignal>(s => Payouts.Add(s));
        if (village != State.ThemeState.Village.Value) State.ThemeState.Village.SilentChange(village);
    }

    /// <summary>Closing the window: the quit save runs, and nothing of this run ticks on.</summary>
    public void Quit()
    {
        _run?.Quit();
        _run = null;
    }

    /// <summary>The game scene goes (an account switch, a reset) and comes back in the same run.</summary>
    public void Reload()
    {
        Run.Reload();
    }

    /// <summary>Game time and wall-clock time together, a frame at a time.</summary>
    public void Seconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(1.0 / 60.0);
            Host.RunFrames(1);
        }
    }

    /// <summary>A long wait in play: the clock jumps, then game time runs long enough for every countdown to look.</summary>
    public void Pass(double seconds)
    {
        Clock.Advance(Math.Max(0, seconds - 1.5));
        Seconds(1.5f);
    }

    /// <summary>The game was closed for a while: only the clock moves.</summary>
    public void Away(double seconds) => Clock.Advance(seconds);

    public bool Queued(int order) => AsyncProcessor.I!.PopUpQueue.Any(p => p.OrderNum == order);

    /// <summary>Shown now, or waiting its turn in the popup queue.</summary>
    public bool Showing(TimedOfferPopup popup) => popup.ActiveSelf || Queued(popup.Order);

    public void Dispose()
    {
        Quit();
        for (int i = _owned.Count - 1; i >= 0; i--) _owned[i].Dispose();
        Folders.Dispose();
    }
}
