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
    public long RemainingTime => _state.endedAt - _events.Now;
    public long RemainingTimeComingSoon => _events.EndAt(GameEventType.ComingSoonCoinsEvent, false) - _events.Now;
    public bool IsCompleted => _state.collectedLevel >= _milestones.Count - 1;
    public bool IsMaxLevel => _state.currentLevel >= _milestones.Count - 1;
    public bool IsEnded => _state.endedAt < _events.Now;
    public bool IsRewardWaiting => _state.collectedLevel < _state.currentLevel;
    public bool IsRunning => _state.isStarted && !_state.isFinished;

    /// <summary>Saved as running but its end passed while the game was closed.</summary>
    public bool EndedWhileClosed => IsRunning && RemainingTime < 0;

    public EventMilestone? CurrentMilestone => At(_state.currentLevel + 1);
    public EventMilestone? NextToCompleteMilestone => At(_state.collectedLevel + 1);
    public int RequiredPoints => IsMaxLevel ? int.MaxValue : CurrentMilestone!.pointRequired;

    /// <summary>Badge and card show only while there is something left to earn or collect.</summary>
    public bool IsShown(int village) => IsUnlockedIn(village) && IsRunning && !IsCompleted;

    /// <summary>The progress of the milestone to collect next: full when its reward waits.</summary>
    public (int Value, int Max) Progress
    {
        get
        {
            var next = NextToCompleteMilestone;
            if (next is null) return (0, 0);
            return (IsRewardWaiting ? next.pointRequired : _state.currentPoints, next.pointRequired);
        }
    }

    public void Start()
    {
        _prefs.ResetCoinsEventCompleted();
        _prefs.ResetCoinsEventComingSoonShown();
        _prefs.SetCoinsEventStarted();
        _state.ResetEvent();
        _state.startedAt = _events.Now;
        _state.endedAt = _events.EndAt(GameEventType.CoinsEvent, false);
        _state.isStarted = true;
        _state.isFinished = false;
    }

    /// <summary>Coins just credited; false when they count for nothing.</summary>
    public bool AddCoins(int collected)
    {
        if (!IsRunning || !IsInRange || IsMaxLevel) return false;
        if (collected <= 0) return false;
        _state.collectedPoints = (int)Math.Min((long)_state.collectedPoints + collected, int.MaxValue);
        return true;
    }

    /// <summary>Moves every pending point into the milestones; returns how many milestones filled.</summary>
    public int MovePoints()
    {
        int filled = 0;
        while (_state.collectedPoints > 0 && !IsMaxLevel)
        {
            int room = RequiredPoints - _state.currentPoints;
            int take = Math.Min(room, _state.collectedPoints);
            _state.collectedPoints -= take;
            _state.currentPoints += take;
            if (_state.currentPoints >= RequiredPoints)
            {
                _state.currentLevel++;
                _state.currentPoints = 0;
                _prefs.ResetEventMilestoneSessions();
                filled++;
            }
        }
        // Points earned past the last milestone have nowhere to go.
        if (IsMaxLevel) _state.collectedPoints = 0;
        return filled;
    }

    /// <summary>Pays every full milestone not paid yet, in order, each once.</summary>
    public IReadOnlyList<PaidMilestone> Collect()
    {
        var paid = new List<PaidMilestone>();
        if (IsCompleted) return paid;
        while (_state.collectedLevel < _state.currentLevel)
        {
            var milestone = At(_state.collectedLevel + 1);
            if (milestone is null) break;
            _state.collectedLevel++;
            paid.Add(new PaidMilestone(_state.collectedLevel, milestone.rewardItemIds.ToArray()));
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

    /// <summary>The marker of milestone <paramref name="index"/>.</summary>
    public MilestoneStatus StatusOf(int index)
    {
        bool over = !IsInRange || EndedWhileClosed;
        if (over)
        {
            return index <= _state.collectedLevel || index <= _state.currentLevel ? MilestoneStatus.Completed : MilestoneStatus.Failed;
        }
        if (index <= _state.collectedLevel) return MilestoneStatus.Completed;
        if (index <= _state.currentLevel + 1) return MilestoneStatus.Unlocked;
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
        var milestones = data.milestones ?? new List<EventMilestone>();
        for (int i = 0; i < milestones.Count; i++)
        {
            if (milestones[i] is null || milestones[i].pointRequired < 1)
            {
                log?.Error($"CoinsEvent.json refused: milestone {i} has pointRequired {milestones[i]?.pointRequired.ToString() ?? "missing"}, which must be 1 or more");
                return Array.Empty<EventMilestone>();
            }
        }
        return milestones.ToArray();
    }
}
