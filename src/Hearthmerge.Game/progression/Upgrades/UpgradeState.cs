namespace Hearthmerge.Game.Progression.Upgrades;

/// <summary>
/// Where one building stands: its first upgrade number, its number of steps and its current upgrade
/// number, which runs from the first number (nothing done) to first + steps (every step done).
/// </summary>
public readonly record struct UpgradeState(int First, int Steps, int Current)
{
    public int Final => First + Steps;

    public int StepsDone => Current - First;

    public bool IsComplete => Current >= Final;

    /// <summary>Index into the price list of the next step; -1 once every step is done.</summary>
    public int NextPriceIndex => IsComplete ? -1 : StepsDone;

    /// <summary>The picture the village page shows; none before the first step (the building is still a site).</summary>
    public int? Picture => Current > First ? Current - 1 : null;

    /// <summary>The popup's pictures: the present look and, while a step is left after one is done, the look after it.</summary>
    public (int Present, int? Next) TilePictures =>
        IsComplete ? (Final - 1, null)
        : Current == First ? (First, null)
        : (Current - 1, Current);

    public UpgradeState Advance() => IsComplete ? this : this with { Current = Current + 1 };

    /// <summary>
    /// A saved number is input: a content update may have cut the steps, a damaged save may hold anything,
    /// so it is brought back into the building's range; no saved number means nothing done yet.
    /// </summary>
    public static UpgradeState Restore(int first, int steps, int? saved)
    {
        steps = Math.Max(0, steps);
        int current = Math.Clamp(saved ?? first, first, first + steps);
        return new UpgradeState(first, steps, current);
    }
}
