namespace Hearthmerge.Engine.Assets;

/// <summary>Nine-slice borders of a sprite in source pixels: the parts that keep their size when the sprite stretches.</summary>
public readonly record struct SpriteBorder(float Left, float Top, float Right, float Bottom)
{
    public static readonly SpriteBorder None = default;

    public bool IsNone => Left <= 0 && Top <= 0 && Right <= 0 && Bottom <= 0;
}
