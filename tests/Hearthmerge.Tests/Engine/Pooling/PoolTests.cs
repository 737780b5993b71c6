/*
 * Checks that the engine's pools reuse objects rather than make new ones. The first test drives
 * the plain object pool through its get and release callbacks and its two counters. The other two
 * use a node pool, where a released node is parked inactive under a holder node and reparented on
 * the next get.
 */
using Hearthmerge.Engine;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Pooling;

namespace Hearthmerge.Tests.Engine.Pooling;

public sealed class PoolTests
{
    private sealed class Item
    {
        public bool Live { get; set; }
    }

    [Fact]
    public void Released_objects_come_back_before_new_ones_are_made()
    {
        var pool = new ObjectPool<Item>(() => new Item(), onGet: i => i.Live = true, onRelease: i => i.Live = false);
        var a = pool.Get();
        var b = pool.Get();
        pool.Release(a);
        Assert.False(a.Live);
        // Count covers parked objects only: a is back and b is still out, so 1.
        Assert.Equal(1, pool.Count);

        Assert.Same(a, pool.Get());
        Assert.True(a.Live);
        Assert.NotSame(b, pool.Get());
        // The third get found nothing parked, so the factory ran again: a, b and one more make 3.
        Assert.Equal(3, pool.CountAll);

        pool.Release(b);
        Assert.Throws<InvalidOperationException>(() => pool.Release(b));

        // Prewarm tops up to a parked total. One (b) is already parked, so 3 are made and CountAll
        // goes from 3 to 6.
        pool.Prewarm(4);
        Assert.Equal(4, pool.Count);
        Assert.Equal(6, pool.CountAll);
    }

    [Fact]
    public void Node_pool_parks_nodes_switched_off_under_its_holder_and_hands_them_out_under_a_parent()
    {
        var host = new EngineHost(new HeadlessBackend());
        var holder = host.Root.Add(new Node("pool"));
        var board = host.Root.Add(new Node("board"));
        var pool = new NodePool<Node>(() => new Node("coin"), holder);

        var coin = pool.Get(board);
        Assert.Same(board, coin.Parent);
        Assert.True(coin.ActiveInHierarchy);

        pool.Release(coin);
        Assert.Same(holder, coin.Parent);
        Assert.False(coin.ActiveSelf);

        Assert.Same(coin, pool.Get(board));
        Assert.True(coin.ActiveInHierarchy);
        Assert.Same(board, coin.Parent);
    }

    [Fact]
    public void Node_pool_drops_destroyed_nodes_instead_of_reviving_them()
    {
        var host = new EngineHost(new HeadlessBackend());
        var holder = host.Root.Add(new Node("pool"));
        var pool = new NodePool<Node>(() => new Node("coin"), holder);
        var parkedThenDestroyed = pool.Get();
        var destroyedFirst = pool.Get();
        pool.Release(parkedThenDestroyed);
        parkedThenDestroyed.Destroy();
        destroyedFirst.Destroy();
        pool.Release(destroyedFirst);

        var fresh = pool.Get();
        Assert.False(fresh.IsDestroyed);
        // Destroyed nodes still count as made: two dead ones plus the fresh one.
        Assert.Equal(3, pool.CountAll);
    }
}
