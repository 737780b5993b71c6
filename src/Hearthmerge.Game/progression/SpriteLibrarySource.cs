using Hearthmerge.Engine.Assets;
using Hearthmerge.Game.Core.Utilities;

namespace Hearthmerge.Game.Progression;

/// <summary>The village screens' sprites by the content's names, through the game's sprite loader.</summary>
public sealed class SpriteLibrarySource : ISpriteSource
{
    private readonly SpriteLoader _loader;

    public SpriteLibrarySource(SpriteLoader loader)
    {
        _loader = loader ?? throw new ArgumentNullException(nameof(loader));
    }

    public Sprite? Load(string name) => _loader.TryLoad(name, out var sprite) ? sprite : null;

    public void Prefetch(Sprite sprite) => _loader.Prefetch(sprite);
}
