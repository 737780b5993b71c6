/*
 * Exercises the static scheduling calls of AsyncProcessor, and the pop-up queue on its instance,
 * against a SchedulerFixture whose frames move only when a test runs them. Two times are kept
 * apart: _f.Host steps frames and scaled seconds, while _f.Clock holds wall-clock time and has to
 * be advanced by hand before the step that should see it. The static calls work through the
 * instance in AsyncProcessor.I, which the fixture's processor holds until it is disposed. xUnit
 * builds a new test object per case, so Dispose has to give up that shared instance before the
 * next case starts.
 */
using System.Collections;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Routines;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Scheduling;
using Hearthmerge.Game.Core.Signals;

namespace Hearthmerge.Tests.Game.Core;

public sealed class AsyncProcessorTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly SchedulerFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Negative and NaN delays run before DelayedCall returns, while zero waits for the frame. Half
    /// a second is 30 frames of 1/60 s, so that case checks that nothing has run after 29.
    /// </summary>
    [Theory]
    [InlineData(-1f, true, 0)]
    [InlineData(float.NaN, true, 0)]
    [InlineData(0f, false, 1)]
    [InlineData(0.5f, false, 30)]
    public void DelayedCall_runs_at_once_at_the_end_of_the_frame_or_after_scaled_seconds(float time, bool insideCall, int framesUntilRun)
    {
        int ran = 0;
        AsyncProcessor.DelayedCall(time, () => ran++);
        Assert.Equal(insideCall ? 1 : 0, ran);

        if (framesUntilRun > 1)
        {
            _f.Host.RunFrames(framesUntilRun - 1);
            Assert.Equal(0, ran);
        }
        // Runs at least one frame even for the immediate cases, so a callback that was also left
        // scheduled would show up as a second run. For 0.5 s this makes 29 + 30 = 59 frames in
        // total.
        _f.Host.RunFrames(Math.Max(framesUntilRun, 1));
        Assert.Equal(1, ran);
    }

    [Fact]
    public void DelayedCall_of_zero_runs_after_the_frames_draw_not_during_its_update()
    {
        var order = new List<string>();
        _f.Host.EndOfFrame += () => order.Add("end of frame");
        _f.Host.FrameStarted += _ =>
        {
            // The delay is requested while frame 1 is already under way, and only one frame is
            // run. A call put off to the next frame would therefore be missing from the list, and
            // the expected order places it ahead of the EndOfFrame listeners.
            if (_f.Host.Clock.FrameCount == 1) AsyncProcessor.DelayedCall(0, () => order.Add("call"));
        };

        _f.Host.RunFrame(Frame);

        Assert.Equal(new[] { "call", "end of frame" }, order);
    }

    [Fact]
    public void StartTimer_of_zero_completes_inside_the_call()
    {
        var ticks = new List<int>();
        bool done = false;

        // No frame is run here, so both the single tick of 0 and the completion have to happen
        // before StartTimer returns.
        AsyncProcessor.StartTimer(0, 1, ticks.Add, () => done = true);

        Assert.Equal(new[] { 0 }, ticks);
        Assert.True(done);
    }

    [Fact]
    public void StartTimer_ticks_the_wall_clock_seconds_left_including_time_spent_in_the_background()
    {
        var ticks = new List<int>();
        int done = 0;
        AsyncProcessor.StartTimer(5, 0, ticks.Add, () => done++);
        Assert.Equal(new[] { 5 }, ticks);

        _f.Clock.Advance(1);
        _f.Host.Step(1f);
        Assert.Equal(new[] { 5, 4 }, ticks);

        // Three clock seconds pass during one host second, so the tick jumps from 4 to 1 without
        // reporting 3 or 2. The value comes from the clock, not from counting ticks.
        _f.Clock.Advance(3);
        _f.Host.Step(1f);
        Assert.Equal(new[] { 5, 4, 1 }, ticks);

        _f.Clock.Advance(1);
        _f.Host.Step(1f);
        // Steps on past the deadline to show that neither the tick of 0 nor the completion is
        // repeated.
        _f.Host.Step(2f);
        Assert.Equal(new[] { 5, 4, 1, 0 }, ticks);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Repeating_callbacks_run_once_inside_the_call_and_stop_when_asked()
    {
        int seconds = 0, frames = 0;
        var perSecond = AsyncProcessor.OneSecondUpdate(() => seconds++);
        var perFrame = AsyncProcessor.Update(() => frames++);
        Assert.Equal((1, 1), (seconds, frames));

        // 120 frames are two seconds: the run inside the call plus 2 gives 3, and the run inside
        // the call plus 120 gives 121.
        _f.Host.RunFrames(120);
        Assert.Equal(3, seconds);
        Assert.Equal(121, frames);

        AsyncProcessor.StopTimer(perSecond);
        AsyncProcessor.StopTimer(perFrame);
        // A null handle must be accepted without throwing, and must leave the counts below
        // unchanged.
        AsyncProcessor.StopTimer(null);
        _f.Host.RunFrames(120);
        Assert.Equal((3, 121), (seconds, frames));
    }

    [Fact]
    public void WaitUntil_and_WaitWhile_call_back_once_when_the_condition_turns()
    {
        bool open = false;
        int until = 0, whileCalls = 0;
        // The two conditions are opposites, so the one assignment to open releases both waits.
        // Running three frames after it also shows that neither calls back again.
        AsyncProcessor.WaitUntil(() => open, () => until++);
        AsyncProcessor.WaitWhile(() => !open, () => whileCalls++);

        _f.Host.RunFrames(3);
        Assert.Equal((0, 0), (until, whileCalls));
        open = true;
        _f.Host.RunFrames(3);

        Assert.Equal((1, 1), (until, whileCalls));
    }

    [Fact]
    public void Int_counts_up_each_frame_and_lands_exactly_on_the_end_value()
    {
        var values = new List<int>();
        int done = 0;
        AsyncProcessor.Int(0, 100, 1f, values.Add, () => done++);
        Assert.Equal(new[] { 0 }, values);

        // Stepping 1.2 s overshoots the one-second count. An unclamped linear count would reach
        // 120, so the range check and the exact last value both depend on the clamp.
        _f.Host.Step(1.2f, 0.1f);

        Assert.Equal(1, done);
        Assert.Equal(100, values[^1]);
        Assert.All(values, v => Assert.InRange(v, 0, 100));
        // Equality with its own sorted copy means the sequence does not go down; repeated values
        // are allowed.
        Assert.Equal(values.OrderBy(v => v), values);
        Assert.True(values.Count >= 10);
    }

    [Fact]
    public void Int_with_no_duration_sets_the_end_value_instead_of_dividing_by_zero()
    {
        var values = new List<int>();
        int done = 0;

        // With no frame run, the start value, the end value and the completion all have to arrive
        // inside the call.
        AsyncProcessor.Int(3, 9, 0f, values.Add, () => done++);

        Assert.Equal(new[] { 3, 9 }, values);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Int_does_nothing_before_the_host_exists()
    {
        // Disposing the processor clears AsyncProcessor.I, which gives the state with no host. Int
        // must then drop the request silently, without even reporting the start value.
        _f.Processor.Dispose();
        var values = new List<int>();

        AsyncProcessor.Int(0, 10, 1f, values.Add, null);

        Assert.Empty(values);
        Assert.Null(AsyncProcessor.I);
    }

    [Fact]
    public void The_first_host_keeps_the_instance()
    {
        // The using declaration disposes the second processor when the method returns, before the
        // fixture is torn down.
        using var second = new AsyncProcessor(_f.Host, _f.Signals, _f.Clock, _f.RemoteConfig);
        second.Initialize();

        Assert.Same(_f.Processor, AsyncProcessor.I);
    }

    [Fact]
    public void The_seconds_counter_reads_one_at_once_and_counts_scaled_seconds()
    {
        // The count is 1 before any step, so three scaled seconds bring it to 4. A reset goes to 0
        // rather than back to that first 1.
        Assert.Equal(1, _f.Processor.GetInterstitialInGameTimerCount());
        _f.Host.Step(3f);
        Assert.Equal(4, _f.Processor.GetInterstitialInGameTimerCount());
        _f.Processor.ResetInterstitialsInGameCounter();
        Assert.Equal(0, _f.Processor.GetInterstitialInGameTimerCount());
    }

    [Theory]
    [InlineData("120", 120)]
    [InlineData(" 45 ", 45)]
    [InlineData("-5", -5)]
    [InlineData("0", 90)]
    [InlineData("", 90)]
    [InlineData("abc", 90)]
    [InlineData("1,000", 90)]
    public void Remote_spacing_replaces_the_setting_only_when_it_parses_to_a_non_zero_number(string remote, int expected)
    {
        // Both settings get the same text, and the signal makes the processor read them, so they
        // must be set before it is fired.
        _f.RemoteValues.Set(GlobalConstants.RemoteConfigKey.InterstitialsTasksTimer, remote);
        _f.RemoteValues.Set(GlobalConstants.RemoteConfigKey.InterstitialsMinLevel, remote);

        _f.Signals.Fire(new OnGameInitializedSignal());

        Assert.Equal(expected, GlobalProperties.TimeToShowInterstitialAd);
        // An expected 90 marks the fallback cases, in which this second setting stays at 2. A
        // remote value of 90 could not be told apart from them here.
        Assert.Equal(expected == 90 ? 2 : expected, GlobalProperties.InterstitialsMinLevel);
    }

    [Fact]
    public void Pause_and_focus_are_relayed_after_the_static_state_changes()
    {
        var heard = new List<string>();
        // The handlers read the static state while they run, so "pause True True" is only possible
        // if Paused was set before the event was raised.
        _f.Processor.OnApplicationPauseEvent += p => heard.Add($"pause {p} {AsyncProcessor.Paused}");
        _f.Processor.OnApplicationFocusEvent += p => heard.Add($"focus {p} {AsyncProcessor.HasFocus}");

        _f.Processor.OnApplicationPause(true);
        _f.Processor.OnApplicationFocus(false);
        _f.Processor.OnApplicationFocus(true);

        Assert.Equal(new[] { "pause True True", "focus False False", "focus True True" }, heard);
    }

    [Fact]
    public void Unloading_the_game_scene_cancels_its_work_and_keeps_the_projects()
    {
        var scene = new Lifetime("game scene");
        _f.Processor.BeginSceneScope(scene);
        var ran = new List<string>();
        // Without a lifetime argument the work belongs to the scene begun above; the third request
        // names ProjectLifetime and so outlives it.
        AsyncProcessor.DelayedCall(1f, () => ran.Add("scene delayed"));
        AsyncProcessor.OneSecondUpdate(() => ran.Add("scene tick"));
        AsyncProcessor.DelayedCall(1f, () => ran.Add("project delayed"), _f.Processor.ProjectLifetime);
        // OneSecondUpdate has already run once inside its call, so that entry is removed before
        // the scene ends.
        ran.Clear();

        scene.End();
        _f.Host.Step(2f);

        Assert.Equal(new[] { "project delayed" }, ran);
        Assert.Same(_f.Processor.ProjectLifetime, _f.Processor.CurrentLifetime);
    }

    /// <summary>
    /// An iterator's body does not run until it is first advanced, so building a popup logs
    /// nothing. The condition is tested before the first wait, so a popup that is not showing opens
    /// and closes in one go.
    /// </summary>
    private static IEnumerator Popup(string name, List<string> log, Func<bool> showing)
    {
        log.Add(name);
        while (showing()) yield return Wait.NextFrame;
        log.Add($"{name} closed");
    }

    [Fact]
    public void Popups_queued_in_one_idle_frame_run_lowest_order_first_and_equal_orders_in_arrival_order()
    {
        var log = new List<string>();
        // All four are added with no frame between them, so the queue can sort before it starts
        // any. The two of order 3 keep their arrival order.
        _f.Processor.AddPopUpToQueue(5, Popup("five", log, () => false));
        _f.Processor.AddPopUpToQueue(3, Popup("three-a", log, () => false));
        _f.Processor.AddPopUpToQueue(2, Popup("two", log, () => false));
        _f.Processor.AddPopUpToQueue(3, Popup("three-b", log, () => false));
        Assert.Empty(log);

        _f.Host.RunFrames(2);

        Assert.Equal(new[] { "two", "three-a", "three-b", "five" }, log.Where(l => !l.EndsWith("closed", StringComparison.Ordinal)));
    }

    [Fact]
    public void One_popup_at_a_time_whatever_the_order_of_one_queued_while_another_shows()
    {
        var log = new List<string>();
        bool eightOpen = true;
        _f.Processor.AddPopUpToQueue(8, Popup("eight", log, () => eightOpen));
        // Lets "eight" start before "zero" is queued. Order ranks only the waiting popups, so even
        // 0 does not interrupt the one on show.
        _f.Host.RunFrames(2);
        _f.Processor.AddPopUpToQueue(0, Popup("zero", log, () => false));
        _f.Host.RunFrames(5);
        Assert.Equal(new[] { "eight" }, log);

        eightOpen = false;
        _f.Host.RunFrames(2);

        Assert.Equal(new[] { "eight", "eight closed", "zero", "zero closed" }, log);
    }

    [Fact]
    public void Queue_finished_listener_runs_once_within_a_frame_when_idle()
    {
        // Lets the queue settle into idle before the listener is added. The later five frames show
        // that the listener is dropped after its one run.
        _f.Host.RunFrames(2);
        int finished = 0;
        AsyncProcessor.PopUpQueueFinished += () => finished++;

        _f.Host.RunFrames(1);
        Assert.Equal(1, finished);
        _f.Host.RunFrames(5);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Queue_finished_listener_added_while_a_popup_shows_runs_one_frame_after_the_last_popup()
    {
        var log = new List<string>();
        bool open = true;
        _f.Processor.AddPopUpToQueue(1, Popup("offer", log, () => open));
        _f.Host.RunFrames(2);
        int finished = 0;
        AsyncProcessor.PopUpQueueFinished += () => finished++;
        _f.Host.RunFrames(5);
        Assert.Equal(0, finished);

        open = false;
        // The popup sees its condition turn and ends in this frame; the listener follows in the
        // next one.
        _f.Host.RunFrames(1);
        Assert.Equal(0, finished);
        _f.Host.RunFrames(1);
        Assert.Equal(1, finished);
        _f.Host.RunFrames(3);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Unloading_the_game_scene_empties_the_queue_and_frees_it_from_a_popup_left_showing()
    {
        var scene = new Lifetime("game scene");
        _f.Processor.BeginSceneScope(scene);
        var log = new List<string>();
        // This popup does not close by itself, so only the end of the scene can free the queue
        // from it.
        _f.Processor.AddPopUpToQueue(1, Popup("stuck", log, () => true));
        _f.Processor.AddPopUpToQueue(2, Popup("waiting", log, () => false));
        _f.Host.RunFrames(2);
        int finished = 0;
        AsyncProcessor.PopUpQueueFinished += () => finished++;

        scene.End();
        _f.Host.RunFrames(2);
        Assert.Empty(_f.Processor.PopUpQueue);
        // Emptying the queue by unloading does not count as finishing it, so the scene's listener
        // stays silent.
        Assert.Equal(0, finished);

        _f.Processor.AddPopUpToQueue(0, Popup("next scene", log, () => false));
        _f.Host.RunFrames(2);
        // "stuck closed" is missing because the routine was cancelled, not completed, and
        // "waiting" was discarded before it started.
        Assert.Equal(new[] { "stuck", "next scene", "next scene closed" }, log);
    }
}
