using Hearthmerge.Engine.Tweens;

namespace Hearthmerge.Game.Screens.Effects;

/// <summary>How one kind of item flight moves: its speed, the bounds of its duration and its two curves over normalised time.</summary>
public sealed record AnimationEase(float Speed, float MinDuration, float MaxDuration, AnimationCurve Position, AnimationCurve Scale)
{
    /// <summary>Items popping out of a generator into a nearby cell: a quick grow while they travel.</summary>
    public static AnimationEase SpawnItems { get; } = new(2000f, 0.25f, 0.6f,
        new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f)),
        new AnimationCurve(new Keyframe(0f, 0.2f), new Keyframe(0.6f, 1.15f), new Keyframe(1f, 1f)));

    /// <summary>Items taken by an order card: they lift a little, then shrink into the card.</summary>
    public static AnimationEase TaskConsume { get; } = new(1800f, 0.35f, 0.8f,
        new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f)),
        new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.3f, 1.2f), new Keyframe(1f, 0.6f)));

    /// <summary>A speed of zero or less would never arrive; such a flight takes its shortest allowed time.</summary>
    public float DurationFor(float distance)
    {
        float min = MathF.Max(0f, MinDuration);
        float max = MathF.Max(min, MaxDuration);
        if (!(Speed > 0f) || !float.IsFinite(distance)) return min;
        return Math.Clamp(distance / Speed, min, max);
    }
}
