namespace Hearthmerge.Game.Offers.Content;

/// <summary>A colour as four bytes in content.</summary>
public sealed class ColorBytes
{
    public int r;
    public int g;
    public int b;
    public int a = 255;
}
