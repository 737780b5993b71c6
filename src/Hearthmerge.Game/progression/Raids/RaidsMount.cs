using System.Numerics;
using Hearthmerge.Engine.Scenes;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Game.Board.Rules;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.Saving;
using Hearthmerge.Game.Progression.Shields;
using Hearthmerge.Game.Progression.Villages;
using Hearthmerge.Game.Screens.Main;

namespace Hearthmerge.Game.Progression.Raids;

/// <summary>
/// Puts the raid screens, the shield counter and the shield and attack popups into the game scene, and lands a
/// raid or a broken shield still under way before a leaving save, and when the scene ends.
/// </summary>
public static class RaidsMount
{
    /// <summary>On the village page, right of its caption and above the progress bar's end.</summary>
    public static readonly Vector2 ShieldCounterCentre = new(900, 222);

    public static void Build(SceneContext context, MainScreenView screen)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(screen);
        var c = context.Container;
        var signal = c.Resolve<ISignalBus>();
        var views = c.Resolve<ViewModel>();
        var popups = c.Resolve<PopupViewModel>();
        var sprites = c.Resolve<ISpriteSource>();
        var raid = c.Resolve<VillageRaid>();
        var shields = c.Resolve<ShieldCollection>();
        var restore = c.Resolve<StolenCoinsRestore>();
        shields.Board = c.Resolve<GameBoardGridControllers>();

        var counter = screen.VillagePage.Add(new ShieldView(sprites.Load("shields_2")) { Position = ShieldCounterCentre });
        counter.Init(signal, views, popups);
        counter.SetActive(false);

        Add(context, new AttackVillageView(raid, c.Resolve<UpgradableEntityList>(), c.Resolve<ThemeController>().GetVillageSprite, sprites), signal, views, popups);
        Add(context, new VillageAttackEndView(sprites.Load("resources_2")), signal, views, popups);
        var collect = Add(context, new ShieldCollectPopupView(shields, sprites), signal, views, popups);
        // On the board the shield goes home through the home button; on the village page straight to its counter.
        collect.HomeTarget = () => GlobalProperties.IsOnGameBoard.Value || !counter.ActiveInHierarchy
            ? screen.GetBackToHomeButtonPosition()
            : counter.IconPosition;
        Add(context, new OfflineAttacksPopup(restore, sprites), signal, views, popups);

        var saves = c.Resolve<SaveManager>();
        void Land()
        {
            raid.Land();
            shields.LandEnergy();
        }
        saves.LandInFlight += Land;
        context.Lifetime.OnEnd(() =>
        {
            saves.LandInFlight -= Land;
            Land();
            restore.Cancel();
        });
    }

    private static T Add<T>(SceneContext context, T popup, ISignalBus signal, ViewModel views, PopupViewModel popups) where T : PopupViewBase
    {
        context.Root.AddChild(popup);
        popup.Init(signal, views, popups);
        popup.SetActive(false);
        return popup;
    }
}
