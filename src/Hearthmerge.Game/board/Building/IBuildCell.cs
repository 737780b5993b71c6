using Hearthmerge.Game.Board.Items;

namespace Hearthmerge.Game.Board.Building;

/// <summary>A cell view as the board builder fills it.</summary>
public interface IBuildCell : ICellView
{
    /// <summary>Resumes a saved bubble's life, or ends it at once when it expired while the game was closed.</summary>
    void InitBubble();
}
