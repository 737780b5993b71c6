/*
 * Keeps running totals and event flags as values in the key-value store, each under a fixed string
 * key. An increment goes through Add, which reads the stored value or a default, adds the amount
 * and writes the sum back; the matching getter reads the store again with the same default.
 * PlayerData feeds the gem, token and energy counters as resources change, then reads the overall
 * gem totals back for its analytics events. Calls with flush: true write to disk before returning,
 * while flush: false and direct _store.SetInt calls leave the value for a later flushing write.
 */
namespace Hearthmerge.Game.Data.Prefs;

// Analytics counters: per village (reset when the next village loads), overall, first session, coins event.
public sealed partial class PrefsHelper
{
    /// <summary>
    /// Add does not check the sign and wraps on overflow, so the caller must pass a non-negative
    /// amount. PlayerData reaches this only after a spend has passed its negative and balance
    /// checks.
    /// </summary>
    public void IncreaseNumberOfGemsSpendOnVillage(int value) => Add("gems_spend_on_village", value, 0, flush: true);
    public int GetNumberOfGemsSpendOnVillage() => GetInt("gems_spend_on_village", 0);
    public void ResetNumberOfGemsSpendOnVillage() => SetInt("gems_spend_on_village", 0, flush: true);

    /// <summary>
    /// PlayerData.IncrementGems skips this when the currency is real money, so a bought grant of 50
    /// raises the overall total by 50 and this one by 0.
    /// </summary>
    public void IncreaseNumberOfGemsEarnedOnVillage(int value) => Add("gems_earned_on_village", value, 0, flush: true);
    public int GetNumberOfGemsEarnedOnVillage() => GetInt("gems_earned_on_village", 0);
    public void ResetNumberOfGemsEarnedOnVillage() => SetInt("gems_earned_on_village", 0, flush: true);

    /// <summary>
    /// PlayerData.IncrementTokens calls this only for the reasons "sell_item" and
    /// "collect_from_board"; tokens granted for another reason reach the balance but not this
    /// counter.
    /// </summary>
    public void IncreaseNumberOfTokensEarnedOnVillage(int value) => Add("tokens_earned_on_village", value, 0, flush: true);
    public int GetNumberOfTokensEarnedOnVillage() => GetInt("tokens_earned_on_village", 0);
    public void ResetNumberOfTokensEarnedOnVillage() => SetInt("tokens_earned_on_village", 0, flush: true);

    /// <summary>Counts spends, not energy: one per spend whatever its amount.</summary>
    public void IncreaseNumberOfEnergySpendOnVillage() => Add("energy_spend_on_village", 1, 0, flush: true);
    public int GetNumberOfEnergySpendOnVillage() => GetInt("energy_spend_on_village", 0);
    public void ResetNumberOfEnergySpendOnVillage() => SetInt("energy_spend_on_village", 0, flush: true);

    /// <summary>
    /// Skipped by PlayerData.IncrementEnergyCount when payed equals the real-money constant; a null
    /// payed still counts.
    /// </summary>
    public void IncreaseNumberOfEnergyEarnedOnVillage(int value) => Add("energy_earned_on_village", value, 0, flush: true);
    public int GetNumberOfEnergyEarnedOnVillage() => GetInt("energy_earned_on_village", 0);
    public void ResetNumberOfEnergyEarnedOnVillage() => SetInt("energy_earned_on_village", 0, flush: true);

    public void IncrementTasksToCompleteVillage() => Add("village_tasks", 1, 0, flush: false);
    public int GetTasksToCompleteVillage() => GetInt("village_tasks", 0);
    /// <summary>
    /// Writing to the store directly has the same effect as SetInt with flush: false: getters see 0
    /// at once, the disk only after a later flush.
    /// </summary>
    public void ResetTasksToCompleteVillage() => _store.SetInt("village_tasks", 0);

    /// <summary>Stores the given count; the raid's end screen passes the old count plus one.</summary>
    public void SaveShovelsLevel3UsedOnVillage(int shovels) => SetInt("shovels_level_three_used_on_village", shovels, flush: true);
    public int GetShovelsLevel3UsedOnVillage() => GetInt("shovels_level_three_used_on_village", 0);
    public void ResetShovelsLevel3UsedOnVillage() => SetInt("shovels_level_three_used_on_village", 0, flush: true);
    /// <summary>
    /// Overwrites rather than adds, so the caller must read the old count first: with 4 stored,
    /// passing 1 leaves 1, not 5.
    /// </summary>
    public void SaveShovelsLevel4UsedOnVillage(int shovels) => SetInt("shovels_level_four_used_on_village", shovels, flush: true);
    public int GetShovelsLevel4UsedOnVillage() => GetInt("shovels_level_four_used_on_village", 0);
    public void ResetShovelsLevel4UsedOnVillage() => SetInt("shovels_level_four_used_on_village", 0, flush: true);
    public void SaveShovelsLevel5UsedOnVillage(int shovels) => SetInt("shovels_level_five_used_on_village", shovels, flush: true);
    public int GetShovelsLevel5UsedOnVillage() => GetInt("shovels_level_five_used_on_village", 0);
    public void ResetShovelsLevel5UsedOnVillage() => SetInt("shovels_level_five_used_on_village", 0, flush: true);

    public void IncrementCoinsStolenOnVillage(int amount) => Add("coins_stolen_on_village", amount, 0, flush: true);
    public int GetCoinsStolenOnVillage() => GetInt("coins_stolen_on_village", 0);
    public void ResetCoinsStolenOnVillage() => SetInt("coins_stolen_on_village", 0, flush: true);

    /// <summary>
    /// PlayerData.AfterGemSpend calls this before it reads the total back for the spend counter
    /// event, so the reported value includes the current spend: 100 stored and 20 spent reports
    /// 120.
    /// </summary>
    public void IncreaseNumberOfGemsSpend(int value) => Add("overall_gems_spend", value, 0, flush: true);
    public int GetNumberOfGemsSpend() => GetInt("overall_gems_spend", 0);
    public void ResetNumberOfGemsSpend() => SetInt("overall_gems_spend", 0, flush: true);

    /// <summary>
    /// Unlike the village counter, this grows for real-money grants too. It must run before
    /// PlayerData.IncrementGems reads the total for its event, or the event would lack the new
    /// grant.
    /// </summary>
    public void IncreaseNumberOfGemsEarned(int value) => Add("overall_gems_earned", value, 0, flush: true);
    public int GetNumberOfGemsEarned() => GetInt("overall_gems_earned", 0);
    public void ResetNumberOfGemsEarned() => SetInt("overall_gems_earned", 0, flush: true);

    public void IncrementCompletedTasksCounter() => Add("completed_tasks_counter", 1, 0, flush: false);
    public int GetCompletedTasksCounter() => GetInt("completed_tasks_counter", 0);
    public void ResetCompletedTasksCounter() => _store.SetInt("completed_tasks_counter", 0);

    public void IncrementUpgradesCounter() => Add("upgrades_counter", 1, 0, flush: false);
    public int GetUpgradesCounter() => GetInt("upgrades_counter", 0);
    public void ResetUpgradesCounter() => _store.SetInt("upgrades_counter", 0);

    public void IncrementVillagesCompleted() => Add("villages_completed_counter", 1, 0, flush: false);
    public int GetVillagesCompletedCounter() => GetInt("villages_completed_counter", 0);
    public void ResetVillagesCompleted() => _store.SetInt("villages_completed_counter", 0);

    /// <summary>
    /// Each call adds 30, so three calls from an empty store give 90; the getter returns that sum,
    /// not the number of calls.
    /// </summary>
    public void IncrementFirstSessionCounter() => Add("first_session_duration_counter", 30, 0, flush: false);
    public int GetFirstSessionCounter() => GetInt("first_session_duration_counter", 0);
    public void ResetFirstSessionCounter() => _store.SetInt("first_session_duration_counter", 0);

    public void IncrementFirstSessionUpgrades() => Add("first_session_upgrades_counter", 1, 0, flush: false);
    public int GetFirstSessionUpgradesCompletedCounter() => GetInt("first_session_upgrades_counter", 0);
    public void ResetFirstSessionUpgradesCounter() => _store.SetInt("first_session_upgrades_counter", 0);

    /// <summary>
    /// This count starts at 1: with no stored key, Add reads 1 and writes 2. The default here, in
    /// the getter and in the reset must stay equal, or a missing key and a reset one would read
    /// differently.
    /// </summary>
    public void IncrementFirstSessionVillagesCompletedCounter() => Add("first_session_villages_completed_counter", 1, 1, flush: false);
    public int GetFirstSessionVillagesCompletedCounter() => GetInt("first_session_villages_completed_counter", 1);
    public void ResetFirstSessionVillagesCompletedCounter() => _store.SetInt("first_session_villages_completed_counter", 1);

    /// <summary>
    /// In PlayerData.AfterGemSpend this follows the two flushing gem counters, so its own change
    /// waits for the next flushing write.
    /// </summary>
    public void IncrementFirstSessionGemsSpendCounter(int value) => Add("first_session_gems_spend_counter", value, 0, flush: false);
    public int GetFirstSessionGemsSpendCounter() => GetInt("first_session_gems_spend_counter", 0);
    public void ResetFirstSessionGemsSpendCounter() => _store.SetInt("first_session_gems_spend_counter", 0);

    /// <summary>
    /// PlayerData.IncrementGems may write the village counter afterwards, and that flush carries
    /// this value to disk as well; on a real-money grant that write is skipped and this one stays
    /// pending.
    /// </summary>
    public void IncrementFirstSessionGemsEarnedCounter(int value) => Add("first_session_gems_earned_counter", value, 0, flush: false);
    public int GetFirstSessionGemsEarnedCounter() => GetInt("first_session_gems_earned_counter", 0);
    public void ResetFirstSessionGemsEarnedCounter() => _store.SetInt("first_session_gems_earned_counter", 0);

    public void IncrementFirstSessionAdsWatchedCounter() => Add("first_session_ads_watched_counter", 1, 0, flush: false);
    public int GetFirstSessionAdsWatchedCounter() => GetInt("first_session_ads_watched_counter", 0);
    public void ResetFirstSessionAdsWatchedCounter() => _store.SetInt("first_session_ads_watched_counter", 0);

    public void SetCoinsEventStarted() => SetInt("coins_event_started", 1, flush: true);
    public void ResetCoinsEventStarted() => SetInt("coins_event_started", 0, flush: true);
    /// <summary>
    /// The flag is an int, and only exactly 1 reads as true; a missing key falls back to 0 and
    /// reads as false.
    /// </summary>
    public bool GetIsCoinsEventStarted() => GetInt("coins_event_started", 0) == 1;

    public void SetCoinsEventCompleted() => SetInt("coins_event_completed", 1, flush: true);
    public void ResetCoinsEventCompleted() => SetInt("coins_event_completed", 0, flush: true);
    public bool GetIsCoinsEventCompleted() => GetInt("coins_event_completed", 0) == 1;

    public void SetCoinsEventComingSoonShown() => SetInt("coins_event_coming_soon", 1, flush: true);
    public void ResetCoinsEventComingSoonShown() => SetInt("coins_event_coming_soon", 0, flush: true);
    public bool GetIsCoinsEventComingSoonShown() => GetInt("coins_event_coming_soon", 0) == 1;

    public void SetChainOfferNotificationSet() => SetInt("chain_offer_notification", 1, flush: true);
    public bool IsChainOfferNotificationEnable() => GetInt("chain_offer_notification", 0) == 1;
    public void ResetChainOfferNotificationSet() => SetInt("chain_offer_notification", 0, flush: true);

    /// <summary>
    /// The "G" format keeps time to the second, so two dates that differ only in fractions of a
    /// second give the same mark.
    /// </summary>
    public void CoinsEventComingSoonNotificationSet(DateTimeOffset date) => SetString("coins_event_notification_coming_soon", MarkText(date), flush: true);
    public void ResetCoinsEventComingSoonNotificationSet() => SetString("coins_event_notification_coming_soon", "", flush: true);
    /// <summary>Writes, despite its name.</summary>
    public void GetIsCoinsEventEventIsHereShown(DateTimeOffset date) => SetString("coins_event_is_here", MarkText(date), flush: true);
    /// <summary>
    /// Clears the key that GetIsCoinsEventEventIsHereShown writes; the two belong together though
    /// their names differ.
    /// </summary>
    public void ResetCoinsEventEventEventIsHereNotificationSet() => SetString("coins_event_is_here", "", flush: true);
    /// <summary>
    /// The 24-hour and 3-hour marks have separate keys, so setting or clearing one leaves the other
    /// alone.
    /// </summary>
    public void CoinsEventEvent24HoursLeftNotificationSet(DateTimeOffset date) => SetString("coins_event_24_hours_left", MarkText(date), flush: true);
    public void ResetCoinsEventCoinsEvent24HoursLeftNotificationSet() => SetString("coins_event_24_hours_left", "", flush: true);
    public void CoinsEventEvent3HoursLeftNotificationSet(DateTimeOffset date) => SetString("coins_event_3_hours_left", MarkText(date), flush: true);
    public void ResetCoinsEventCoinsEvent3HoursLeftNotificationSet() => SetString("coins_event_3_hours_left", "", flush: true);

    /// <summary>The counters a progress reset puts back to their defaults before every key is deleted.</summary>
    public void ResetAllCounters()
    {
        ResetFirstSessionAdsWatchedCounter();
        ResetFirstSessionGemsEarnedCounter();
        ResetFirstSessionUpgradesCounter();
        ResetFirstSessionGemsSpendCounter();
        ResetFirstSessionCounter();
        // The first flushing call in this sequence; it also takes to disk the five first-session
        // resets above, which only changed the store.
        ResetNumberOfGemsEarned();
        ResetNumberOfGemsSpend();
        ResetNumberOfGemsSpendOnVillage();
        ResetNumberOfEnergySpendOnVillage();
        ResetCompletedTasksCounter();
        ResetVillagesCompleted();
        ResetFirstSessionVillagesCompletedCounter();
        // Session counters go back to 1, not 0, which is also what their getters return once the
        // keys are gone.
        ResetSessions();
        ResetEventMilestoneSessions();
        ResetOverallEventMilestoneSessions();
        ResetAdsWatched();
        // Flushes, and so carries the unflushed resets since the village energy counter to disk.
        ResetVillageSessions();
        // Comes after the last flush here, so this reset stays in the store until a later flushing
        // write.
        ResetUpgradesCounter();
    }

    // The offset is dropped: the mark is only compared with itself.
    private static string MarkText(DateTimeOffset date) => date.DateTime.ToString("G", System.Globalization.CultureInfo.InvariantCulture);
}
