/*
 * Specifies how AppLifecycle turns the state of a window into pause, focus and quit events. Tests
 * set flags on a headless window, call Tick to have them noticed, and compare the _events list,
 * which keeps the order of raising. Quit is the direct way to the same Quitting event, and both
 * ways together may raise it only once.
 */
using Hearthmerge.Engine;
using Hearthmerge.Engine.App;
using Hearthmerge.Engine.Backends.Headless;

namespace Hearthmerge.Tests.Engine.App;

public sealed class AppLifecycleTests
{
    private readonly HeadlessWindow _window = new();
    private readonly List<string> _events = new();
    private readonly AppLifecycle _lifecycle;

    public AppLifecycleTests()
    {
        _lifecycle = new AppLifecycle(_window);
        _lifecycle.Paused += p => _events.Add($"paused:{p}");
        _lifecycle.FocusChanged += f => _events.Add($"focus:{f}");
        _lifecycle.Quitting += () => _events.Add("quitting");
    }

    /// <summary>
    /// The second tick sees an unchanged window, so an event that wrongly repeats would appear
    /// twice in the result.
    /// </summary>
    private List<string> TickTwice()
    {
        _events.Clear();
        _lifecycle.Tick();
        _lifecycle.Tick();
        return [.. _events];
    }

    [Fact]
    public void Minimising_and_restoring_raise_each_event_once_in_nesting_order()
    {
        Assert.Empty(TickTwice());

        _window.Minimized = true;
        _window.Focused = false;
        // Focus goes before the pause and comes back after it, so the two events nest.
        Assert.Equal(["focus:False", "paused:True"], TickTwice());
        Assert.True(_lifecycle.IsPaused);
        Assert.False(_lifecycle.HasFocus);

        _window.Minimized = false;
        _window.Focused = true;
        Assert.Equal(["paused:False", "focus:True"], TickTwice());
        Assert.False(_lifecycle.IsPaused);
        Assert.True(_lifecycle.HasFocus);
    }

    [Fact]
    public void Another_window_taking_the_keyboard_is_no_pause_and_no_focus_loss()
    {
        _window.Focused = false;
        Assert.Empty(TickTwice());
        // Focus here means being in view: losing the keyboard alone does not change it.
        Assert.True(_lifecycle.HasFocus);

        // Restored from the task bar without the keyboard: back in view all the same.
        _window.Minimized = true;
        // Uses up the minimising events, so that the next list holds only those of the restore.
        TickTwice();
        _window.Minimized = false;
        Assert.Equal(["paused:False", "focus:True"], TickTwice());
        _window.Focused = true;
        Assert.Empty(TickTwice());
    }

    [Fact]
    public void A_window_that_opens_minimised_starts_paused_and_out_of_view()
    {
        // The state is read in the constructor, so it is right before the first tick.
        var lifecycle = new AppLifecycle(new HeadlessWindow { Minimized = true, Focused = false });
        Assert.True(lifecycle.IsPaused);
        Assert.False(lifecycle.HasFocus);
    }

    [Fact]
    public void A_close_request_raises_quitting_once_and_nothing_after_it()
    {
        _window.CloseRequested = true;
        Assert.Equal(["quitting"], TickTwice());

        _window.Focused = false;
        // The window close has already raised quitting, so this call must not raise it again.
        _lifecycle.Quit();
        Assert.Empty(TickTwice());
    }

    [Fact]
    public void Quit_raises_quitting_once_before_closing_even_when_called_again_from_a_handler()
    {
        // Starts as true so that the final check also fails if the handler never runs.
        bool closedBeforeHandler = true;
        _lifecycle.Quitting += () =>
        {
            closedBeforeHandler = _window.CloseRequested;
            _lifecycle.Quit();
        };

        _lifecycle.Quit();
        _lifecycle.Quit();
        // Quit has itself requested the close, and this tick must not take that for a new one.
        _lifecycle.Tick();

        Assert.Equal(["quitting"], _events);
        Assert.False(closedBeforeHandler);
        Assert.True(_window.CloseRequested);
    }

    [Fact]
    public void A_close_the_frame_loop_sees_first_still_gets_quitting_from_quit_after_the_loop()
    {
        var backend = new HeadlessBackend();
        var host = new EngineHost(backend);
        var lifecycle = new AppLifecycle(backend.Window);
        int quits = 0;
        lifecycle.Quitting += () => quits++;
        host.FrameStarted += _ => lifecycle.Tick();

        host.Run(maxFrames: 3);
        backend.Window.CloseRequested = true;
        // The close was requested between the runs, so this run ends without a tick noticing it.
        // That is why Quit has to be called after the loop.
        host.Run(maxFrames: 3);
        Assert.Equal(0, quits);

        lifecycle.Quit();
        Assert.Equal(1, quits);
    }
}
