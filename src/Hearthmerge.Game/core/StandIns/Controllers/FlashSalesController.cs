/*
 * Adds no sale logic: PlaceholderController's counts of game starts and ends are its whole
 * behaviour.
 */
using Hearthmerge.Engine.Signals;
using Hearthmerge.Game.Core.Views;

namespace Hearthmerge.Game.Core.StandIns.Controllers;

public sealed class FlashSalesController : PlaceholderController
{
    public FlashSalesController(ISignalBus signal, ViewModel viewModel, PopupViewModel popupViewModel)
        : base(signal, viewModel, popupViewModel)
    {
    }
}
