/*
 * Checks tween timing by running a headless engine for chosen amounts of time and reading back
 * what the tweens wrote. Most tests animate the field _x through the Linear helper, then advance
 * with RunFrame (one frame of the given length) or Step (many small frames). Linear easing makes
 * expected values plain fractions of the way, and steps of 0.125 add up exactly in binary, so
 * floats are compared without a tolerance. Creating a tween moves nothing; values change only once
 * a frame runs.
 */
using System.Numerics;
using Hearthmerge.Engine;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Tweens;

namespace Hearthmerge.Tests.Engine.Tweens;

public sealed class TweenTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the host, its clock and _x start fresh
    /// and no tween leaks between cases.
    /// </summary>
    private readonly EngineHost _host = new(new HeadlessBackend());
    private float _x;

    private TweenManager Tweens => _host.Tweens;

    private Tween Linear(float to, float duration) =>
        Tweens.To(() => _x, v => _x = v, to, duration).SetEase(Ease.Linear);

    [Theory]
    [InlineData(0.25f, 2.5f)]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 10f)]
    [InlineData(3f, 10f)]
    public void Linear_value_at_a_time_is_exact_in_one_frame_or_many(float seconds, float expected)
    {
        Linear(10f, 1f);
        Assert.Equal(0f, _x);
        _host.RunFrame(seconds);
        Assert.Equal(expected, _x);

        // At 0.25 s the first tween is still running and would write _x beside the second one, so
        // it is killed and _x put back to 0 before the stepped run.
        Tweens.KillAll();
        _x = 0f;
        Linear(10f, 1f);
        _host.Step(seconds, 0.125f);
        Assert.Equal(expected, _x);
    }

    [Fact]
    public void Vector_and_colour_tweens_interpolate_and_land_on_the_end_value()
    {
        var v = Vector2.Zero;
        var c = Color.Black;
        Tweens.To(() => v, x => v = x, new Vector2(10, -20), 1f).SetEase(Ease.Linear);
        Tweens.To(() => c, x => c = x, Color.White, 1f).SetEase(Ease.Linear);

        _host.RunFrame(0.5f);
        Assert.Equal(new Vector2(5, -10), v);
        // Halfway from 0 to 255 is 127.5, which has to come out as 128.
        Assert.Equal(new Color(128, 128, 128), c);

        _host.RunFrame(0.5f);
        Assert.Equal(new Vector2(10, -20), v);
        Assert.Equal(Color.White, c);
    }

    [Fact]
    public void Start_value_is_read_when_the_delay_is_over_and_nothing_is_set_before()
    {
        // Counting the calls catches a setter that writes the unchanged value 0 during the delay,
        // which _x alone would not show.
        int sets = 0;
        Tweens.To(() => _x, v => { sets++; _x = v; }, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);

        _host.RunFrame(0.25f);
        Assert.Equal(0, sets);
        // Changed while the delay still runs, so the tween must start from 4: halfway to 10 is 4 +
        // 6 * 0.5 = 7. A start value read at creation would give 5.
        _x = 4f;
        _host.RunFrame(0.25f);
        _host.RunFrame(0.5f);
        Assert.Equal(7f, _x);
    }

    /// <summary>
    /// At 1.25 s the second loop is a quarter through: Restart gives 2.5, Yoyo runs backwards and
    /// gives 7.5. At 2.5 s both are halfway through a forward loop. After the end, three yoyo loops
    /// rest at 10 and two at 0.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 1.25f, 2.5f)]
    [InlineData(LoopType.Restart, 3, 2.5f, 5f)]
    [InlineData(LoopType.Restart, 3, 9f, 10f)]
    [InlineData(LoopType.Yoyo, 3, 1.25f, 7.5f)]
    [InlineData(LoopType.Yoyo, 3, 2.5f, 5f)]
    [InlineData(LoopType.Yoyo, 3, 9f, 10f)]
    [InlineData(LoopType.Yoyo, 2, 9f, 0f)]
    public void Loops_restart_or_swing_back_and_end_where_the_last_loop_ends(LoopType type, int loops, float at, float expected)
    {
        var tween = Linear(10f, 1f).SetLoops(loops, type);
        _host.Step(at, 0.125f);
        Assert.Equal(expected, _x);
        // A loop lasts 1 s, so the loop count is also the total length in seconds.
        Assert.Equal(at < loops, tween.IsActive);
    }

    [Fact]
    public void Endless_yoyo_keeps_swinging_and_never_completes()
    {
        bool completed = false;
        var tween = Linear(10f, 1f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed = true);
        // After 100 whole loops, an even number, the swing is forward again and a quarter through,
        // hence 2.5.
        _host.Step(100.25f, 0.125f);
        Assert.Equal(2.5f, _x);
        Assert.True(tween.IsActive);
        Assert.False(completed);
    }

    [Theory]
    [InlineData(false, 5f, false)]
    [InlineData(true, 10f, true)]
    public void Kill_stops_where_it_is_or_jumps_to_the_end_when_asked_to_complete(bool complete, float expected, bool completed)
    {
        bool ran = false;
        var tween = Linear(10f, 1f).OnComplete(() => ran = true);
        _host.RunFrame(0.5f);

        tween.Kill(complete);
        // A further half second would carry a surviving tween from 5 to 10, so this frame proves
        // that the plain kill stopped it.
        _host.RunFrame(0.5f);

        Assert.Equal(expected, _x);
        Assert.Equal(completed, ran);
        Assert.False(tween.IsActive);
        Assert.Equal(completed, tween.IsComplete);
    }

    [Fact]
    public void Kill_by_target_takes_the_targets_tweens_and_sequences_holding_one_and_leaves_the_rest()
    {
        var a = new object();
        var b = new object();
        float y = 0f;
        var ofA = Linear(10f, 1f).SetTarget(a);
        var sequenceWithA = Tweens.Sequence().Append(Tweens.To(() => y, v => y = v, 5f, 1f).SetTarget(a));
        var ofB = Tweens.To(() => y, v => y = v, 1f, 1f).SetTarget(b);

        Assert.True(Tweens.IsTweening(a));
        // The count is 2 because the sequence goes as one item through the tween it holds, though
        // it has no target itself. The tween for b survives although it writes the same variable
        // y.
        Assert.Equal(2, Tweens.Kill(a));
        Assert.False(ofA.IsActive || sequenceWithA.IsActive);
        Assert.True(ofB.IsActive);
        Assert.False(Tweens.IsTweening(a));
    }

    [Fact]
    public void Kill_all_with_complete_runs_each_completion_and_spares_tweens_those_callbacks_start()
    {
        Tween? started = null;
        // The callback adds a tween while KillAll is still working. It must stay active, and _x
        // stays 10 because no frame has run for it yet.
        Linear(10f, 1f).OnComplete(() => started = Linear(0f, 1f));
        Tweens.KillAll(complete: true);
        Assert.Equal(10f, _x);
        Assert.True(started!.IsActive);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 5f)]
    public void Real_time_tweens_run_while_scaled_time_stands_still(bool realTime, float expected)
    {
        _host.Clock.TimeScale = 0f;
        Linear(10f, 1f).SetRealTime(realTime);
        bool called = false;
        // The 0.25 s delay fits inside the 0.5 s frame, so only the stopped clock can keep the
        // call from running.
        Tweens.DelayedCall(0.25f, () => called = true, realTime);
        _host.RunFrame(0.5f);
        Assert.Equal(expected, _x);
        Assert.Equal(realTime, called);
    }

    [Fact]
    public void Half_time_scale_halves_a_scaled_tweens_progress()
    {
        _host.Clock.TimeScale = 0.5f;
        Linear(10f, 1f);
        _host.RunFrame(1f);
        Assert.Equal(5f, _x);
    }

    [Fact]
    public void Zero_duration_and_zero_delay_calls_finish_on_the_first_update_even_with_time_stopped()
    {
        _host.Clock.TimeScale = 0f;
        var log = new List<string>();
        Linear(10f, 0f).OnComplete(() => log.Add("tween"));
        Tweens.DelayedCall(0f, () => log.Add("call"));
        Assert.Empty(log);

        // The scaled time step is zero here, yet both finish, in creation order, and are gone from
        // the manager by the end of the frame.
        _host.RunFrame(0.1f);
        Assert.Equal(10f, _x);
        Assert.Equal(new[] { "tween", "call" }, log);
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void Tween_made_during_an_update_starts_with_the_next_one()
    {
        // The call runs inside the first update. Had the new tween joined that update, _x could
        // already be 5 after the first frame.
        Tweens.DelayedCall(0f, () => Linear(10f, 1f));
        _host.RunFrame(0.5f);
        Assert.Equal(0f, _x);
        _host.RunFrame(0.5f);
        Assert.Equal(5f, _x);
    }

    [Fact]
    public void Bound_lifetime_ending_kills_the_tween()
    {
        var owner = new Lifetime("popup");
        var tween = Linear(10f, 1f).BindTo(owner);
        _host.RunFrame(0.5f);
        owner.End();
        _host.RunFrame(0.5f);
        Assert.Equal(5f, _x);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_throwing_setter_kills_only_its_own_tween_and_reaches_the_error_handler()
    {
        var errors = new List<Exception>();
        Tweens.OnError = errors.Add;
        // The faulty tween is created before the good one, so the good one has to get its update
        // despite the earlier throw.
        var faulty = Tweens.To(() => 0f, _ => throw new InvalidOperationException("bad"), 1f, 1f);
        var fine = Linear(10f, 1f);

        _host.RunFrame(0.5f);
        Assert.Single(errors);
        Assert.False(faulty.IsActive);
        Assert.True(fine.IsActive);
        Assert.Equal(5f, _x);

        // Without a handler the exception leaves RunFrame unwrapped. The older tween still gets
        // its 0.25 s in that frame, moving from 5 to 7.5.
        Tweens.OnError = null;
        Tweens.To(() => 0f, _ => throw new InvalidOperationException("bad"), 1f, 1f);
        Assert.Throws<InvalidOperationException>(() => _host.RunFrame(0.25f));
        Assert.Equal(7.5f, _x);
    }
}
