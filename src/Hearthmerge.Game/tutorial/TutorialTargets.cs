using Hearthmerge.Engine.Nodes;
using Hearthmerge.Game.Board.Rules;
using Hearthmerge.Game.Progression.Tasks;
using Hearthmerge.Game.Progression.Upgrades;
using Hearthmerge.Game.Screens.Main;

namespace Hearthmerge.Game.Tutorial;

/// <summary>
/// Finds what each base step points at. The choice comes from the models (which pair merges, which generator is
/// ready, which building the coins cover); the views only say where that thing is drawn this frame, so the frame
/// follows a scroll, a layout change or a resized window.
/// </summary>
public sealed class TutorialTargets
{
    // The starting board's hinted cells, by cell key; any other pair stands in when these no longer merge.
    private static readonly Dictionary<int, (int From, int To)> MergeCells = new()
    {
        [2] = (31, 32),
        [3] = (32, 30),
        [4] = (24, 38),
        [6] = (30, 39),
    };

    private readonly TutorialWorld _world;
    private readonly MainScreenView _screen;
    private readonly VillageUpgrades _upgrades;
    private readonly TaskController _tasks;

    public TutorialTargets(TutorialWorld world, MainScreenView screen, VillageUpgrades upgrades, TaskController tasks)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _screen = screen ?? throw new ArgumentNullException(nameof(screen));
        _upgrades = upgrades ?? throw new ArgumentNullException(nameof(upgrades));
        _tasks = tasks ?? throw new ArgumentNullException(nameof(tasks));
    }

    /// <summary>True when the step's screen is not the one shown, so the aim is the button that goes there.</summary>
    public bool IsOnWrongScreen(int step) =>
        (TutorialFlow.IsBoardStep(step) && step != TutorialFlow.WorkAreaStep && !_world.IsOnBoard)
        || (step is TutorialFlow.InfoStep or TutorialFlow.UpgradeStep && _world.IsOnBoard);

    /// <summary>What the step points at now; null when there is nothing to point at (the step then waits or is passed).</summary>
    public TutorialAim? Aim(int step)
    {
        if (IsOnWrongScreen(step))
            return Shown(step is TutorialFlow.InfoStep or TutorialFlow.UpgradeStep ? _screen.BackToHomeButton : _screen.ToBoardButton);
        return OnItsScreen(step);
    }

    /// <summary>What the first village's hand points at now; null when there is nothing to point at.</summary>
    public TutorialAim? Aim(ExtraHint hint) => hint switch
    {
        ExtraHint.Generator => OnItsScreen(TutorialFlow.ProduceStep),
        ExtraHint.Task => OnItsScreen(TutorialFlow.TaskStep),
        ExtraHint.WorkArea => OnItsScreen(TutorialFlow.WorkAreaStep),
        ExtraHint.Building => Building() is { } b
            ? Shown(b.UpgradeButton.ActiveInHierarchy && b.DetailsOpen ? b.UpgradeButton : b.ShowInfoButton.ActiveInHierarchy ? b.ShowInfoButton : b)
            : null,
        ExtraHint.ToBoard => Shown(_screen.ToBoardButton),
        _ => null,
    };

    private TutorialAim? OnItsScreen(int step)
    {
        switch (step)
        {
            case 1:
                return Shown(_screen.ToBoardButton);
            case 2 or 3 or 4 or 6:
                var pair = _world.FindPair(_world.Cells(), MergeCells[step]);
                return pair is { } p ? TutorialAim.Drag(p.From.Node.CanvasBounds, p.To.Node.CanvasBounds) : null;
            case TutorialFlow.ProduceStep:
                var generator = _world.Cells().FirstOrDefault(c => TutorialWorld.IsReadyGenerator(c.Item));
                return generator != null ? TutorialAim.On(generator.Node.CanvasBounds) : null;
            case TutorialFlow.TaskStep:
                var card = _tasks.TaskPanel?.DescendantsOfType<TaskViewBase>()
                    .FirstOrDefault(t => t.ActiveInHierarchy && t.CompleteButton.ActiveInHierarchy);
                return card != null ? Shown(card.CompleteButton) : null;
            case TutorialFlow.WorkAreaStep:
                return Shown(_screen.WorkAreaButton);
            case TutorialFlow.InfoStep:
                return Building() is { } b ? Shown(b.ShowInfoButton.ActiveInHierarchy ? b.ShowInfoButton : b) : null;
            case TutorialFlow.UpgradeStep:
                return Building() is { } u ? Shown(u.UpgradeButton.ActiveInHierarchy && u.DetailsOpen ? u.UpgradeButton : u) : null;
            default:
                return null;
        }
    }

    /// <summary>The first open building the coins cover, in the village's order.</summary>
    public UpgradableItemView? Building() =>
        _screen.VillagePage.DescendantsOfType<UpgradableItemView>()
            .Where(v => v.ActiveInHierarchy && !v.IsUpgrading && _upgrades.IsOpen(v.Index) && _upgrades.CanAfford(v.Index))
            .OrderBy(v => v.Index)
            .FirstOrDefault();

    private static TutorialAim? Shown(Node node) =>
        node.ActiveInHierarchy && node.CanvasBounds.Width > 1f ? TutorialAim.On(node.CanvasBounds) : null;
}
