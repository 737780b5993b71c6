/*
 * Supplies the info panel tests with a small world: catalog, player, board state, signals, ads and
 * a clock moved by hand. PanelFixture wires the real offers and actions classes to these and
 * records the signals and rebuild requests that come out, so tests can read them from lists. Make
 * places an item on the board and Build turns it into panel content. ScriptedAds holds an ad open
 * until the test answers it, and FakePanelCell applies the panel's effects straight to its item.
 * PanelCatalog defines the entries whose ids the tests use.
 */
using System.Numerics;
using Hearthmerge.Engine;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Storage;
using Hearthmerge.Game.Board.InfoPanel;
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Payouts;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.Prefs;
using Hearthmerge.Game.Data.Saving;
using Hearthmerge.Game.Data.State;
using Hearthmerge.Platform.Ads;
using Hearthmerge.Tests.Game.Core;
using Hearthmerge.Tests.Game.Data;

namespace Hearthmerge.Tests.Game.Board.InfoPanel;

/// <summary>An ad unit the test answers by hand: loaded at once, and loaded again after every close.</summary>
internal sealed class ScriptedAds : IAdUnit
{
    private bool _playing;

    public event Action? Loaded;
    /// <summary>
    /// The empty accessors satisfy the interface but drop the subscriber, so this fake never
    /// reports a failed load.
    /// </summary>
    public event Action<string>? LoadFailed { add { } remove { } }
    public event Action<string>? DisplayFailed;
    public event Action? Displayed;
    public event Action? Hidden;
    public event Action<string, int>? RewardReceived;
    public event Action<AdImpression>? Paid { add { } remove { } }

    public string UnitId => "0000000000000000";
    public bool IsLoaded { get; private set; } = true;
    public bool IsPlaying => _playing;
    public List<string> Placements { get; } = new();

    /// <summary>
    /// Show clears IsLoaded and Answer does not set it back, so the next ad becomes ready only when
    /// the code under test calls Load again.
    /// </summary>
    public void Load()
    {
        IsLoaded = true;
        Loaded?.Invoke();
    }

    public void Show(string placement)
    {
        Placements.Add(placement);
        IsLoaded = false;
        _playing = true;
        Displayed?.Invoke();
    }

    public void Answer(AdOutcome outcome)
    {
        // Catches a test that answers an ad the code under test never showed.
        if (!_playing) throw new InvalidOperationException("No ad is playing.");
        // Cleared before the events are raised, so a handler that asks IsPlaying or shows another
        // ad sees this one as over.
        _playing = false;
        switch (outcome)
        {
            case AdOutcome.Watched:
                // The reward comes before the close, so a listener can tell at Hidden whether the
                // ad was earned. Skipped raises Hidden alone.
                RewardReceived?.Invoke("reward", 1);
                Hidden?.Invoke();
                break;
            case AdOutcome.Skipped:
                Hidden?.Invoke();
                break;
            // Any other outcome counts as a display failure. Hidden is not raised then, although
            // Show has already raised Displayed.
            default:
                DisplayFailed?.Invoke("Scripted");
                break;
        }
    }

    /// <summary>Both units of a helper under test: this one for rewarded ads, an idle one for interstitials.</summary>
    public AdUnits AsUnits() => new(this, new ScriptedAds());
}

/// <summary>A board cell without a view: what the panel did to it is read off the item.</summary>
internal sealed class FakePanelCell : IInfoPanelCell
{
    public FakePanelCell(CellBehaviour item) => Item = item;

    public Node Node { get; } = new("cell");
    public CellBehaviour Item { get; private set; }
    public Vector2 WorldPosition => new(100, 200);
    public bool IsAlive { get; set; } = true;
    public int Emptied { get; private set; }

    public void ShowUnlocked() { }

    /// <summary>
    /// A chest whose wait ends becomes opened, while a generator just loses its deadline. Taps are
    /// not refilled here, so a test should not expect that from this fake.
    /// </summary>
    public void ResetCooldown()
    {
        Item.CooldownEndAt = 0;
        if (Item is Chest) Item.IsOpened = true;
    }

    public void ResetBubble()
    {
        Item.IsBubble = false;
        Item.BubbleEndAt = 0;
    }

    /// <summary>
    /// The deadline is worked out from the item's own Cooldown, which a test has to set first
    /// because Make does not fill it from the catalog.
    /// </summary>
    public void InitOpeningChest() => Item.CooldownEndAt = TimeHelper.CurrentTimeInSec(Item.Cooldown);
    public void SetActiveSelectionUI(bool active) { }

    /// <summary>
    /// The item is swapped for the empty slot and the call is counted, so a test can check both
    /// that the cell was cleared and that it happened once.
    /// </summary>
    public void ShowEmptied(EmptySlot empty, bool playAnimation)
    {
        Emptied++;
        Item = empty;
    }
}

/// <summary>The panel's rules over a small catalog, a player, the hub reset and the wall clock under the test's hand.</summary>
internal sealed class PanelFixture : IDisposable
{
    public PanelFixture()
    {
        // Property initialisers have already run at this point, so Clock exists. It is installed
        // before anything below is built, so that Now and the deadlines follow the test's time.
        TestRun.Start(Clock);
        Log = new Log(LogLevel.Debug, LogLines);
        Prefs = new PrefsHelper(new MemoryKeyValueStore(), Clock);
        Player = new PlayerData(Signals, Prefs, Analytics, new FixedVillage(2), new SaveRequests(), Log);
        // Enough for any single gem price in PanelCatalog, the highest being 20, so an offer is
        // not refused for lack of gems unless a test lowers this.
        Player.PlayerResources.Gems.Value = 100;
        Ads = new RewardedAdsHelper(Host, Log, units: AdPlayer.AsUnits());
        // The switch is passed as a delegate and not as a value, so a test can flip
        // RemoteSourceLogic after construction.
        Offers = new InfoPanelOffers(Catalog, Player, State, () => RemoteSourceLogic);
        Actions = new InfoPanelActions(Offers, Catalog, Player, State, Signals, Ads, Analytics, Prefs, new FixedVillage(2), Log,
            Host, SceneLifetime) { Rebuild = c => Rebuilds.Add(c) };
        // These subscriptions only record, so a test sees what the actions asked for without the
        // payout or animation being carried out.
        Signals.Subscribe<PayoutCommandSignal>(p => Payouts.Add(p));
        Signals.Subscribe<CollectAnimationSignal>(c => Flights.Add(c));
        Signals.Subscribe<DuplicateItemSignal>(d => Duplicates.Add(d));
        // The only free cell on the board. Duplicating needs it, and FillBoard takes it away.
        State.BoardState[0] = new EmptySlot { Id = 0, CellIndex = 0 };
    }

    public Hearthmerge.Tests.Game.Data.ManualWallClock Clock { get; } = new();
    public int Now => TimeHelper.CurrentTimeInSec();
    public MemoryLogSink LogLines { get; } = new();
    public Log Log { get; }
    public EngineHost Host { get; } = new(new HeadlessBackend());
    public Lifetime SceneLifetime { get; } = new("test scene");
    public ItemsCatalog Catalog { get; } = PanelCatalog.Create();
    public GameState State { get; } = new();
    public PrefsHelper Prefs { get; }
    public RecordingAnalytics Analytics { get; } = new();
    public PlayerData Player { get; }
    public TestSignalBus Signals { get; } = new();
    public ScriptedAds AdPlayer { get; } = new();
    public RewardedAdsHelper Ads { get; }
    public bool RemoteSourceLogic { get; set; }
    public InfoPanelOffers Offers { get; }
    public InfoPanelActions Actions { get; }
    public List<IInfoPanelCell> Rebuilds { get; } = new();
    public List<PayoutCommandSignal> Payouts { get; } = new();
    public List<CollectAnimationSignal> Flights { get; } = new();
    public List<DuplicateItemSignal> Duplicates { get; } = new();

    /// <summary>A live item of the catalog entry's class, on the board under key 1.</summary>
    public T Make<T>(string itemId, Action<T>? setup = null) where T : CellBehaviour, new()
    {
        // The id must exist in the catalog. The class comes from T and is not checked against the
        // entry, which lets a test make a Chest out of a cake.
        var entry = Catalog.GetItemById(itemId)!;
        var item = new T { Id = 1, CellIndex = 1, ItemId = itemId, Level = entry.CustomData.Level, Category = entry.CustomData.Category };
        item.ItemInCatalog = entry;
        // Setup runs last, so it can override anything set above. Initialize is not called, so
        // cooldown, taps and drop tables keep their defaults unless setup fills them.
        setup?.Invoke(item);
        // A second Make replaces the first item on the board, though the earlier object can still
        // be passed to Build.
        State.BoardState[1] = item;
        return item;
    }

    public PanelContent Build(CellBehaviour item) => Offers.Build(item);

    public void FillBoard() => State.BoardState[0] = new Item { Id = 0, CellIndex = 0, ItemId = "cake_1" };

    public void Dispose()
    {
        SceneLifetime.End();
    }
}

internal static class PanelCatalog
{
    public static ItemsCatalog Create()
    {
        var c = new ItemsCatalog();
        // Three different prices, so a test can tell from the number whether a button sells,
        // duplicates or unlocks.
        Add(c, "cake_1", "Item", "cake", 1, d => { d.SellStarPrice = 30; d.DuplicateGemPrice = 8; d.UnlockGemPrice = 5; });
        Add(c, "cake_free", "Item", "cake", 2);
        Add(c, "bubble_gem", "Item", "flower", 1, d => { d.BubbleBreakWithGem = true; d.BubbleBreakWithGemPrice = 7; d.BubbleBreakWithAd = true; });
        Add(c, "bubble_ad", "Item", "flower", 2, d => d.BubbleBreakWithAd = true);
        Add(c, "bubble_none", "Item", "flower", 3);
        Add(c, "machine", "Source", "machines", 1, d => Recharge(d, price: 10, ad: true));
        Add(c, "machine_late_ad", "Source", "machines", 2, d => { Recharge(d, price: 10, ad: false); d.TimeLeftToAd = 30; });
        Add(c, "machine_ad_only", "Source", "machines", 3, d => Recharge(d, price: 0, ad: true));
        // Same recharge values as machine; only the id and level differ, so any difference in the
        // buttons comes from those.
        Add(c, "machine_4", "Source", "machines", 4, d => Recharge(d, price: 10, ad: true));
        Add(c, "auto", "AutoSource", "autos", 1, d => Recharge(d, price: 10, ad: false));
        Add(c, "chest", "Chest", "chests", 1, d => Recharge(d, price: 20, ad: true));
        Add(c, "chest_gems", "Chest", "chests", 2, d => Recharge(d, price: 20, ad: false));
        Add(c, "chest_ad", "Chest", "chests", 3, d => Recharge(d, price: 0, ad: true));
        Add(c, "mystery", "MysteryChest", "mysteries", 1);
        // The two shovels differ in id and level only, and the tests expect the attack button at
        // level 3 but not at level 2.
        Add(c, "shovel_lvl2", "Collectible", GlobalConstants.ItemsId.Shovels, 2);
        Add(c, "shovel_lvl3", "Collectible", GlobalConstants.ItemsId.Shovels, 3);
        Add(c, "shield_1", "Collectible", GlobalConstants.ItemsId.Shield, 1);
        // It has a sell price on purpose: the missing sell button must come from the class, not
        // from a price of 0.
        Add(c, "statue", "ItemNonSales", "statues", 1, d => d.SellStarPrice = 4);
        // Texts are derived from the id, so an expected value such as "About cake_1" can be
        // written without looking anything up.
        c.Catalog.ForEach(e => { e.DisplayName = "Name of " + e.ItemId; e.Description = "About " + e.ItemId; });
        return c;
    }

    private static void Recharge(CustomData d, int price, bool ad)
    {
        d.SourceSpeedUpGemPrice = price;
        d.SourceSpeedUpAd = ad;
        // The longest recharge is 60 * 2 = 120 seconds, the span over which the generator price is
        // spread.
        d.Cooldown = new AmountProbability { BaseAmount = 60, MaxMultiplier = 2 };
    }

    private static void Add(ItemsCatalog c, string id, string cls, string category, int level, Action<CustomData>? data = null)
    {
        var entry = new Catalog { ItemId = id, ItemClass = cls, CustomData = new CustomData { SpriteName = id, Category = category, Level = level } };
        // Runs after the defaults, so an entry may also replace its sprite name, category or
        // level.
        data?.Invoke(entry.CustomData);
        c.Catalog.Add(entry);
    }
}
