using System.Reflection;
using Hearthmerge.Game.Core.Scheduling;
using Hearthmerge.Game.Data.Saving;
using Hearthmerge.Game.Offers.Shop;
using Hearthmerge.Tests.Game.Hosting;

namespace Hearthmerge.Tests.Game.Core;

/// <summary>
/// The game scene's controllers listen to objects of the project, which outlive the scene; what they bound to
/// their lifetime must be gone when the scene is, or every reload would hear each happening once more.
/// (The village value is not among them: each load of the save brings a new one.)
/// </summary>
public sealed class SceneReloadListenerTests
{
    public static TheoryData<string> Sources => new()
    {
        "leaving",           // orders and daily orders land their flights before the save
        "purchase",          // village and milestone offers, follow-ups, chain offers; the shop, starter pack and no-ads popups
        "purchase continue", // chain offers
        "pointer click",     // floating bubbles
    };

    private const float StartUpSeconds = 2f;

    [Theory]
    [MemberData(nameof(Sources))]
    public void A_scene_reload_leaves_none_of_the_old_scenes_listeners_on_the_project(string source)
    {
        using var game = new GameTestHost();
        // Some controllers start listening a moment into the scene (the village offers after 1.5 s).
        game.Host.Step(StartUpSeconds);
        int first = Listeners(game, source);
        Assert.True(first > 0, source + " has no listener in the game scene");

        game.Reload(StartUpSeconds);
        game.Reload(StartUpSeconds);

        Assert.Equal(first, Listeners(game, source));
    }

    private static int Listeners(GameTestHost game, string source) => source switch
    {
        "leaving" => Count(game.Project<SaveManager>(), nameof(SaveManager.LandInFlight)),
        "purchase" => Count(game.Project<IAPController>(), nameof(IAPController.OnPurchaseSuccess)),
        "purchase continue" => Count(game.Project<IAPController>(), nameof(IAPController.OnButtonPressedPurchaseSuccess)),
        "pointer click" => Count(game.Project<AsyncProcessor>(), nameof(AsyncProcessor.OnMouseClick)),
        _ => throw new ArgumentOutOfRangeException(nameof(source), source, null),
    };

    // An event declared as a field keeps its listeners in a private field of the same name.
    private static int Count(object owner, string eventName)
    {
        var field = owner.GetType().GetField(eventName, BindingFlags.Instance | BindingFlags.NonPublic)
            ?? throw new InvalidOperationException($"{owner.GetType().Name} has no event field {eventName}");
        return (field.GetValue(owner) as Delegate)?.GetInvocationList().Length ?? 0;
    }
}
