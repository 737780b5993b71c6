/*
 * Assembles the tutorial when the game scene is built and connects it to the running game. Build
 * resolves the game's controllers, wraps them in a world, a store and a target finder, and drives
 * one TutorialFlow from them. The view draws that flow, while static game events, two upgrade
 * signals and a button click push the player's actions into it. The bubble and raid lessons are
 * mounted whether or not the base tutorial still runs. GlobalProperties.IsTutorialRunning is the
 * shared flag: it is set from the flow here, then cleared when the flow finishes or the scene's
 * lifetime ends.
 */
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Scenes;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Engine.Storage;
using Hearthmerge.Game.Board.Bubbles;
using Hearthmerge.Game.Board.InfoPanel;
using Hearthmerge.Game.Board.Rules;
using Hearthmerge.Game.Core.Scheduling;
using Hearthmerge.Game.Progression.Raids;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.Saving;
using Hearthmerge.Game.Data.Seams;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.State;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Game.Progression.Tasks;
using Hearthmerge.Game.Progression.Upgrades;
using Hearthmerge.Game.Screens.Main;
using Hearthmerge.Game.Screens.Skin;

namespace Hearthmerge.Game.Tutorial;

/// <summary>
/// Puts the base tutorial into the game scene, above everything else, and forwards to its steps what the player
/// does: merges, products, orders, the build button, the building buttons and the screen switches; and the bubble
/// and raid lessons, which wait in the popup queue behind every other popup.
/// </summary>
public static class TutorialMount
{
    public static TutorialView Build(SceneContext context, MainScreenView screen)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(screen);
        var c = context.Container;
        var signal = c.Resolve<ISignalBus>();
        // The views get the scene's own bus, but the upgrade signals below are listened for on its
        // parent when it has one.
        var bus = signal.Parent ?? signal;
        var board = c.Resolve<GameBoardGridControllers>();
        var tasks = c.Resolve<TaskController>();
        var upgrades = c.Resolve<VillageUpgrades>();
        var player = c.Resolve<PlayerData>();
        var world = new TutorialWorld(board, tasks, upgrades, player);
        var store = new TutorialStore(player, c.Resolve<IKeyValueStore>(), c.Resolve<SaveRequests>());
        var state = c.Resolve<GameState>();
        // Must come before the flow is created, so that the flow is built on the corrected step.
        // Position 0 alone can't tell a new player from an old save: with village 2 it becomes
        // LastStep, with village 1 and no finished order it stays 0.
        if (store.Position == 0 && HasPlayedOn(state))
        {
            // A save made before the game had a tutorial (the tutorial itself saves from its third step on): its
            // player is past the opening, and must keep their energy.
            c.TryResolve<ILog>()?.Info("Tutorial: the save has progress past the opening; the base tutorial counts as done");
            store.Position = TutorialFlow.LastStep;
        }
        var flow = new TutorialFlow(store, world, c.TryResolve<IAnalytics>(), c.TryResolve<ILog>());
        GlobalProperties.IsTutorialRunning = flow.IsRunning;

        var art = new UiArt(c.TryResolve<SpriteLibrary>());
        var hand = c.TryResolve<Progression.ISpriteSource>()?.Load(Story.StoryArt.Hand);
        var views = c.Resolve<ViewModel>();
        var popups = c.Resolve<PopupViewModel>();
        var targets = new TutorialTargets(world, screen, upgrades, tasks);
        var view = new TutorialView(flow, targets, c.TryResolve<ITutorialGate>(), hand, art.Popup, c.TryResolve<ILog>());
        context.Root.AddChild(view);
        view.Init(signal, views, popups);
        ExtraTutorialMount.Build(context, world, targets, flow, hand);

        // These two lessons are mounted ahead of the early return below, so a player who is done
        // with the base tutorial still gets them.
        var queue = c.Resolve<AsyncProcessor>();
        var bubbles = new BubbleTutorialOverlay(queue, hand);
        context.Root.AddChild(bubbles);
        bubbles.Init(signal, views, popups);
        c.Resolve<FloatingBubbleController>().Tutorial = bubbles;
        var raid = new RaidTutorialOverlay(queue, c.Resolve<VillageRaid>(), hand);
        context.Root.AddChild(raid);
        raid.Init(signal, views, popups);
        c.Resolve<InfoPanelController>().ShowShovelTutorial = raid.ShowBlock;

        flow.Finished += () =>
        {
            GlobalProperties.IsTutorialRunning = false;
            screen.ToGameBoard();
        };
        // With the base tutorial done, the view stays inactive as its constructor left it, and no
        // game event is hooked up.
        if (!flow.IsRunning) return view;

        // Named local functions rather than inline lambdas, because the removal at the lifetime's
        // end must pass an equal delegate to take the handler off.
        void Merged(Node _) => flow.Merged();
        // The item id is null when there is no grid view or the node isn't found on it.
        void Produced(Node node) => flow.Produced(board.GetGameBoardGridView()?.Find(node)?.Item.ItemId);
        void TaskDone(TaskEntry _) => flow.TaskCompleted();
        void Board(bool shown) => flow.BoardShown(shown);
        void Info(UpgradeButtonSignal _) => flow.InfoPressed();
        void Bought(UpgradeItemSignal _) => flow.UpgradeBought();
        GlobalProperties.OnItemMerged += Merged;
        GlobalProperties.OnSourceProduceItem += Produced;
        GlobalProperties.OnTaskComplete += TaskDone;
        GlobalProperties.IsOnGameBoard.AddListener(Board);
        bus.Subscribe<UpgradeButtonSignal>(Info, context.Lifetime);
        bus.Subscribe<UpgradeItemSignal>(Bought, context.Lifetime);
        screen.WorkAreaButton.OnClick.AddListener(flow.WorkAreaPressed);
        // The static events outlive the scene: a handler left on them would keep this flow alive
        // and feed it the next scene's actions. The two bus subscriptions are tied to the lifetime
        // instead.
        context.Lifetime.OnEnd(() =>
        {
            GlobalProperties.OnItemMerged -= Merged;
            GlobalProperties.OnSourceProduceItem -= Produced;
            GlobalProperties.OnTaskComplete -= TaskDone;
            GlobalProperties.IsOnGameBoard.RemoveListener(Board);
            screen.WorkAreaButton.OnClick.RemoveListener(flow.WorkAreaPressed);
            GlobalProperties.IsTutorialRunning = false;
        });
        view.Show();
        return view;
    }

    /// <summary>A village past the first, or a finished order (every order pays; the opening's first order is the tutorial's).</summary>
    public static bool HasPlayedOn(GameState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        // Any one sign is enough. Entries in CompletedTasks with an empty Tasks list don't count,
        // so their mere presence leaves the result false.
        return state.ThemeState.Village.Value > 1
               || state.TaskState.CompletedAllTaskCount > 0
               || state.TaskState.CompletedTasks.Any(v => v.Tasks.Count > 0);
    }
}
