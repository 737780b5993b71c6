/*
 * Touches no display: the inherited start and end counters are the only state it changes.
 */
using Hearthmerge.Engine.Signals;
using Hearthmerge.Game.Core.Views;

namespace Hearthmerge.Game.Core.StandIns.Controllers;

public sealed class HUDController : PlaceholderController
{
    public HUDController(ISignalBus signal, ViewModel viewModel, PopupViewModel popupViewModel)
        : base(signal, viewModel, popupViewModel)
    {
    }
}
