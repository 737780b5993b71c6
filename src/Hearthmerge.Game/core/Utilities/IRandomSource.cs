namespace Hearthmerge.Game.Core.Utilities;

/// <summary>The generator behind every game draw, so tests can make draws repeatable.</summary>
public interface IRandomSource
{
    void Reseed(int seed);

    /// <summary>A whole number from <paramref name="minInclusive"/> up to, not including, <paramref name="maxExclusive"/>.</summary>
    int Next(int minInclusive, int maxExclusive);

    /// <summary>A number in [0, 1], both ends included.</summary>
    float NextUnitInclusive();

    int NextNonNegative();
}
