using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Scenes;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.Saving;
using Hearthmerge.Game.Offers.Shop;
using Hearthmerge.Platform.Store;

namespace Hearthmerge.Game.Offers;

/// <summary>
/// Puts the shop and the offers into the game scene, over the main screen, and grants what an earlier run
/// paid for and never granted.
/// </summary>
public static class OffersMount
{
    public static PurchaseService Build(SceneContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var c = context.Container;
        var signal = c.Resolve<ISignalBus>();
        var views = c.Resolve<ViewModel>();
        var popups = c.Resolve<PopupViewModel>();
        var controller = c.Resolve<IAPController>();
        var player = c.Resolve<PlayerData>();
        var sprites = c.TryResolve<SpriteLoader>();
        var catalog = c.Resolve<ItemsCatalog>();
        var purchases = new PurchaseService(c.Resolve<IPurchaseStore>(), controller, player, c.Resolve<SaveManager>(),
            GlobalConstants.SaveGate, c.Resolve<ILog>());

        // Under the header and the flights, so the counters stay in sight while a pack's icons land in them.
        var main = MainScreenLookup.Find(views);
        Node parent = main ?? context.Root;
        Add(parent, main?.Resources, new ShopPopupView(purchases, controller, player, sprites, catalog.GetSpriteByItemID), signal, views, popups);
        Add(parent, main?.Resources, new PurchaseResultPopupView(controller, sprites, catalog), signal, views, popups);

        purchases.RestoreOwned();
        purchases.RedeemPending();
        return purchases;
    }

    private static void Add(Node parent, Node? below, PopupViewBase popup, ISignalBus signal, ViewModel views, PopupViewModel popups)
    {
        if (below != null && below.Parent == parent) parent.InsertChild(below.SiblingIndex, popup);
        else parent.AddChild(popup);
        popup.Init(signal, views, popups);
        popup.SetActive(false);
    }
}
