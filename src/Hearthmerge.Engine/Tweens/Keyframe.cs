namespace Hearthmerge.Engine.Tweens;

/// <summary>
/// One key of an <see cref="AnimationCurve"/>. Tangents are slopes (value per unit of time); left null,
/// a smooth curve picks them itself.
/// </summary>
public readonly record struct Keyframe(float Time, float Value, float? InTangent = null, float? OutTangent = null);
