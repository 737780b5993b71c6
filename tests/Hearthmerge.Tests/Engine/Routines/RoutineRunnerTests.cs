/*
 * Pins down when the routine runner resumes a routine for each kind of wait, and how routines end.
 * Every test shares one pattern: start iterators on the host's runner, step the headless host
 * frame by frame, then compare a log whose entries carry the frame number. Code before the first
 * yield runs inside Start, at frame 0 when no frame has run yet, and the rest runs in the runner's
 * update after the node updates or in the end-of-frame phase. The exact strings are the contract,
 * so a change in resume order shows up as a changed log.
 */
using System.Collections;
using Hearthmerge.Engine;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Routines;

namespace Hearthmerge.Tests.Engine.Routines;

public sealed class RoutineRunnerTests
{
    private readonly HeadlessBackend _backend = new();
    private readonly EngineHost _host;
    private readonly List<string> _log = new();
    /// <summary>
    /// Kept in a field because the iterator that stops itself needs a handle that Start returns
    /// only after its first step has run. It is read after the first yield, when the assignment has
    /// been made.
    /// </summary>
    private RoutineHandle? _selfHandle;

    public RoutineRunnerTests()
    {
        _host = new EngineHost(_backend);
    }

    private RoutineRunner Routines => _host.Routines;
    private long Frame => _host.Clock.FrameCount;

    /// <summary>
    /// Iterators run nothing until first advanced, so the start line shows when the runner took the
    /// first step and the resumed line when the wait ended. A null wait means the next frame.
    /// </summary>
    private IEnumerator Logged(string name, object? wait)
    {
        _log.Add($"{name}:start@{Frame}");
        yield return wait;
        _log.Add($"{name}:resumed@{Frame}");
    }

    [Fact]
    public void First_step_runs_inside_start_and_the_rest_waits_for_a_later_frame()
    {
        var handle = Routines.Start(Logged("r", null));
        Assert.Equal(new[] { "r:start@0" }, _log);
        Assert.True(handle.IsRunning);

        _host.RunFrame(0.1f);
        Assert.Equal(new[] { "r:start@0", "r:resumed@1" }, _log);
        Assert.False(handle.IsRunning);
    }

    private sealed class StartsInUpdate(Func<IEnumerator> routine) : Node
    {
        protected override void OnUpdate(float deltaTime)
        {
            // The frame check limits this to one start, in the middle of frame 1's node updates.
            if (Tree!.Host.Clock.FrameCount == 1) this.StartRoutine(routine());
        }
    }

    [Theory]
    [InlineData("null")]
    [InlineData("next")]
    public void Next_frame_wait_started_during_node_update_skips_the_same_frames_routine_phase(string kind)
    {
        // The runner's update comes after node updates; resuming there would make "next frame" mean "now".
        object? wait = kind == "null" ? null : Wait.NextFrame;
        _host.Root.Add(new StartsInUpdate(() => Logged("r", wait)));
        _host.RunFrames(3);
        Assert.Equal(new[] { "r:start@1", "r:resumed@2" }, _log);
    }

    /// <summary>
    /// Forty frames of 0.1 s are run. A one-second wait at scale 0.5 gains 0.05 s a frame and ends
    /// at frame 20, while at scale 0 it gains nothing. An expected frame of -1 means the routine
    /// must still be running at the end.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 10)]
    [InlineData(false, 0.5f, 20)]
    [InlineData(false, 0f, -1)]
    [InlineData(true, 1f, 10)]
    [InlineData(true, 0.5f, 10)]
    [InlineData(true, 0f, 10)]
    public void Seconds_follow_the_time_scale_and_realtime_ignores_it(bool realtime, float timeScale, int expectedFrame)
    {
        _host.Clock.TimeScale = timeScale;
        var handle = Routines.Start(Logged("r", realtime ? Wait.SecondsRealtime(1f) : Wait.Seconds(1f)));
        _host.RunFrames(40, 0.1f);

        if (expectedFrame < 0)
            Assert.True(handle.IsRunning);
        else
            Assert.Equal($"r:resumed@{expectedFrame}", _log[^1]);
    }

    /// <summary>
    /// A second end-of-frame wait, yielded while that phase is running, must not be served in the
    /// same pass, or both end lines would land in frame 1. Waiting routines resume before the
    /// host's own EndOfFrame event is raised.
    /// </summary>
    [Fact]
    public void End_of_frame_resumes_after_drawing_in_the_same_frame_and_again_only_next_frame()
    {
        IEnumerator TwiceAtEnd()
        {
            yield return null;
            _log.Add($"update@{Frame}");
            yield return Wait.EndOfFrame;
            // A drawn count of 1 during frame 1 proves that rendering had finished before the
            // routine resumed.
            _log.Add($"end@{Frame}:drawn={_backend.Renderer.FrameCount}");
            yield return Wait.EndOfFrame;
            _log.Add($"end@{Frame}");
        }

        _host.EndOfFrame += () => _log.Add($"host-end@{Frame}");
        Routines.Start(TwiceAtEnd());
        _host.RunFrames(2);

        Assert.Equal(new[] { "update@1", "end@1:drawn=1", "host-end@1", "end@2", "host-end@2" }, _log);
    }

    [Fact]
    public void Until_and_while_test_their_condition_once_a_frame_from_the_next_frame()
    {
        bool open = false;
        int untilChecks = 0, whileChecks = 0;
        var until = Routines.Start(Logged("until", Wait.Until(() => { untilChecks++; return open; })));
        var whileShut = Routines.Start(Logged("while", Wait.While(() => { whileChecks++; return !open; })));
        // Start only registers the wait. The condition is first tested in the next frame, so three
        // frames give exactly three checks each.
        Assert.Equal(0, untilChecks + whileChecks);

        _host.RunFrames(3);
        Assert.True(until.IsRunning && whileShut.IsRunning);
        Assert.Equal(3, untilChecks);
        Assert.Equal(3, whileChecks);

        open = true;
        _host.RunFrame(0.1f);
        Assert.Contains("until:resumed@4", _log);
        Assert.Contains("while:resumed@4", _log);
        // The check that returns true is the fourth, and the routine goes on in that same frame.
        Assert.Equal(4, untilChecks);
    }

    /// <summary>
    /// Yielding an iterator runs it as a child whose first step happens immediately. When the child
    /// ends in frame 1, the parent resumes and starts the second child in that frame too, so
    /// nesting adds no idle frames.
    /// </summary>
    [Fact]
    public void Nested_routine_starts_at_once_and_its_parent_goes_on_in_the_frame_it_ends()
    {
        IEnumerator Child()
        {
            _log.Add($"child:a@{Frame}");
            yield return null;
            _log.Add($"child:b@{Frame}");
        }

        IEnumerator Parent()
        {
            _log.Add($"parent:a@{Frame}");
            yield return Child();
            _log.Add($"parent:b@{Frame}");
            yield return Child();
            _log.Add($"parent:c@{Frame}");
        }

        Routines.Start(Parent());
        Assert.Equal(new[] { "parent:a@0", "child:a@0" }, _log);

        _host.RunFrames(2);
        Assert.Equal(new[]
        {
            "parent:a@0", "child:a@0",
            "child:b@1", "parent:b@1", "child:a@1",
            "child:b@2", "parent:c@2",
        }, _log);
    }

    /// <summary>
    /// Covers three states of the awaited routine at frame 1: slow has 0.1 s left, done has
    /// finished, and stopped is cut off while its waiter is already waiting.
    /// </summary>
    [Fact]
    public void Waiting_on_a_handle_resumes_when_it_ends_at_once_when_already_done_and_next_frame_when_stopped()
    {
        var slow = Routines.Start(Logged("slow", Wait.Seconds(0.2f)));
        var done = Routines.Start(Logged("done", Wait.Until(() => true)));
        var stopped = Routines.Start(Logged("stopped", Wait.Seconds(10f)));
        _host.RunFrame(0.1f);
        Assert.False(done.IsRunning);

        IEnumerator Waiter(string name, RoutineHandle on)
        {
            yield return on;
            _log.Add($"{name}:after@{Frame}");
        }

        _log.Clear();
        // The awaited routine has already ended, so this waiter runs to its end inside Start and
        // logs at frame 1.
        Routines.Start(Waiter("w-done", done));
        Routines.Start(Waiter("w-slow", slow));
        Routines.Start(Waiter("w-stopped", stopped));
        Assert.Equal(new[] { "w-done:after@1" }, _log);

        // Stopping does not run the waiter inside the call. It goes on in the runner's next
        // update, at frame 2.
        Routines.Stop(stopped);
        Assert.DoesNotContain("w-stopped:after@1", _log);
        _host.RunFrame(0.1f);
        // Routines resume in start order; a waiter goes on right after the routine it waited for.
        Assert.Equal(new[] { "w-done:after@1", "slow:resumed@2", "w-slow:after@2", "w-stopped:after@2" }, _log);
    }

    [Fact]
    public void Routine_hosted_on_a_node_stops_when_the_node_is_destroyed_and_runs_its_finally()
    {
        var node = _host.Root.Add(new Node("owner"));
        IEnumerator Forever()
        {
            try
            {
                while (true)
                {
                    _log.Add("tick");
                    yield return null;
                }
            }
            finally
            {
                // The loop never exits by itself, so this runs only when the suspended iterator is
                // disposed. It shows that ending a routine through its owner still executes
                // finally blocks.
                _log.Add("cleanup");
            }
        }

        var handle = node.StartRoutine(Forever());
        _host.RunFrames(2);
        node.Destroy();
        _host.RunFrames(2);

        Assert.False(handle.IsRunning);
        // One tick comes from the start call and one from each of the first two frames. The two
        // frames after Destroy add none.
        Assert.Equal(new[] { "tick", "tick", "tick", "cleanup" }, _log);
        // A node that was never added to a tree cannot host a routine, and the call throws rather
        // than dropping the routine silently.
        Assert.Throws<InvalidOperationException>(() => new Node("loose").StartRoutine(Forever()));
    }

    [Fact]
    public void Owner_already_ended_or_stopped_as_a_group_never_runs_again()
    {
        var scene = new Lifetime("scene");
        var a = Routines.Start(Logged("a", null), scene);
        var b = Routines.Start(Logged("b", null), scene);
        var other = Routines.Start(Logged("other", null));

        // Stops by owner: a and b share the lifetime and end, while the ownerless routine resumes
        // as usual.
        Routines.StopAll(scene);
        _host.RunFrame(0.1f);
        Assert.False(a.IsRunning || b.IsRunning);
        Assert.Equal(new[] { "a:start@0", "b:start@0", "other:start@0", "other:resumed@1" }, _log);

        scene.End();
        // With an owner that has already ended, not even the first step runs, and the returned
        // handle is already finished.
        var late = Routines.Start(Logged("late", null), scene);
        Assert.False(late.IsRunning);
        Assert.DoesNotContain("late:start@1", _log);

        // Stopping null or an already stopped handle must do nothing, so callers need no check
        // first.
        Routines.Stop(null);
        Routines.Stop(a);
    }

    /// <summary>
    /// The start order matters here. In frame 1 the meddler resumes first and stops the victim
    /// before its turn, and the routine it spawns takes its first step at once but its next one
    /// only in frame 2.
    /// </summary>
    [Fact]
    public void Starting_and_stopping_from_inside_a_routine_is_safe_within_one_update()
    {
        RoutineHandle? victim = null;
        IEnumerator Meddler()
        {
            yield return null;
            Routines.Stop(victim);
            Routines.Start(Logged("spawned", null));
            yield return null;
        }

        IEnumerator SelfStopper()
        {
            yield return null;
            _log.Add("self:before");
            // Stopping itself does not cut the current step short. The code runs on to the next
            // yield and is not resumed after it.
            Routines.Stop(_selfHandle);
            yield return null;
            _log.Add("self:after");
        }

        Routines.Start(Meddler());
        victim = Routines.Start(Logged("victim", null));
        _selfHandle = Routines.Start(SelfStopper());

        _host.RunFrames(3);
        Assert.DoesNotContain("victim:resumed@1", _log);
        Assert.Contains("spawned:start@1", _log);
        Assert.Contains("spawned:resumed@2", _log);
        Assert.Contains("self:before", _log);
        Assert.DoesNotContain("self:after", _log);
        Assert.False(_selfHandle.IsRunning);
    }

    [Fact]
    public void A_failing_routine_ends_alone_and_its_error_is_reported_or_rethrown()
    {
        IEnumerator Faulty()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }

        var errors = new List<Exception>();
        Routines.OnError = errors.Add;
        // Started before the healthy routine, so the failure comes first in the update and would
        // block the other one if it were not contained.
        var bad = Routines.Start(Faulty());
        var good = Routines.Start(Logged("good", null));
        _host.RunFrame(0.1f);
        Assert.False(bad.IsRunning);
        Assert.Equal("boom", Assert.Single(errors).Message);
        Assert.Contains("good:resumed@1", _log);

        // Without a handler the others still run before the error surfaces.
        Routines.OnError = null;
        Routines.Start(Faulty());
        Routines.Start(Logged("later", null));
        // With no handler the exception leaves RunFrame, but only after the remaining routines
        // have had their step, which the line logged at frame 2 proves.
        var thrown = Assert.Throws<InvalidOperationException>(() => _host.RunFrame(0.1f));
        Assert.Equal("boom", thrown.Message);
        Assert.Contains("later:resumed@2", _log);
    }
}
