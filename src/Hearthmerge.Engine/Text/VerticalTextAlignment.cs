/*
 * Gives three vertical placements, with Top as the zero, and so default, value.
 */
namespace Hearthmerge.Engine.Text;

public enum VerticalTextAlignment
{
    Top,
    Middle,
    Bottom,
}
