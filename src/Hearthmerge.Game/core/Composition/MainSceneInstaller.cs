/*
 * Registers the game scene's object graph by type: shared services first, then the controllers,
 * then the rules for stories, village completion, raids and shields. It hands over no instances,
 * so constructing them and supplying their dependencies is left to the container. The sequence of
 * calls is part of the behaviour, because it decides the order in which the controllers come to
 * life. Some types are bound under an interface, which lets their users depend on the role instead
 * of the class.
 */
using Hearthmerge.Engine.Composition;

namespace Hearthmerge.Game.Core.Composition;

/// <summary>The game scene's controllers, in the order they are made, initialised and started.</summary>
public sealed class MainSceneInstaller : IInstaller
{
    public void InstallBindings(ContainerBuilder builder)
    {
        // Services the controllers share; they come first so every controller can take them.
        builder.BindSingle<Progression.SpriteLibrarySource>().As<Progression.ISpriteSource>();
        builder.BindSingle<Progression.Upgrades.VillageUpgrades>();
        builder.BindSingle<Screens.Energy.EnergyRegeneration>();
        builder.BindSingle<Board.Effects.SignalBoardEffects>().As<Board.Effects.IBoardEffects>();
        builder.BindSingle<Board.Rules.PopupBoardScreens>().As<Board.Rules.IBoardScreens>();

        // Place a new controller after those whose initialised state it relies on; reordering
        // these lines changes start-up behaviour even though it still compiles.
        builder.BindSingle<Board.Rules.GameBoardGridControllers>();
        builder.BindSingle<Progression.Tasks.TaskController>();
        builder.BindSingle<Offers.ChainOffers.ChainOfferController>();
        builder.BindSingle<Offers.Contextual.ContextualOffersController>();
        builder.BindSingle<Offers.Contextual.IAPBoughtOffersController>();
        builder.BindSingle<Offers.Contextual.IAPExpiredOffersController>();
        builder.BindSingle<Board.Building.GameBoardBuilder>();
        builder.BindSingle<Progression.Villages.ThemeController>();
        builder.BindSingle<Board.Rewards.RewardAreaController>();
        builder.BindSingle<Progression.Milestones.MilestoneController>();
        builder.BindSingle<Board.InfoPanel.InfoPanelController>();
        builder.BindSingle<Board.Storage.StorageController>();
        builder.BindSingle<Screens.Energy.HUDController>();
        // Also serves the IFlashSaleAds seam, so code in the data layer can reach flash-sale ads
        // without naming this controller.
        builder.BindSingle<Offers.FlashSales.FlashSalesController>().As<Data.Seams.IFlashSaleAds>();
        builder.BindSingle<Progression.DailyTasks.DailyTaskController>();
        builder.BindSingle<Offers.Shop.PacksController>();
        builder.BindSingle<Services.Analytics.FirstSessionCounters>();
        builder.BindSingle<Progression.Shields.ShieldController>();
        builder.BindSingle<Core.StandIns.Controllers.LocalNotificationService>();
        builder.BindSingle<Offers.CoinsEvent.EventManager>();
        builder.BindSingle<Offers.CoinsEvent.CoinsEventController>();
        builder.BindSingle<Board.Bubbles.FloatingBubbleController>();
        // Not a controller: the rules behind the completion screens, made after the controllers it needs.
        builder.BindSingle<Tutorial.Story.StoryCatalog>();
        // Code that asks for ITutorialGate gets the story version; to change the gating rule, swap
        // the class here and leave its users alone.
        builder.BindSingle<Tutorial.Story.StoryTutorialGate>().As<Tutorial.ITutorialGate>();
        builder.BindSingle<Progression.Villages.VillageCompletion>();
        builder.BindSingle<Progression.Raids.VillageRaid>();
        builder.BindSingle<Progression.Shields.ShieldCollection>();
        builder.BindSingle<Progression.Shields.StolenCoinsRestore>();
    }
}
