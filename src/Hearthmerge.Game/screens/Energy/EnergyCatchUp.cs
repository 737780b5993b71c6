namespace Hearthmerge.Game.Screens.Energy;

/// <summary>
/// What the time away earned: the energy to show, the stored start of the interval under way (0 when full)
/// and the seconds left in it.
/// </summary>
public readonly record struct EnergyCatchUp(int Energy, int Start, int SecondsLeft)
{
    public const int MaxEnergy = 100;
    public const int Interval = 120;

    public bool IsFull => Start == 0;

    /// <summary>
    /// Counts the whole intervals after the stored start that ended before now; one ending exactly now is not
    /// earned, and a full interval starts from now instead. With no stored start every interval since the epoch
    /// has passed, so the bar fills. A start in the future earns nothing and its first interval runs to
    /// start + 120, however long that is from now.
    /// </summary>
    public static EnergyCatchUp Compute(int energy, int storedStart, int now)
    {
        if (energy >= MaxEnergy) return new EnergyCatchUp(energy, 0, 0);
        long elapsed = (long)now - storedStart;
        // The smallest k >= 0 with start + 120 * (k + 1) >= now.
        long earned = elapsed <= 0 ? 0 : (elapsed + Interval - 1) / Interval - 1;
        if (energy + earned >= MaxEnergy) return new EnergyCatchUp(MaxEnergy, 0, 0);
        long next = storedStart + (earned + 1) * Interval;
        int left = (int)Math.Max(0, next - now);
        if (left == 0) return new EnergyCatchUp(energy + (int)earned, now, Interval);
        return new EnergyCatchUp(energy + (int)earned, (int)(next - Interval), left);
    }
}
