using System.Collections;
using Hearthmerge.Engine;
using Hearthmerge.Engine.Routines;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Game.Core.Scenes;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Prefs;
using Hearthmerge.Game.Data.Seams;

namespace Hearthmerge.Game.Services.Analytics;

/// <summary>
/// The first session's report: every 30 seconds of the player's very first game scene, how long it has run and
/// what the player did. The routine lives on the scene loader, so it ends with the game scene.
/// </summary>
public sealed class FirstSessionCounters : GameController
{
    public const string EventName = "first_session_counter";
    public const float ReportInterval = 30f;

    private readonly EngineHost _host;
    private readonly SceneLoader _sceneLoader;
    private readonly PrefsHelper _prefs;
    private readonly IAnalytics _analytics;
    private RoutineHandle? _routine;

    public FirstSessionCounters(ISignalBus signal, ViewModel viewModel, PopupViewModel popupViewModel, EngineHost host,
        SceneLoader sceneLoader, PrefsHelper prefs, IAnalytics analytics)
        : base(signal, viewModel, popupViewModel)
    {
        _host = host ?? throw new ArgumentNullException(nameof(host));
        _sceneLoader = sceneLoader ?? throw new ArgumentNullException(nameof(sceneLoader));
        _prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));
        _analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));
    }

    public bool IsReporting => _routine is { IsRunning: true };

    protected override void GameInitialized() => _routine = _sceneLoader.StartHosted(Report());

    protected override void GameDispose()
    {
        _host.Routines.Stop(_routine);
        _routine = null;
    }

    private IEnumerator Report()
    {
        // The session count already includes this start, so the first session reads 2 here.
        if (_prefs.GetSessions() != 2) yield break;
        while (true)
        {
            yield return Wait.Seconds(ReportInterval);
            _prefs.IncrementFirstSessionCounter();
            _analytics.SetEventWithParams(EventName,
            [
                new("first_session_duration", _prefs.GetFirstSessionCounter()),
                new("first_session_upgrades_completed_counter", _prefs.GetFirstSessionUpgradesCompletedCounter()),
                new("first_session_villages_completed_counter", _prefs.GetFirstSessionVillagesCompletedCounter()),
                new("first_session_gems_earned_counter", _prefs.GetFirstSessionGemsEarnedCounter()),
                new("first_session_gems_spend_counter", _prefs.GetFirstSessionGemsSpendCounter()),
                new("first_session_ads_watched_counter", _prefs.GetFirstSessionAdsWatchedCounter()),
            ]);
        }
    }
}
