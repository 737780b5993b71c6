/*
 * Adapts an ItemView to IInfoPanelCell, so that the panel's code can work on a cell through the
 * interface. Calls pass straight to the view, and no state is kept besides the reference to it.
 */
using System.Numerics;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Board.Views;

namespace Hearthmerge.Game.Board.InfoPanel;

/// <summary>A board cell view as the panel drives it.</summary>
public sealed class ItemViewPanelCell : IInfoPanelCell
{
    private readonly ItemView _view;

    public ItemViewPanelCell(ItemView view)
    {
        _view = view ?? throw new ArgumentNullException(nameof(view));
    }

    public ItemView View => _view;
    public Node Node => _view;
    /// <summary>
    /// Read from the view at each call, so it follows the cell when its item is replaced.
    /// </summary>
    public CellBehaviour Item => _view.Item;
    public Vector2 WorldPosition => _view.CanvasCenter;
    /// <summary>
    /// Worth asking after any wait, such as an ad, during which the view may have been destroyed.
    /// </summary>
    public bool IsAlive => !_view.IsDestroyed;

    public void ShowUnlocked() => _view.ShowUnlocked();
    public void ResetCooldown() => _view.ResetCooldown();
    public void ResetBubble() => _view.ResetBubble();
    public void InitOpeningChest() => _view.InitOpeningChest();
    public void SetActiveSelectionUI(bool active) => _view.SetActiveSelectionUI(active);
    public void ShowEmptied(EmptySlot empty, bool playAnimation) => _view.ShowEmptied(empty, playAnimation);
}
