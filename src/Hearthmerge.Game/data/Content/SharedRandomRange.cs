using Hearthmerge.Game.Core.Utilities;

namespace Hearthmerge.Game.Data.Content;

/// <summary>The game's shared generator, reseeded before each draw.</summary>
public sealed class SharedRandomRange : IRandomRange
{
    public static SharedRandomRange Instance { get; } = new();

    public int Range(int min, int max) => RandomNumber.Range(min, max);

    public float Range(float min, float max) => RandomNumber.Range(min, max);
}
