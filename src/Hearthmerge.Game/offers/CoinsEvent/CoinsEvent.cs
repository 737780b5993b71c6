using Hearthmerge.Engine.Logging;
using Hearthmerge.Game.Data.Prefs;
using Hearthmerge.Game.Data.State;
using Hearthmerge.Game.Offers.Content;

namespace Hearthmerge.Game.Offers.CoinsEvent;

/// <summary>
/// The weekly coins event's rules. From village 6 on, each coin credited inside the event window is a point;
/// points fill the milestones one after another, carrying over, and a full milestone pays its items once,
/// when collected or at the latest when the event times out.
/// </summary>
public sealed class CoinsEvent
{
    public const int UnlockVillage = 6;

    private readonly IReadOnlyList<EventMilestone> _milestones;
    private readonly CoinsEventsState _state;
    private readonly EventManager _events;
    private readonly PrefsHelper _prefs;
    private readonly ILog? _log;

    public CoinsEvent(CoinsEventData data, CoinsEventsState state, EventManager events, PrefsHelper prefs, ILog? log = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        _state = state ?? throw new ArgumentNullException(nameof(state));
        _events = events ?? throw new ArgumentNullException(nameof(events));
        _prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));
        _log = log;
        _milestones = UsableMilestones(data, log);
    }

    public CoinsEventsState State => _state;
    public IReadOnlyList<EventMilestone> Milestones => _milestones;

    public static bool IsUnlockedIn(int village) => village >= UnlockVillage;

    public bool IsInRange => _events.IsInRange(GameEventType.CoinsEvent);
    public bool IsInRangeComingSoon => _events.IsInRange(GameEventType.ComingSoonCoinsEvent);
    public long RemainingTime => _state.EndedAt - _events.Now;
    public long RemainingTimeComingSoon => _events.EndAt(GameEventType.ComingSoonCoinsEvent, false) - _events.Now;
    public bool IsCompleted => _state.CollectedLevel >= _milestones.Count - 1;
    public bool IsMaxLevel => _state.CurrentLevel >= _milestones.Count - 1;
    public bool IsEnded => _state.EndedAt < _events.Now;
    public bool IsRewardWaiting => _state.CollectedLevel < _state.CurrentLevel;
    public bool IsRunning => _state.IsStarted && !_state.IsFinished;

    /// <summary>Saved as running but its end passed while the game was closed.</summary>
    public bool EndedWhileClosed => IsRunning && RemainingTime < 0;

    public EventMilestone? CurrentMilestone => At(_state.CurrentLevel + 1);
    public EventMilestone? NextToCompleteMilestone => At(_state.CollectedLevel + 1);
    public int RequiredPoints => IsMaxLevel ? int.MaxValue : CurrentMilestone!.PointRequired;

    /// <summary>Badge and card show only while there is something left to earn or collect.</summary>
    public bool IsShown(int village) => IsUnlockedIn(village) && IsRunning && !IsCompleted;

    /// <summary>The progress of the milestone to collect next: full when its reward waits.</summary>
    public (int Value, int Max) Progress
    {
        get
        {
            var next = NextToCompleteMilestone;
            if (next is null) return (0, 0);
            return (IsRewardWaiting ? next.PointRequired : _state.CurrentPoints, next.PointRequired);
        }
    }

    public void Start()
    {
        _prefs.ResetCoinsEventCompleted();
        _prefs.ResetCoinsEventComingSoonShown();
        _prefs.SetCoinsEventStarted();
        _state.ResetEvent();
        _state.StartedAt = _events.Now;
        _state.EndedAt = _events.EndAt(GameEventType.CoinsEvent, false);
        _state.IsStarted = true;
        _state.IsFinished = false;
    }

    /// <summary>Coins just credited; false when they count for nothing.</summary>
    public bool AddCoins(int collected)
    {
        if (!IsRunning || !IsInRange || IsMaxLevel) return false;
        if (collected <= 0) return false;
        _state.CollectedPoints = (int)Math.Min((long)_state.CollectedPoints + collected, int.MaxValue);
        return true;
    }

    /// <summary>Moves every pending point into the milestones; returns how many milestones filled.</summary>
    public int MovePoints()
    {
        int filled = 0;
        while (_state.CollectedPoints > 0 && !IsMaxLevel)
        {
            int room = RequiredPoints - _state.CurrentPoints;
            int take = Math.Min(room, _state.CollectedPoints);
            _state.CollectedPoints -= take;
            _state.CurrentPoints += take;
            if (_state.CurrentPoints >= RequiredPoints)
            {
                _state.CurrentLevel++;
                _state.CurrentPoints = 0;
                _prefs.ResetEventMilestoneSessions();
                filled++;
            }
        }
        // Points earned past the last milestone have nowhere to go.
        if (IsMaxLevel) _state.CollectedPoints = 0;
        return filled;
    }

    /// <summary>Pays every full milestone not paid yet, in order, each once.</summary>
    public IReadOnlyList<PaidMilestone> Collect()
    {
        var paid = new List<PaidMilestone>();
        if (IsCompleted) return paid;
        while (_state.CollectedLevel < _state.CurrentLevel)
        {
            var milestone = At(_state.CollectedLevel + 1);
            if (milestone is null) break;
            _state.CollectedLevel++;
            paid.Add(new PaidMilestone(_state.CollectedLevel, milestone.RewardItemIds.ToArray()));
        }
        if (IsCompleted) MarkCompleted();
        return paid;
    }

    /// <summary>The end passed: what is full and unpaid is paid now, and the event is over.</summary>
    public IReadOnlyList<PaidMilestone> Timeout()
    {
        _log?.Info("##CE EventTimeout");
        var paid = Collect();
        _state.FinishEvent();
        _prefs.ResetCoinsEventStarted();
        ClearNotificationMarks();
        if (!_prefs.GetIsCoinsEventCompleted()) _prefs.ResetOverallEventMilestoneSessions();
        return paid;
    }

    /// <summary>The bar under the markers: up to the last paid one once the event is over, else up to the one filling.</summary>
    public (int Value, int Max) MilestoneBar
    {
        get
        {
            int max = Math.Max(0, _milestones.Count - 1);
            bool over = !IsInRange || EndedWhileClosed;
            int value = over ? _state.CollectedLevel : _state.CurrentLevel + 1;
            return (Math.Clamp(value, 0, max), max);
        }
    }

    /// <summary>The marker of milestone <paramref name="index"/>.</summary>
    public MilestoneStatus StatusOf(int index)
    {
        bool over = !IsInRange || EndedWhileClosed;
        if (over)
        {
            return index <= _state.CollectedLevel || index <= _state.CurrentLevel ? MilestoneStatus.Completed : MilestoneStatus.Failed;
        }
        if (index <= _state.CollectedLevel) return MilestoneStatus.Completed;
        if (index <= _state.CurrentLevel + 1) return MilestoneStatus.Unlocked;
        return MilestoneStatus.Locked;
    }

    private void MarkCompleted()
    {
        ClearNotificationMarks();
        if (_prefs.GetIsCoinsEventCompleted()) return;
        _prefs.SetCoinsEventCompleted();
        _prefs.ResetOverallEventMilestoneSessions();
    }

    private void ClearNotificationMarks()
    {
        _prefs.ResetCoinsEventComingSoonNotificationSet();
        _prefs.ResetCoinsEventEventEventIsHereNotificationSet();
        _prefs.ResetCoinsEventCoinsEvent24HoursLeftNotificationSet();
        _prefs.ResetCoinsEventCoinsEvent3HoursLeftNotificationSet();
    }

    private EventMilestone? At(int index) => index >= 0 && index < _milestones.Count ? _milestones[index] : null;

    /// <summary>
    /// A milestone needing no points could never fill and would swallow every coin, so content holding one
    /// is refused whole and the event runs with no milestones.
    /// </summary>
    private static IReadOnlyList<EventMilestone> UsableMilestones(CoinsEventData data, ILog? log)
    {
        var milestones = data.Milestones ?? new List<EventMilestone>();
        for (int i = 0; i < milestones.Count; i++)
        {
            if (milestones[i] is null || milestones[i].PointRequired < 1)
            {
                log?.Error($"CoinsEvent.json refused: milestone {i} has pointRequired {milestones[i]?.PointRequired.ToString() ?? "missing"}, which must be 1 or more");
                return Array.Empty<EventMilestone>();
            }
        }
        return milestones.ToArray();
    }
}
