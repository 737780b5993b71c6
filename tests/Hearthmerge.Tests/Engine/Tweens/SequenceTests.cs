/*
 * Checks sequences, which place tweens, gaps and callbacks on one timeline and play it as a unit.
 * Each test builds a sequence, advances a headless host in chosen frame lengths, and compares the
 * values or the recorded events with times worked out by hand. Building must be finished before
 * the first frame, since a sequence that has started rejects additions. Most frame lengths and
 * durations are binary fractions, so many comparisons can be exact.
 */
using Hearthmerge.Engine;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Tweens;

namespace Hearthmerge.Tests.Engine.Tweens;

public sealed class SequenceTests
{
    private readonly EngineHost _host = new(new HeadlessBackend());
    private readonly List<(string Event, double At)> _events = new();

    private TweenManager Tweens => _host.Tweens;

    /// <summary>
    /// Makes a tween whose value nobody reads; it exists only to record its start as "name&gt;" and
    /// its end as "name|".
    /// </summary>
    private Tween Span(string name, float duration)
    {
        float v = 0f;
        bool begun = false;
        return Tweens.To(() => v, x => v = x, 1f, duration)
            .OnUpdate(() =>
            {
                // OnUpdate runs on each frame the tween plays, so the flag keeps only the first. A
                // start is therefore stamped with the frame that first updates the tween: A begins
                // at 0 but is recorded at 0.125.
                if (begun) return;
                begun = true;
                Record(name + ">");
            })
            .OnComplete(() => Record(name + "|"));
    }

    private void Record(string name) => _events.Add((name, _host.Clock.Time));

    /// <summary>
    /// Join starts a piece together with the last appended one, and Insert uses an absolute time. A
    /// runs 0 to 1 with B beside it, the gap lasts to 1.5, the callback and J start there, and C
    /// runs from J's end at 1.75 to 2.75.
    /// </summary>
    [Fact]
    public void Append_join_insert_interval_and_callbacks_land_on_their_times()
    {
        // Frames of 1/8 s keep every time below exact in binary.
        var sequence = Tweens.Sequence()
            .Append(Span("A", 1f))
            .Join(Span("B", 0.5f))
            .AppendInterval(0.5f)
            .AppendCallback(() => Record("cb"))
            .Join(Span("J", 0.25f))
            .Append(Span("C", 1f))
            .Insert(0.25f, Span("D", 0.25f))
            .InsertCallback(0f, () => Record("first"))
            .InsertCallback(2f, () => Record("mid-C"))
            .OnComplete(() => Record("done"));
        // C goes after J: an append goes to the end of everything so far, joins included.
        Assert.Equal(2.75f, sequence.Duration);

        // Runs past the end at 2.75, so an event fired again after completion would show up in the
        // list.
        _host.Step(3f, 0.125f);

        // Pieces at one time keep the order they were added in.
        (string, double)[] expected =
        {
            ("A>", 0.125), ("B>", 0.125), ("first", 0.125),
            ("D>", 0.25), ("B|", 0.5), ("D|", 0.5),
            ("A|", 1.0),
            ("cb", 1.5), ("J>", 1.5), ("J|", 1.75), ("C>", 1.75),
            ("mid-C", 2.0),
            ("C|", 2.75), ("done", 2.75),
        };
        Assert.Equal(expected, _events.Select(e => (e.Event, e.At)));
    }

    [Fact]
    public void Chained_tweens_on_one_value_each_start_from_where_the_last_left_it()
    {
        float scale = 1f;
        Tweens.Sequence()
            .Append(Tweens.To(() => scale, v => scale = v, 2f, 1f).SetEase(Ease.Linear))
            .Append(Tweens.To(() => scale, v => scale = v, 0f, 1f).SetEase(Ease.Linear));

        _host.RunFrame(0.5f);
        Assert.Equal(1.5f, scale);
        // This single frame crosses from the first tween into the second. The second must read its
        // start only after the first has written 2, giving 1 halfway down to 0; a start captured
        // while building would be 1 and give 0.5.
        _host.RunFrame(1f);
        Assert.Equal(1f, scale);
        _host.RunFrame(1f);
        Assert.Equal(0f, scale);
    }

    /// <summary>
    /// One pass takes 3 s and every second pass runs backwards. At 3.5 s the timeline stands at
    /// 2.5, three quarters of the way down from 10 to -10, so y is -5. At 10.5 s the fourth pass is
    /// going back through 1.5, which gives 5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(1.5f, 5f)]
    [InlineData(3.5f, -5f)]
    [InlineData(5.75f, -5f)]
    [InlineData(7f, 10f)]
    [InlineData(10.5f, 5f)]
    public void Endless_yoyo_sequence_plays_its_timeline_backwards_every_other_loop(float at, float expected)
    {
        // Up to 10 in 1 s, down to -10 in 2 s. Played in small frames and in one long frame: a long
        // frame on the way back must let the earlier tween have the last word.
        foreach (bool oneFrame in new[] { false, true })
        {
            // Each way of playing needs its own host and starting value, or the second would carry
            // on from the first.
            var host = new EngineHost(new HeadlessBackend());
            float y = -10f;
            host.Tweens.Sequence()
                .Append(host.Tweens.To(() => y, v => y = v, 10f, 1f).SetEase(Ease.Linear))
                .Append(host.Tweens.To(() => y, v => y = v, -10f, 2f).SetEase(Ease.Linear))
                .SetLoops(-1, LoopType.Yoyo);

            if (oneFrame) host.RunFrame(at);
            else host.Step(at, 0.125f);
            Assert.Equal(expected, y, 3);
        }
    }

    [Fact]
    public void Restart_loops_rewind_the_values_and_fire_callbacks_and_completions_each_loop()
    {
        float x = 0f;
        int callbacks = 0, childEnds = 0, ends = 0;
        Tweens.Sequence()
            .AppendCallback(() => callbacks++)
            .Append(Tweens.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => childEnds++))
            .SetLoops(3)
            .OnComplete(() => ends++);

        // At 1.25 s the second loop is a quarter through. Its opening callback has fired again,
        // but the child has completed only once, and x was rewound to 0 before climbing to 2.5.
        _host.Step(1.25f, 0.125f);
        Assert.Equal(2.5f, x);
        Assert.Equal((2, 1), (callbacks, childEnds));

        _host.Step(5f, 0.125f);
        Assert.Equal(10f, x);
        // The callback and the child's completion fire once per loop, the sequence's own
        // completion once after the last.
        Assert.Equal((3, 3, 1), (callbacks, childEnds, ends));
    }

    [Fact]
    public void Sequence_delay_and_time_scale_apply_to_the_whole_timeline()
    {
        float x = 0f;
        Tweens.Sequence()
            .Append(Tweens.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear))
            .SetDelay(0.5f);
        // Two seconds at half speed are one second of scaled time. The delay uses 0.5 of it,
        // leaving the tween halfway at 5, so the delay is scaled too.
        _host.Clock.TimeScale = 0.5f;
        _host.RunFrame(2f);
        Assert.Equal(5f, x);
    }

    [Fact]
    public void Killing_a_tween_inside_a_sequence_kills_the_sequence()
    {
        float x = 0f;
        var inner = Tweens.To(() => x, v => x = v, 10f, 1f);
        var sequence = Tweens.Sequence().Append(inner).AppendCallback(() => x = -1f);
        _host.RunFrame(0.5f);
        inner.Kill();
        // This frame passes 1 s, where the callback would have set x to -1, so a sequence still
        // playing would be caught.
        _host.RunFrame(1f);
        Assert.False(sequence.IsActive);
        Assert.NotEqual(-1f, x);
    }

    [Fact]
    public void A_callback_that_completes_its_own_sequence_runs_once()
    {
        int calls = 0;
        Sequence? sequence = null;
        // Complete is called from inside the callback while the sequence is still playing. Jumping
        // to the end must not run that callback again, nor may the later frames.
        sequence = Tweens.Sequence()
            .AppendInterval(0.5f)
            .AppendCallback(() => { calls++; sequence!.Complete(); })
            .AppendInterval(0.5f);
        _host.Step(2f, 0.125f);
        Assert.Equal(1, calls);
        Assert.True(sequence.IsComplete);
    }

    [Fact]
    public void Misuse_while_building_fails_loudly()
    {
        float x = 0f;
        var played = Tweens.To(() => x, v => x = v, 1f, 1f);
        // The order of the two frames matters: this one starts the standalone tween before the
        // others exist, and the second starts the sequences, so each refusal below has its
        // condition in place.
        _host.RunFrame(0.1f);
        var owned = Tweens.To(() => x, v => x = v, 1f, 1f);
        var first = Tweens.Sequence().Append(owned);
        var started = Tweens.Sequence().AppendInterval(1f);
        _host.RunFrame(0.1f);

        // The refused cases are a tween that has already played, one owned by another sequence, a
        // sequence added to itself, an addition after the start, and a tween from a different
        // manager.
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(played));
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(owned));
        Assert.Throws<InvalidOperationException>(() => first.Append(first));
        Assert.Throws<InvalidOperationException>(() => started.AppendInterval(1f));
        Assert.Throws<InvalidOperationException>(() => new TweenManager(_host.Clock).Sequence().Append(Tweens.To(() => x, v => x = v, 1f, 1f)));
    }
}
