/*
 * Checks the popup that covers the game while the network is away: when it shows and hides, how
 * many events it sends, and whether it blocks touches. The constructor mounts it on a headless
 * host above a button, and each test then switches NetworkStatus and steps the host in frames of a
 * sixtieth of a second. The popup is expected to notice by itself, so time must pass between a
 * switch and an assertion.
 */
using System.Numerics;
using Hearthmerge.Engine;
using Hearthmerge.Engine.App;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Services.Connectivity;
using Hearthmerge.Tests.Game.Data;

namespace Hearthmerge.Tests.Game.Services;

public sealed class CheckInternetConnectionTests
{
    private const float Frame = 1f / 60f;

    private readonly HeadlessBackend _backend = new();
    private readonly EngineHost _host;
    private readonly NetworkStatus _network = new();
    private readonly RecordingAnalytics _analytics = new();
    private readonly CheckInternetConnection _popup;
    private readonly Button _behind;
    private int _clicksBehind;

    public CheckInternetConnectionTests()
    {
        _host = new EngineHost(_backend);
        // Sits in the middle of the canvas and is added before the popup, so its click count shows
        // whether a tap got past the popup.
        _behind = _host.Root.Add(new Button("Behind") { Size = new Vector2(400, 200) });
        _behind.AnchorAt(0.5f, 0.5f);
        _behind.OnClick.AddListener(() => _clicksBehind++);
        _popup = CheckInternetConnectionTests.Mount(_host, _network, _analytics);
        _host.RunFrames(2, Frame);
    }

    private static CheckInternetConnection Mount(EngineHost host, NetworkStatus network, RecordingAnalytics analytics)
    {
        var popup = host.Root.Add(new CheckInternetConnection(network, analytics));
        popup.Init(new SignalBus(), new ViewModel(), new PopupViewModel());
        return popup;
    }

    private int OutOfInternetEvents => _analytics.Names.Count(n => n == CheckInternetConnection.OutOfInternetEvent);

    private void TapBehind()
    {
        // Input works in window coordinates, so the button's canvas position is converted first;
        // the frames after it give the click time to be handled.
        _backend.Input.Click(_host.Viewport.CanvasToWindow(_behind.CanvasCenter));
        _host.RunFrames(3, Frame);
    }

    [Fact]
    public void A_ten_second_outage_shows_the_popup_once_sends_one_event_and_hides_it_within_half_a_second_of_the_return()
    {
        _network.SetReachable(false);
        _host.Step(10f, Frame);

        Assert.True(_popup.IsShown);
        Assert.Equal(1f, _popup.Alpha);
        Assert.Equal(1, OutOfInternetEvents);

        _network.SetReachable(true);
        // Half a second is the limit being tested; the extra 0.05 seconds leaves about three
        // frames of slack.
        _host.Step(0.55f, Frame);

        Assert.False(_popup.IsShown);
        // Hidden means transparent and open to touches, not inactive: an inactive popup could not
        // notice the next outage.
        Assert.Equal((0f, false), (_popup.Alpha, _popup.BlocksRaycasts));
        Assert.True(_popup.ActiveInHierarchy, "a hidden popup keeps watching");
        Assert.False(_popup.IsRechecking);
        Assert.Equal(1, OutOfInternetEvents);
    }

    [Fact]
    public void Each_new_outage_is_one_more_show_and_one_more_event()
    {
        for (int outage = 0; outage < 3; outage++)
        {
            _network.SetReachable(false);
            _host.Step(1.2f, Frame);
            _network.SetReachable(true);
            // Has to outlast the half second the popup may take to hide, or the next outage would
            // begin while it is still showing and would not count as new.
            _host.Step(0.6f, Frame);
        }

        Assert.Equal(3, OutOfInternetEvents);
        Assert.False(_popup.IsShown);
    }

    [Fact]
    public void While_the_popup_shows_nothing_behind_it_can_be_touched_and_afterwards_it_can()
    {
        TapBehind();
        Assert.Equal(1, _clicksBehind);

        _network.SetReachable(false);
        _host.Step(0.1f, Frame);
        TapBehind();
        Assert.Equal(1, _clicksBehind);

        _network.SetReachable(true);
        _host.Step(0.6f, Frame);
        TapBehind();
        Assert.Equal(2, _clicksBehind);
    }

    [Fact]
    public void Only_one_recheck_runs_at_a_time_through_a_long_outage()
    {
        _network.SetReachable(false);
        _host.Step(0.2f, Frame);
        Assert.True(_popup.IsRechecking);
        // The running recheck is already in this number, so a second one started during the next
        // two seconds would raise it.
        int routines = _host.Routines.Count;
        _host.Step(2f, Frame);
        Assert.Equal(routines, _host.Routines.Count);

        _network.SetReachable(true);
        _host.Step(0.6f, Frame);
        Assert.False(_popup.IsShown);
    }

    [Fact]
    public void It_draws_over_what_was_added_after_it_once_it_shows()
    {
        var later = _host.Root.Add(new Hearthmerge.Engine.Nodes.Node("LoadingScreen"));
        _network.SetReachable(false);
        _host.Step(0.1f, Frame);

        // Siblings are drawn in child order, so to cover a node added later the popup must move
        // behind it in the list when it shows.
        Assert.True(_host.Root.Children.ToList().IndexOf(_popup) > _host.Root.Children.ToList().IndexOf(later));
    }
}
