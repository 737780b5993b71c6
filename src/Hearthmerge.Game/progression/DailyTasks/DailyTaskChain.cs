using Hearthmerge.Engine.Logging;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.State;

namespace Hearthmerge.Game.Progression.DailyTasks;

/// <summary>
/// The daily chain's rules, free of views and clocks: when a chain is due, when it ends, and what it asks for.
/// Times are whole unix seconds handed in by the caller.
/// </summary>
public sealed class DailyTaskChain
{
    public const int UnlockOnVillage = 4;
    public const int ChainSeconds = 86400;
    public const int CycleDays = 3;
    public const string MilestoneMissing = "!!ERROR: Daily Task > lastMilestone doesn't exist";

    /// <summary>The rewards by request, in chain order.</summary>
    public static readonly IReadOnlyList<string> Rewards =
        [GlobalConstants.ItemsId.Energy1, GlobalConstants.ItemsId.Energy1, GlobalConstants.ItemsId.Energy2,
            GlobalConstants.ItemsId.Energy2, GlobalConstants.ItemsId.DailyTaskReward];

    private readonly GameState _state;
    private readonly MilestoneData _milestones;
    private readonly ItemsCatalog _catalog;
    private readonly IRandomRange _random;
    private readonly ILog _log;

    public DailyTaskChain(GameState state, MilestoneData milestones, ItemsCatalog catalog, IRandomRange random, ILog log)
    {
        _state = state ?? throw new ArgumentNullException(nameof(state));
        _milestones = milestones ?? throw new ArgumentNullException(nameof(milestones));
        _catalog = catalog ?? throw new ArgumentNullException(nameof(catalog));
        _random = random ?? throw new ArgumentNullException(nameof(random));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public DailyTaskState State => _state.TaskState.DailyTaskState;

    public bool IsUnlockedVillage => _state.ThemeState.Village.Value >= UnlockOnVillage;

    public bool IsCompleted => State.DailyTask.Count > 0 && State.DailyTask.TrueForAll(t => t.IsCompleted);

    public bool IsEnded(int now) => State.EndedAt < now;

    /// <summary>Never more than a day: see <see cref="Realign"/>.</summary>
    public int RemainingTime(int now) => State.EndedAt - now;

    /// <summary>Draws a new chain when one is due; true when it did.</summary>
    public bool BuildData(int now)
    {
        if (!IsUnlockedVillage || !IsEnded(now)) return false;
        CalcDay();
        CalcTimer(now);
        CalcTask();
        return true;
    }

    /// <summary>
    /// A clock set back leaves the chain's end more than a day away, and the countdown would promise days the
    /// player never sees pass (and read wrong past 24 hours). The end never lies further than a day ahead;
    /// the chain keeps its requests. True when it moved.
    /// </summary>
    public bool Realign(int now)
    {
        long latest = (long)now + ChainSeconds;
        if (State.EndedAt <= 0 || State.EndedAt <= latest) return false;
        State.EndedAt = Clamp(latest);
        return true;
    }

    public void CalcDay()
    {
        State.Day++;
        if (State.Day >= CycleDays) State.Day = 0;
    }

    /// <summary>The first chain ends a day from now; later ones keep the time of day of the first.</summary>
    public void CalcTimer(int now)
    {
        var s = State;
        if (s.EndedAt <= 0)
        {
            s.EndedAt = Clamp((long)now + ChainSeconds);
            return;
        }
        long behind = Math.Max(0L, (long)now - s.EndedAt);
        long days = behind / ChainSeconds + 1;
        s.EndedAt = Clamp(s.EndedAt + days * ChainSeconds);
    }

    public void CalcTask()
    {
        var chain = State.DailyTask;
        chain.Clear();
        var milestone = LastMilestone();
        if (milestone == null)
        {
            _log.Error(MilestoneMissing);
            return;
        }

        AddRequest(chain, milestone.EasyItems, "easyItems", exclude: null);
        AddRequest(chain, milestone.EasyItems, "easyItems", exclude: chain.Count == 1 ? chain[0].RequiredItems[0] : null);
        AddRequest(chain, milestone.MediumItems, "mediumItems", exclude: null);
        AddRequest(chain, milestone.HardItems, "hardItems", exclude: null);
        AddRequest(chain, milestone.MediumItems, "mediumItems", exclude: chain.Count == 4 ? chain[2].RequiredItems[0] : null);

        AddExtraItem(chain, milestone.EasyItems);
        for (int i = 0; i < chain.Count; i++) chain[i].RewardId = Rewards[Math.Min(i, Rewards.Count - 1)];
    }

    /// <summary>The open milestone with the highest id; the base area's when only it is open.</summary>
    public Milestone? LastMilestone()
    {
        int id = 0;
        foreach (var status in _state.MilestoneState.Milestones)
            if (status.IsUnlocked && status.Id > id) id = status.Id;
        return _milestones.Milestones.Find(m => m.Id == id);
    }

    private void AddRequest(List<DailyTask> chain, List<string>? list, string listName, string? exclude)
    {
        if (list == null || list.Count == 0)
        {
            _log.Error($"!!ERROR: Daily Task > {listName} doesn't exist");
            return;
        }
        var pick = Draw(list, exclude == null ? [] : [exclude]);
        chain.Add(new DailyTask { RequiredItems = [pick] });
    }

    /// <summary>On days 1 and 2 of the cycle, request 1 or 2 asks for an easy item of a fourth kind as well.</summary>
    private void AddExtraItem(List<DailyTask> chain, List<string>? easyItems)
    {
        int day = State.Day;
        if (day < 1 || day >= chain.Count || easyItems == null || easyItems.Count == 0 || chain.Count < 2) return;
        var request = chain[day];
        var extra = Draw(easyItems, [request.RequiredItems[0], chain[0].RequiredItems[0], chain[1].RequiredItems[0]]);
        request.RequiredItems.Add(extra);
    }

    /// <summary>A random entry of none of the categories of <paramref name="unlike"/>; any entry when that leaves nothing.</summary>
    private string Draw(List<string> list, IReadOnlyList<string> unlike)
    {
        var candidates = unlike.Count == 0 ? list : list.Where(id => !unlike.Any(other => SameCategory(id, other))).ToList();
        if (candidates.Count == 0) candidates = list;
        return candidates[_random.Range(0, candidates.Count)];
    }

    private bool SameCategory(string itemId, string other)
    {
        var category = _catalog.GetCategoryByItemID(other);
        if (category == null) return false;
        return _catalog.GetItemsByCategory(category).Exists(c => string.Equals(c.ItemId, itemId, StringComparison.Ordinal));
    }

    private static int Clamp(long seconds) => (int)Math.Clamp(seconds, int.MinValue, int.MaxValue);
}
