using System.Numerics;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Game.Board.Items;

namespace Hearthmerge.Game.Board.Rules;

/// <summary>
/// A board cell as the rules drive it: the view with its draggable node. Cells are addressed by object, never by
/// scanning cell indexes, so two entries briefly claiming one index can never send a new item to the wrong view.
/// </summary>
public interface IBoardCell : ICellView
{
    /// <summary>The cell view node: what the selection, the hub events and the click signals carry.</summary>
    Node Node { get; }

    /// <summary>Canvas point of the cell's icon: where effects start and end.</summary>
    Vector2 WorldPosition { get; }

    void Select();

    /// <summary>The speech cloud over the cell.</summary>
    void ShowBubble(string text);

    /// <summary>Starts a closed chest's opening timer (deadline = now + its opening time).</summary>
    void InitOpeningChest();

    void PlayMergeAnimation();

    /// <summary>Shows an item just taken out of its box: visible, still locked.</summary>
    void ShowUnboxed();

    /// <summary>Makes the item a bubble copy that lives <paramref name="seconds"/>.</summary>
    void StartBubble(int seconds);

    void SetActiveBg(bool active);

    void SetActiveCanMergeVFX(bool active, bool playAnimation);

    /// <summary>The cell now shows <paramref name="empty"/>, the board's new entry for it; a selection of it ends.</summary>
    void ShowEmptied(EmptySlot empty, bool playAnimation);

    /// <summary>
    /// Puts the draggable node into grid slot <paramref name="slotIndex"/> (its own or another) at once and brings it
    /// to the slot's origin, animated or not; <paramref name="arrived"/> runs when it stands there.
    /// </summary>
    void MoveToSlot(int slotIndex, bool animate, Action? arrived);

    /// <summary>The node leaves its slot to fly in from <paramref name="from"/>: hidden background, no input.</summary>
    void BeginArrival(Vector2 from);

    /// <summary>The flight landed: input back on, background shown, node back in its slot.</summary>
    void EndArrival();
}
