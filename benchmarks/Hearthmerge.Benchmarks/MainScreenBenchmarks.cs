/*
 * Times a frame of the real main screen, fed by a player model that lives in memory. Setup
 * declares the signals, starts energy regeneration, adds the screen and puts a grid of labelled
 * pictures on its board page, then runs Frame to warm up. Frame fires a collect burst at intervals
 * and advances the host. Both use the same signal bus, which is how a burst fired here reaches the
 * screen.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hearthmerge.Engine;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Engine.Storage;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.Prefs;
using Hearthmerge.Game.Data.Saving;
using Hearthmerge.Game.Data.Seams;
using Hearthmerge.Game.Screens.Energy;
using Hearthmerge.Game.Screens.Main;

namespace Hearthmerge.Benchmarks;

/// <summary>
/// One headless frame of the whole main screen on the board page: a 9x7 board of item pictures with labels,
/// the header counting down energy, and a collect burst always in flight. It should stay well under 2 ms.
/// </summary>
[MemoryDiagnoser]
public class MainScreenBenchmarks
{
    /// <summary>
    /// A solid colour made in code and shared by the cells and the bursts, so no image file is
    /// needed.
    /// </summary>
    private static readonly Sprite Item = Sprite.Solid("item", new Color(200, 120, 80), new Vector2(64, 64));

    private EngineHost _host = null!;
    private SignalBus _signal = null!;
    private MainScreenView _screen = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new HeadlessBackend());
        _signal = new SignalBus();
        // Each entry is a method group bound to the bus, and the loop calls them one by one. This
        // happens before the player model and the screen are given the bus.
        foreach (var declare in new Action[]
                 {
                     _signal.Declare<CollectAnimationSignal>, _signal.Declare<SpawnItemAnimationSignal>,
                     _signal.Declare<TaskConsumeItemAnimationSignal>, _signal.Declare<FloatTextAnimationSignal>,
                     _signal.Declare<FloatTextImageAnimationSignal>, _signal.Declare<CollectResourcesSignal>,
                     _signal.Declare<UpgradeButtonSignal>, _signal.Declare<EnableShowInfoButtonSignal>,
                     _signal.Declare<ItemUpgradeFinishedSignal>, _signal.Declare<CollectRewardSignal>,
                 })
            declare();

        var store = new MemoryKeyValueStore();
        var clock = new SystemWallClock();
        var prefs = new PrefsHelper(store, clock);
        // Log lines go to a memory sink, so console output does not enter the timing.
        var log = new Log(LogLevel.Warning, new MemoryLogSink());
        var player = new PlayerData(_signal, prefs, new NullAnalytics(), new OneVillage(), new SaveRequests(), log);
        player.PlayerResources.Energy.Value = 40;
        var regeneration = new EnergyRegeneration(player, prefs, clock);
        regeneration.Start();

        _screen = _host.Root.Add(new MainScreenView(player, prefs, regeneration));
        _screen.Init(_signal, new ViewModel(), new PopupViewModel());
        // Nine columns of 112 make 1008 and seven rows make 784, exactly the 63 cells added below.
        var grid = _screen.BoardPage.Add(new GridLayoutGroup("Grid") { CellSize = new Vector2(112, 112), Size = new Vector2(1008, 784) });
        for (int i = 0; i < 63; i++)
        {
            var cell = grid.Add(new Image(Item, $"Cell{i}") { RaycastTarget = true });
            // Labels repeat 1 to 9 by column: i = 13 gives 13 % 9 + 1 = 5.
            cell.Add(new TextLabel((i % 9 + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), "Level") { Size = new Vector2(40, 40) });
        }
        _screen.UpdateButtonPositions(1f);
        // Two seconds of frames, in which bursts are fired at frames 30, 60, 90 and 120, so
        // measuring starts with one just launched.
        for (int i = 0; i < 120; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        // One call in 30, every half second of game time, also pays for firing a burst; the
        // reported mean spreads that cost over the others.
        if (++_frame % 30 == 0)
            _signal.Fire(new CollectAnimationSignal(Item, 8, new Vector2(540, 1200), _screen.GetStarPosition(), null));
        _host.RunFrame(1f / 60f);
    }

    private sealed class OneVillage : ICurrentVillage
    {
        public int Village => 1;
    }
}
