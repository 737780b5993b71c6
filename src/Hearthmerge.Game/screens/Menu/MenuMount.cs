using Hearthmerge.Engine.Scenes;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Game.Core.Views;

namespace Hearthmerge.Game.Screens.Menu;

/// <summary>Puts the menu and the quit question over the game scene and gives the back key to them.</summary>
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

        var menu = context.Root.Add(new MenuView());
        menu.Init(signal, views, popups);
        menu.SetActive(false);
        // The run loop's own quit, which lands the flights and saves before the window goes.
        var quit = context.Root.Add(new QuitPopupView(() => host.QuitRequested = true));
        quit.Init(signal, views, popups);
        quit.SetActive(false);

        var router = new BackKeyRouter(host.Root, quit);
        host.BackPressed += router.OnBack;
        context.Lifetime.OnEnd(() => host.BackPressed -= router.OnBack);
        return menu;
    }
}
