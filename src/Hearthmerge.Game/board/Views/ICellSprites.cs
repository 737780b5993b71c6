using Hearthmerge.Engine.Assets;

namespace Hearthmerge.Game.Board.Views;

/// <summary>The pictures of board cells, by the catalog's sprite names.</summary>
public interface ICellSprites
{
    /// <summary>The sprite called <paramref name="spriteName"/>, or null when the assets lack it.</summary>
    Sprite? Load(string? spriteName);
}
