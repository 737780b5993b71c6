/*
 * Checks that AppLoop.Run raises the quit however the frame loop ends, whether by a normal ending
 * or by an exception. The constructor ticks the lifecycle at each frame start and logs a "quit
 * save" with the frame number when Quitting fires. Reported errors go into the same _events list,
 * so its order shows what happened first.
 */
using Hearthmerge.Engine;
using Hearthmerge.Engine.App;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Nodes;

namespace Hearthmerge.Tests.Engine.App;

public sealed class AppLoopTests
{
    private readonly HeadlessBackend _backend = new();
    private readonly EngineHost _host;
    private readonly AppLifecycle _lifecycle;
    private readonly List<string> _events = new();

    public AppLoopTests()
    {
        _host = new EngineHost(_backend);
        _lifecycle = new AppLifecycle(_backend.Window);
        _host.FrameStarted += _ => _lifecycle.Tick();
        _lifecycle.Quitting += () => _events.Add($"quit save at frame {_host.Clock.FrameCount}");
    }

    [Theory]
    [InlineData("window closed")]
    [InlineData("quit requested")]
    [InlineData("signal")]
    [InlineData("frame cap")]
    public void However_the_loop_ends_the_quit_is_raised_once_and_a_closing_frame_follows(string ending)
    {
        const int endAt = 5;
        // Acts at the end of frame 5, inside the running loop. "frame cap" matches no case, as
        // there the limit given to Run does the stopping.
        _host.EndOfFrame += () =>
        {
            if (_host.Clock.FrameCount != endAt) return;
            switch (ending)
            {
                case "window closed": _backend.Window.CloseRequested = true; break;
                case "quit requested": _host.QuitRequested = true; break;
                // The signal handler runs on another thread and only posts the request.
                case "signal": _host.MainThread.Post(() => _host.QuitRequested = true); break;
            }
        };

        // The limit of 1000 ends a run whose stop request went unnoticed, and the frame count
        // below then fails the test.
        AppLoop.Run(_host, _lifecycle, ending == "frame cap" ? endAt : 1000);

        Assert.Single(_events);
        Assert.True(_lifecycle.IsQuitting);
        Assert.True(_backend.Window.CloseRequested);
        // Exactly one frame follows the ending: 5 + 1 = 6.
        Assert.Equal(endAt + 1, _host.Clock.FrameCount);
    }

    [Fact]
    public void A_fault_thrown_out_of_a_frame_still_gets_the_quit_save_and_then_goes_on_to_the_crash_path()
    {
        // Node updates are not guarded: a fault there ends the loop even with an error path set.
        _host.OnError = e => _events.Add("reported " + e.Message);
        _host.Root.Add(new ThrowingNode(atFrame: 3));

        var thrown = Assert.Throws<InvalidOperationException>(() => AppLoop.Run(_host, _lifecycle));

        Assert.Equal("node update", thrown.Message);
        // The save happens in the frame that failed, and no "reported" entry appears because the
        // fault is thrown to the caller instead.
        Assert.Equal(["quit save at frame 3"], _events);
    }

    [Fact]
    public void A_quit_that_throws_after_a_fault_is_reported_and_the_first_fault_is_the_one_thrown()
    {
        _host.OnError = e => _events.Add("reported " + e.Message);
        // Subscribed after the constructor's listener, so the save is logged before this one
        // throws.
        _lifecycle.Quitting += () => throw new InvalidOperationException("quit listener");
        _host.Root.Add(new ThrowingNode(atFrame: 2));

        var thrown = Assert.Throws<InvalidOperationException>(() => AppLoop.Run(_host, _lifecycle));

        Assert.Equal("node update", thrown.Message);
        // The second fault goes to OnError, which keeps it from hiding the first.
        Assert.Equal(["quit save at frame 2", "reported quit listener"], _events);
    }

    private sealed class ThrowingNode(int atFrame) : Node("Throwing")
    {
        protected override void OnUpdate(float deltaTime)
        {
            // The node keeps throwing from that frame on, so it must be updated only while in a
            // tree, where Tree is set.
            if (Tree!.Host.Clock.FrameCount >= atFrame) throw new InvalidOperationException("node update");
        }
    }
}
