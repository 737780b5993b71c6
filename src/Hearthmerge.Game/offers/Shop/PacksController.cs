/*
 * Switches the shop's bundles on or off from the number of flash sale items in the game state. The
 * base class's start hook subscribes to task completion, looks up the shop popup and applies the
 * count once; later tasks apply it again only when the count suffices.
 */
using Hearthmerge.Engine.Signals;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Scenes;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.State;

namespace Hearthmerge.Game.Offers.Shop;

/// <summary>Reveals the shop's bundles once the flash sales hold more than five items, checked at start and after each task.</summary>
public sealed class PacksController : GameController
{
    public const int FlashSaleItemsNeeded = 6;

    private readonly GameState _gameState;
    private ShopPopupView? _shop;

    public PacksController(GameState gameState, ISignalBus signal, ViewModel viewModel, PopupViewModel popupViewModel)
        : base(signal, viewModel, popupViewModel)
    {
        _gameState = gameState ?? throw new ArgumentNullException(nameof(gameState));
    }

    public bool PacksShown { get; private set; }

    protected override void GameInitialized()
    {
        // Tied to GameLifetime, which is why GameDispose has nothing to undo.
        Globals.OnTaskComplete.Subscribe(OnTaskComplete, GameLifetime);
        _shop = PopupViewModel.Find(nameof(ShopPopupView)) as ShopPopupView;
        Apply();
    }

    protected override void GameDispose()
    {
    }

    private bool Enough => _gameState.FlashSalesState.Items.Count >= FlashSaleItemsNeeded;

    private void OnTaskComplete(TaskEntry _)
    {
        if (!Enough) return;
        // Enough has been reached, so this is the last task listened to: bundles shown here are
        // not hidden again if the count later drops.
        Globals.OnTaskComplete.Unsubscribe(OnTaskComplete);
        Apply();
    }

    private void Apply()
    {
        PacksShown = Enough;
        _shop?.SetPacksActive(PacksShown);
    }
}
