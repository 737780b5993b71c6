namespace Hearthmerge.Engine.Tweens;

public enum CurveInterpolation
{
    /// <summary>Straight lines between keys.</summary>
    Linear,

    /// <summary>Cubic segments through the keys, shaped by their tangents.</summary>
    Smooth,
}
