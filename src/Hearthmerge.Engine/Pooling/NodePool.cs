using Hearthmerge.Engine.Nodes;

namespace Hearthmerge.Engine.Pooling;

/// <summary>
/// A pool of nodes: released nodes are switched off and parked under a holder node, taken ones are
/// moved under the parent they are asked for and switched on.
/// </summary>
public sealed class NodePool<T> where T : Node
{
    private readonly ObjectPool<T> _pool;
    private readonly Node _holder;

    public NodePool(Func<T> create, Node holder, Action<T>? onGet = null, Action<T>? onRelease = null)
    {
        ArgumentNullException.ThrowIfNull(create);
        ArgumentNullException.ThrowIfNull(holder);
        _holder = holder;
        _pool = new ObjectPool<T>(create, onGet, onRelease);
    }

    public int Count => _pool.Count;
    public int CountAll => _pool.CountAll;

    /// <summary>Takes a node (skipping any destroyed while parked) and puts it under <paramref name="parent"/>, or the holder.</summary>
    public T Get(Node? parent = null)
    {
        var node = _pool.Get(n => !n.IsDestroyed);
        (parent ?? _holder).AddChild(node);
        node.SetActive(true);
        return node;
    }

    /// <summary>Parks the node; a destroyed node is dropped instead, since it cannot come back.</summary>
    public void Release(T node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (node.IsDestroyed) return;
        node.SetActive(false);
        _holder.AddChild(node);
        _pool.Release(node);
    }

    /// <summary>Destroys the parked nodes.</summary>
    public void Clear() => _pool.Clear(n => n.Destroy());
}
