/*
 * Describes how the signal bus delivers signals: synchronously, first to a bound command and then
 * to listeners in the order they subscribed. Signal types must be declared before they are fired,
 * subscribed to or bound. A bus built with a parent passes types it has not declared itself up to
 * that parent, and a subscription can be tied to a lifetime that removes it on ending. The tests
 * record calls in a list and compare the whole sequence, so both order and absence are checked.
 */
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Signals;

namespace Hearthmerge.Tests.Engine.Signals;

public sealed class SignalBusTests
{
    private readonly record struct Ping(int Value);
    private readonly record struct Pong(int Value);
    private sealed record Undeclared;

    /// <summary>
    /// The serial number tells instances apart, so the log reveals whether a fire made a new
    /// command or reused an old one.
    /// </summary>
    private sealed class RecordingCommand : ICommand<Ping>, IDisposable
    {
        private readonly List<string> _log;
        private readonly int _serial;

        public RecordingCommand(List<string> log, int serial)
        {
            _log = log;
            _serial = serial;
        }

        public void Execute(Ping signal) => _log.Add($"command#{_serial}:{signal.Value}");
        public void Dispose() => _log.Add($"dispose#{_serial}");
    }

    private static SignalBus BusWith<T1, T2>()
    {
        var bus = new SignalBus();
        bus.Declare<T1>();
        bus.Declare<T2>();
        return bus;
    }

    [Fact]
    public void Fire_runs_a_fresh_command_first_then_listeners_in_subscription_order()
    {
        var log = new List<string>();
        var bus = BusWith<Ping, Pong>();
        int made = 0;
        bus.Subscribe<Ping>(p => log.Add($"a:{p.Value}"));
        // Bound between two subscriptions on purpose: the command still runs, and is disposed,
        // before the first listener hears the signal.
        bus.BindCommand<Ping, RecordingCommand>(() => new RecordingCommand(log, ++made));
        bus.Subscribe<Ping>(() => log.Add("b"));
        bus.Subscribe<Ping>(p => log.Add($"c:{p.Value}"));

        bus.Fire(new Ping(1));
        bus.Fire(new Ping(2));

        Assert.Equal(new[]
        {
            "command#1:1", "dispose#1", "a:1", "b", "c:1",
            "command#2:2", "dispose#2", "a:2", "b", "c:2",
        }, log);
    }

    [Fact]
    public void Parameterless_fire_builds_the_signal_and_reaches_typed_and_plain_listeners()
    {
        var bus = new SignalBus();
        bus.Declare<Ping>();
        var heard = new List<string>();
        bus.Subscribe<Ping>(p => heard.Add($"typed:{p.Value}"));
        bus.Subscribe<Ping>(() => heard.Add("plain"));

        // With no argument the bus creates the signal itself, so the typed listener sees Value 0.
        bus.Fire<Ping>();

        Assert.Equal(new[] { "typed:0", "plain" }, heard);
    }

    [Fact]
    public void A_listener_that_fires_is_served_before_the_outer_fire_goes_on()
    {
        var log = new List<string>();
        var bus = BusWith<Ping, Pong>();
        bus.Subscribe<Ping>(p =>
        {
            log.Add($"ping1:{p.Value}");
            bus.Fire(new Pong(p.Value));
            // The limit ends the recursion at 2. Ping 1 reaches the first listener, which fires
            // Pong 1 and then Ping 2. Ping 2 is delivered to both listeners before the second one
            // hears Ping 1, hence ping2:2 ahead of ping2:1.
            if (p.Value < 2) bus.Fire(new Ping(p.Value + 1));
        });
        bus.Subscribe<Ping>(p => log.Add($"ping2:{p.Value}"));
        bus.Subscribe<Pong>(p => log.Add($"pong:{p.Value}"));

        bus.Fire(new Ping(1));

        Assert.Equal(new[] { "ping1:1", "pong:1", "ping1:2", "pong:2", "ping2:2", "ping2:1" }, log);
    }

    [Fact]
    public void Changing_subscriptions_during_a_fire_neither_breaks_it_nor_calls_removed_listeners()
    {
        var log = new List<string>();
        var bus = new SignalBus();
        bus.Declare<Ping>();
        Action late = () => log.Add("late");
        Action victim = () => log.Add("victim");
        Action? self = null;
        // The lambda reads the variable when it runs, by which time it holds this delegate, so it
        // can unsubscribe itself.
        self = () =>
        {
            log.Add("self");
            bus.Unsubscribe<Ping>(self!);
            bus.Unsubscribe<Ping>(victim);
            bus.Subscribe<Ping>(late);
        };
        bus.Subscribe<Ping>(self);
        bus.Subscribe<Ping>(victim);
        bus.Subscribe<Ping>(() => log.Add("stays"));

        // During this fire the removed victim is skipped though its turn had not come, and the
        // listener just added waits for the next fire. The second fire therefore reaches only the
        // one that stays and the late one.
        bus.Fire<Ping>();
        log.Add("|");
        bus.Fire<Ping>();

        // A view destroyed by an earlier listener must not hear the rest of that fire.
        Assert.Equal(new[] { "self", "stays", "|", "stays", "late" }, log);
    }

    [Fact]
    public void Undeclared_signals_fail_loudly_naming_the_type_but_unsubscribing_never_does()
    {
        // An empty parent is used so that the lookup also fails after being passed up the chain.
        var bus = new SignalBus(new SignalBus());
        var errors = new[]
        {
            Assert.Throws<InvalidOperationException>(() => bus.Fire(new Undeclared())),
            Assert.Throws<InvalidOperationException>(() => bus.Fire<Undeclared>()),
            Assert.Throws<InvalidOperationException>(() => bus.Subscribe<Undeclared>(() => { })),
            Assert.Throws<InvalidOperationException>(() => bus.Subscribe<Undeclared>(_ => { }, new Lifetime())),
            Assert.Throws<InvalidOperationException>(() => bus.BindCommand<Ping, RecordingCommand>(() => null!)),
        };
        // The first four calls use the undeclared type. The fifth binds a command for Ping, which
        // is not declared yet either, so its message must name Ping.
        Assert.All(errors.Take(4), e => Assert.Contains(nameof(Undeclared), e.Message));
        Assert.Contains(nameof(Ping), errors[4].Message);

        // Teardown code may unsubscribe blindly: an undeclared type and a listener that was never
        // added are both ignored. Firing with no listeners is fine as well.
        bus.Unsubscribe<Undeclared>(() => { });
        bus.Declare<Ping>();
        bus.Unsubscribe<Ping>(_ => { });
        bus.Fire(new Ping(1));
    }

    [Fact]
    public void Declaring_twice_or_binding_a_second_command_is_a_setup_error()
    {
        var bus = new SignalBus();
        bus.Declare<Ping>();
        bus.BindCommand<Ping, RecordingCommand>(() => new RecordingCommand(new List<string>(), 0));

        Assert.Throws<InvalidOperationException>(() => bus.Declare<Ping>());
        // One command per signal: the second binding is refused even though the command type is
        // the same.
        Assert.Throws<InvalidOperationException>(() => bus.BindCommand<Ping, RecordingCommand>(() => new RecordingCommand(new List<string>(), 1)));
    }

    [Fact]
    public void A_child_bus_keeps_its_own_signals_and_forwards_the_rest_to_its_parent()
    {
        var project = new SignalBus();
        project.Declare<Ping>();
        project.Declare<Pong>();
        var scene = new SignalBus(project);
        // Redeclaring Pong here hides the parent's Pong, so the two are separate channels. Ping is
        // not declared here, so subscribing to it or firing it on this bus acts on the parent.
        scene.Declare<Pong>();
        var log = new List<string>();

        // Held in a variable because unsubscribing needs the same delegate that was subscribed.
        Action<Ping> sceneHearsPing = p => log.Add($"scene ping:{p.Value}");
        scene.Subscribe(sceneHearsPing);
        project.Subscribe<Ping>(p => log.Add($"project ping:{p.Value}"));
        scene.Subscribe<Pong>(p => log.Add($"scene pong:{p.Value}"));
        project.Subscribe<Pong>(p => log.Add($"project pong:{p.Value}"));

        project.Fire(new Ping(1));
        scene.Fire(new Ping(2));
        scene.Fire(new Pong(3));
        project.Fire(new Pong(4));
        scene.Unsubscribe(sceneHearsPing);
        project.Fire(new Ping(5));

        // Both Ping listeners live on the project bus, so each Ping reaches both in subscription
        // order whichever bus fires it. Each Pong stays on the bus that fired it.
        Assert.Equal(new[]
        {
            "scene ping:1", "project ping:1",
            "scene ping:2", "project ping:2",
            "scene pong:3",
            "project pong:4",
            "project ping:5",
        }, log);
        Assert.True(scene.IsDeclared<Ping>());
        Assert.False(project.IsDeclared<Undeclared>());
    }

    [Fact]
    public void A_lifetime_bound_listener_leaves_when_its_owner_ends_even_through_a_child_bus()
    {
        var project = new SignalBus();
        project.Declare<Ping>();
        var scene = new SignalBus(project);
        var owner = new Lifetime("scene");
        var heard = new List<string>();
        scene.Subscribe<Ping>(p => heard.Add($"typed:{p.Value}"), owner);
        scene.Subscribe<Ping>(() => heard.Add("plain"), owner);

        project.Fire(new Ping(1));
        owner.End();
        project.Fire(new Ping(2));
        // The owner has already ended, so this subscription must not take hold. Otherwise nothing
        // would ever remove it.
        scene.Subscribe<Ping>(() => heard.Add("too late"), owner);
        project.Fire(new Ping(3));

        Assert.Equal(new[] { "typed:1", "plain" }, heard);
    }

    /// <summary>
    /// Ending the owner must remove only the subscription made with it. If removal went by delegate
    /// alone, it would also take the later ownerless one, and the count would be 0 instead of 1.
    /// </summary>
    [Fact]
    public void Ending_an_owner_after_a_manual_unsubscribe_leaves_a_later_subscription_of_the_same_listener()
    {
        var bus = new SignalBus();
        bus.Declare<Ping>();
        int heard = 0;
        Action listener = () => heard++;
        var owner = new Lifetime();

        bus.Subscribe<Ping>(listener, owner);
        bus.Unsubscribe<Ping>(listener);
        bus.Subscribe<Ping>(listener);
        owner.End();
        bus.Fire<Ping>();

        Assert.Equal(1, heard);
    }
}
