using System.Numerics;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Game.Board.Items;

namespace Hearthmerge.Game.Board.InfoPanel;

/// <summary>A board cell as the panel and the item popups act on it.</summary>
public interface IInfoPanelCell
{
    /// <summary>The cell view node: what the selection and the board signals carry.</summary>
    Node Node { get; }

    CellBehaviour Item { get; }

    /// <summary>Canvas point of the cell, where flights start.</summary>
    Vector2 WorldPosition { get; }

    /// <summary>False once the cell's view is gone.</summary>
    bool IsAlive { get; }

    /// <summary>Shows the lock as the item now has it.</summary>
    void ShowUnlocked();

    /// <summary>Ends a recharge, opens an opening chest, or ends a transformation.</summary>
    void ResetCooldown();

    /// <summary>The bubble is broken: the item stays on its cell as an ordinary item.</summary>
    void ResetBubble();

    /// <summary>Starts a closed chest's opening time.</summary>
    void InitOpeningChest();

    void SetActiveSelectionUI(bool active);

    /// <summary>The cell now shows <paramref name="empty"/>, the board's new entry for it; a selection of it ends.</summary>
    void ShowEmptied(EmptySlot empty, bool playAnimation);
}
