using System.Numerics;
using Hearthmerge.Engine.Core;

namespace Hearthmerge.Engine.Nodes;

/// <summary>
/// A rectangle in its parent, laid out by anchors and pivot, and the base of every widget and view.
/// Coordinates are canvas units with y growing downwards. Children draw after (above) their parent,
/// in sibling order.
/// </summary>
public class Node
{
    private readonly List<Node> _children = new();
    private NodeTree? _tree;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private bool _started;
    private bool _awake;
    private Lifetime? _lifetime;
    private float _alpha = 1f;

    public Node(string name = "")
    {
        Name = name.Length > 0 ? name : GetType().Name;
    }

    public string Name { get; set; }
    public Node? Parent { get; private set; }
    public IReadOnlyList<Node> Children => _children;
    public bool IsDestroyed { get; private set; }

    /// <summary>The tree this node is attached to, null while it is detached.</summary>
    public NodeTree? Tree => _tree;

    // ---- layout ----

    /// <summary>Where the node's corners sit in the parent, as fractions of the parent's size.</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point, as a fraction of the node's size, that <see cref="Position"/> places and that scale and rotation turn about.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from its anchor reference point.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Size added to the span between the anchors (the whole size when both anchors meet).</summary>
    public Vector2 Size { get; set; } = new(100, 100);

    public Vector2 Scale { get; set; } = Vector2.One;

    /// <summary>Degrees, clockwise on screen.</summary>
    public float Rotation { get; set; }

    /// <summary>The laid-out rectangle in the parent's local space (unscaled).</summary>
    public RectF Rect { get; private set; }

    /// <summary>Maps local space (origin at the rectangle's top-left) to canvas space.</summary>
    public Matrix3x2 World { get; private set; } = Matrix3x2.Identity;

    /// <summary>Size of the laid-out rectangle.</summary>
    public Vector2 LayoutSize => Rect.Size;

    // ---- appearance and input ----

    /// <summary>Opacity of this node and everything under it.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether this node itself can be hit by the pointer.</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>When false, neither this node nor anything under it can be hit.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>When false, interactive widgets under this node ignore input.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Clips the children to this node's rectangle.</summary>
    public bool ClipChildren { get; set; }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>True when this node and all its ancestors are interactable.</summary>
    public bool InteractableInHierarchy
    {
        get
        {
            for (var n = this; n != null; n = n.Parent)
                if (!n.Interactable) return false;
            return true;
        }
    }

    /// <summary>Ends when the node is destroyed: routines and tweens hosted on the node go with it.</summary>
    public Lifetime Lifetime
    {
        get
        {
            if (_lifetime != null) return _lifetime;
            _lifetime = new Lifetime(Name);
            if (IsDestroyed) _lifetime.End();
            return _lifetime;
        }
    }

    // ---- tree ----

    public T Add<T>(T child) where T : Node
    {
        AddChild(child);
        return child;
    }

    public void AddChild(Node child) => InsertChild(_children.Count, child);

    public void InsertChild(int index, Node child)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (child.IsDestroyed) throw new InvalidOperationException($"Node '{child.Name}' is destroyed.");
        for (var n = this; n != null; n = n.Parent)
            if (n == child) throw new InvalidOperationException($"Node '{child.Name}' cannot be its own descendant.");
        child.Parent?.DetachChild(child);
        index = Math.Clamp(index, 0, _children.Count);
        _children.Insert(index, child);
        child.Parent = this;
        if (_tree != null) child.AttachTo(_tree);
        child.RefreshActive();
    }

    public void RemoveChild(Node child)
    {
        if (child.Parent != this) return;
        DetachChild(child);
        child.RefreshActive();
    }

    private void DetachChild(Node child)
    {
        _children.Remove(child);
        child.Parent = null;
        if (child._tree != null) child.DetachFromTree();
    }

    public int SiblingIndex
    {
        get => Parent?._children.IndexOf(this) ?? 0;
        set
        {
            if (Parent == null) return;
            var siblings = Parent._children;
            siblings.Remove(this);
            siblings.Insert(Math.Clamp(value, 0, siblings.Count), this);
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    public Node? FindChild(string name)
    {
        foreach (var c in _children)
            if (c.Name == name) return c;
        return null;
    }

    public T? FindInParents<T>() where T : class
    {
        for (var n = Parent; n != null; n = n.Parent)
            if (n is T t) return t;
        return null;
    }

    public IEnumerable<T> DescendantsOfType<T>() where T : class
    {
        foreach (var c in _children)
        {
            if (c is T t) yield return t;
            foreach (var d in c.DescendantsOfType<T>()) yield return d;
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActive();
    }

    /// <summary>Destroys the children first, then this node; the node leaves its parent and its lifetime ends.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].Destroy();
        if (_activeInHierarchy)
        {
            _activeInHierarchy = false;
            if (_awake) OnDisable();
        }
        IsDestroyed = true;
        if (_awake) OnDestroy();
        _lifetime?.End();
        Parent?.DetachChild(this);
        _tree = null;
    }

    public void DestroyChildren()
    {
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].Destroy();
    }

    internal void AttachTo(NodeTree tree)
    {
        _tree = tree;
        foreach (var c in _children) c.AttachTo(tree);
    }

    private void DetachFromTree()
    {
        _tree = null;
        foreach (var c in _children) c.DetachFromTree();
    }

    internal void MakeRoot(NodeTree tree)
    {
        AttachTo(tree);
        RefreshActive();
    }

    private void RefreshActive()
    {
        bool parentActive = Parent == null ? _tree != null && _tree.Root == this : Parent._activeInHierarchy;
        bool now = _activeSelf && parentActive && !IsDestroyed;
        if (now && !_awake && _tree != null)
        {
            _awake = true;
            OnAwake();
        }
        if (now != _activeInHierarchy)
        {
            _activeInHierarchy = now;
            if (now) OnEnable();
            else if (_awake) OnDisable();
        }
        foreach (var c in _children.ToArray()) c.RefreshActive();
    }

    // ---- lifecycle hooks ----

    /// <summary>Once, the first time the node is active in a tree.</summary>
    protected virtual void OnAwake() { }

    /// <summary>Once, before the node's first update.</summary>
    protected virtual void OnStart() { }

    protected virtual void OnUpdate(float deltaTime) { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    internal void RunUpdate(float deltaTime)
    {
        if (IsDestroyed || !_activeInHierarchy) return;
        if (!_started)
        {
            _started = true;
            OnStart();
            if (IsDestroyed || !_activeInHierarchy) return;
        }
        OnUpdate(deltaTime);
    }

    internal void CollectActive(List<Node> into)
    {
        if (!_activeInHierarchy) return;
        into.Add(this);
        foreach (var c in _children) c.CollectActive(into);
    }

    // ---- layout ----

    /// <summary>Resolves this node's rectangle in a parent of the given size, then lays out the children.</summary>
    internal void Layout(Vector2 parentSize, in Matrix3x2 parentWorld)
    {
        OnBeforeLayout();
        var anchorMinPos = parentSize * AnchorMin;
        var anchorMaxPos = parentSize * AnchorMax;
        var size = anchorMaxPos - anchorMinPos + Size;
        var pivotPos = Vector2.Lerp(anchorMinPos, anchorMaxPos, Pivot) + Position;
        var topLeft = pivotPos - size * Pivot;
        Rect = new RectF(topLeft.X, topLeft.Y, size.X, size.Y);

        var pivotLocal = size * Pivot;
        var local = Matrix3x2.CreateTranslation(-pivotLocal)
            * Matrix3x2.CreateScale(Scale)
            * Matrix3x2.CreateRotation(Rotation * MathF.PI / 180f)
            * Matrix3x2.CreateTranslation(pivotPos);
        World = local * parentWorld;

        OnLayoutChildren(size);
        var world = World;
        foreach (var c in _children)
            if (c._activeSelf) c.Layout(size, world);
    }

    /// <summary>Lets layout groups and fitters set the sizes and positions that the layout then uses.</summary>
    protected virtual void OnBeforeLayout() { }

    /// <summary>Lets layout groups place their children before they resolve.</summary>
    protected virtual void OnLayoutChildren(Vector2 size) { }

    /// <summary>Lays out this subtree now, as in a frame; for code that needs rectangles before the next frame.</summary>
    public void LayoutNow()
    {
        var parentSize = Parent?.Rect.Size ?? Size;
        var parentWorld = Parent?.World ?? Matrix3x2.Identity;
        Layout(parentSize, parentWorld);
    }

    /// <summary>Stretches the node over its whole parent.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        Position = Vector2.Zero;
        Size = Vector2.Zero;
    }

    /// <summary>Sets both anchors and the pivot to one point of the parent (0..1 each way).</summary>
    public void AnchorAt(float x, float y)
    {
        AnchorMin = AnchorMax = Pivot = new Vector2(x, y);
    }

    /// <summary>Canvas position of the centre of the laid-out rectangle.</summary>
    public Vector2 CanvasCenter => Vector2.Transform(Rect.Size * 0.5f, World);

    public Vector2 LocalToCanvas(Vector2 local) => Vector2.Transform(local, World);

    public Vector2 CanvasToLocal(Vector2 canvas) =>
        Matrix3x2.Invert(World, out var inv) ? Vector2.Transform(canvas, inv) : new Vector2(float.NaN);

    /// <summary>The bounding box of the laid-out rectangle in canvas space.</summary>
    public RectF CanvasBounds => BoundsInCanvas(new RectF(0, 0, Rect.Width, Rect.Height));

    private RectF BoundsInCanvas(RectF local)
    {
        // The box around a transformed rectangle: its centre moved, its half-size spread by the matrix's magnitudes.
        var m = World;
        var half = local.Size * 0.5f;
        var centre = Vector2.Transform(local.Position + half, m);
        float ex = MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y;
        float ey = MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y;
        return new RectF(centre.X - ex, centre.Y - ey, ex * 2, ey * 2);
    }

    // ---- drawing ----

    /// <summary>
    /// Draws the subtree; <paramref name="visible"/> is the canvas rectangle that can show. A node that falls
    /// wholly outside it skips its own drawing (its children are still visited unless it clips them).
    /// </summary>
    internal void DrawTree(Backends.IRenderer renderer, float parentAlpha, RectF visible)
    {
        if (!_activeInHierarchy) return;
        float alpha = parentAlpha * _alpha;
        if (alpha <= 0f) return;
        var ctx = new DrawContext(renderer, World, alpha);
        bool shows = BoundsInCanvas(LocalDrawBounds(renderer)).Overlaps(visible);
        if (shows) OnDraw(ctx);
        if (_children.Count == 0) return;
        if (ClipChildren)
        {
            var clip = CanvasBounds;
            if (!clip.Overlaps(visible)) return;
            visible = visible.Intersect(clip);
            renderer.PushClip(clip);
        }
        foreach (var c in _children) c.DrawTree(renderer, alpha, visible);
        if (ClipChildren) renderer.PopClip();
        if (shows) OnDrawAfterChildren(ctx);
    }

    /// <summary>
    /// Set on a node whose own drawing hides the whole canvas (an opaque cover over the top level). While it is
    /// active at full opacity, the top-level nodes drawn before it put nothing on the frame.
    /// </summary>
    public bool CoversCanvas { get; set; }

    /// <summary>
    /// Draws the children of a node that draws nothing itself and does not clip (the tree's root): those before
    /// <paramref name="firstShown"/> through <paramref name="hidden"/>, the rest through <paramref name="renderer"/>.
    /// </summary>
    internal void DrawChildren(Backends.IRenderer renderer, Backends.IRenderer hidden, int firstShown, RectF visible)
    {
        if (!_activeInHierarchy || _alpha <= 0f) return;
        for (int i = 0; i < _children.Count; i++)
            _children[i].DrawTree(i < firstShown ? hidden : renderer, _alpha, visible);
    }

    /// <summary>The index of the last child that covers the canvas now, or -1.</summary>
    internal int LastCoveringChild()
    {
        for (int i = _children.Count - 1; i >= 0; i--)
        {
            var c = _children[i];
            if (c.CoversCanvas && c._activeInHierarchy && c._alpha >= 1f) return i;
        }
        return -1;
    }

    /// <summary>Where this node's own drawing can reach, in its local space; its rectangle unless it draws past it.</summary>
    protected virtual RectF LocalDrawBounds(Backends.IRenderer renderer) => new(0, 0, Rect.Width, Rect.Height);

    protected virtual void OnDraw(in DrawContext ctx) { }
    protected virtual void OnDrawAfterChildren(in DrawContext ctx) { }

    // ---- hit testing ----

    /// <summary>Whether a canvas point falls on this node; widgets with holes or odd shapes override it.</summary>
    public virtual bool HitTest(Vector2 canvasPoint)
    {
        var local = CanvasToLocal(canvasPoint);
        return new RectF(0, 0, Rect.Width, Rect.Height).Contains(local);
    }

    /// <summary>The top-most raycast target under a canvas point in this subtree, respecting clipping.</summary>
    internal Node? Raycast(Vector2 canvasPoint, Node? ignore)
    {
        if (!_activeInHierarchy || !BlocksRaycasts || this == ignore) return null;
        if (ClipChildren && !HitTest(canvasPoint)) return null;
        for (int i = _children.Count - 1; i >= 0; i--)
        {
            var hit = _children[i].Raycast(canvasPoint, ignore);
            if (hit != null) return hit;
        }
        return RaycastTarget && HitTest(canvasPoint) ? this : null;
    }

    public override string ToString() => $"{GetType().Name}({Name})";
}
