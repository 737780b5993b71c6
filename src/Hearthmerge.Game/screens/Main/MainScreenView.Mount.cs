/*
 * Builds the main screen and the out-of-energy popup from the services in a container and connects
 * them. Mount adds both nodes to the parent, then gives them the same signal bus and view
 * registries, through which the header finds the popup and the popup reaches the screen.
 * MakeAdRefill supplies the popup's ad offer, or null when its services are missing.
 */
using Hearthmerge.Engine.Composition;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Engine.Storage;
using Hearthmerge.Game.Core.Scheduling;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Core.Timers;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.Prefs;
using Hearthmerge.Game.Data.Seams;
using Hearthmerge.Game.Screens.Energy;

namespace Hearthmerge.Game.Screens.Main;

public sealed partial class MainScreenView
{
    /// <summary>
    /// Builds the main screen and its out-of-energy popup under <paramref name="parent"/> (the game scene's root)
    /// from the scene's container, and injects both. The energy regeneration is the scene's when it binds one.
    /// </summary>
    public static MainScreenView Mount(Node parent, GameContainer container)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(container);
        var player = container.Resolve<PlayerData>();
        var prefs = container.Resolve<PrefsHelper>();
        var sprites = container.TryResolve<SpriteLoader>();
        var regeneration = container.TryResolve<EnergyRegeneration>()
            ?? new EnergyRegeneration(player, prefs, container.Resolve<IWallClock>());
        // The size is null when the parent is not in a tree yet; the screen then lays itself out
        // for EngineHost.ReferenceCanvas.
        var screen = parent.Add(new MainScreenView(player, prefs, regeneration, sprites, container.TryResolve<IAnalytics>(), parent.Tree?.CanvasSize));
        // Without the sprite the popup draws its own plain one. The popup also takes over the ad
        // refill and disposes it.
        var popup = parent.Add(new OutOfEnergyView(player, new EnergyPurchase(player, prefs),
            sprites != null && sprites.TryLoad("resources_0", out var energy) ? energy : null, MakeAdRefill(container, player, prefs)));

        var signal = container.Resolve<ISignalBus>();
        var views = container.Resolve<ViewModel>();
        var popups = container.Resolve<PopupViewModel>();
        screen.Init(signal, views, popups);
        popup.Init(signal, views, popups);
        popup.SetActive(false);
        return screen;
    }

    /// <summary>None where the container has no ads or no scheduler (views tested on their own).</summary>
    private static EnergyAdRefill? MakeAdRefill(GameContainer container, PlayerData player, PrefsHelper prefs)
    {
        var ads = container.TryResolve<RewardedAdsHelper>();
        var processor = container.TryResolve<AsyncProcessor>();
        // With null the popup keeps both ad groups hidden. The store is resolved after this check,
        // so a container without ads or a scheduler need not bind one for the timer.
        if (ads == null || processor == null) return null;
        var timer = new GameTimer(TimerType.OutOfEnergy, container.Resolve<IKeyValueStore>(), processor, container.Resolve<IWallClock>(),
            container.TryResolve<ILog>());
        return new EnergyAdRefill(prefs, timer, ads, player, container.TryResolve<IAnalytics>(), container.TryResolve<ICurrentVillage>());
    }
}
