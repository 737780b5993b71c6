namespace Hearthmerge.Engine.Tweens;

/// <summary>
/// A curve through keyframes, used as a hand-made ease: time 0..1 in, progress out. Outside the keys
/// the curve holds its first or last value.
/// </summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] _keys;

    public AnimationCurve(CurveInterpolation interpolation, params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        _keys = keys.OrderBy(k => k.Time).ToArray();
        Interpolation = interpolation;
    }

    public AnimationCurve(params Keyframe[] keys) : this(CurveInterpolation.Smooth, keys)
    {
    }

    public CurveInterpolation Interpolation { get; }
    public IReadOnlyList<Keyframe> Keys => _keys;

    /// <summary>From (0, 0) to (1, 1) with flat ends: slow in, slow out.</summary>
    public static AnimationCurve EaseInOut() => new(new Keyframe(0f, 0f), new Keyframe(1f, 1f));

    public float Evaluate(float time)
    {
        if (time <= _keys[0].Time) return _keys[0].Value;
        if (time >= _keys[^1].Time) return _keys[^1].Value;

        int i = 1;
        while (_keys[i].Time < time) i++;
        var a = _keys[i - 1];
        var b = _keys[i];
        float span = b.Time - a.Time;
        if (span <= 0f) return b.Value;
        float s = (time - a.Time) / span;
        if (Interpolation == CurveInterpolation.Linear) return a.Value + (b.Value - a.Value) * s;

        float m0 = (a.OutTangent ?? AutoTangent(i - 1)) * span;
        float m1 = (b.InTangent ?? AutoTangent(i)) * span;
        float s2 = s * s;
        float s3 = s2 * s;
        return (2f * s3 - 3f * s2 + 1f) * a.Value + (s3 - 2f * s2 + s) * m0
            + (-2f * s3 + 3f * s2) * b.Value + (s3 - s2) * m1;
    }

    // Flat at the ends, so two bare keys make a gentle ease in and out; through the neighbours inside.
    private float AutoTangent(int index)
    {
        if (index == 0 || index == _keys.Length - 1) return 0f;
        var before = _keys[index - 1];
        var after = _keys[index + 1];
        float span = after.Time - before.Time;
        return span <= 0f ? 0f : (after.Value - before.Value) / span;
    }
}
