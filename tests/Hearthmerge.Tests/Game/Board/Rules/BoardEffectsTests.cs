/*
 * Checks that a board effect reports its end a single time, even when it has nothing to show or is
 * cut short. One test drives the real player over a headless host and moves its tweens on by hand;
 * the other sends the same requests through a signal bus and runs the callbacks that the signals
 * carry. In both, the callbacks bump counters, and those counters are what the assertions read.
 */
using System.Numerics;
using Hearthmerge.Engine;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Game.Board.Effects;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Tests.Game.Core;

namespace Hearthmerge.Tests.Game.Board.Rules;

public sealed class BoardEffectsTests
{
    [Fact]
    public void Every_effect_calls_back_once_whether_it_lands_or_is_cut_short()
    {
        var host = new EngineHost(new HeadlessBackend());
        var layer = host.Root.Add(new Node("Effects"));
        layer.Stretch();
        var player = new BoardEffectsPlayer(layer, host.Tweens);
        var calls = new int[4];

        player.FloatText("Board full!", new Vector2(100, 100), new Vector2(100, 40), () => calls[0]++);
        player.CollectFlight(null, 3, new Vector2(100, 100), new Vector2(900, 50), () => calls[1]++);
        // A count of zero has nothing to fly, yet the callback must still come, or the code
        // waiting for it would wait for good.
        player.CollectFlight(null, 0, new Vector2(100, 100), new Vector2(900, 50), () => calls[2]++);
        host.Step(3f);
        Assert.Equal(new[] { 1, 1, 1, 0 }, calls);
        Assert.Empty(layer.Children);

        player.CollectFlight(null, 5, new Vector2(100, 100), new Vector2(900, 50), () => calls[3]++);
        // The flight is cut before any time passes. The 3 second step that follows would expose a
        // tween left running, since it would raise calls[3] to 2.
        player.CompleteAll();
        host.Step(3f);
        Assert.Equal(1, calls[3]);
        Assert.Empty(layer.Children);
    }

    [Fact]
    public void As_signals_the_callbacks_travel_with_them_for_the_scene_effects_player_to_run()
    {
        var bus = new TestSignalBus();
        var floats = new List<FloatTextAnimationSignal>();
        var collects = new List<CollectAnimationSignal>();
        bus.Subscribe<FloatTextAnimationSignal>(floats.Add);
        bus.Subscribe<CollectAnimationSignal>(collects.Add);
        var effects = new SignalBoardEffects(bus, name => Sprite.Solid(name ?? "none", Color.White, Vector2.One));
        int landed = 0;

        effects.FloatText("Max level!", Vector2.Zero, new Vector2(0, -60), () => landed++);
        effects.CollectFlight("resources_1", 7, Vector2.Zero, Vector2.One, () => landed++);
        floats[0].OnComplete!();
        collects[0].OnComplete!();

        Assert.Equal(("Max level!", 7, 2), (floats[0].Text, collects[0].Amount, landed));
        // The board pays before the flight: its landing must not hold saving back.
        Assert.False(collects[0].PaysOnLanding);
    }
}
