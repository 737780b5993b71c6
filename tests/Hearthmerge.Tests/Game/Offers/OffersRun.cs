using Hearthmerge.Engine;
using Hearthmerge.Engine.App;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Storage;
using Hearthmerge.Game.Core.Composition;
using Hearthmerge.Game.Core.Scenes;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Offers.Shop;
using Hearthmerge.Platform.Backend;
using Hearthmerge.Platform.Store;
using Hearthmerge.Tests.Game.Hosting;
using Hearthmerge.Tests.Game.Startup;

namespace Hearthmerge.Tests.Game.Offers;

/// <summary>
/// The whole game on the headless host over a small product table, for the shop and offer tests. Runs share
/// one data folder, so a second run is a restart on the same device.
/// </summary>
internal sealed class OffersGame : IDisposable
{
    public const string Items =
        "{\"Catalog\":[{\"ItemId\":\"bear_1\",\"ItemClass\":\"Collectable\"},{\"ItemId\":\"chest_2\",\"ItemClass\":\"Collectable\"}],\"DropTables\":[]}";

    // Gem pack of 30, a bundle (energy, gems, two chests), the starter pack, and the ad removal taken once.
    public const string Products = """
        {"iapProducts":[
          {"name":"Handful","key":0,"price":1.99,"payouts":[{"payoutType":2,"amount":30}],"OnSale":false},
          {"name":"Bundle","key":7,"price":4.99,"payouts":[{"payoutType":1,"amount":10},{"payoutType":2,"amount":1},{"payoutType":4,"amount":2,"ItemID":"chest_2"}],"OnSale":true},
          {"name":"Starter","key":6,"price":2.99,"payouts":[{"payoutType":2,"amount":150},{"payoutType":1,"amount":100}],"OnSale":true}],
         "nonConsumableIAPProducts":[
          {"name":"No Ads","key":72,"price":3.99,"payouts":[{"payoutType":5,"amount":1,"SpriteID":"no_ads"}],"OnSale":false}]}
        """;

    private readonly List<IDisposable> _owned = new();

    public OffersGame()
    {
        Folders.WriteContent(InitialDataInstaller.ItemsCatalogFile, Items);
        Folders.WriteContent(IAPProductsInstaller.FileName, Products);
    }

    public GameFolders Folders { get; } = new();
    public MemoryLogSink Log { get; } = new();
    public NetworkStatus Network { get; } = new();

    public OffersRun Start(IKeyValueStore? store = null, bool debugPanel = false)
    {
        // These runs look at offers and menus, not at the new player's lessons (the host switches them off).
        var test = new GameTestHost(new GameTestSetup
        {
            Folders = Folders, Store = store ?? OpenStore(), Network = Network, LogSink = Log, Shipped = false,
            Environment = GameTestSetup.AdKeyOnlyEnvironment, Options = o => o with { DebugPanel = debugPanel }, SettleSeconds = 0f,
        });
        _owned.Add(test);
        test.Host.RunFrames(3);
        return new OffersRun(test.Host, test.Game, test.Lifecycle);
    }

    public SqliteKeyValueStore OpenStore()
    {
        var store = new SqliteKeyValueStore(Path.Combine(Folders.Root, "prefs.db"), new Log(LogLevel.Debug, new MemoryLogSink()));
        _owned.Add(store);
        return store;
    }

    public void Dispose()
    {
        for (int i = _owned.Count - 1; i >= 0; i--) _owned[i].Dispose();
        Folders.Dispose();
    }
}

internal sealed record OffersRun(EngineHost Host, GameBootstrap Game, AppLifecycle Lifecycle)
{
    public T Get<T>() where T : class => Game.Project.Resolve<T>();
    public T Scene<T>() where T : class => Game.Scenes.Current!.Container.Resolve<T>();
    public bool ReachGameScene() => Host.RunUntil(() => Game.Scenes.ActiveSceneIndex == SceneLoader.GameScene, 120);

    public PlayerData Player => Get<PlayerData>();
    public int Gems => Player.PlayerResources.Gems.Value;
    public int Energy => Player.PlayerResources.Energy.Value;
    public TestStore Store => (TestStore)Get<IPurchaseStore>();
    public LocalBackend Backend => Game.Backend;
    public IAPController Controller => Get<IAPController>();
    public ShopPopupView Shop => Get<PopupViewModel>().Get<ShopPopupView>();
    public PurchaseResultPopupView Result => Get<PopupViewModel>().Get<PurchaseResultPopupView>();

    /// <summary>Long enough for every flight to land and the item floats to end.</summary>
    public void Settle() => Host.RunFrames(240);

    /// <summary>Closing the window: the quit save runs, then the run is gone.</summary>
    public void Quit()
    {
        Lifecycle.Quit();
        Game.Dispose();
    }
}
