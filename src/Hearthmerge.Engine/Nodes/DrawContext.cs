using System.Numerics;
using Hearthmerge.Engine.Backends;

namespace Hearthmerge.Engine.Nodes;

/// <summary>What a node needs to draw itself: the renderer, its world transform and its inherited alpha.</summary>
public readonly struct DrawContext
{
    public DrawContext(IRenderer renderer, Matrix3x2 world, float alpha)
    {
        Renderer = renderer;
        World = world;
        Alpha = alpha;
    }

    public IRenderer Renderer { get; }

    /// <summary>Maps the node's local space (origin at its rectangle's top-left) to canvas space.</summary>
    public Matrix3x2 World { get; }

    public float Alpha { get; }

    public Vector2 ToCanvas(Vector2 local) => Vector2.Transform(local, World);
}
