namespace Hearthmerge.Game.Core.Utilities;

/// <summary>
/// Random draws that reseed the shared generator before each draw. The seed mixes the local millisecond with a
/// counter, so two draws in the same millisecond still differ.
/// </summary>
public static class RandomNumber
{
    private const int SeedWrap = 1 << 30;

    private static int _seed;

    /// <summary>The shared generator; tests and the composition root may replace it.</summary>
    public static IRandomSource Source { get; set; } = new SystemRandomSource();

    /// <summary>
    /// Supplies the local millisecond; replaceable so seeds are repeatable in tests. Zone offsets are whole minutes,
    /// so the game clock's UTC millisecond is the local one.
    /// </summary>
    public static Func<int> LocalMillisecond { get; set; } = () => TimeHelper.Clock.UtcNow.Millisecond;

    public static int GetSeed()
    {
        if (_seed >= SeedWrap) _seed = 0;
        _seed++;
        return LocalMillisecond() + _seed;
    }

    public static int Range(int minInclusive, int maxExclusive)
    {
        Source.Reseed(GetSeed());
        return Source.Next(minInclusive, maxExclusive);
    }

    public static float Range(float minInclusive, float maxInclusive)
    {
        Source.Reseed(GetSeed());
        return minInclusive + (maxInclusive - minInclusive) * Source.NextUnitInclusive();
    }

    internal static void ResetCounter() => _seed = 0;
}
