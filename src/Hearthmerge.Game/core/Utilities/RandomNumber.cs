using Hearthmerge.Game.Core.Global;

namespace Hearthmerge.Game.Core.Utilities;

/// <summary>The current run's random draws (<see cref="GameRun.Random"/>), under the names the game's code uses.</summary>
public static class RandomNumber
{
    private static GameRandom R => GameRun.Current.Random;

    /// <inheritdoc cref="GameRandom.Source"/>
    public static IRandomSource Source { get => R.Source; set => R.Source = value; }

    /// <inheritdoc cref="GameRandom.LocalMillisecond"/>
    public static Func<int> LocalMillisecond { get => R.LocalMillisecond; set => R.LocalMillisecond = value; }

    public static int GetSeed() => R.GetSeed();

    public static int Range(int minInclusive, int maxExclusive) => R.Range(minInclusive, maxExclusive);

    public static float Range(float minInclusive, float maxInclusive) => R.Range(minInclusive, maxInclusive);
}
