/*
 * Checks that what a GameController subscribes through GameLifetime lasts only as long as its game
 * scene. Scene changes are simulated by raising OnSceneLoaded on a GameRun, after Initialize has
 * attached the controller.
 */
using Hearthmerge.Engine.Signals;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Scenes;
using Hearthmerge.Game.Core.Views;

namespace Hearthmerge.Tests.Game.Core;

public sealed class GameControllerTests
{
    private sealed class Listening(GameRun run) : GameController(new SignalBus(), new ViewModel(), new PopupViewModel(), run)
    {
        public int Heard { get; private set; }

        /// <summary>
        /// Binding to GameLifetime is what ends this subscription; no code here unsubscribes.
        /// </summary>
        protected override void GameInitialized() => Globals.OnGameBoardChanged.Subscribe(() => Heard++, GameLifetime);

        protected override void GameDispose()
        {
        }
    }

    [Fact]
    public void What_a_controller_binds_to_its_game_ends_with_the_scene_and_a_reload_hears_once()
    {
        var run = new GameRun();
        var controller = new Listening(run);
        controller.Initialize();

        run.Globals.OnSceneLoaded.Raise(SceneLoader.GameScene);
        run.Globals.OnGameBoardChanged.Raise();
        // Loading another scene ends the game lifetime, so the board change raised next must not
        // be counted.
        run.Globals.OnSceneLoaded.Raise(SceneLoader.LoadingScene);
        run.Globals.OnGameBoardChanged.Raise();
        Assert.Equal(1, controller.Heard);

        // A second controller of the next game scene; the first is detached and hears nothing more.
        var next = new Listening(run);
        next.Initialize();
        run.Globals.OnSceneLoaded.Raise(SceneLoader.GameScene);
        run.Globals.OnGameBoardChanged.Raise();
        // The first controller stays at 1 although the game scene was loaded again.
        Assert.Equal((1, 1), (controller.Heard, next.Heard));
    }
}
