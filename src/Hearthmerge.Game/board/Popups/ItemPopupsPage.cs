using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Scenes;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Game.Board.InfoPanel;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Data.Seams;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.State;
using Hearthmerge.Game.Screens.Skin;
using Hearthmerge.Engine.Logging;

namespace Hearthmerge.Game.Board.Popups;

/// <summary>Puts the info panel and the two item popups into a scene and registers them.</summary>
public static class ItemPopupsPage
{
    /// <summary>
    /// The panel goes centred into <paramref name="panelParent"/> (its band on the board page), the popups over
    /// everything under <paramref name="popupParent"/>; the scene root stands in for either when none is given.
    /// All three wear the shipped interface art when the scene has it.
    /// </summary>
    public static (InfoPanelView Panel, InfoPopupView Info, MysteryChestPopupView Mystery) Build(SceneContext scene,
        Node? panelParent = null, Node? popupParent = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var c = scene.Container;
        var catalog = c.Resolve<ItemsCatalog>();
        var state = c.Resolve<GameState>();
        var player = c.Resolve<PlayerData>();
        var sprites = c.TryResolve<SpriteLoader>();
        var saleAds = c.TryResolve<IFlashSaleAds>();
        var log = c.TryResolve<ILog>();
        var signal = c.Resolve<ISignalBus>();
        var views = c.Resolve<ViewModel>();
        var popups = c.Resolve<PopupViewModel>();
        var art = new UiArt(c.TryResolve<SpriteLibrary>());

        var panel = new InfoPanelView(art: art);
        (panelParent ?? scene.Root).AddChild(panel);
        var info = new InfoPopupView(catalog, player, state, sprites, saleAds, art);
        var mystery = new MysteryChestPopupView(catalog, state, sprites, log, art);
        var top = popupParent ?? scene.Root;
        top.AddChild(info);
        top.AddChild(mystery);
        panel.Init(signal, views, popups);
        info.Init(signal, views, popups);
        mystery.Init(signal, views, popups);
        return (panel, info, mystery);
    }
}
