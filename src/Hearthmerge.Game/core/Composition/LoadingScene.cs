/*
 * Builds the start-up screen under the scene root: a Loader that receives the login, the network
 * status and a hidden no-internet label, with the texts, logo button and toast as its children.
 * InstallBindings adds nothing, so Build resolves its services from bindings made elsewhere.
 */
using System.Numerics;
using Hearthmerge.Engine.App;
using Hearthmerge.Engine.Composition;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Scenes;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Scenes;
using Hearthmerge.Game.Services.Backend;

namespace Hearthmerge.Game.Core.Composition;

/// <summary>Scene 0: the loading screen with its no-internet panel.</summary>
public sealed class LoadingScene : IScene
{
    public void InstallBindings(ContainerBuilder builder)
    {
    }

    public void Build(SceneContext context)
    {
        var noInternet = new TextLabel("No internet connection") { Name = "NoInternet", Size = new Vector2(900, 120) };
        // Deactivated before it joins the tree, so the screen does not open with the message
        // showing.
        noInternet.SetActive(false);
        var loader = new Loader(context.Container.Resolve<BackendLogin>(), context.Container.Resolve<NetworkStatus>(), noInternet);
        loader.Stretch();
        context.Root.Add(loader);
        loader.Add(new TextLabel("Loading...") { Name = "LoadingText", Size = new Vector2(900, 120) });
        loader.Add(noInternet).Position = new Vector2(0, 200);
        // The title copies the player's id for support; its toast says so.
        var title = loader.Add(new Button("Logo") { Size = new Vector2(900, 160) });
        title.Position = new Vector2(0, -300);
        title.Add(new TextLabel("Hearthmerge") { Name = "Title", Size = new Vector2(900, 160), FontSize = 96 }).Stretch();
        var toast = loader.Add(new Screens.Menu.SimpleMessagePopupLoadingScript());
        toast.Position = new Vector2(0, 420);
        var window = context.Host.Backend.Window;
        // The clipboard is passed as a write action, so CopyPlayerId is given no window; title and
        // toast must exist by now because both are handed to it.
        _ = new Screens.Menu.CopyPlayerId(title, context.Container.Resolve<BackendLogin>(), text => window.Clipboard = text, toast);
    }
}
