/*
 * Takes part in the scene's start and end through PlaceholderController, which counts both; no
 * grid work happens.
 */
using Hearthmerge.Engine.Signals;
using Hearthmerge.Game.Core.Views;

namespace Hearthmerge.Game.Core.StandIns.Controllers;

public sealed class GameBoardGridControllers : PlaceholderController
{
    public GameBoardGridControllers(ISignalBus signal, ViewModel viewModel, PopupViewModel popupViewModel)
        : base(signal, viewModel, popupViewModel)
    {
    }
}
