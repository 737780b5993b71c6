using Hearthmerge.Engine.Composition;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Scenes;

namespace Hearthmerge.Game.Core.StandIns.Controllers;

/// <summary>The village controller; the first one made in the run is the static instance, never replaced.</summary>
public sealed class ThemeController : IInitializable
{
    public static ThemeController? instance { get; private set; }

    public int GameStarts { get; private set; }

    public void Initialize()
    {
        instance ??= this;
        GlobalProperties.OnSceneLoaded += OnSceneLoaded;
    }

    private void OnSceneLoaded(int index)
    {
        if (index == SceneLoader.GAME_SCENE) GameStarts++;
    }

    internal static void ResetForTests() => instance = null;
}
