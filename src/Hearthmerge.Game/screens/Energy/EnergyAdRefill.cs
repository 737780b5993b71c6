using System.Globalization;
using Hearthmerge.Game.Board.InfoPanel;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Core.Timers;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.Prefs;
using Hearthmerge.Game.Data.Seams;
using Hearthmerge.Game.Services.Analytics;

namespace Hearthmerge.Game.Screens.Energy;

/// <summary>
/// The out-of-energy popup's refills for an ad: 25 energy per watched ad, eight of them, then a four-hour cooldown
/// kept as a wall-clock deadline, so neither a restart nor midnight gives the eight back early. The count is
/// raised when the reward is heard; the energy itself lands with its flight, which the popup plays.
/// </summary>
public sealed class EnergyAdRefill : IDisposable
{
    public const int Energy = 25;
    public const int CooldownSeconds = 14400;
    public const string Placement = "progression.out_of_energy";
    public const string Reason = "energy_replenishment";

    private readonly PrefsHelper _prefs;
    private readonly GameTimer _cooldown;
    private readonly RewardedAdsHelper _ads;
    private readonly PlayerData _player;
    private readonly IAnalytics? _analytics;
    private readonly ICurrentVillage? _village;
    private OneShotAd? _request;

    public EnergyAdRefill(PrefsHelper prefs, GameTimer cooldown, RewardedAdsHelper ads, PlayerData player,
        IAnalytics? analytics = null, ICurrentVillage? village = null)
    {
        _prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));
        _cooldown = cooldown ?? throw new ArgumentNullException(nameof(cooldown));
        _ads = ads ?? throw new ArgumentNullException(nameof(ads));
        _player = player ?? throw new ArgumentNullException(nameof(player));
        _analytics = analytics;
        _village = village;
        _cooldown.RemainingTimeCallback += OnTick;
        _cooldown.TimeOutCallback += OnCooldownEnded;
    }

    /// <summary>Raised when a refill is taken and when the refills come back, so the popup shows the stock.</summary>
    public event Action? Changed;

    public bool InStock => _prefs.CanShowEnergyAd();
    public int Left => Math.Max(0, PrefsHelper.EnergyAdsAmount - _prefs.GetEnergyAdsWatched());
    public bool IsWaitingForAd => _request is { IsPending: true };
    public bool CanWatch => InStock && !IsWaitingForAd && _ads.IsAdsReady();
    public string CooldownText { get; private set; } = TimeHelper.ToHHMMTextedFormat(CooldownSeconds);
    public string CountText => string.Format(CultureInfo.InvariantCulture, "{0} of {1} ad refills left", Left, PrefsHelper.EnergyAdsAmount);

    /// <summary>
    /// Brings the stock up to date: out of refills, a saved cooldown resumes, or a new one starts; one that ran
    /// out while the game was closed gives the eight back first.
    /// </summary>
    public void Refresh()
    {
        if (InStock) return;
        if (_cooldown.IsTicking) return;
        if (_cooldown.TryLoad()) return;
        if (InStock) return;
        _cooldown.Start(CooldownSeconds);
    }

    /// <summary>
    /// Asks for an ad; <paramref name="onWatched"/> lands the energy (the popup flies it). False when no refill is
    /// left, no ad is ready, or one is already on its way.
    /// </summary>
    public bool TryWatch(Action<int> onWatched, Action? onOther = null)
    {
        ArgumentNullException.ThrowIfNull(onWatched);
        if (!CanWatch) return false;
        _request = OneShotAd.Request(_ads, Placement, state =>
        {
            _request = null;
            if (state != RewardedVideoAdsState.AdsWatchedSuccess)
            {
                onOther?.Invoke();
                return;
            }
            _prefs.IncreaseEnergyAdsWatched();
            SendAdWatched();
            onWatched(Energy);
            Refresh();
            Changed?.Invoke();
        });
        return true;
    }

    public void Grant(int energy) => _player.IncrementEnergyCount(energy, "ad", true, "ad", Reason);

    public void Dispose()
    {
        _request?.Cancel();
        _cooldown.RemainingTimeCallback -= OnTick;
        _cooldown.TimeOutCallback -= OnCooldownEnded;
        _cooldown.Dispose();
    }

    private void OnTick(int seconds) => CooldownText = TimeHelper.ToHHMMTextedFormat(seconds);

    private void OnCooldownEnded()
    {
        _prefs.ResetEnergyAdsWatched();
        CooldownText = TimeHelper.ToHHMMTextedFormat(CooldownSeconds);
        Changed?.Invoke();
    }

    private void SendAdWatched() =>
        _analytics?.SetEventWithParams(AnalyticsKeys.EngagementAdWatched.Value,
        [
            new("type", "rewarded"),
            new("village", (_village?.Village ?? 1).ToString(CultureInfo.InvariantCulture)),
            new("reason", Reason),
            new("day", _prefs.GetDaysSinceStart().ToString(CultureInfo.InvariantCulture)),
            new("sessions", _prefs.GetSessions()),
            new("item_id", "NA"),
            new("item_name", "NA"),
            new("item_category", "NA"),
            new("item_level", "NA"),
        ]);
}
