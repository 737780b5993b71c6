namespace Hearthmerge.Engine.Backends;

/// <summary>A TTF font owned by the renderer, drawable at any size. Id 0 is the renderer's default font.</summary>
public readonly record struct FontHandle(int Id)
{
    public static readonly FontHandle Default = new(0);
}
