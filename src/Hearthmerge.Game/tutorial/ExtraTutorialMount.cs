/*
 * Resolves what the first village's hand needs, builds its flow and view, and turns game events
 * into calls on the flow. Player actions are dropped while the base tutorial runs, whereas a later
 * village or the bubble lesson finishes the flow regardless. Subscriptions are tied to the scene's
 * lifetime.
 */
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Scenes;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.Prefs;
using Hearthmerge.Game.Data.State;

namespace Hearthmerge.Game.Tutorial;

/// <summary>Puts the first village's hand into the game scene and forwards to it what the player does.</summary>
public static class ExtraTutorialMount
{
    /// <summary>
    /// Call it once per scene, after the container holds the services resolved here; only the log
    /// is optional. The stored position seeds the flow, which writes new ones back through the same
    /// preferences.
    /// </summary>
    public static ExtraTutorialView Build(SceneContext context, TutorialWorld world, TutorialTargets targets, TutorialFlow baseTutorial, Sprite? hand)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(baseTutorial);
        var c = context.Container;
        var prefs = c.Resolve<PrefsHelper>();
        var flow = new ExtraTutorialFlow(prefs.GetExtraTutorialPosition(), world, prefs.SaveExtraTutorialPosition, c.TryResolve<ILog>());
        var view = context.Root.Add(new ExtraTutorialView(flow, targets, () => baseTutorial.IsRunning, hand));

        var signal = c.Resolve<ISignalBus>();
        var bus = signal.Parent ?? signal;
        var player = c.Resolve<PlayerData>();
        var state = c.Resolve<GameState>();
        var tokens = player.PlayerResources.Tokens;
        // Asked at each event rather than once, so forwarding begins as soon as the base tutorial
        // ends.
        bool Quiet() => baseTutorial.IsRunning;
        void Produced(Node _) { if (!Quiet()) flow.Produced(); }
        void BoardChanged() { if (!Quiet()) flow.BoardChanged(); }
        void TaskPressed(TaskEntry _) { if (!Quiet()) flow.TaskCompletePressed(); }
        void WorkArea() { if (!Quiet()) flow.WorkAreaShown(); }
        void Board(bool onBoard) { if (!Quiet()) flow.BoardShown(onBoard); }
        void Upgraded(UpgradeItemSignal _) { if (!Quiet()) flow.Upgraded(); }
        void Coins(int _) { if (!Quiet()) flow.CoinsChanged(); }
        // Not held back by Quiet: reaching village 2 ends the hand even during the base tutorial.
        void Village(int village) { if (village > 1) flow.Finish(); }
        var globals = c.Resolve<GlobalState>();
        var owner = context.Lifetime;
        globals.OnSourceProduceItem.Subscribe(Produced, owner);
        globals.OnGameBoardChanged.Subscribe(BoardChanged, owner);
        globals.OnTaskCompleteButtonPressed.Subscribe(TaskPressed, owner);
        globals.OnShowWorkAreaView.Subscribe(WorkArea, owner);
        globals.OnBubbleTutorialStarted.Subscribe(flow.Finish, owner);
        globals.IsOnGameBoard.AddListener(Board, owner);
        tokens.AddListener(Coins, owner);
        state.ThemeState.Village.AddListener(Village, owner);
        bus.Subscribe<UpgradeItemSignal>(Upgraded, owner);

        // With the base tutorial already over, the hand enters after the flow's 1.5 second delay;
        // otherwise Finished starts it at once.
        if (!baseTutorial.IsRunning) flow.Start();
        baseTutorial.Finished += flow.StartAfterBaseTutorial;
        return view;
    }
}
