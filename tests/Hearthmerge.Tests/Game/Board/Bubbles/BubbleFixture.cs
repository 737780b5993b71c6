/*
 * Sets up the world that bubble tests run in: village content, a player's coins and gems, the
 * signal bus, scripted ads and the bubble rules, with the views and controller added later. The
 * constructor prepares content and money and loads the upgrades; Mount then builds the page,
 * bubble view, panel and hint on the host and starts the controller. Bubbles written with Saved1
 * before Mount are the ones restored at that start. Wall time moves through Advance and frames
 * through the host, so a test about a deadline usually needs both. Dispose ends the scene before
 * the objects beneath it go.
 */
using Hearthmerge.Engine;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Core;
using Hearthmerge.Game.Board.Bubbles;
using Hearthmerge.Game.Core.Commands;
using Hearthmerge.Game.Core.Scenes;
using Hearthmerge.Game.Core.Scheduling;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Progression.Upgrades;
using Hearthmerge.Tests.Game.Board.InfoPanel;
using Hearthmerge.Tests.Game.Core;
using Hearthmerge.Tests.Game.Progression;

namespace Hearthmerge.Tests.Game.Board.Bubbles;

/// <summary>Random draws from a fixed seed, so a run repeats exactly.</summary>
internal sealed class SeededRandom(int seed) : IRandomRange
{
    private readonly Random _random = new(seed);

    public int Range(int min, int max) => _random.Next(min, max);

    /// <summary>
    /// NextSingle gives a value from 0 up to but not including 1, so a draw of 0.25 between 2 and 6
    /// yields 3.
    /// </summary>
    public float Range(float min, float max) => min + (max - min) * _random.NextSingle();
}

/// <summary>
/// A village of two buildings whose first building releases bubbles of every kind, the bubble rules over it, and,
/// once <see cref="Mount"/> runs, the bubble views and controller on a headless host with the wall clock in hand.
/// Payouts go through the real payout command, so rewards land in the player's reward list.
/// </summary>
internal sealed class BubbleFixture : IDisposable
{
    /// <summary>
    /// Item ids named for how their bubbles break in the village content below. Saved1 takes price
    /// and ad flag separately, so a test may pair an id with another way to break.
    /// </summary>
    public const string Free = "energy_1";
    public const string GemAndAd = "energy_2";
    public const string GemOnly = "gems_1";
    public const string AdOnly = "chest_1";

    private EngineHost? _host;

    public BubbleFixture(int village = 1, int maxFloating = 3)
    {
        // Comes first because the host is created on first use, further down for the ads helper,
        // when this clock's run must already have started.
        TestRun.Start(Progress.Data.Clock);
        foreach (var id in new[] { Free, GemAndAd, GemOnly, AdOnly })
            Catalog.Catalog.Add(new Catalog
            {
                ItemId = id,
                ItemClass = "Item",
                DisplayName = "Name of " + id,
                CustomData = new CustomData { SpriteName = id, Category = "cat_" + id, Level = 2 },
            });
        var first = ProgressionFixture.Entity(1, 3, 5, 6, 7);
        // ElementId 0, 1 and 2 match the first, second and third step of the building: buying them
        // in turn releases three bubbles, then one, then one, if the floating limit allows.
        first.FloatingBubbleData =
        [
            new FloatingBubbleData
            {
                ElementId = 0,
                Bubbles = [Bubble(Free, 0, false), Bubble(GemAndAd, 4, true), Bubble(GemOnly, 3, false)],
            },
            new FloatingBubbleData { ElementId = 1, Bubbles = [Bubble(AdOnly, 0, true)] },
            new FloatingBubbleData { ElementId = 2, Bubbles = [Bubble(Free, 0, false)] },
        ];
        var second = ProgressionFixture.Entity(4, 1, 5);
        second.FloatingBubbleData = [new FloatingBubbleData { ElementId = 0, Bubbles = [Bubble(Free, 0, false)] }];
        Progress.WithVillage(village, first, second);
        Progress.Content.MaxFloatingBubbles = maxFloating;
        Progress.Village = village;
        Progress.Coins = 1000;
        // Covers the 3 and 4 gem prices above; a test that needs a shortage lowers it.
        Player.PlayerResources.Gems.Value = 50;

        var signals = Progress.Data.Signals;
        signals.Declare<PayoutCommandSignal>();
        signals.BindCommand<PayoutCommandSignal, PayoutCommand>(() => new PayoutCommand(Player, Catalog, Progress.Data.Log));
        signals.Declare<UpgradeItemSignal>();
        signals.Declare<CollectAnimationSignal>();
        signals.Declare<CollectRewardSignal>();
        signals.Declare<UpgradeButtonSignal>();
        signals.Declare<OnClickSignal>();
        signals.Declare<EnableShowInfoButtonSignal>();
        signals.Declare<ItemUpgradeFinishedSignal>();
        signals.Declare<OnGameInitializedSignal>();
        signals.Declare<CloseRewardInfoSignal>();
        // Flights are recorded and not played, so a test that needs an arrival calls OnComplete
        // itself.
        signals.Subscribe<CollectAnimationSignal>(f => Flights.Add(f));
        Ads = new RewardedAdsHelper(Host, Progress.Data.Log, units: AdPlayer.AsUnits());
        Rules = new FloatingBubbles(Progress.Data.State, Catalog, Progress.Content, Player, signals, Ads, Progress.Data.Analytics,
            Progress.Data.Prefs, Progress.Data.Log);
        // Loaded last, when village, content and coins are in place. A test that changes costs or
        // saved steps afterwards loads again before Mount.
        Progress.Upgrades.Load(freshVillage: true);
    }

    public ProgressionFixture Progress { get; } = new();
    public Hearthmerge.Game.Data.Player.PlayerData Player => Progress.Data.Player;
    public ItemsCatalog Catalog { get; } = new();
    public HeadlessBackend Backend { get; } = new();
    public EngineHost Host => _host ??= new EngineHost(Backend);
    public AsyncProcessor? Processor { get; private set; }
    public ScriptedAds AdPlayer { get; } = new();
    public RewardedAdsHelper Ads { get; }
    public FloatingBubbles Rules { get; }
    public List<CollectAnimationSignal> Flights { get; } = new();
    public List<Audio> Sounds { get; } = new();
    public int Now => TimeHelper.CurrentTimeInSec();
    /// <summary>
    /// The live list out of the saved state, so adding to it changes the save; Rewards, by
    /// contrast, is a copy taken at each read.
    /// </summary>
    public List<FloatingBubbleEntityState> Saved => Progress.Data.State.ThemeState.FloatingBubblesState;
    public List<string> Rewards => Player.PlayerResources.Rewards.ToList();
    public int Gems => Player.PlayerResources.Gems.Value;

    public FloatingBubbleController? Controller { get; private set; }
    public FloatingBubbleView? View { get; private set; }
    public FloatingBubbleInfoPanelView? Panel { get; private set; }
    public UpgradableItemsView? Page { get; private set; }
    public Hearthmerge.Game.Tutorial.BubbleTutorialOverlay? Hint { get; private set; }

    public static FloatingBubbleEntity Bubble(string itemId, int gemPrice, bool ad, int duration = 300) =>
        new() { ItemId = itemId, Duration = duration, BreakWithGemPrice = gemPrice, BreakWithAd = ad };

    /// <summary>
    /// Writes straight into the save and past the rules, so no floating limit is applied here.
    /// After Mount, the controller's Build is needed to show the bubble. The deadline is Now plus
    /// endsIn: 100 ends a hundred seconds ahead, -5 has already run out.
    /// </summary>
    public FloatingBubbleEntityState Saved1(string itemId, int gemPrice, bool ad, int endsIn = 300)
    {
        var state = new FloatingBubbleEntityState().UpdateData(Bubble(itemId, gemPrice, ad), Now + endsIn);
        Saved.Add(state);
        return state;
    }

    /// <summary>
    /// Moves the wall clock and runs no frames, so expiry and countdowns show after a later
    /// Host.Step.
    /// </summary>
    public void Advance(double seconds) => Progress.Data.Clock.UtcNow = Progress.Data.Clock.UtcNow.AddSeconds(seconds);

    /// <summary>The village page, the bubble band and panel on the host, and the controller started as the scene would.</summary>
    /// <param name="settle">False leaves the restored bubbles exactly where and how they were made, before any physics step.</param>
    public FloatingBubbleController Mount(IRandomRange? random = null, bool settle = true)
    {
        var signals = Progress.Data.Signals;
        // The scheduler raises the every-frame press event the bubbles listen to.
        Processor = new AsyncProcessor(Host, signals, Progress.Data.Clock, ScriptedRemoteConfig.Initializer(new ScriptedRemoteConfig(), Host));
        Processor.Initialize();
        var views = new ViewModel();
        var popups = new PopupViewModel();
        Page = Host.Root.Add(new UpgradableItemsView(Progress.Upgrades, Progress.Sprites));
        Page.Stretch();
        Page.Init(signals, views, popups);
        View = Host.Root.Add(new FloatingBubbleView());
        View.Stretch();
        View.Init(signals, views, popups);
        Panel = Host.Root.Add(new FloatingBubbleInfoPanelView());
        Panel.Init(signals, views, popups);
        Hint = Host.Root.Add(new Hearthmerge.Game.Tutorial.BubbleTutorialOverlay(Processor, null));
        Hint.Init(signals, views, popups);
        Controller = new FloatingBubbleController(signals, views, popups, Host, Catalog, Player, Progress.Data.State, Progress.Content,
            Ads, Progress.Data.Analytics, Progress.Data.Prefs, Progress.Upgrades, Progress.Data.Log, random: random ?? new SeededRandom(7))
        {
            PlaySound = Sounds.Add,
            ToBoardPosition = () => new System.Numerics.Vector2(900, 1800),
            Tutorial = Hint,
        };
        // The views go through one frame before OnLoaded starts the controller and restored
        // bubbles are placed among them.
        Host.RunFrames(1);
        Controller.OnLoaded(SceneLoader.GameScene);
        if (settle) Host.RunFrames(1);
        return Controller;
    }

    /// <summary>Buys the next step of a building through the page, as its price button does.</summary>
    /// <summary>A press and release on a canvas point, through the pointer like a player's tap, and the frames after it.</summary>
    public void Tap(System.Numerics.Vector2 canvasPoint)
    {
        Backend.Input.Click(Host.Viewport.CanvasToWindow(canvasPoint));
        Host.RunFrames(3);
    }

    public void BuyStep(int building)
    {
        // Needs Mount first, since the page is null until then. A refused purchase fails here and
        // not in a later assertion.
        Assert.Equal(UpgradeResult.Bought, Page!.UpgradeEntity(building));
    }

    public void Dispose()
    {
        // Leaving the game scene makes the controller let go before the ads helper, processor and
        // progress it uses are disposed. Mount may not have run, hence the null checks. One test
        // disposes its fixture early, so a second call must do no harm.
        if (Controller != null) Controller.OnLoaded(SceneLoader.LoadingScene);
        Ads.Dispose();
        Processor?.Dispose();
        Progress.Dispose();
    }
}
