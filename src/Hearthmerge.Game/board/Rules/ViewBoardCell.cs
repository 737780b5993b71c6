/*
 * Adapts one ItemView and its DragHandler to the cell interface the board rules use. State, looks
 * and animations are forwarded straight to the view, so the wrapper keeps no copy that could go
 * stale. Movement is done on the drag handler, the node that sits in a grid slot and carries the
 * view. BeginArrival and EndArrival are a pair: the first hides and disables the handler for a
 * flight, and the second must follow to make the cell usable again.
 */
using System.Numerics;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Board.Views;

namespace Hearthmerge.Game.Board.Rules;

/// <summary>A board cell view and its drag handler, as the rules drive them.</summary>
public sealed class ViewBoardCell : IBoardCell
{
    private readonly ItemView _view;
    /// <summary>
    /// May return null, as ViewBoardGrid does for an index outside the grid; MoveToSlot then calls
    /// ResetParent instead.
    /// </summary>
    private readonly Func<int, Node?> _slotAt;

    public ViewBoardCell(ItemView view, Func<int, Node?> slotAt)
    {
        _view = view ?? throw new ArgumentNullException(nameof(view));
        _slotAt = slotAt ?? throw new ArgumentNullException(nameof(slotAt));
    }

    public ItemView View => _view;
    public Node Node => _view;
    public Vector2 WorldPosition => _view.CanvasCenter;

    public int Id { get => _view.Id; set => _view.Id = value; }
    public CellBehaviour Item { get => _view.Item; set => _view.Item = value; }
    public int SlotIndex => _view.SlotIndex;
    public bool IsOnDrag => _view.IsOnDrag;
    public ItemContext Context => _view.Context;

    public void Show(CellLook look) => _view.Show(look);
    public void UpdateViewState() => _view.UpdateViewState();
    public void StartTimer() => _view.StartTimer();
    public void CloseChest() => _view.CloseChest();
    public void PlayTipsAnimation() => _view.PlayTipsAnimation();
    public void Select() => _view.Select();
    public void ShowBubble(string text) => _view.ShowBubble(text);
    public void InitOpeningChest() => _view.InitOpeningChest();
    public void PlayMergeAnimation() => _view.PlayMergeAnimation();
    public void ShowUnboxed() => _view.ShowUnboxed();
    public void StartBubble(int seconds) => _view.StartBubble(seconds);
    public void SetActiveBg(bool active) => _view.SetActiveBg(active);
    public void SetActiveCanMergeVFX(bool active, bool playAnimation) => _view.SetActiveCanMergeVFX(active, playAnimation);
    public void ShowEmptied(EmptySlot empty, bool playAnimation) => _view.ShowEmptied(empty, playAnimation);

    /// <summary>
    /// The parent is set first because the target position, zero, is local to it. Without
    /// animation, arrived runs before this method returns; with it, the callback is handed to the
    /// view's move.
    /// </summary>
    public void MoveToSlot(int slotIndex, bool animate, Action? arrived)
    {
        var handler = Handler;
        if (_slotAt(slotIndex) is { } slot) handler.SetParent(slot);
        else handler.ResetParent();
        if (animate)
        {
            _view.MoveToLocal(Vector2.Zero, arrived);
            return;
        }
        handler.Position = Vector2.Zero;
        handler.SetIsOnDrag(false);
        arrived?.Invoke();
    }

    public void BeginArrival(Vector2 from)
    {
        var handler = Handler;
        handler.ResetParent();
        _view.SetActiveBg(false);
        handler.IsEnabled = false;
        handler.SetIsOnDrag(true);
        var home = handler.Parent;
        // The difference of two converted points is the offset from the slot's centre. If from
        // converts to (130, 40) and the centre to (50, 50), the handler starts at (80, -10).
        handler.Position = home == null ? Vector2.Zero : home.CanvasToLocal(from) - home.CanvasToLocal(home.CanvasCenter);
        handler.Scale = Vector2.Zero;
    }

    /// <summary>
    /// Restores what BeginArrival changed and snaps to the slot's centre at full size, wherever the
    /// flight left the handler.
    /// </summary>
    public void EndArrival()
    {
        var handler = Handler;
        handler.IsEnabled = true;
        handler.SetRaycastTarget(true);
        _view.SetActiveBg(true);
        handler.ResetParent();
        handler.Position = Vector2.Zero;
        handler.Scale = Vector2.One;
        handler.SetIsOnDrag(false);
    }

    /// <summary>The node a spawn flight moves: the draggable handler, inside its home slot.</summary>
    public Node Mover => Handler;

    /// <summary>
    /// Movement needs a drag handler and throws without one; the members that only forward to the
    /// view do not check for it.
    /// </summary>
    private DragHandler Handler => _view.DragHandler ?? throw new InvalidOperationException($"{_view.Name} is not under a drag handler.");
}
