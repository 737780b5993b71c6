using System.Globalization;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.Prefs;
using Hearthmerge.Game.Data.Saving;
using Hearthmerge.Game.Data.Seams;
using Hearthmerge.Game.Data.State;

namespace Hearthmerge.Game.Progression.Villages;

/// <summary>
/// The rules of finishing a village, apart from its animations: the save hold from the celebration until the
/// village list closes, the rewards paid once, the end-of-village report and counters, the move to the next
/// village, and the end of content. Saving stands still meanwhile, so a quit part-way leaves the save from
/// before the celebration, whose full bar starts the completion again at the next start and pays once.
/// </summary>
public sealed class VillageCompletion
{
    public const string LevelEndEvent = "engagement.level_end";
    public const string CompleteVillageEvent = "complete_village_{0}";
    public const string RewardReason = "reward";

    private readonly ThemeController _theme;
    private readonly GameState _state;
    private readonly PlayerData _player;
    private readonly PrefsHelper _prefs;
    private readonly IAnalytics _analytics;
    private readonly SaveManager _saves;
    private readonly ISignalBus _signal;
    private readonly ILog _log;
    private readonly Upgrades.VillageUpgrades _upgrades;
    private readonly Tutorial.Story.StoryCatalog _stories;
    private bool _paid;
    private bool _reported;
    private bool? _movedOn;

    public VillageCompletion(ThemeController theme, GameState state, PlayerData player, PrefsHelper prefs,
        IAnalytics analytics, SaveManager saves, ISignalBus signal, Upgrades.VillageUpgrades upgrades, ILog log,
        Tutorial.Story.StoryCatalog stories)
    {
        _stories = stories ?? throw new ArgumentNullException(nameof(stories));
        _upgrades = upgrades ?? throw new ArgumentNullException(nameof(upgrades));
        _theme = theme ?? throw new ArgumentNullException(nameof(theme));
        _state = state ?? throw new ArgumentNullException(nameof(state));
        _player = player ?? throw new ArgumentNullException(nameof(player));
        _prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));
        _analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));
        _saves = saves ?? throw new ArgumentNullException(nameof(saves));
        _signal = signal ?? throw new ArgumentNullException(nameof(signal));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>A completion is under way: from the celebration until the village list closes.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>This completion holds the save gate; only then does closing the list release it.</summary>
    public bool HoldsSave { get; private set; }

    /// <summary>The village being finished; 0 when none is.</summary>
    public int FinishedVillage { get; private set; }

    /// <summary>The finished village's steps, for its tile's bar once the next village has replaced its buildings.</summary>
    public int FinishedSteps { get; private set; }

    public bool RewardsPaid => _paid;

    public int Village => _state.ThemeState.Village.Value;

    /// <summary>The celebration opens: saving stops until the list closes. A second start while one runs is refused.</summary>
    public bool Begin()
    {
        if (IsRunning) return false;
        IsRunning = true;
        FinishedVillage = Village;
        FinishedSteps = _upgrades.LoadedVillage == Village ? _upgrades.TotalSteps : 0;
        _paid = false;
        _reported = false;
        _movedOn = null;
        _saves.StopSavingData(true, SaveHoldOwners.VillageCompletion);
        HoldsSave = true;
        return true;
    }

    /// <summary>The reward item has landed: the village's energy, gems and item, credited once per completion.</summary>
    public bool PayRewards()
    {
        if (!IsRunning || _paid) return false;
        _paid = true;
        _theme.RewardPlayerWithVillageRewards();
        if (_theme.GetItemRewardID() is { Length: > 0 } item) _signal.Fire(new PayoutCommandSignal(item, RewardReason));
        _signal.Fire(new CollectRewardSignal());
        return true;
    }

    /// <summary>The report of the finished village, then its counters start again; once per completion, before the next village loads.</summary>
    public void ReportAndResetCounters()
    {
        if (!IsRunning || _reported) return;
        _reported = true;
        int village = FinishedVillage;
        _analytics.SetEventWithNoParameters(string.Format(CultureInfo.InvariantCulture, CompleteVillageEvent, village));
        var resources = _player.PlayerResources;
        int days = Math.Max(0, (int)(_prefs.LocalNow() - _prefs.GetVillageStartDate()).TotalDays);
        _analytics.SetEventWithParams(LevelEndEvent,
        [
            new("village", village),
            new("gems_in_hud", resources.Gems.Value),
            new("tokens_in_hud", resources.Tokens.Value),
            new("gems_spend", _prefs.GetNumberOfGemsSpendOnVillage()),
            new("gems_earned", _prefs.GetNumberOfGemsEarnedOnVillage()),
            new("tokens_earned", _prefs.GetNumberOfTokensEarnedOnVillage()),
            new("sessions", _prefs.GetSessions()),
            new("village_ads_watched", _prefs.GetAdsWatchedForVillage()),
            new("sessions_needed_to_complete", _prefs.GetSessionsForVillage()),
            new("energy_spend", _prefs.GetNumberOfEnergySpendOnVillage()),
            new("energy_earned", _prefs.GetNumberOfEnergyEarnedOnVillage()),
            new("tasks_needed_to_complete", _prefs.GetTasksToCompleteVillage()),
            new("days_to_complete", days),
            new("village_out_of_energy_counter", _prefs.GetNumberOfOutOfEnergyOnVillage()),
            new("level_3_shovels_used", _prefs.GetShovelsLevel3UsedOnVillage()),
            new("level_4_shovels_used", _prefs.GetShovelsLevel4UsedOnVillage()),
            new("level_5_shovels_used", _prefs.GetShovelsLevel5UsedOnVillage()),
            new("coins_stolen_from_villages", _prefs.GetCoinsStolenOnVillage()),
        ]);
        _prefs.ResetNumberOfGemsSpendOnVillage();
        _prefs.ResetNumberOfOutOfEnergyOnVillage();
        _prefs.ResetNumberOfGemsEarnedOnVillage();
        _prefs.ResetNumberOfTokensEarnedOnVillage();
        _prefs.ResetNumberOfEnergySpendOnVillage();
        _prefs.ResetNumberOfEnergyEarnedOnVillage();
        _prefs.ResetVillageAdsWatched();
        _prefs.ResetVillageSessions();
        _prefs.ResetTasksToCompleteVillage();
        _prefs.ResetShovelsLevel3UsedOnVillage();
        _prefs.ResetShovelsLevel4UsedOnVillage();
        _prefs.ResetShovelsLevel5UsedOnVillage();
        _prefs.ResetCoinsStolenOnVillage();
    }

    /// <summary>
    /// The next village loads when the content has one. At the end of content the rewards just paid are
    /// saved at once, before the flag that stops every later start from completing this village again:
    /// saving only when the player closes the list would lose them to a quit from the end-of-content screen.
    /// </summary>
    public bool MoveToNextVillage()
    {
        if (!IsRunning) return false;
        if (_movedOn is { } done) return done;
        ReportAndResetCounters();
        _movedOn = _theme.CheckAndLoadNextVillage();
        if (_movedOn.Value)
        {
            // Due with the village it opens, so a save from here on holds both; the story screen waits for Finish.
            _state.ThemeState.StoryTelling.SilentChange(_stories.HasStory(Village - 1));
            return true;
        }
        ReleaseSave();
        _saves.SaveUserDataToLocal();
        _prefs.SaveOutOfContent(true);
        return false;
    }

    /// <summary>
    /// The app is leaving (or pausing) and its save goes through any hold: once the rewards are paid, the move to
    /// the next village is made now, so the save holds both or neither. The screens play on from where they are.
    /// </summary>
    public void Land()
    {
        if (!IsRunning || !_paid) return;
        MoveToNextVillage();
        ReleaseSave();
    }

    /// <summary>
    /// The list has closed: saving resumes when this completion held it. Then the listeners hear whether a story
    /// is due: its screen shows as the curtain opens, or the new village opens straight away.
    /// </summary>
    public void Finish()
    {
        if (!IsRunning) return;
        bool movedOn = Village != FinishedVillage;
        IsRunning = false;
        FinishedVillage = 0;
        ReleaseSave();
        if (movedOn) _state.ThemeState.StoryTelling.Value = _state.ThemeState.StoryTelling.Value;
    }

    /// <summary>
    /// Content grew after an end of content: one village on. The new village is saved before the flag clears,
    /// so a quit in between can neither pay the last village again nor move on a second time.
    /// </summary>
    public bool MoveOnWithNewContent()
    {
        if (!_prefs.IsOutOfContent()) return false;
        if (!_theme.CheckAndLoadNextVillage()) return false;
        _saves.SaveUserDataToLocal();
        _prefs.SaveOutOfContent(false);
        return true;
    }

    /// <summary>The scene ends mid-way: its hold goes, the next scene starts from whatever save the loading scene reads.</summary>
    public void Abandon()
    {
        if (IsRunning) _log.Info($"@@@ Village completion of village {FinishedVillage.ToString(CultureInfo.InvariantCulture)} left unfinished");
        IsRunning = false;
        FinishedVillage = 0;
        ReleaseSave();
    }

    private void ReleaseSave()
    {
        if (!HoldsSave) return;
        HoldsSave = false;
        _saves.StopSavingData(false, SaveHoldOwners.VillageCompletion);
    }
}
