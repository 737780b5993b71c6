/*
 * Tests GameTimer's countdown and its saved record, using a memory store and a hand-moved clock. A
 * restart of the game is played by replacing _store with its Restart copy and building another
 * timer on it, so only what was saved carries over. Live ticks need both the clock advanced and
 * the host's frames run.
 */
using Hearthmerge.Engine.Storage;
using Hearthmerge.Game.Core.Timers;

namespace Hearthmerge.Tests.Game.Core;

public sealed class GameTimerTests : IDisposable
{
    private readonly SchedulerFixture _f = new();
    private MemoryKeyValueStore _store = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Subscribes before returning, because Start and TryLoad can both call back before they
    /// return.
    /// </summary>
    private (GameTimer Timer, List<int> Ticks, List<string> TimeOuts) NewTimer(TimerType type = TimerType.OutOfEnergy)
    {
        var timer = new GameTimer(type, _store, _f.Processor, _f.Clock);
        var ticks = new List<int>();
        var timeOuts = new List<string>();
        timer.RemainingTimeCallback += ticks.Add;
        timer.TimeOutCallback += () => timeOuts.Add("time out");
        return (timer, ticks, timeOuts);
    }

    [Fact]
    public void Started_timer_ticks_at_once_then_each_second_and_times_out_once()
    {
        var (timer, ticks, timeOuts) = NewTimer();
        timer.Start(3);
        Assert.Equal(new[] { 3 }, ticks);

        // Five seconds pass for a three-second timer. The last second brings the time-out instead
        // of a tick of 0, and the two extra rounds show that it is not repeated.
        for (int i = 0; i < 5; i++)
        {
            _f.Clock.Advance(1);
            _f.Host.RunFrames(60);
        }

        Assert.Equal(new[] { 3, 2, 1 }, ticks);
        Assert.Single(timeOuts);
        Assert.Contains("\"IsEnded\":true", _store.Restart().GetString("game_timer_OutOfEnergy"));
    }

    [Fact]
    public void Record_is_written_in_its_fixed_shape_under_the_types_key()
    {
        var (timer, _, _) = NewTimer(TimerType.StarterPack);
        timer.Start(10);
        long now = _f.Clock.UtcNow.ToUnixTimeSeconds();

        // EndedAt is StartedAt plus Time, here now + 10. Field order and names are compared as
        // text, so renaming a field breaks this test.
        Assert.Equal(
            $"{{\"TimerType\":2,\"Time\":10,\"StartedAt\":{now},\"EndedAt\":{now + 10},\"IsStarted\":true,\"IsEnded\":false}}",
            _store.Restart().GetString("game_timer_StarterPack"));
    }

    [Fact]
    public void A_running_timer_survives_a_restart_and_ticks_on_from_the_clock()
    {
        NewTimer().Timer.Start(100);
        _f.Clock.Advance(40);
        _store = _store.Restart();

        var (timer, ticks, timeOuts) = NewTimer();

        Assert.True(timer.TryLoad());
        // 100 seconds less the 40 that passed leaves 60, reported inside TryLoad without a frame
        // being run.
        Assert.Equal(new[] { 60 }, ticks);
        Assert.Empty(timeOuts);
        Assert.True(timer.IsTicking);
    }

    [Fact]
    public void A_deadline_that_passed_while_the_game_was_closed_times_out_inside_the_load_and_only_once()
    {
        NewTimer().Timer.Start(100);
        _f.Clock.Advance(500);
        _store = _store.Restart();

        var (first, ticks, timeOuts) = NewTimer();
        // False means there is nothing left to tick, yet the time-out is still reported during the
        // call.
        Assert.False(first.TryLoad());
        Assert.Single(timeOuts);
        Assert.Empty(ticks);

        // The first load must have saved that the timer ended; otherwise this second restart would
        // report the time-out again.
        _store = _store.Restart();
        var (second, _, secondTimeOuts) = NewTimer();
        Assert.False(second.TryLoad());
        Assert.Empty(secondTimeOuts);
    }

    /// <summary>
    /// The last record is valid JSON but lacks IsEnded, which a written record carries.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{not json")]
    [InlineData("{\"TimerType\":7,\"Time\":10,\"StartedAt\":1,\"EndedAt\":2000000000,\"IsStarted\":true}")]
    public void Unreadable_or_incomplete_records_count_as_no_saved_timer(string stored)
    {
        _store.SetString("game_timer_OutOfEnergy", stored);
        var (timer, ticks, timeOuts) = NewTimer();

        Assert.False(timer.TryLoad());
        Assert.Empty(ticks);
        Assert.Empty(timeOuts);
        Assert.False(timer.IsTicking);
    }

    [Fact]
    public void A_stopped_timer_stays_stopped_after_a_restart()
    {
        var (timer, _, _) = NewTimer();
        timer.Start(100);
        timer.Dispose();
        // Stop comes after Dispose and must still save the stopped state. The later load returns
        // false and reports one time-out, though the 100 seconds have not passed.
        timer.Stop();
        _store = _store.Restart();

        var (loaded, _, timeOuts) = NewTimer();

        Assert.False(loaded.TryLoad());
        Assert.Single(timeOuts);
    }

    [Fact]
    public void ClearSave_stops_the_tick_and_leaves_nothing_to_load()
    {
        var (timer, ticks, _) = NewTimer();
        timer.Start(100);
        timer.ClearSave();
        // Two seconds pass on both the clock and the host, enough for ticks of 99 and 98 had the
        // timer kept running.
        _f.Clock.Advance(2);
        _f.Host.RunFrames(120);

        Assert.Equal(new[] { 100 }, ticks);
        Assert.False(NewTimer().Timer.TryLoad());
    }
}
