using System.Globalization;
using System.Text.Json;
using Hearthmerge.Engine;
using Hearthmerge.Engine.App;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Storage;
using Hearthmerge.Game.Core.Composition;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Scenes;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.Prefs;
using Hearthmerge.Game.Data.State;
using Hearthmerge.Game.Progression.Upgrades;
using Hearthmerge.Game.Progression.Villages;
using Hearthmerge.Game.Screens.Effects;
using Hearthmerge.Game.Screens.Main;
using Hearthmerge.Tests.Game.Core;
using Hearthmerge.Tests.Game.Hosting;
using Hearthmerge.Tests.Game.Startup;

namespace Hearthmerge.Tests.Game.Progression;

/// <summary>
/// The whole game on the headless host over a save that outlives a run (a SQLite store and the backend file),
/// with the shipped tables but for tiny villages of one one-step building each, so a tap finishes a village.
/// Without <c>stories</c> the content has none, so no story stands between the villages.
/// </summary>
internal sealed class CompletionGame : IDisposable
{
    public const int EnergyReward = 30;
    public const int GemsReward = 5;
    public const string RewardItem = "chest_1";
    /// <summary>Thirty frames a second: the sequence is seconds long, and the test only needs its order.</summary>
    public const float FrameSeconds = 1f / 30f;

    private readonly GameFolders _folders = new();
    private readonly List<IDisposable> _runs = new();
    // One clock for every run, moved on by the frames: saved stamps then order the runs as real time would.
    private readonly ManualWallClock _clock = new(DateTimeOffset.UtcNow.ToUnixTimeSeconds());
    private GameTestHost? _run;

    public CompletionGame(int villages, bool stories = false)
    {
        string shipped = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (string file in Directory.GetFiles(shipped, "*.json"))
            if (stories || Path.GetFileName(file) != Hearthmerge.Game.Tutorial.Story.StoryTable.FileName)
                File.Copy(file, Path.Combine(_folders.Content, Path.GetFileName(file)));
        SetVillages(villages);
    }

    /// <summary>Whether the new player's tutorial runs; set before <see cref="Start"/>.</summary>
    public bool Tutorial { get; set; }

    public HeadlessBackend Backend => Run.Backend;
    public EngineHost Host => Run.Host;
    public GameBootstrap Game => Run.Game;
    public AppLifecycle Lifecycle => Run.Lifecycle;
    public MemoryLogSink Log => Run.LogSink;

    private GameTestHost Run => _run ?? throw new InvalidOperationException("Not started.");

    /// <summary>Writes the village tables: villages 1 to n, each one building of one step for 5 coins.</summary>
    public void SetVillages(int count)
    {
        var data = Enumerable.Range(1, count).Select(v => new
        {
            villageID = v,
            backgroundName = "Sprites/Backgrounds/village" + v.ToString(CultureInfo.InvariantCulture),
            energyAmount = EnergyReward,
            gemsAmount = GemsReward,
            rewardedItemID = RewardItem,
        });
        File.WriteAllText(Path.Combine(_folders.Content, "VillageData.json"), JsonSerializer.Serialize(new { villageData = data }));
        var villages = Enumerable.Range(1, count).Select(v => new
        {
            villageID = v.ToString(CultureInfo.InvariantCulture),
            UpgradableEntities = new[]
            {
                new
                {
                    upgradeItemId = "1", itemSpriteId = "1", upgradeAmount = 1, upgradeSpritesName = "village1",
                    xGroupCoordinate = 0.5f, yGroupCoordinate = 0.5f, xItemCoordinate = 0.5f, yItemCoordinate = 0.5f,
                    upgradeCosts = new[] { 5 },
                },
            },
        });
        File.WriteAllText(Path.Combine(_folders.Content, "UpgradableEntityList.json"),
            JsonSerializer.Serialize(new { maxFloatingBubbles = 3, Villages = villages }));
    }

    /// <summary>A start on the same save as every run before it.</summary>
    public void Start()
    {
        _clock.Advance(5);
        var sink = new MemoryLogSink();
        var store = new SqliteKeyValueStore(Path.Combine(_folders.Root, "prefs.db"), new Log(LogLevel.Debug, sink));
        _runs.Add(store);
        // These runs play the village, not the new player's lessons, unless a test asks for them.
        if (!Tutorial) store.SetInt(Hearthmerge.Game.Tutorial.TutorialStore.EnabledKey, 0);
        _run = new GameTestHost(new GameTestSetup
        {
            Folders = _folders,
            Store = store,
            SteppedClock = _clock,
            LogSink = sink,
            Shipped = false,
            Options = o => o with { AssetsRoot = Path.Combine(AppContext.BaseDirectory, "assets") },
            Tutorial = Tutorial,
            Story = true,
            SettleSeconds = 0.5f,
        });
        _runs.Add(_run);
    }

    /// <summary>The window closes: the quit save, then the process is gone.</summary>
    public void Quit()
    {
        Lifecycle.Quit();
        Stop();
    }

    /// <summary>The window is minimised and restored.</summary>
    public void PauseAndResume()
    {
        Backend.Window.Minimized = true;
        Lifecycle.Tick();
        Host.RunFrames(2);
        Backend.Window.Minimized = false;
        Lifecycle.Tick();
        Host.RunFrames(2);
    }

    /// <summary>Gone without a word: no quit save.</summary>
    public void Crash() => Stop();

    private void Stop()
    {
        for (int i = _runs.Count - 1; i >= 0; i--) _runs[i].Dispose();
        _runs.Clear();
    }

    public Node Root => Game.Scenes.Current!.Root;

    public T One<T>() where T : class => Assert.Single(Root.DescendantsOfType<T>());

    public T Scene<T>() where T : class => Game.Scenes.Current!.Container.Resolve<T>();

    public PlayerData Player => Game.Project.Resolve<PlayerData>();
    public PrefsHelper Prefs => Game.Project.Resolve<PrefsHelper>();
    public GameState State => Game.Project.Resolve<GameState>();
    public int Village => State.ThemeState.Village.Value;
    public int Energy => Player.PlayerResources.Energy.Value;
    public int Gems => Player.PlayerResources.Gems.Value;
    public int RewardItems => Player.PlayerResources.Rewards.Count(r => r == RewardItem);
    public VillageCompletion Completion => Scene<VillageCompletion>();
    public VillageCompletedView Popup => One<VillageCompletedView>();
    public VillageListPopupView List => One<VillageListPopupView>();
    public LoadingTransitionView Curtain => One<LoadingTransitionView>();
    public ParticlesManager Particles => One<ParticlesManager>();

    /// <summary>Buys the village's last step through its page, as the button does.</summary>
    public void BuyLastStep()
    {
        Player.PlayerResources.Tokens.Value += 100;
        Assert.Equal(UpgradeResult.Bought, One<UpgradableItemsView>().UpgradeEntity(0));
    }

    public void TapScreen()
    {
        Backend.Input.Click(Host.Viewport.CanvasToWindow(EngineHost.ReferenceCanvas / 2));
        Host.RunFrames(3, FrameSeconds);
    }

    public void RunUntil(Func<bool> condition, string what, float seconds = 20f) =>
        Assert.True(Host.RunUntil(condition, (int)(seconds * 30), FrameSeconds), "never reached: " + what);

    /// <summary>The celebration's two taps, each as soon as it is taken: the chest opens, then the rewards fly.</summary>
    public void TapThroughCelebration()
    {
        RunUntil(() => Popup.ActiveSelf && Popup.TapTextShown && Popup.ScreenOverlay.Interactable, "the first tap");
        TapScreen();
        RunUntil(() => Popup.RewardsShown && Popup.ScreenOverlay.OnClick.ListenerCount > 0, "the chest open");
        TapScreen();
    }

    public void Dispose()
    {
        Stop();
        _folders.Dispose();
    }
}
