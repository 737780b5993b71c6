using Hearthmerge.Engine.Assets;

namespace Hearthmerge.Game.Progression;

/// <summary>The village screens' sprites straight from the assets folder.</summary>
public sealed class SpriteLibrarySource : ISpriteSource
{
    private readonly SpriteLibrary _library;

    public SpriteLibrarySource(SpriteLibrary library)
    {
        _library = library ?? throw new ArgumentNullException(nameof(library));
    }

    public Sprite? Load(string name) => string.IsNullOrEmpty(name) ? null : _library.Get(name);
}
