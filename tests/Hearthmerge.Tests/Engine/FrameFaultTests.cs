/*
 * Checks that an exception thrown by one callback during a frame reaches the host's error path
 * while the rest of that frame and the later ones carry on. The theory takes a place name from
 * Places, and Hang registers a throwing and a healthy callback there before three headless frames
 * run. Faults are collected through OnError in one list. The other tests cover a throwing job
 * between two good ones, and a host with no OnError, where the exception leaves RunFrame.
 */
using System.Collections;
using Hearthmerge.Engine;
using Hearthmerge.Engine.Backends.Headless;

namespace Hearthmerge.Tests.Engine;

public sealed class FrameFaultTests
{
    private readonly HeadlessBackend _backend = new();
    private readonly EngineHost _host;
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each row starts with an
    /// empty list and a fresh host.
    /// </summary>
    private readonly List<Exception> _faults = new();

    public FrameFaultTests()
    {
        _host = new EngineHost(_backend);
        _host.OnError = _faults.Add;
    }

    /// <summary>Each row hangs a callback that throws once on one place of the frame, beside a healthy one.</summary>
    public static TheoryData<string> Places => new()
    {
        "main-thread job", "frame start", "back key", "typed key", "nodes updated", "laid out", "end of frame", "routine", "tween",
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_callback_that_throws_is_reported_and_the_frame_and_the_next_ones_go_on(string place)
    {
        var boom = new InvalidOperationException(place);
        int healthy = 0;
        // Makes Faulty throw on its first call only. Events raised in each of the three frames
        // would otherwise report three faults and break Assert.Single.
        bool thrown = false;
        void Faulty()
        {
            if (thrown) return;
            thrown = true;
            throw boom;
        }
        void Healthy() => healthy++;
        Hang(place, Faulty, Healthy);
        // Subscribed after Hang, so in the "end of frame" row it sits behind the faulty handler,
        // and a count of 3 shows the throw did not cut it off.
        int endsOfFrame = 0;
        _host.EndOfFrame += () => endsOfFrame++;

        _host.RunFrames(3);

        Assert.Same(boom, Assert.Single(_faults));
        Assert.True(healthy >= 1, "the healthy callback beside the faulty one did not run");
        Assert.Equal(3, endsOfFrame);
    }

    [Fact]
    public void A_job_that_throws_leaves_the_jobs_queued_after_it_to_run_in_the_same_frame()
    {
        var ran = new List<int>();
        _host.MainThread.Post(() => ran.Add(1));
        _host.MainThread.Post(() => throw new InvalidOperationException("job"));
        _host.MainThread.Post(() => ran.Add(3));

        _host.RunFrame(0);

        Assert.Equal([1, 3], ran);
        Assert.Single(_faults);
        // The job that threw has left the queue too, so it is not tried again next frame.
        Assert.Equal(0, _host.MainThread.Pending);
    }

    [Fact]
    public void Without_an_error_path_the_fault_comes_out_of_the_frame()
    {
        var host = new EngineHost(new HeadlessBackend());
        host.LaidOut += () => throw new InvalidOperationException("layout listener");
        Assert.Throws<InvalidOperationException>(() => host.RunFrame(0));
    }

    /// <summary>
    /// The faulty callback is hung first in each case, so the healthy one runs only if dispatch
    /// gets past the throw.
    /// </summary>
    private void Hang(string place, Action faulty, Action healthy)
    {
        switch (place)
        {
            case "main-thread job":
                _host.MainThread.Post(faulty);
                _host.MainThread.Post(healthy);
                break;
            case "frame start":
                _host.FrameStarted += _ => faulty();
                _host.FrameStarted += _ => healthy();
                break;
            case "back key":
                _backend.Input.Back();
                _host.BackPressed += faulty;
                _host.BackPressed += healthy;
                break;
            case "typed key":
                _backend.Input.Type("a");
                _host.KeyTyped += _ => faulty();
                _host.KeyTyped += _ => healthy();
                break;
            case "nodes updated":
                _host.NodesUpdated += faulty;
                _host.NodesUpdated += healthy;
                break;
            case "laid out":
                _host.LaidOut += faulty;
                _host.LaidOut += healthy;
                break;
            case "end of frame":
                _host.EndOfFrame += faulty;
                _host.EndOfFrame += healthy;
                break;
            case "routine":
                _host.Routines.Start(Once(faulty));
                _host.Routines.Start(Once(healthy));
                break;
            case "tween":
                _host.Tweens.DelayedCall(0, faulty);
                _host.Tweens.DelayedCall(0, healthy);
                break;
            default:
                // A name added to Places without a case here fails its row instead of passing with
                // nothing hung.
                throw new ArgumentOutOfRangeException(nameof(place), place, null);
        }
    }

    /// <summary>
    /// The yield makes this an iterator: body runs, and may throw, when the routine is first
    /// advanced, not when Once is called.
    /// </summary>
    private static IEnumerator Once(Action body)
    {
        body();
        yield break;
    }
}
