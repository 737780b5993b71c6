/*
 * Draws from a System.Random that each reseed replaces whole, so equal seeds repeat the same
 * draws.
 */
namespace Hearthmerge.Game.Core.Utilities;

public sealed class SystemRandomSource : IRandomSource
{
    private Random _random;

    public SystemRandomSource(int? seed = null)
    {
        _random = seed is int s ? new Random(s) : new Random();
    }

    public void Reseed(int seed) => _random = new Random(seed);

    public int Next(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>
    /// The draw ends at int.MaxValue - 1, which is also the divisor, so exactly 1 can come up.
    /// </summary>
    public float NextUnitInclusive() => (float)(_random.Next(0, int.MaxValue) / (double)(int.MaxValue - 1));

    public int NextNonNegative() => _random.Next();
}
