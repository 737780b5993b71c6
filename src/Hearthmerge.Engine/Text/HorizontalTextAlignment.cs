/*
 * Gives three horizontal placements, with Left as the zero, and so default, value.
 */
namespace Hearthmerge.Engine.Text;

public enum HorizontalTextAlignment
{
    Left,
    Center,
    Right,
}
