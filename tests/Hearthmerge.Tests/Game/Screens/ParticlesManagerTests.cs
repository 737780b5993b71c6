/*
 * Checks the flying icons and floating texts that ParticlesManager starts in answer to signals.
 * Tests fire a signal, step the host's time and count the callbacks, which must come once per
 * signal whether a flight ends naturally, is completed early or dies with the manager. Flights
 * that pay on landing also hold the SaveGate, so no save is made while a reward is still in the
 * air. The last test covers the pooling of pictures between flights.
 */
using System.Numerics;
using Hearthmerge.Engine;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Screens.Effects;
using Hearthmerge.Tests.Game.Data;

namespace Hearthmerge.Tests.Game.Screens;

public sealed class ParticlesManagerTests
{
    private static readonly Sprite Icon = Sprite.Solid("icon", Color.White, new Vector2(8, 8));

    private readonly EngineHost _host = new(new HeadlessBackend());
    private readonly SignalBus _signal = new();
    private readonly SaveGate _gate = new();
    private readonly ParticlesManager _particles;

    public ParticlesManagerTests()
    {
        // Declared before the manager is built, since it receives the bus in its constructor.
        _signal.Declare<CollectAnimationSignal>();
        _signal.Declare<SpawnItemAnimationSignal>();
        _signal.Declare<TaskConsumeItemAnimationSignal>();
        _signal.Declare<FloatTextAnimationSignal>();
        _signal.Declare<FloatTextImageAnimationSignal>();
        // The random source is scripted with zeros, so scatter cannot vary between runs and the
        // timings below can be exact.
        _particles = _host.Root.Add(new ParticlesManager(_signal, new ScriptedRandom(Enumerable.Repeat(0, 400).ToArray()), _gate, () => null));
        _host.RunFrame(0f);
    }

    [Theory]
    [InlineData(0, 0f, 0.8f)]        // no icons still calls back after burst plus the shortest flight
    [InlineData(5, 0f, 0.8f)]        // start on the end: shortest flight
    [InlineData(5, 900f, 0.8f)]      // under 1000 units at 2000/s is still the shortest flight
    [InlineData(5, 3000f, 1.8f)]     // 1.5 s of flight after the 0.3 s burst
    public void Collect_completes_once_after_burst_and_flight(int amount, float distance, float expected)
    {
        // Flight time is distance over speed but at least 0.5 s, plus 0.3 s of burst. For 900
        // units, 900 / 2000 = 0.45 is raised to 0.5, giving 0.8 s in total.
        int calls = 0;
        _signal.Fire(new CollectAnimationSignal(Icon, amount, new Vector2(100, 100), new Vector2(100 + distance, 100), () => calls++));
        // Held as soon as the signal is fired, before a frame runs and even with no icons.
        Assert.True(_gate.IsHeldBy(ParticlesManager.SaveHoldOwner));

        // Stops 0.05 s short of the expected moment and then steps 0.05 s past it, so both an
        // early and a late callback fail.
        _host.Step(expected - 0.05f);
        Assert.Equal(0, calls);
        _host.Step(0.1f);
        Assert.Equal(1, calls);
        Assert.False(_gate.IsHeld);
        // A further second catches a callback that repeats.
        _host.Step(1f);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// Collect appears twice because its hold depends on the signal's paysOnLanding argument, not
    /// on its type.
    /// </summary>
    public enum Kind { Collect, PaidCollect, Consume, Spawn, Text, TextImage }

    // Only a flight whose landing pays something keeps saving back: a text or a picture of an item already on
    // the board owes nothing, and tapping on a full board must not stop the saves.
    [Theory]
    [InlineData(Kind.Collect, true)]
    [InlineData(Kind.PaidCollect, false)]   // paid at take-off; the landing only plays its sound
    [InlineData(Kind.Consume, true)]
    [InlineData(Kind.Spawn, false)]
    [InlineData(Kind.Text, false)]
    [InlineData(Kind.TextImage, false)]
    public void Only_flights_that_pay_on_landing_hold_the_save_gate(Kind kind, bool holds)
    {
        var end = _host.Root.Add(new Node("Card") { Position = new Vector2(300, -500) });
        var item = _host.Root.Add(new Node("Item"));
        int landed = 0;
        // A new flight starts every 0.2 s, so flights overlap, and early ones land during the
        // loop. A collect here takes 0.8 s, so the first is over by the fifth tap, yet the gate
        // must stay held for the later ones.
        for (int tap = 0; tap < 20; tap++)
        {
            Action done = () => landed++;
            switch (kind)
            {
                case Kind.Collect: _signal.Fire(new CollectAnimationSignal(Icon, 3, Vector2.Zero, new Vector2(0, -800), done)); break;
                case Kind.PaidCollect: _signal.Fire(new CollectAnimationSignal(Icon, 3, Vector2.Zero, new Vector2(0, -800), done, paysOnLanding: false)); break;
                case Kind.Consume: _signal.Fire(new TaskConsumeItemAnimationSignal(Icon, Vector2.Zero, end, done)); break;
                case Kind.Spawn: _signal.Fire(new SpawnItemAnimationSignal(item, Vector2.Zero, end, done)); break;
                case Kind.Text: _signal.Fire(new FloatTextAnimationSignal("Board full!", Vector2.Zero, new Vector2(0, -60), done)); break;
                default: _signal.Fire(new FloatTextImageAnimationSignal(Icon, "+1", Vector2.Zero, done)); break;
            }
            _host.Step(0.2f);
            Assert.Equal(holds, _gate.IsHeld);
        }
        // Finishes whatever is still flying. The total of 20 then proves that flights which had
        // already landed were not paid again.
        _particles.CompleteAll();
        Assert.Equal(20, landed);
        Assert.False(_gate.IsHeld);
    }

    [Fact]
    public void Zero_speed_flies_the_shortest_time_instead_of_for_ever()
    {
        // Dividing by a zero speed would give an endless flight, and the saves it holds back would
        // never resume. The minimum durations take over instead: 0.5 s for collecting and 0.25 s
        // for spawning.
        _particles.FlySpeed = 0f;
        Assert.Equal(0.5f, _particles.CollectFlightTime(Vector2.Zero, new Vector2(5000, 0)));
        Assert.Equal(0.25f, (AnimationEase.SpawnItems with { Speed = 0f }).DurationFor(5000f));
    }

    [Theory]
    [InlineData(true)]   // the scene unloads: the manager is destroyed with it
    [InlineData(false)]  // the app is leaving: the save loop lands what flies
    public void Every_pending_reward_lands_exactly_once_when_cut_short(bool unload)
    {
        // One counter for each kind of signal. The collect sends ten icons but still owes a single
        // callback.
        var paid = new int[5];
        var end = _host.Root.Add(new Node("Card") { Position = new Vector2(300, -500) });
        var item = _host.Root.Add(new Node("Item"));
        _signal.Fire(new CollectAnimationSignal(Icon, 10, Vector2.Zero, new Vector2(0, -800), () => paid[0]++));
        _signal.Fire(new SpawnItemAnimationSignal(item, Vector2.Zero, end, () => paid[1]++));
        _signal.Fire(new TaskConsumeItemAnimationSignal(Icon, Vector2.Zero, end, () => paid[2]++));
        _signal.Fire(new FloatTextAnimationSignal("Board full!", Vector2.Zero, new Vector2(0, -60), () => paid[3]++));
        _signal.Fire(new FloatTextImageAnimationSignal(Icon, "+1", Vector2.Zero, () => paid[4]++));
        // Shorter than any of the five animations, so all are pending when they are cut off.
        _host.Step(0.1f);
        Assert.All(paid, p => Assert.Equal(0, p));

        // Both ways out must settle every callback at once, without waiting for another frame.
        if (unload) _particles.Destroy();
        else _particles.CompleteAll();

        Assert.All(paid, p => Assert.Equal(1, p));
        Assert.False(_gate.IsHeld);
        // The item belongs to the board and outlives its flight, so it must not be left at a
        // half-animated scale.
        Assert.Equal(Vector2.One, item.Scale);
        // Runs past every normal end, to catch a flight that was settled but is still being
        // updated.
        _host.Step(3f);
        Assert.All(paid, p => Assert.Equal(1, p));
    }

    [Fact]
    public void A_spawned_item_lands_on_its_moving_target()
    {
        var end = _host.Root.Add(new Node("Cell") { Size = new Vector2(100, 100), Position = new Vector2(200, 0) });
        var item = _host.Root.Add(new Node("Item") { Size = new Vector2(100, 100) });
        bool landed = false;
        _signal.Fire(new SpawnItemAnimationSignal(item, new Vector2(100, 100), end, () => landed = true));
        _host.Step(0.1f);
        // The cell moves mid-flight, so the manager has to follow the node itself; a position
        // stored at take-off would miss it.
        end.Position = new Vector2(-250, 300);
        // Gives up after 120 frames, so a flight that never lands fails the assertion below
        // instead of hanging.
        _host.RunUntil(() => landed, 120);

        Assert.True(landed);
        _host.RunFrame(0f);
        Assert.Equal(end.CanvasCenter, item.CanvasCenter);
        Assert.Equal(Vector2.One, item.Scale);
    }

    [Theory]
    [InlineData(false, 1.7f)]
    [InlineData(true, 1.2f)]
    public void Floating_texts_call_back_after_their_fade(bool withIcon, float expected)
    {
        int calls = 0;
        if (withIcon) _signal.Fire(new FloatTextImageAnimationSignal(Icon, "+1", new Vector2(500, 500), () => calls++));
        else _signal.Fire(new FloatTextAnimationSignal("Max level!", new Vector2(500, 500), new Vector2(500, 440), () => calls++));
        // A plain text lasts 1.7 s and one with a picture 1.2 s, each checked 0.05 s on either
        // side.
        _host.Step(expected - 0.05f);
        Assert.Equal(0, calls);
        _host.Step(0.1f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_steady_stream_reuses_its_pictures()
    {
        // Each round needs six icons and one text, seven objects. After 2 s both animations are
        // over (0.8 s and 1.7 s), so all seven are back in the pool for the next round. A growing
        // count would mean objects are created instead of reused. The null callbacks must also be
        // accepted.
        for (int round = 0; round < 5; round++)
        {
            _signal.Fire(new CollectAnimationSignal(Icon, 6, Vector2.Zero, new Vector2(0, 500), null));
            _signal.Fire(new FloatTextAnimationSignal("Recharging!", Vector2.Zero, Vector2.One, null));
            _host.Step(2f);
            if (round == 0) Assert.Equal(7, _particles.PooledObjects);
        }
        Assert.Equal(7, _particles.PooledObjects);
        Assert.Equal(0, _particles.Running);
    }
}
