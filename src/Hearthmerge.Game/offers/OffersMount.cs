using Hearthmerge.Engine.Logging;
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

        Add(context, new ShopPopupView(purchases, controller, player, sprites, catalog.GetSpriteByItemID), signal, views, popups);
        Add(context, new PurchaseResultPopupView(controller, sprites, catalog), signal, views, popups);

        purchases.RestoreOwned();
        purchases.RedeemPending();
        return purchases;
    }

    private static void Add(SceneContext context, PopupViewBase popup, ISignalBus signal, ViewModel views, PopupViewModel popups)
    {
        context.Root.AddChild(popup);
        popup.Init(signal, views, popups);
        popup.SetActive(false);
    }
}
