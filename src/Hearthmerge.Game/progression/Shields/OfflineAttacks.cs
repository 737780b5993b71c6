using Hearthmerge.Game.Data.Content;

namespace Hearthmerge.Game.Progression.Shields;

/// <summary>
/// The attacks on the player's village while the game was closed, worked out from the time away alone: each whole
/// hour may bring one, more likely the longer the player stayed away; a shield takes it, else a tenth of the coins
/// goes, twice at most.
/// </summary>
public static class OfflineAttacks
{
    public const int NeverStamped = -1;
    public const int SecondsPerHour = 3600;
    public const int ChanceStep = 5;
    public const int MaxThefts = 2;
    public const double TheftShare = 0.1;

    /// <param name="lastStamp">Last time the game was seen running, seconds since 2020; below 0 when never.</param>
    /// <param name="now">The same clock now.</param>
    /// <param name="debugHours">1 or more replaces the hours away.</param>
    public static OfflineAttackReport Walk(int lastStamp, int now, int shields, int coins, IRandomRange random, int debugHours = -1)
    {
        ArgumentNullException.ThrowIfNull(random);
        if (lastStamp < 0) return OfflineAttackReport.None;
        // A clock set back gives no hours, never a negative count.
        int hours = (int)(Math.Max(0L, (long)now - lastStamp) / SecondsPerHour);
        if (debugHours >= 1) hours = debugHours;

        var entries = new List<int>();
        int chance = ChanceStep, thefts = 0, used = 0, stolenTotal = 0;
        shields = Math.Max(0, shields);
        coins = Math.Max(0, coins);
        for (int hour = 1; hour <= hours; hour++)
        {
            if (random.Range(0, 100) < chance)
            {
                if (shields > 0)
                {
                    shields--;
                    used++;
                    entries.Add(OfflineAttackReport.ShieldEntry);
                }
                else
                {
                    if (thefts == MaxThefts) break;
                    int stolen = (int)(coins * TheftShare);
                    coins -= stolen;
                    stolenTotal += stolen;
                    entries.Add(stolen);
                    thefts++;
                }
            }
            chance += ChanceStep;
        }
        return new OfflineAttackReport(entries, used, stolenTotal);
    }
}
