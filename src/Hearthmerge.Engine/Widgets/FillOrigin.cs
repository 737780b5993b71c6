namespace Hearthmerge.Engine.Widgets;

/// <summary>
/// Where a fill starts: the edge it grows from for horizontal (Left, Right) and vertical (Bottom, Top) fills,
/// the direction of the starting ray from the centre for radial fills.
/// </summary>
public enum FillOrigin
{
    Left,
    Right,
    Bottom,
    Top,
}
