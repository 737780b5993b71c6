using System.Numerics;
using Hearthmerge.Engine.Backends;
using Hearthmerge.Engine.Nodes;

namespace Hearthmerge.Engine.Input;

/// <summary>
/// Turns each frame's pointer state into node events: press, release, click only without a drag,
/// begin drag past a threshold, drag, drop on the node under the pointer before the end of the drag,
/// enter and exit, and the wheel. The window and scripted tests feed it the same way.
/// </summary>
public sealed class PointerDispatcher
{
    private readonly NodeTree _tree;
    private readonly List<Node> _hoverChain = new();
    private readonly List<Node> _newChain = new();
    private bool _wasDown;
    private bool _hasLast;
    private Vector2 _lastCanvas;
    private Vector2 _pressWindow;
    private Node? _pressTarget;
    private Node? _clickTarget;
    private Node? _dragTarget;
    private bool _dragging;

    public PointerDispatcher(NodeTree tree)
    {
        _tree = tree;
    }

    /// <summary>Window pixels the pointer must travel while pressed before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    public Vector2 PointerCanvasPosition => _lastCanvas;
    public bool PrimaryHeld => _wasDown;

    /// <summary>The primary button went down in this frame's input (a tap quicker than a frame counts).</summary>
    public bool PrimaryPressedThisFrame { get; private set; }
    public bool IsDragging => _dragging;

    /// <summary>The node currently receiving drag events, if a drag runs.</summary>
    public Node? DragTarget => _dragging ? _dragTarget : null;

    public void Process(InputSnapshot input, CanvasViewport viewport)
    {
        var canvas = viewport.WindowToCanvas(input.PointerPosition);
        var delta = _hasLast ? canvas - _lastCanvas : Vector2.Zero;
        bool moved = !_hasLast || delta != Vector2.Zero;
        _lastCanvas = canvas;
        _hasLast = true;

        // The letterbox bars are outside the game: nothing there takes the pointer.
        bool onCanvas = canvas.X >= 0 && canvas.Y >= 0 && canvas.X < _tree.CanvasSize.X && canvas.Y < _tree.CanvasSize.Y;
        var hit = input.PointerInWindow && onCanvas ? _tree.Raycast(canvas) : null;
        var e = new PointerEvent
        {
            Position = canvas,
            Delta = delta,
            Hovered = hit,
            PressPosition = viewport.WindowToCanvas(_pressWindow),
            Dragging = _dragging,
            Dragged = _dragging ? _dragTarget : null,
        };

        UpdateHover(hit, e);
        PrimaryPressedThisFrame = (input.PrimaryDown && !_wasDown) || (!input.PrimaryDown && input.Tapped);

        if (input.PrimaryDown && !_wasDown) Press(input, hit, e);
        else if (input.PrimaryDown && _wasDown && moved) Move(input, e);
        else if (!input.PrimaryDown && _wasDown) Release(canvas, e);
        else if (!input.PrimaryDown && input.Tapped)
        {
            // Pressed and released between two frames: the whole tap at once, as a click.
            Press(input, hit, e);
            Release(canvas, e);
        }
        _wasDown = input.PrimaryDown;

        if (input.WheelDelta != 0 && hit != null)
        {
            e.WheelDelta = input.WheelDelta;
            Find<IScrollHandler>(hit)?.OnScroll(e);
        }
    }

    /// <summary>Drops a press or drag in progress (the window lost focus, a scene changed) with its end events.</summary>
    public void Cancel()
    {
        if (!_wasDown) return;
        var e = new PointerEvent { Position = _lastCanvas, Dragging = _dragging, Dragged = _dragTarget };
        if (_pressTarget is IPointerUpHandler up && Alive(_pressTarget)) up.OnPointerUp(e);
        if (_dragging && _dragTarget is IEndDragHandler end && Alive(_dragTarget)) end.OnEndDrag(e);
        ResetPress();
        _wasDown = false;
    }

    private void Press(InputSnapshot input, Node? hit, PointerEvent e)
    {
        _pressWindow = input.PointerPosition;
        e.PressPosition = e.Position;
        _dragging = false;
        if (hit == null)
        {
            ResetPress();
            return;
        }
        _pressTarget = FindNode<IPointerDownHandler>(hit);
        _clickTarget = FindNode<IPointerClickHandler>(hit);
        _dragTarget = FindNode<IDragHandler>(hit);
        (_pressTarget as IPointerDownHandler)?.OnPointerDown(e);
    }

    private void Move(InputSnapshot input, PointerEvent e)
    {
        if (_dragTarget == null || !Alive(_dragTarget)) return;
        if (!_dragging)
        {
            if (Vector2.Distance(input.PointerPosition, _pressWindow) < DragThreshold) return;
            _dragging = true;
            e.Dragging = true;
            e.Dragged = _dragTarget;
            (_dragTarget as IBeginDragHandler)?.OnBeginDrag(e);
            if (!Alive(_dragTarget)) return;
        }
        e.Dragging = true;
        e.Dragged = _dragTarget;
        ((IDragHandler)_dragTarget).OnDrag(e);
    }

    private void Release(Vector2 canvas, PointerEvent e)
    {
        var press = _pressTarget;
        var click = _clickTarget;
        var drag = _dragTarget;
        bool dragging = _dragging;
        ResetPress();

        if (press is IPointerUpHandler up && Alive(press)) up.OnPointerUp(e);

        if (dragging && drag != null)
        {
            e.Dragging = true;
            e.Dragged = drag;
            // A dragged node that should not catch its own drop turns BlocksRaycasts off while it drags.
            var under = _tree.Raycast(canvas);
            e.Hovered = under;
            var drop = under == null ? null : FindNode<IDropHandler>(under);
            e.DropTarget = drop;
            (drop as IDropHandler)?.OnDrop(e);
            if (drag is IEndDragHandler end && Alive(drag)) end.OnEndDrag(e);
            return;
        }

        if (click != null && Alive(click) && e.Hovered != null && FindNode<IPointerClickHandler>(e.Hovered) == click)
            ((IPointerClickHandler)click).OnPointerClick(e);
    }

    private void ResetPress()
    {
        _pressTarget = _clickTarget = _dragTarget = null;
        _dragging = false;
    }

    private void UpdateHover(Node? hit, PointerEvent e)
    {
        _newChain.Clear();
        for (var n = hit; n != null; n = n.Parent) _newChain.Add(n);
        foreach (var old in _hoverChain)
            if (!_newChain.Contains(old) && old is IPointerExitHandler exit && Alive(old)) exit.OnPointerExit(e);
        for (int i = _newChain.Count - 1; i >= 0; i--)
        {
            var n = _newChain[i];
            if (!_hoverChain.Contains(n) && n is IPointerEnterHandler enter) enter.OnPointerEnter(e);
        }
        _hoverChain.Clear();
        _hoverChain.AddRange(_newChain);
    }

    private static bool Alive(Node node) => !node.IsDestroyed && node.ActiveInHierarchy;

    private static Node? FindNode<T>(Node from) where T : class
    {
        for (var n = from; n != null; n = n.Parent)
            if (n is T) return n;
        return null;
    }

    private static T? Find<T>(Node from) where T : class => FindNode<T>(from) as T;
}
