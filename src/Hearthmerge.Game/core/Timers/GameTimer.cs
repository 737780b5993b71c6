using System.Collections;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Routines;
using Hearthmerge.Engine.Storage;
using Hearthmerge.Game.Core.Json;
using Hearthmerge.Game.Core.Scheduling;
using Hearthmerge.Game.Core.Utilities;

namespace Hearthmerge.Game.Core.Timers;

/// <summary>
/// A countdown kept in the key-value store as an absolute deadline, so it survives restarts and runs on while
/// the game is closed. Owners add their listeners before <see cref="Start"/> or <see cref="TryLoad"/>: both
/// raise the first tick (or the time-out) inside the call.
/// </summary>
public sealed class GameTimer : IDisposable
{
    private readonly IKeyValueStore _store;
    private readonly AsyncProcessor _scheduler;
    private readonly IWallClock _clock;
    private readonly ILog? _log;
    private readonly Lifetime? _owner;
    private RoutineHandle? _tick;

    public GameTimer(TimerType timerType, IKeyValueStore store, AsyncProcessor scheduler, IWallClock clock, ILog? log = null, Lifetime? owner = null)
    {
        TimerType = timerType;
        _store = store ?? throw new ArgumentNullException(nameof(store));
        _scheduler = scheduler ?? throw new ArgumentNullException(nameof(scheduler));
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _log = log;
        _owner = owner;
    }

    public event Action<int>? RemainingTimeCallback;
    public event Action? TimeOutCallback;

    public TimerType TimerType { get; private set; }
    public int Time { get; private set; }
    public int StartedAt { get; private set; }
    public int EndedAt { get; private set; }
    public bool IsStarted { get; private set; }
    public bool IsEnded { get; private set; }

    public bool IsRunning => Now < EndedAt;
    public int RemainingTime => EndedAt - Now;
    public bool IsTicking => _tick is { IsRunning: true };

    public string Key => $"game_timer_{TimerType}";

    private int Now => TimeHelper.UnixSeconds(_clock);

    public void Start(int time)
    {
        Time = time;
        StartedAt = Now;
        EndedAt = TimeHelper.UnixSeconds(_clock, time);
        IsStarted = true;
        IsEnded = false;
        Save();
        StartTicking();
    }

    /// <summary>
    /// Ends the countdown now. The deadline is saved too: kept in memory only, a timer stopped while it had no
    /// tick would come back running after a restart.
    /// </summary>
    public void Stop()
    {
        EndedAt = Now;
        Save();
    }

    /// <summary>
    /// Ends the countdown now without its time-out, saved as ended: an offer that was taken must not come back
    /// at the next start, nor be announced as run out.
    /// </summary>
    public void EndQuietly()
    {
        StopTicking();
        EndedAt = Now;
        IsEnded = true;
        Save();
    }

    /// <summary>True when a saved timer ticks on; a deadline that passed while the game was closed times out here.</summary>
    public bool TryLoad()
    {
        string text = _store.GetString(Key, "");
        if (string.IsNullOrEmpty(text)) return false;
        if (!GameJson.TryDeserialize<GameTimerRecord>(text, out var record, out var error))
        {
            _log?.Error($"{Key}: {error}");
            return false;
        }

        TimerType = record.TimerType;
        Time = record.Time;
        StartedAt = record.StartedAt;
        EndedAt = record.EndedAt;
        IsStarted = record.IsStarted;
        IsEnded = record.IsEnded;

        if (IsEnded) return false;
        if (Now < EndedAt || !IsStarted)
        {
            StartTicking();
            return true;
        }
        IsEnded = true;
        Save();
        TimeOutCallback?.Invoke();
        return false;
    }

    public void Save()
    {
        var record = new GameTimerRecord
        {
            TimerType = TimerType,
            Time = Time,
            StartedAt = StartedAt,
            EndedAt = EndedAt,
            IsStarted = IsStarted,
            IsEnded = IsEnded,
        };
        _store.SetString(Key, GameJson.Serialize(record));
        _store.Flush();
    }

    public void ClearSave()
    {
        _store.SetString(Key, "");
        _store.Flush();
        StopTicking();
    }

    public void Dispose() => StopTicking();

    private void StartTicking()
    {
        StopTicking();
        _tick = _scheduler.Start(TickRoutine(), _owner);
    }

    private void StopTicking()
    {
        _scheduler.Stop(_tick);
        _tick = null;
    }

    private IEnumerator TickRoutine()
    {
        while (true)
        {
            int remaining = EndedAt - Now;
            if (remaining <= 0) break;
            RemainingTimeCallback?.Invoke(remaining);
            yield return Wait.Seconds(1f);
        }
        IsEnded = true;
        Save();
        TimeOutCallback?.Invoke();
    }
}
