using Hearthmerge.Engine;
using Hearthmerge.Engine.Logging;

namespace Hearthmerge.Platform.Ads;

/// <summary>
/// The desktop's ad unit: a load completes on the next frame, and showing puts a full-screen overlay that counts
/// down over everything else. Sitting through a rewarded ad pays its reward, then closes; the close button before
/// the end only closes. Switching <see cref="AdsEnabled"/> off makes loads fail, as when the network has no ad
/// to give; <see cref="FailNextLoads"/> fails that many loads.
/// </summary>
public sealed class SimulatedAdUnit : IAdUnit
{
    public const string NetworkName = "simulated";
    public const string NoFill = "NoFill";
    public const float RewardedSeconds = 5f;
    public const float InterstitialSeconds = 3f;

    private readonly EngineHost _host;
    private readonly ILog? _log;
    private bool _loading;
    private SimulatedAdOverlay? _overlay;

    public SimulatedAdUnit(EngineHost host, string unitId, bool rewarded, float seconds, double revenue = 0.01, ILog? log = null)
    {
        _host = host ?? throw new ArgumentNullException(nameof(host));
        if (!(seconds > 0f)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "An ad lasts some time.");
        UnitId = unitId ?? throw new ArgumentNullException(nameof(unitId));
        IsRewarded = rewarded;
        Seconds = seconds;
        Revenue = revenue;
        _log = log;
    }

    public event Action? Loaded;
    public event Action<string>? LoadFailed;
    public event Action<string>? DisplayFailed;
    public event Action? Displayed;
    public event Action? Hidden;
    public event Action<string, int>? RewardReceived;
    public event Action<AdImpression>? Paid;

    public string UnitId { get; }
    public bool IsRewarded { get; }
    public float Seconds { get; }

    /// <summary>What each impression earns, in US dollars; 0 or less is a report without revenue.</summary>
    public double Revenue { get; set; }

    public bool AdsEnabled { get; set; } = true;
    public int FailNextLoads { get; set; }
    public bool IsLoaded { get; private set; }
    public int Loads { get; private set; }

    /// <summary>The overlay while an ad plays, for the window and the tests.</summary>
    public SimulatedAdOverlay? Overlay => _overlay is { IsFinished: false } ? _overlay : null;

    public void Load()
    {
        if (IsLoaded || _loading) return;
        _loading = true;
        Loads++;
        _host.MainThread.Post(FinishLoad);
    }

    public void Show(string placement)
    {
        if (!IsLoaded || Overlay != null)
        {
            _host.MainThread.Post(() => DisplayFailed?.Invoke("AdNotReady"));
            return;
        }
        IsLoaded = false;
        _log?.Info("Simulated ad: playing for " + placement);
        var overlay = new SimulatedAdOverlay(placement, Seconds, outcome => OnFinished(placement, outcome), IsRewarded);
        _overlay = overlay;
        _host.Root.AddChild(overlay);
        overlay.SetAsLastSibling();
        Displayed?.Invoke();
        Paid?.Invoke(new AdImpression(UnitId, Revenue, NetworkName, placement));
    }

    private void FinishLoad()
    {
        _loading = false;
        if (!AdsEnabled || FailNextLoads > 0)
        {
            if (FailNextLoads > 0) FailNextLoads--;
            LoadFailed?.Invoke(NoFill);
            return;
        }
        IsLoaded = true;
        Loaded?.Invoke();
    }

    private void OnFinished(string placement, AdOutcome outcome)
    {
        _log?.Info("Simulated ad: " + outcome + " for " + placement);
        if (IsRewarded && outcome == AdOutcome.Watched) RewardReceived?.Invoke("reward", 1);
        Hidden?.Invoke();
    }
}
