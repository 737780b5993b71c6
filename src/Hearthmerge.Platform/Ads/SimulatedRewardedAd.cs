using Hearthmerge.Engine;
using Hearthmerge.Engine.Logging;

namespace Hearthmerge.Platform.Ads;

/// <summary>
/// The desktop's rewarded ad: a full-screen overlay that counts down a few seconds over everything else.
/// Sitting through the countdown is a watched ad; the close button before the end skips it. Switching
/// <see cref="AdsEnabled"/> off makes every request fail, as when the network has no ad to give.
/// </summary>
public sealed class SimulatedRewardedAd : IRewardedAdPlayer
{
    public const float DefaultSeconds = 5f;

    private readonly EngineHost _host;
    private readonly ILog? _log;
    private SimulatedAdOverlay? _overlay;

    public SimulatedRewardedAd(EngineHost host, ILog? log = null, float seconds = DefaultSeconds)
    {
        _host = host ?? throw new ArgumentNullException(nameof(host));
        _log = log;
        if (!(seconds > 0f)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "An ad lasts some time.");
        Seconds = seconds;
    }

    public float Seconds { get; }

    /// <summary>The switch for playing without ads: off, no ad is ever available.</summary>
    public bool AdsEnabled { get; set; } = true;

    public bool IsAvailable => AdsEnabled && !IsPlaying;

    public bool IsPlaying => _overlay is { IsFinished: false };

    /// <summary>The overlay while an ad plays, for the window and the tests.</summary>
    public SimulatedAdOverlay? Overlay => IsPlaying ? _overlay : null;

    public void Show(string placement, Action<AdOutcome> onOutcome)
    {
        ArgumentNullException.ThrowIfNull(onOutcome);
        if (!IsAvailable)
        {
            _log?.Info("Simulated ad: none available for " + placement);
            onOutcome(AdOutcome.Failed);
            return;
        }
        _log?.Info("Simulated ad: playing for " + placement);
        var overlay = new SimulatedAdOverlay(placement, Seconds, outcome =>
        {
            _log?.Info("Simulated ad: " + outcome + " for " + placement);
            onOutcome(outcome);
        });
        _overlay = overlay;
        _host.Root.AddChild(overlay);
        overlay.SetAsLastSibling();
    }
}
