namespace Hearthmerge.Game.Offers.Content;

/// <summary>A colour as four floats from 0 to 1 in content.</summary>
public sealed class ColorFloats
{
    public float r;
    public float g;
    public float b;
    public float a = 1f;
}
