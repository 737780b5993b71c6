using Hearthmerge.Engine.Signals;
using Hearthmerge.Game.Core.Scenes;
using Hearthmerge.Game.Core.Views;

namespace Hearthmerge.Game.Core.StandIns.Controllers;

/// <summary>A scene controller whose subsystem is not built yet: it starts and ends, doing nothing in between.</summary>
public abstract class PlaceholderController : GameController
{
    protected PlaceholderController(ISignalBus signal, ViewModel viewModel, PopupViewModel popupViewModel)
        : base(signal, viewModel, popupViewModel)
    {
    }

    public int GameInitializedCount { get; private set; }
    public int GameDisposeCount { get; private set; }

    protected override void GameInitialized() => GameInitializedCount++;

    protected override void GameDispose() => GameDisposeCount++;
}
