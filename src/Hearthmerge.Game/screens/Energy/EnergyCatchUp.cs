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
    /// An interval that ends exactly now counts as earned. A start in the future (the clock went back) is
    /// taken as now, and so is a missing one: a lost store must not refill the bar for free.
    /// The device clock is trusted otherwise; moving it forward gives energy, which a client-only game accepts.
    /// </summary>
    public static EnergyCatchUp Compute(int energy, int storedStart, int now)
    {
        if (energy >= MaxEnergy) return new EnergyCatchUp(energy, 0, 0);
        int start = storedStart <= 0 || storedStart > now ? now : storedStart;
        long elapsed = (long)now - start;
        long earned = elapsed / Interval;
        if (energy + earned >= MaxEnergy) return new EnergyCatchUp(MaxEnergy, 0, 0);
        int intervalStart = (int)(start + earned * Interval);
        return new EnergyCatchUp(energy + (int)earned, intervalStart, intervalStart + Interval - now);
    }
}
