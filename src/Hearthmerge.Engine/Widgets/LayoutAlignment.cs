namespace Hearthmerge.Engine.Widgets;

/// <summary>Where a layout group puts its children when they leave room to spare.</summary>
public enum LayoutAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
