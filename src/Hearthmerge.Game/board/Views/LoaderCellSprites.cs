using Hearthmerge.Engine.Assets;
using Hearthmerge.Game.Core.Utilities;

namespace Hearthmerge.Game.Board.Views;

/// <summary>Cell sprites through the game's sprite loader; a name it cannot resolve reads as missing, not as the fallback picture.</summary>
public sealed class LoaderCellSprites : ICellSprites
{
    private readonly SpriteLoader _loader;

    public LoaderCellSprites(SpriteLoader loader)
    {
        _loader = loader ?? throw new ArgumentNullException(nameof(loader));
    }

    public Sprite? Load(string? spriteName) =>
        !string.IsNullOrWhiteSpace(spriteName) && _loader.TryLoad(spriteName, out var sprite) ? sprite : null;
}
