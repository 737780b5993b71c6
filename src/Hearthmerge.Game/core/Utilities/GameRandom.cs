namespace Hearthmerge.Game.Core.Utilities;

/// <summary>
/// One run's random draws, which reseed the generator before each draw. The seed mixes the local millisecond with
/// a counter, so two draws in the same millisecond still differ.
/// </summary>
public sealed class GameRandom
{
    private const int SeedWrap = 1 << 30;

    private int _seed;

    /// <param name="localMillisecond">The local millisecond of the run's clock.</param>
    public GameRandom(Func<int> localMillisecond)
    {
        LocalMillisecond = localMillisecond ?? throw new ArgumentNullException(nameof(localMillisecond));
    }

    /// <summary>The generator; a test may put a scripted one in.</summary>
    public IRandomSource Source { get; set; } = new SystemRandomSource();

    /// <summary>Supplies the local millisecond; replaceable so seeds are repeatable in tests.</summary>
    public Func<int> LocalMillisecond { get; set; }

    public int GetSeed()
    {
        if (_seed >= SeedWrap) _seed = 0;
        _seed++;
        return LocalMillisecond() + _seed;
    }

    public int Range(int minInclusive, int maxExclusive)
    {
        Source.Reseed(GetSeed());
        return Source.Next(minInclusive, maxExclusive);
    }

    public float Range(float minInclusive, float maxInclusive)
    {
        Source.Reseed(GetSeed());
        return minInclusive + (maxInclusive - minInclusive) * Source.NextUnitInclusive();
    }
}
