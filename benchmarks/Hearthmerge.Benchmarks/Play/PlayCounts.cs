/*
 * Collects the tallies of a scripted play run in plain public fields that can be incremented in
 * place. JournalSession watches TasksCompleted to time its quit and prints the whole tally in its
 * closing line.
 */
namespace Hearthmerge.Benchmarks.Play;

/// <summary>What the scripted player did, to show the run really played.</summary>
public sealed class PlayCounts
{
    public int Merges;
    public int FailedDrags;
    public int GeneratorTaps;
    public int Productions;
    public int TasksCompleted;
    public int UpgradeTaps;
    public int UpgradesBought;
    public int TripsHome;
    public int PopupsClosed;
    public int IdleWaits;
    public int EnergyRefills;
    public int ItemsCleared;
    public int FreeSpeedUps;
    public int AreasUnlocked;
    public int RewardsPlaced;
    public int CelebrationTaps;
    public int Collected;
    public int TutorialActions;
    public int StoryTaps;

    /// <summary>
    /// Attempts stand beside results, as in "generator taps 12 -&gt; productions 10", so taps that
    /// gave nothing show up as the difference. Each field is named by hand, so a new counter must
    /// be added here to be printed.
    /// </summary>
    public override string ToString() =>
        $"merges {Merges} (failed drags {FailedDrags}), generator taps {GeneratorTaps} -> productions {Productions}, " +
        $"tasks completed {TasksCompleted}, trips home {TripsHome}, upgrade taps {UpgradeTaps} -> steps bought {UpgradesBought}, " +
        $"board areas unlocked {AreasUnlocked}, rewards placed {RewardsPlaced}, celebration taps {CelebrationTaps}, story taps {StoryTaps}, collected from the board {Collected}, " +
        $"tutorial touches {TutorialActions}, popups closed {PopupsClosed}, energy refills {EnergyRefills}, items cleared by the script {ItemsCleared}, free speed-ups {FreeSpeedUps}, idle waits {IdleWaits}";
}
