using System.Numerics;
using Hearthmerge.Engine.Backends;

namespace Hearthmerge.Engine.Nodes;

/// <summary>The tree of nodes a host updates, lays out and draws, rooted in the reference canvas.</summary>
public sealed class NodeTree
{
    private readonly List<Node> _updateList = new();
    private readonly UnseenRenderer _unseen = new();

    public NodeTree(EngineHost host, Vector2 canvasSize)
    {
        Host = host;
        Root = new Node("Canvas")
        {
            AnchorMin = Vector2.Zero,
            AnchorMax = Vector2.Zero,
            Pivot = Vector2.Zero,
            Size = canvasSize,
        };
        Root.MakeRoot(this);
    }

    public EngineHost Host { get; }
    public Node Root { get; }
    public Vector2 CanvasSize => Root.Size;

    private Core.RectF CanvasRect => new(0, 0, CanvasSize.X, CanvasSize.Y);

    /// <summary>Updates every active node; the list is taken first so handlers may change the tree.</summary>
    internal void Update(float deltaTime)
    {
        _updateList.Clear();
        Root.CollectActive(_updateList);
        foreach (var node in _updateList) node.RunUpdate(deltaTime);
        _updateList.Clear();
    }

    public void Layout() => Root.Layout(Root.Size, Matrix3x2.Identity);

    /// <summary>
    /// Draws what falls on the canvas; a page waiting beside it is not drawn. What an opaque cover hides (the
    /// top-level nodes before the last one that covers the canvas) puts nothing on the frame: it only asks for its
    /// pictures and glyphs, so they are there when the cover goes.
    /// </summary>
    internal void Draw(IRenderer renderer)
    {
        var canvas = CanvasRect;
        int cover = Root.LastCoveringChild();
        if (cover <= 0)
        {
            Root.DrawTree(renderer, 1f, canvas);
            return;
        }
        _unseen.Inner = renderer;
        Root.DrawChildren(renderer, _unseen, cover, canvas);
    }

    /// <summary>Walks the tree as a draw would, only asking for its pictures and glyphs; nothing is drawn.</summary>
    internal void Prepare(IRenderer renderer)
    {
        _unseen.Inner = renderer;
        Root.DrawTree(_unseen, 1f, CanvasRect);
    }

    /// <summary>The top-most node that takes the pointer at a canvas point.</summary>
    public Node? Raycast(Vector2 canvasPoint, Node? ignore = null) => Root.Raycast(canvasPoint, ignore);
}
