using Hearthmerge.Engine.Scenes;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Engine.App;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Reactivity;
using Hearthmerge.Game.Core.Scenes;
using Hearthmerge.Game.Core.Scheduling;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.Prefs;
using Hearthmerge.Game.Data.Saving;
using Hearthmerge.Game.Screens.Sound;
using Hearthmerge.Game.Services.Backend;
using Hearthmerge.Game.Services.Settings;

namespace Hearthmerge.Game.Screens.Menu;

/// <summary>Puts the menu, the settings, the toast, the loading cover and the quit question over the game scene and gives the back key to them.</summary>
public static class MenuMount
{
    public static MenuView Build(SceneContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var c = context.Container;
        var signal = c.Resolve<ISignalBus>();
        var views = c.Resolve<ViewModel>();
        var popups = c.Resolve<PopupViewModel>();
        var host = context.Host;

        var menu = Add(context, new MenuView(), signal, views, popups);
        // Per scene: a reset that went through ends with its scene, and the next one may run again.
        var reset = new ProgressReset(c.Resolve<UserData>(), c.Resolve<PrefsHelper>(), c.Resolve<ReactivePrefRegistry>(),
            c.Resolve<SaveGate>(), c.Resolve<SceneLoader>(), c.Resolve<AsyncProcessor>(), c.Resolve<ILog>());
        var pages = c.Resolve<Data.Settings.GameSettings>().WebPages;
        var opener = c.TryResolve<WebPageOpener>();
        Add(context, new SettingsView(c.Resolve<PrefsHelper>(), c.TryResolve<SoundManager>(), c.Resolve<BackendLogin>(), reset, pages, opener),
            signal, views, popups);
        AddRateUsAndUpdate(context, pages, opener, signal, views, popups);
        Add(context, new SimpleMessagePopup(), signal, views, popups);
        Add(context, new LoadingView(), signal, views, popups);
        // The run loop's own quit, which lands the flights and saves before the window goes.
        if (c.Resolve<GameRun>().IsDebugPanel)
        {
            var debug = context.Root.Add(new Debug.DebugPanel(new Debug.DebugPanelServices(c.Resolve<PlayerData>(), c.Resolve<NetworkStatus>(),
                reset, c.Resolve<Progression.Villages.ThemeController>(), c.Resolve<PrefsHelper>(), c.Resolve<Data.Content.VillageData>(),
                c.Resolve<Data.Content.ItemsCatalog>(), c.Resolve<Data.Settings.GameSettings>(), c.Resolve<ILog>(),
                c.TryResolve<Progression.Raids.VillageRaid>(), c.TryResolve<Core.Utilities.SpriteLoader>(),
                c.TryResolve<Core.StandIns.RewardedAdsHelper>())));
            debug.Init(signal, views, popups);
        }
        var quit = Add(context, new QuitPopupView(() => host.QuitRequested = true), signal, views, popups);

        var router = new BackKeyRouter(host.Root, quit);
        host.BackPressed += router.OnBack;
        context.Lifetime.OnEnd(() => host.BackPressed -= router.OnBack);
        return menu;
    }

    /// <summary>The two requests that watch for their own moment: a rating after an upgrade, an update at the start.</summary>
    private static void AddRateUsAndUpdate(SceneContext context, Data.Settings.WebPages pages, WebPageOpener? opener,
        ISignalBus signal, ViewModel views, PopupViewModel popups)
    {
        var c = context.Container;
        // The view makes the review service at the first rating and keeps it, as the review services of phones are kept.
        Add(context, new RateUsView(c.Resolve<PlayerData>(), c.Resolve<PrefsHelper>(), c.Resolve<Data.Seams.IAnalytics>(),
            c.Resolve<AsyncProcessor>(), () => MakeReviewService(opener, pages.StorePage, c.Resolve<ILog>()), c.Resolve<ILog>()),
            signal, views, popups);
        var update = Add(context, new GameUpdatePopupView(c.Resolve<Data.Content.Versioning>(), AppInfo.Platform, opener, pages.StorePage),
            signal, views, popups);
        update.CheckForUpdate();
    }

    private static Platform.Review.IReviewService MakeReviewService(WebPageOpener? opener, string storePage, ILog log) =>
        new Platform.Review.DesktopReviewService(opener ?? new WebPageOpener(log), storePage);

    private static T Add<T>(SceneContext context, T popup, ISignalBus signal, ViewModel views, PopupViewModel popups) where T : PopupViewBase
    {
        context.Root.AddChild(popup);
        popup.Init(signal, views, popups);
        popup.SetActive(false);
        return popup;
    }
}
