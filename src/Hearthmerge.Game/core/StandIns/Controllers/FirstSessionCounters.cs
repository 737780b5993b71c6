/*
 * Counts game starts and ends through PlaceholderController; the constructor only hands the base
 * its services.
 */
using Hearthmerge.Engine.Signals;
using Hearthmerge.Game.Core.Views;

namespace Hearthmerge.Game.Core.StandIns.Controllers;

public sealed class FirstSessionCounters : PlaceholderController
{
    public FirstSessionCounters(ISignalBus signal, ViewModel viewModel, PopupViewModel popupViewModel)
        : base(signal, viewModel, popupViewModel)
    {
    }
}
