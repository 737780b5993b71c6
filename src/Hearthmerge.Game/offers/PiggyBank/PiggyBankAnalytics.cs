using System.Globalization;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Storage;
using Hearthmerge.Game.Data.Seams;
using Hearthmerge.Game.Services.Analytics;

namespace Hearthmerge.Game.Offers.PiggyBank;

/// <summary>
/// The piggy bank's three events and the counts they carry: game starts while it was closed, and the day
/// of its opening or latest take.
/// </summary>
public sealed class PiggyBankAnalytics
{
    public const string SessionsKey = "piggy_bank_sessions";
    public const string StartDayKey = "piggy_bank_start_day";

    private static readonly DateTime DayZero = new(2020, 1, 1);

    private readonly IKeyValueStore _store;
    private readonly IWallClock _clock;
    private readonly IAnalytics _analytics;
    private readonly Func<int> _village;

    public PiggyBankAnalytics(IKeyValueStore store, IWallClock clock, IAnalytics analytics, Func<int> village)
    {
        _store = store ?? throw new ArgumentNullException(nameof(store));
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));
        _village = village ?? throw new ArgumentNullException(nameof(village));
    }

    public int Sessions
    {
        get => _store.GetInt(SessionsKey, 0);
        private set => Set(SessionsKey, value);
    }

    public int StartedDay
    {
        get => _store.GetInt(StartDayKey, -1);
        private set => Set(StartDayKey, value);
    }

    /// <summary>
    /// The day number the events count in. The year term on top of the days since 2020 makes it jump by 366 at
    /// each new year; the dashboards were built on these numbers, so it stays.
    /// </summary>
    public static int GetDayCount(DateTime localNow) => (localNow.Date - DayZero).Days + 365 * localNow.Year - 737300;

    public int GetDayCount() => GetDayCount(TimeZoneInfo.ConvertTime(_clock.UtcNow, _clock.LocalZone).DateTime);

    public int GetDays() => GetDayCount() - StartedDay;

    public void IncrementSession() => Sessions += 1;

    public void StartDay()
    {
        if (StartedDay == -1) StartedDay = GetDayCount();
    }

    public void ResetData()
    {
        Sessions = 0;
        StartedDay = -1;
    }

    public void FirstMilestone() => SendMilestone(AnalyticsKeys.PiggyBankFirstMilestone.ToString());

    public void SecondMilestone() => SendMilestone(AnalyticsKeys.PiggyBankSecondMilestone.ToString());

    public void Buy(int milestone, int gems) => _analytics.SetEventWithParams(AnalyticsKeys.BuyPiggyBank.ToString(),
    [
        new(AnalyticsKeys.PiggyBankMilestone.ToString(), milestone),
        new("gems", gems),
        new("village", Village()),
    ]);

    private void SendMilestone(string name) => _analytics.SetEventWithParams(name,
    [
        new("sessions", Sessions),
        new("day", GetDays()),
        new("village", Village()),
    ]);

    private string Village() => _village().ToString(CultureInfo.InvariantCulture);

    private void Set(string key, int value)
    {
        _store.SetInt(key, value);
        _store.Flush();
    }
}
