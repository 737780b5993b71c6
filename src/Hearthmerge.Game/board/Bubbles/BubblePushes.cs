using System.Numerics;
using Hearthmerge.Game.Data.Content;

namespace Hearthmerge.Game.Board.Bubbles;

/// <summary>The speeds and places the bubbles are given: one of eight directions, or straight away from the finger.</summary>
public static class BubblePushes
{
    public const int FORCE = 1500;
    public const float SpawnRadius = 250f;
    public const float MinFactor = 0.9f;
    public const float MaxFactor = 1.1f;

    /// <summary>A push in one of the eight directions at about <see cref="FORCE"/>; a draw of no direction is drawn again.</summary>
    public static Vector2 GetRandomForce(IRandomRange random)
    {
        ArgumentNullException.ThrowIfNull(random);
        Vector2 direction;
        do direction = Direction(random);
        while (direction == Vector2.Zero);
        return Vector2.Normalize(direction) * FORCE * random.Range(MinFactor, MaxFactor);
    }

    /// <summary>A restored bubble's place: <see cref="SpawnRadius"/> from the centre in one of eight directions, or the centre itself.</summary>
    public static Vector2 SpawnPosition(Vector2 centre, IRandomRange random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var direction = Direction(random);
        return direction == Vector2.Zero ? centre : centre + Vector2.Normalize(direction) * SpawnRadius;
    }

    /// <summary>
    /// A tapped bubble flies straight away from the finger. A tap dead on its centre gives no direction, so that
    /// bubble gets a random push instead of none.
    /// </summary>
    public static Vector2 GetForce(Vector2 pointer, Vector2 bubble, IRandomRange random)
    {
        var away = bubble - pointer;
        if (away.LengthSquared() < 1e-6f) return GetRandomForce(random);
        return Vector2.Normalize(away) * FORCE;
    }

    private static Vector2 Direction(IRandomRange random) => new(random.Range(-1, 2), random.Range(-1, 2));
}
