namespace Hearthmerge.Engine.Backends;

/// <summary>A texture owned by the renderer. Id 0 is the renderer's 1x1 white texture.</summary>
public readonly record struct TextureHandle(int Id, int Width, int Height)
{
    public static readonly TextureHandle White = new(0, 1, 1);
    public bool IsWhite => Id == 0;
}
