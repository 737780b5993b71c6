/*
 * Connects the scene's start to the board build: it fetches the grid view from the view model,
 * lays it out, then hands its cell views and converter to a BoardBuilder along with the game
 * state. Item ids found on the board go to the player data as unlocked elements.
 */
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Game.Board.Grid;
using Hearthmerge.Game.Core.Scenes;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.State;

namespace Hearthmerge.Game.Board.Building;

/// <summary>The scene controller that builds the board when the game scene starts, after the board rules subscribed.</summary>
public sealed class GameBoardBuilder : GameController
{
    private readonly GameState _gameState;
    private readonly PlayerData _playerData;
    private readonly InitTable _initTable;
    private readonly BoardBuilder _builder;

    public GameBoardBuilder(ISignalBus signal, ViewModel viewModel, PopupViewModel popupViewModel,
        ItemsCatalog itemsCatalog, InitTable initTable, GameState gameState, PlayerData playerData, ILog log)
        : base(signal, viewModel, popupViewModel)
    {
        _gameState = gameState ?? throw new ArgumentNullException(nameof(gameState));
        _playerData = playerData ?? throw new ArgumentNullException(nameof(playerData));
        _initTable = initTable ?? throw new ArgumentNullException(nameof(initTable));
        _builder = new BoardBuilder(itemsCatalog, log);
    }

    protected override void GameInitialized()
    {
        // The grid registers itself and creates its cell views during its own initialisation, so
        // that has to come before this call.
        var grid = ViewModel.Get<GameBoardGridView>();
        // Layout precedes the build so that cells already have their positions when items are
        // bound to them.
        grid.LayoutBoard();
        _builder.Build(_gameState.BoardState, grid.ItemViews, grid.Converter, _initTable, _playerData.AddUnlockedElement);
    }

    protected override void GameDispose()
    {
    }
}
