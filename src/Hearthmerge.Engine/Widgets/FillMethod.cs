namespace Hearthmerge.Engine.Widgets;

public enum FillMethod
{
    Horizontal,
    Vertical,

    /// <summary>A pie sweeping a full turn around the centre.</summary>
    Radial360,
}
