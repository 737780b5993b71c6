using System.Numerics;
using Hearthmerge.Engine.App;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Composition;
using Hearthmerge.Engine.Scenes;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Game.Board.Rewards;
using Hearthmerge.Game.Board.Rules;
using Hearthmerge.Game.Board.Storage;
using Hearthmerge.Game.Board.Views;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Prefs;
using Hearthmerge.Game.Data.Saving;
using Hearthmerge.Game.Progression;
using Hearthmerge.Game.Progression.Milestones;
using Hearthmerge.Game.Progression.Tasks;
using Hearthmerge.Game.Progression.Upgrades;
using Hearthmerge.Game.Progression.Villages;
using Hearthmerge.Game.Screens.Main;
using Hearthmerge.Game.Screens.Skin;
using Hearthmerge.Game.Screens.Sound;

namespace Hearthmerge.Game.Core.Composition;

/// <summary>
/// Scene 1: the game. The main screen holds the village and the board as two pages; the popups go on top,
/// in the order they may cover each other.
/// </summary>
public sealed class GameScene : IScene
{
    public void InstallBindings(ContainerBuilder builder) => builder.Install(new MainSceneInstaller());

    public void Build(SceneContext context)
    {
        var c = context.Container;
        var signal = c.Resolve<ISignalBus>();
        var views = c.Resolve<ViewModel>();
        var popups = c.Resolve<PopupViewModel>();
        var upgrades = c.Resolve<VillageUpgrades>();
        var sprites = c.Resolve<ISpriteSource>();
        // The first frame's largest picture is read while the rest of the scene is built.
        var theme = c.Resolve<ThemeController>();
        theme.PrefetchBackground();

        var screen = MainScreenView.Mount(context.Root, c);

        var village = screen.VillagePage.Add(new UpgradableItemsView(upgrades, sprites));
        village.Stretch();
        village.Init(signal, views, popups);

        var bar = screen.ProgressBarSlot.Add(new ProgressBar(upgrades, c.Resolve<PrefsHelper>(),
            () => new VillageReward(theme.GetItemRewardSprite(), theme.GetGemsRewardAmount(), theme.GetEnergyRewardAmount()), sprites));
        bar.Stretch();
        bar.Init(signal, views, popups);
        bar.Filled += () => screen.OnProgressValueChange(bar.Value, bar.Max);
        screen.AffordableUpgrades = upgrades.CountAffordableOpen;
        // A returning player with coins to spend sees the build button before the coins next change.
        upgrades.Loaded += screen.EnableAndSetUpgradeAmount;
        Board.Bubbles.FloatingBubblesPage.Build(context, screen);

        var tasks = screen.BoardPage.Add(new TaskPanelView());
        tasks.Position = new Vector2(0f, TaskRowTop);
        tasks.Init(signal, views, popups);
        Progression.DailyTasks.DailyTasksMount.Build(context, tasks);
        screen.WorkAreaShown += shown => tasks.SetRightInset(shown ? MainScreenView.WorkAreaRoom : 0f);
        tasks.SetRightInset(screen.WorkAreaButton.ActiveSelf ? MainScreenView.WorkAreaRoom : 0f);
        upgrades.Loaded += () => screen.SetChapterNumber(upgrades.Village);
        screen.SetChapterNumber(upgrades.Village);
        Board.BoardPage.Build(context, screen.BoardPage);
        var milestones = screen.BoardPage.Add(new MilestoneView());
        milestones.Init(signal, views, popups);
        Board.Popups.ItemPopupsPage.Build(context, screen.InfoPanelSlot, context.Root);
        // Over the grid and its signs: the description cloud opens across the board's bottom row.
        screen.InfoPanelSlot.SetAsLastSibling();
        var cellSprites = new LoaderCellSprites(c.Resolve<SpriteLoader>());
        var storage = screen.BoardPage.Add(new StorageView(cellSprites));
        PlaceCorner(storage.DropArea, new Vector2(RightColumnX, SideButtonY));
        storage.Init(signal, views, popups);
        storage.PlaceOver(screen.PanelLayer);
        var rewards = screen.BoardPage.Add(new RewardAreaView(cellSprites));
        PlaceCorner(rewards, new Vector2(LeftColumnX, SideButtonY));
        rewards.Init(signal, views, popups);
        var sound = c.Resolve<SoundManager>();
        c.Resolve<GameBoardGridControllers>().PlaySound = sound.PlaySound;
        var taskController = c.Resolve<TaskController>();
        taskController.PlaySound = sound.PlaySound;
        taskController.ToVillageAndOpenUpgrades = screen.ToVillageAndOpenUpgrades;

        // A quit or pause lands every flying reward before the save that follows it.
        var saves = c.Resolve<SaveManager>();
        if (screen.Particles is { } particles)
        {
            saves.LandInFlight += particles.CompleteAll;
            context.Lifetime.OnEnd(() => saves.LandInFlight -= particles.CompleteAll);
        }

        AddPopup(context, new UpgradesPopupView(upgrades, sprites), signal, views, popups);
        AddPopup(context, new OutOfCoinsView(), signal, views, popups);
        AddPopup(context, new EndOfContentView(c.TryResolve<WebPageOpener>(), socialPageAddress: null), signal, views, popups);
        Progression.Raids.RaidsMount.Build(context, screen);
        AddVillageTransition(context, sprites, signal, views, popups);
        AddPopup(context, new Services.Backend.GameProgressConflictView(c.Resolve<Services.Backend.BackendLogin>(),
            c.Resolve<Core.Global.SaveGate>()), signal, views, popups);
        context.Root.Add(new Services.Backend.AccountLoginManager(c.Resolve<Services.Backend.BackendLogin>())).Init(signal, views, popups);

        Services.Analytics.OpenGameExperience.Mount(context);
        Services.Notifications.NotificationsController.Mount(context);
        Offers.OffersMount.Build(context);
        Screens.Menu.MenuMount.Build(context);
        Tutorial.TutorialMount.Build(context, screen);
        Tutorial.Story.StoryMount.Build(context);

        var loader = c.Resolve<SpriteLoader>();
        context.Root.AddChild(new UiDresser(context.Root, new UiArt(c.TryResolve<SpriteLibrary>()),
            coin: loader.TryLoad("resources_2", out var coin) ? coin : null,
            star: loader.TryLoad("Sprites/starSprite", out var star) ? star : null));
    }

    /// <summary>The completion, the village list and the visit, with the curtain above them all.</summary>
    private static void AddVillageTransition(SceneContext context, ISpriteSource sprites, ISignalBus signal, ViewModel views, PopupViewModel popups)
    {
        var c = context.Container;
        var completion = c.Resolve<VillageCompletion>();
        context.Lifetime.OnEnd(completion.Abandon);
        // After the flights: the item's landing pays, and then the completion can move on before the leaving save.
        var saves = c.Resolve<SaveManager>();
        saves.LandInFlight += completion.Land;
        context.Lifetime.OnEnd(() => saves.LandInFlight -= completion.Land);
        var villages = c.Resolve<Data.Content.VillageData>();
        AddPopup(context, new VillageListPopupView(villages, c.Resolve<Data.State.GameState>(), c.Resolve<VillageUpgrades>(), completion, sprites),
            signal, views, popups);
        AddPopup(context, new VisitVillageView(c.Resolve<Data.Content.UpgradableEntityList>(), villages, sprites,
            c.Resolve<Data.Seams.IAnalytics>()), signal, views, popups);
        AddPopup(context, new VillageCompletedView(c.Resolve<ThemeController>(), completion, sprites), signal, views, popups);
        AddPopup(context, new LoadingTransitionView(), signal, views, popups);
    }

    private const float TaskRowTop = 170f;
    private const float SideButtonY = 1722f;
    // Where home and shop stop when the board is in.
    private const float LeftColumnX = 140f;
    private const float RightColumnX = 970f;
    private static readonly Vector2 SideButtonSize = new(150f, 114f);

    /// <summary>The reward and storage buttons stand above home and shop, on either side of the info panel's band.</summary>
    private static void PlaceCorner(Engine.Nodes.Node node, Vector2 centre)
    {
        node.AnchorMin = node.AnchorMax = Vector2.Zero;
        node.Pivot = new Vector2(0.5f, 0.5f);
        node.Size = SideButtonSize;
        node.Position = centre;
    }

    /// <summary>Popups wait hidden until something shows them.</summary>
    private static void AddPopup(SceneContext context, PopupViewBase popup, ISignalBus signal, ViewModel views, PopupViewModel popups)
    {
        context.Root.AddChild(popup);
        popup.Init(signal, views, popups);
        popup.SetActive(false);
    }
}
