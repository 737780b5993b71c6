using Hearthmerge.Engine.Scenes;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.Prefs;
using Hearthmerge.Game.Data.Seams;
using Hearthmerge.Game.Data.Settings;
using Hearthmerge.Game.Screens.Main;

namespace Hearthmerge.Game.Services.Analytics;

/// <summary>
/// What each game start does before the controllers start: marks the shop as unvisited this session, and with
/// the cloud data source reports which content release the player started on and plays now.
/// </summary>
public sealed class OpenGameExperience : ViewBase
{
    public const string StartBucketVersionEvent = "start_bucket_version";
    public const string CurrentBucketVersionEvent = "current_bucket_version";

    private readonly Versioning _versioning;
    private readonly GameSettings _settings;
    private readonly PrefsHelper _prefs;
    private readonly IAnalytics _analytics;

    public OpenGameExperience(Versioning versioning, GameSettings settings, PrefsHelper prefs, IAnalytics analytics)
        : base("OpenGameExperience")
    {
        _versioning = versioning ?? throw new ArgumentNullException(nameof(versioning));
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));
        _analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));
        RaycastTarget = false;
    }

    /// <summary>Places it in the game scene, listening from now until the scene goes.</summary>
    public static OpenGameExperience Mount(SceneContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var c = context.Container;
        var view = context.Root.Add(new OpenGameExperience(c.Resolve<Versioning>(), c.Resolve<GameSettings>(),
            c.Resolve<PrefsHelper>(), c.Resolve<IAnalytics>()));
        view.Init(c.Resolve<ISignalBus>(), c.Resolve<ViewModel>(), c.Resolve<PopupViewModel>());
        return view;
    }

    public override void Initialize() => Signal.Subscribe<OnGameInitializedSignal>(OnGameInitialized);

    protected override void OnDestroy() => Signal.Unsubscribe<OnGameInitializedSignal>(OnGameInitialized);

    private void OnGameInitialized()
    {
        if (!GlobalProperties.IsTutorialRunning)
        {
            _prefs.ResetInviteFriendsForThisSession();
            var screen = ViewModel.Find(IMainScreen.RegistryName) as MainScreenView;
            if (_prefs.GetIsOpenedShopThisSession()) screen?.EnableShopIndicator();
            else screen?.DisableShopIndicator();
        }

        if (_settings.DataSource != DataSource.Cloud) return;
        // Read before the session counter runs, so the first start still reads 1.
        if (_prefs.GetSessions() == 1)
            _analytics.SetEventWithParams(StartBucketVersionEvent, [new("value", _versioning.DataReleaseId)]);
        _analytics.SetEventWithParams(CurrentBucketVersionEvent, [new("value", _versioning.DataReleaseId)]);
    }
}
