using System.Globalization;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Storage;
using Hearthmerge.Game.Core.Reactivity;
using Hearthmerge.Platform.Credentials;

namespace Hearthmerge.Game.Data.Prefs;

/// <summary>
/// The one owner of the small device-only values in the key-value store (counters, flags, dates).
/// Getters read the store every time, so a write from any path is seen at once. Members marked flush
/// write the store to disk before they return; the others reach the disk with the next flushing write.
/// </summary>
public sealed partial class PrefsHelper
{
    public const string DatePattern = "MM/dd/yyyy";
    public const int DefaultEnergyPrice = 20;
    public const int EnergyAdsAmount = 8;

    private readonly IKeyValueStore _store;
    private readonly IWallClock _clock;
    private readonly IProtectedStore _credentials;

    public PrefsHelper(IKeyValueStore store, IWallClock clock, IProtectedStore? credentials = null)
    {
        _store = store ?? throw new ArgumentNullException(nameof(store));
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _credentials = credentials ?? new MemoryProtectedStore();
        CloseGameDataInSec = new ReactivePref<int>(-1, "close_game_data_in_sec", store);
    }

    /// <summary>Seconds since 2020-01-01 UTC at the last ten-second tick of the game scene; -1 before the first.</summary>
    public ReactivePref<int> CloseGameDataInSec { get; }

    public IKeyValueStore Store => _store;
    public IWallClock Clock => _clock;

    // Sessions and first run

    public int GetSessions() => GetInt("overall_sessions", 1);
    public void IncrementSessions() => Add("overall_sessions", 1, 1, flush: false);
    public void ResetSessions() => _store.SetInt("overall_sessions", 1);

    public int GetSessionsForVillage() => GetInt("village_sessions", 1);
    public void IncrementVillageSessions() => Add("village_sessions", 1, 1, flush: true);
    public void ResetVillageSessions() => SetInt("village_sessions", 1, flush: true);

    public int GetEventMilestoneSessions() => GetInt("event_milestone_sessions", 1);
    public void IncrementEventMilestoneSessions() => Add("event_milestone_sessions", 1, 1, flush: false);
    public void ResetEventMilestoneSessions() => _store.SetInt("event_milestone_sessions", 1);

    public int GetEventOverallMilestoneSessions() => GetInt("overall_event_milestone_sessions", 1);
    public void IncrementOverallEventMilestoneSessions() => Add("overall_event_milestone_sessions", 1, 1, flush: false);
    public void ResetOverallEventMilestoneSessions() => _store.SetInt("overall_event_milestone_sessions", 1);

    public void ResetInviteFriendsForThisSession() => _store.SetInt("has_opened_shop_this_session", 0);
    public void SaveOpenedShopThisSession() => _store.SetInt("has_opened_shop_this_session", 1);
    /// <summary>True while the shop has not been opened this session (the indicator shows then).</summary>
    public bool GetIsOpenedShopThisSession() => GetInt("has_opened_shop_this_session", 0) == 0;

    public void SaveStartDate(DateTime date) => SetString("start_game_day", FormatDate(date), flush: true);

    /// <summary>The first-run date at midnight; a missing or damaged entry reads as today.</summary>
    public DateTime GetStartDate()
    {
        DateTime today = _clock.UtcNow.UtcDateTime.Date;
        string text = _store.GetString("start_game_day", FormatDate(today));
        return TryParseDate(text, out DateTime date) ? date : today;
    }

    public bool FirstTimeRunningGame() => GetInt("is_first_time_running_game", 0) == 0;
    public void SetNotFirstTimeRunningGame() => SetInt("is_first_time_running_game", 1, flush: true);

    public void SaveVillageStartDate(DateTime date) => SetString("start_village_save_date", FormatDate(date), flush: true);

    /// <summary>Now when nothing (or nothing readable) is stored, so the days spent on the village read 0.</summary>
    public DateTime GetVillageStartDate()
    {
        string text = _store.GetString("start_village_save_date", "");
        return !string.IsNullOrEmpty(text) && TryParseDate(text, out DateTime date) ? date : LocalNow();
    }

    /// <summary>Whole days from the first-run date to now, as the analytics "day" counts them.</summary>
    public int GetDaysSinceStart() => (int)(LocalNow() - GetStartDate()).TotalDays;

    // Tutorial and sound

    public bool IsTutorialEnabled() => GetInt("tutorial_position", 1) == 1;
    public void DisableTutorial() => SetInt("tutorial_position", 0, flush: true);
    public void SaveStartedTutorial() => SetInt("tutorial_sarted", 1, flush: true);
    public int GetTutorialStarted() => GetInt("tutorial_sarted", 0);
    public void SaveTutorialEnded() => SetInt("Tutorial_ended", 1, flush: true);
    public int GetExtraTutorialPosition() => GetInt("extra_tutorial_position", 0);
    public void SaveExtraTutorialPosition(int position) => SetInt("extra_tutorial_position", position, flush: true);
    public void SetShovelTutorialCompleted() => SetInt("shovel_tutorial_completed", 1, flush: true);
    public int GetShovelTutorialCompleted() => GetInt("shovel_tutorial_completed", 0);
    public void ResetShovelTutorialCompleted() => SetInt("shovel_tutorial_completed", 0, flush: true);
    public void SaveSoundEnabled(bool isEnabled) => SetInt("sound_enabled_key", isEnabled ? 1 : 0, flush: true);
    public bool IsSoundEnabled() => GetInt("sound_enabled_key", 1) == 1;
    public void SaveMusicEnabled(bool isEnabled) => SetInt("music_enabled_key", isEnabled ? 1 : 0, flush: true);
    public bool IsMusicEnabled() => GetInt("music_enabled_key", 1) == 1;

    // Ads, energy, content and rating

    public int GetAdsWatched() => GetInt("ads_watched", 0);
    public void IncrementAdsWatched() => Add("ads_watched", 1, 0, flush: false);
    public void ResetAdsWatched() => _store.SetInt("ads_watched", 0);

    public int GetAdsWatchedForVillage() => GetInt("village_ads_watched", 0);
    public void IncrementVillageAdsWatched() => Add("village_ads_watched", 1, 0, flush: true);
    public void ResetVillageAdsWatched() => SetInt("village_ads_watched", 0, flush: true);

    public bool CanShowEnergyAd() => GetInt("energy_popup_ad", 0) < EnergyAdsAmount;
    public int GetEnergyAdsWatched() => GetInt("energy_popup_ad", 0);
    public void IncreaseEnergyAdsWatched() => Add("energy_popup_ad", 1, 0, flush: true);
    public void ResetEnergyAdsWatched() => SetInt("energy_popup_ad", 0, flush: true);

    public bool FirstInterstitialPlayed() => GetInt("first_interstitial_played", 0) == 1;
    public void SetFirstInterstitialPlayed() => SetInt("first_interstitial_played", 1, flush: true);
    public void ReSetFirstInterstitialPlayed() => SetInt("first_interstitial_played", 0, flush: true);

    /// <summary>The energy button's gem price for today; the first request of a new day falls back to 20.</summary>
    public int GetMoreEnergyPrice()
    {
        string day = DayText();
        string text = _store.GetString("more_energy_price", day + "_" + DefaultEnergyPrice.ToString(CultureInfo.InvariantCulture));
        int split = text.LastIndexOf('_');
        if (split < 0 || text[..split] != day) return DefaultEnergyPrice;
        return int.TryParse(text[(split + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out int price) ? price : DefaultEnergyPrice;
    }

    public void SaveMoreEnergyPrice(int price) =>
        SetString("more_energy_price", DayText() + "_" + price.ToString(CultureInfo.InvariantCulture), flush: true);

    public void SaveEnergyStartRegen(int regenerateStarted) => SetInt("energy_regeneration", regenerateStarted, flush: true);
    public int GetEnergyStartRegen() => GetInt("energy_regeneration", 0);

    public void IncreaseOutOfEnergyOnVillage() => Add("out_of_energy_on_village", 1, 0, flush: true);
    public int GetNumberOfOutOfEnergyOnVillage() => GetInt("out_of_energy_on_village", 0);
    public void ResetNumberOfOutOfEnergyOnVillage() => SetInt("out_of_energy_on_village", 0, flush: true);

    public void SaveOutOfContent(bool isEnabled) => SetInt("out_of_content", isEnabled ? 1 : 0, flush: true);
    public bool IsOutOfContent() => GetInt("out_of_content", 0) == 1;

    public void ResetRateUsShownThisSession() => SetInt("rate_us_shown_this_session", 0, flush: true);
    public void SaveRateUsShownThisSession() => SetInt("rate_us_shown_this_session", 1, flush: true);
    public bool IsRateUsShownThisSession() => GetInt("rate_us_shown_this_session", 0) == 1;

    public void SaveUserHasRated() => SetInt("user_has_rated", 1, flush: true);
    public bool HasUserRated() => GetInt("user_has_rated", 0) == 1;

    // Login

    public void SaveLinkWithGoogle() => SetInt("google_login", 1, flush: true);
    public void ResetLinkWithGoogle() => SetInt("google_login", 0, flush: true);
    public bool IsLinkedInWithGoogle() => GetInt("google_login", 0) == 1;
    public void SaveLinkWithApple() => SetInt("apple_login", 1, flush: true);
    public void ResetLinkWithApple() => SetInt("apple_login", 0, flush: true);
    public bool IsLinkedInWithApple() => GetInt("apple_login", 0) == 1;

    /// <summary>A credential: kept in protected storage, never in the key-value store, never logged.</summary>
    public void SetAuthCodeGoogle(string code) => _credentials.Set(GoogleAuthCodeKey, code ?? "");
    public string GetAuthCodeGoogle() => _credentials.Get(GoogleAuthCodeKey);
    public const string GoogleAuthCodeKey = "google_auth_code";

    // Debug

    public bool IsEnableDebugItems() => GetInt("debug_item", 0) == 1;
    public void EnableDebugItems(bool isEnabled) => SetInt("debug_item", isEnabled ? 1 : 0, flush: true);

    /// <summary>
    /// Deletes every key, and the credentials beside them. The last-seen pref lives in memory too; it goes back to its default here,
    /// or its next write would carry the old game's clock into the new one.
    /// </summary>
    public void DeleteAll()
    {
        _store.DeleteAll();
        _credentials.DeleteAll();
        CloseGameDataInSec.Default();
    }

    private int GetInt(string key, int defaultValue) => _store.GetInt(key, defaultValue);

    private void SetInt(string key, int value, bool flush)
    {
        _store.SetInt(key, value);
        if (flush) _store.Flush();
    }

    private void SetString(string key, string value, bool flush)
    {
        _store.SetString(key, value);
        if (flush) _store.Flush();
    }

    private void Add(string key, int amount, int defaultValue, bool flush) =>
        SetInt(key, unchecked(_store.GetInt(key, defaultValue) + amount), flush);

    public DateTime LocalNow() => TimeZoneInfo.ConvertTime(_clock.UtcNow, _clock.LocalZone).DateTime;

    private string DayText() => LocalNow().Date.ToString("G", CultureInfo.InvariantCulture);

    private static string FormatDate(DateTime date) => date.ToString(DatePattern, CultureInfo.InvariantCulture);

    private static bool TryParseDate(string text, out DateTime date) =>
        DateTime.TryParseExact(text, DatePattern, CultureInfo.InvariantCulture, DateTimeStyles.None, out date);
}
