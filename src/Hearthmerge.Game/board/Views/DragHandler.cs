using System.Numerics;
using Hearthmerge.Engine.Input;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Routines;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Signals;

namespace Hearthmerge.Game.Board.Views;

/// <summary>
/// The draggable node of one cell and its hit area. It turns taps and drags into the board's signals; the
/// board rules decide what a drop means and move the cell.
/// </summary>
public sealed class DragHandler : Node,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler
{
    private readonly ISignalBus _signal;
    private Node? _parent;
    private Node? _dragLayer;
    private bool _isOnDrag;
    private bool _dragAccepted;
    private int _onDragGeneration;

    public DragHandler(ItemView itemView, ISignalBus signal, string name = "DragHandler") : base(name)
    {
        ItemView = itemView ?? throw new ArgumentNullException(nameof(itemView));
        _signal = signal ?? throw new ArgumentNullException(nameof(signal));
        RaycastTarget = true;
        AddChild(itemView);
    }

    /// <summary>Other flows switch it off while they animate an item into the cell; hover still reaches it.</summary>
    public bool IsEnabled { get; set; } = true;

    public ItemView ItemView { get; }

    /// <summary>The node the handler returns to: its cell slot.</summary>
    public Node? HomeSlot => _parent;

    public bool IsOnDrag => _isOnDrag;

    /// <summary>Where a dragged cell is carried, above every other cell.</summary>
    public void SetDragLayer(Node dragLayer) => _dragLayer = dragLayer ?? throw new ArgumentNullException(nameof(dragLayer));

    public void SetParent(Node parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        _parent = parent;
        if (!ReferenceEquals(Parent, parent)) CellNodes.ReparentKeepingPlace(this, parent);
    }

    public void ResetParent()
    {
        if (_parent != null && !ReferenceEquals(Parent, _parent)) CellNodes.ReparentKeepingPlace(this, _parent);
    }

    /// <summary>On at once; off only at the end of the frame, so the release that ends a move cannot start a new drag.</summary>
    public void SetIsOnDrag(bool onDrag)
    {
        int generation = ++_onDragGeneration;
        if (onDrag)
        {
            _isOnDrag = true;
            SetRaycastTarget(false);
            return;
        }
        if (Tree == null)
        {
            EndOnDrag();
            return;
        }
        this.StartRoutine(EndOnDragAtEndOfFrame(generation));
    }

    public void SetRaycastTarget(bool on)
    {
        RaycastTarget = on;
        // The dragged cell must not hide the cell under it from the drop.
        BlocksRaycasts = on;
    }

    public void OnBeginDrag(PointerEvent e)
    {
        _dragAccepted = false;
        if (!IsEnabled || _isOnDrag) return;
        GlobalProperties.CurrentDrag.Value = null;
        var view = ItemView;
        if (!view.Item.CanDrag()) return;

        _dragAccepted = true;
        GlobalProperties.CurrentDrag.Value = this;
        view.SetActiveBg(false);
        view.Deselect();
        view.CloseChest();
        GlobalProperties.SelectedItemView.Value = view;
        view.SetActiveSelectionUI(false);
        view.StopAllAnimationsOfIcon();
        SetIsOnDrag(true);
        _parent ??= Parent;
        Scale = Vector2.One;
        if (_dragLayer != null) CellNodes.ReparentKeepingPlace(this, _dragLayer);
        else SetAsLastSibling();
        FollowPointer(e.Position);
    }

    public void OnDrag(PointerEvent e)
    {
        if (!_dragAccepted || !IsEnabled || !ItemView.Item.CanDrag()) return;
        FollowPointer(e.Position);
    }

    /// <summary>A switched-off cell or one that takes no drop (a box) leaves the release without a target.</summary>
    public void OnDrop(PointerEvent e)
    {
        if (!IsEnabled || !ItemView.Item.CanDrop()) e.RefuseDrop();
    }

    public void OnEndDrag(PointerEvent e)
    {
        // Only a drag this handler accepted ends here: a refused start must not report a drop either.
        if (!_dragAccepted) return;
        _dragAccepted = false;
        if (!IsEnabled || !ItemView.Item.CanDrag()) return;
        _signal.Fire(new EndDragItemSignal(this, e.DropTarget as DragHandler));
        if (GlobalProperties.SelectedItemView.Value is ItemView selected) selected.SetActiveSelectionUI(true);
        GlobalProperties.CurrentDrag.Value = null;
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (!IsEnabled) return;
        var view = ItemView;
        if (view.Item.IsClassName(Items.EmptySlot.ClassNameOf))
        {
            if (GlobalProperties.SelectedItemView.Value is ItemView selected) selected.SetActiveSelectionUI(false);
            GlobalProperties.SelectedItemView.Value = null;
        }
        if (!view.Item.CanSelect()) return;
        if (ReferenceEquals(GlobalProperties.SelectedItemView.Value, view)) _signal.Fire(new ClickItemSignal(view));
        else _signal.Fire(new SelectItemSignal(view));
    }

    public void OnPointerEnter(PointerEvent e) => GlobalProperties.OnPointerEnter.Value = this;

    public void OnPointerExit(PointerEvent e) => GlobalProperties.OnPointerExit.Value = this;

    protected override void OnAwake() => _parent ??= Parent;

    /// <summary>At home the handler takes its slot's size; carried, it keeps the size it had.</summary>
    protected override void OnBeforeLayout()
    {
        if (_parent != null && ReferenceEquals(Parent, _parent)) Size = _parent.Rect.Size;
    }

    private void FollowPointer(Vector2 canvasPoint)
    {
        if (Parent == null) return;
        Position = Parent.CanvasToLocal(canvasPoint) - Parent.Rect.Size * (AnchorMin + AnchorMax) * 0.5f;
    }

    private System.Collections.IEnumerator EndOnDragAtEndOfFrame(int generation)
    {
        yield return Wait.EndOfFrame;
        // A new drag or move that began meanwhile keeps the flag.
        if (generation == _onDragGeneration) EndOnDrag();
    }

    private void EndOnDrag()
    {
        _isOnDrag = false;
        SetRaycastTarget(true);
    }
}
