/*
 * Decides whether a finished order is followed by an interstitial and asks the ads helper for it.
 * TaskController calls TryShow after each completion that ends in a live scene; CanShow holds the
 * conditions, and the village and timer arrive as functions so that they are read afresh. The
 * first success ever also brings up the remove-ads offer, remembered in the prefs.
 */
using Hearthmerge.Engine.Signals;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.Prefs;
using Hearthmerge.Game.Services.RemoteConfig;

namespace Hearthmerge.Game.Progression.Tasks;

/// <summary>The interstitial that may follow a completion, and the remove-ads offer after the first one ever.</summary>
public sealed class TaskInterstitials
{
    public const string Placement = "complete_task";

    private readonly RewardedAdsHelper _ads;
    private readonly PlayerData _player;
    private readonly RemoteConfigInitializer _remote;
    private readonly PrefsHelper _prefs;
    private readonly ISignalBus _signal;
    private readonly Func<int> _village;
    private readonly Func<int> _secondsSinceLast;
    private readonly Action _resetCounter;

    public TaskInterstitials(RewardedAdsHelper ads, PlayerData player, RemoteConfigInitializer remote, PrefsHelper prefs,
        ISignalBus signal, Func<int> village, Func<int> secondsSinceLast, Action resetCounter)
    {
        _ads = ads ?? throw new ArgumentNullException(nameof(ads));
        _player = player ?? throw new ArgumentNullException(nameof(player));
        _remote = remote ?? throw new ArgumentNullException(nameof(remote));
        _prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));
        _signal = signal ?? throw new ArgumentNullException(nameof(signal));
        _village = village ?? throw new ArgumentNullException(nameof(village));
        _secondsSinceLast = secondsSinceLast ?? throw new ArgumentNullException(nameof(secondsSinceLast));
        _resetCounter = resetCounter ?? throw new ArgumentNullException(nameof(resetCounter));
    }

    /// <summary>Opens the remove-ads popup; the offers supply it.</summary>
    public Action? ShowRemoveAds { get; set; }

    /// <summary>
    /// All conditions must hold, and the cheap local ones are tested first. A missing remote value
    /// compares as unequal to "true" and so means off. The village limit is inclusive, while the
    /// elapsed time must exceed its limit: a count equal to it is still too early.
    /// </summary>
    public bool CanShow =>
        !GlobalProperties.IsTutorialRunning
        && _player.PlayerInfo.ShowAds
        && string.Equals(_remote.GetString(GlobalConstants.RemoteConfigKey.EnableInterstitials), "true", StringComparison.OrdinalIgnoreCase)
        && _village() >= GlobalProperties.InterstitialsMinLevel
        && _secondsSinceLast() > GlobalProperties.TimeToShowInterstitialAd;

    /// <summary>True when an interstitial was asked for.</summary>
    public bool TryShow()
    {
        if (!CanShow) return false;
        _ads.ShowInterstitialVideo(Placement);
        // The mark is set before the offer opens, so a handler that leads back here does not open
        // it twice. It is spent even when ShowRemoveAds is unset; the signal is fired either way.
        if (!_prefs.FirstInterstitialPlayed())
        {
            _prefs.SetFirstInterstitialPlayed();
            ShowRemoveAds?.Invoke();
            _signal.Fire(new OnNoAdsOfferStartedSignal());
        }
        // Reached only after a request, so refused attempts leave the timer running.
        _resetCounter();
        return true;
    }
}
