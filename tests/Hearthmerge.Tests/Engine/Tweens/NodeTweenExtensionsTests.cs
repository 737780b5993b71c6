/*
 * Checks the tween helpers on nodes: which property each one drives, when one tween replaces
 * another, and when tweens die. Nodes are added under the host's root before a helper is called,
 * because the helpers throw on a node outside a host. Running frames on the host then moves the
 * tweens by known amounts, and the tests read the node's properties back.
 */
using System.Numerics;
using Hearthmerge.Engine;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Tweens;

namespace Hearthmerge.Tests.Engine.Tweens;

public sealed class NodeTweenExtensionsTests
{
    private readonly EngineHost _host = new(new HeadlessBackend());

    [Fact]
    public void Helpers_drive_the_nodes_own_properties()
    {
        var node = _host.Root.Add(new Node());
        // Eases are set to linear throughout, so that half the time gives exactly half the change,
        // such as scale 1 to 3 reading 2.
        node.FadeTo(0f, 1f).SetEase(Ease.Linear);
        node.ScaleTo(3f, 1f).SetEase(Ease.Linear);
        node.MoveTo(new Vector2(100, -50), 1f).SetEase(Ease.Linear);
        node.RotateTo(90f, 1f).SetEase(Ease.Linear);

        _host.RunFrame(0.5f);
        Assert.Equal(0.5f, node.Alpha);
        Assert.Equal(new Vector2(2f), node.Scale);
        Assert.Equal(new Vector2(50, -25), node.Position);
        Assert.Equal(45f, node.Rotation);
    }

    [Fact]
    public void A_new_tween_on_the_same_property_replaces_the_old_one_and_other_properties_go_on()
    {
        var node = _host.Root.Add(new Node());
        bool firstCompleted = false;
        var first = node.ScaleTo(3f, 1f).SetEase(Ease.Linear).OnComplete(() => firstCompleted = true);
        var fade = node.FadeTo(0f, 2f);
        _host.RunFrame(0.5f);

        // The new tween starts from the current scale of 2, so halfway to 0 it reads 1. The old
        // tween would have reached 3 by then.
        var second = node.ScaleTo(0f, 1f).SetEase(Ease.Linear);
        _host.RunFrame(0.5f);

        Assert.False(first.IsActive);
        // Being replaced is not completion, so the old tween's callback must stay silent.
        Assert.False(firstCompleted);
        Assert.Equal(new Vector2(1f), node.Scale);
        Assert.True(second.IsActive && fade.IsActive);
    }

    [Fact]
    public void Helpers_chained_in_one_sequence_do_not_replace_each_other()
    {
        // The board's tap bounce: six scale steps on one node, appended one after the other.
        var node = _host.Root.Add(new Node());
        var bounce = _host.Tweens.Sequence();
        // All the tweens are created before any of them plays, so a helper must not kill its
        // predecessor on creation. The steps end at 0.125, 0.25, 0.5 and 0.75 s, and the frames
        // below stop at the end of the first, third and fourth.
        foreach (var (to, seconds) in new[] { (0.9f, 0.125f), (1f, 0.125f), (0.92f, 0.25f), (1f, 0.25f) })
            bounce.Append(node.ScaleTo(to, seconds).SetEase(Ease.InSine));

        _host.RunFrame(0.125f);
        Assert.Equal(0.9f, node.Scale.X, 4);
        _host.RunFrame(0.375f);
        Assert.Equal(0.92f, node.Scale.X, 4);
        _host.RunFrame(0.25f);
        Assert.True(bounce.IsComplete);
        Assert.Equal(Vector2.One, node.Scale);
    }

    [Fact]
    public void Node_tweens_die_with_the_node_and_kill_tweens_takes_sequences_of_the_node()
    {
        var node = _host.Root.Add(new Node());
        var fade = node.FadeTo(0f, 1f);
        var destroyed = _host.Root.Add(new Node());
        var doomed = destroyed.MoveTo(new Vector2(10, 0), 1f);

        var sequence = _host.Tweens.Sequence().Append(node.ScaleTo(2f, 1f));
        // Destroyed before any frame has run, so the position must still be zero after the next
        // one.
        destroyed.Destroy();
        _host.RunFrame(0.5f);
        Assert.False(doomed.IsActive);
        Assert.Equal(Vector2.Zero, destroyed.Position);

        // The two are the fade and the sequence. The scale tween inside the sequence is not
        // counted separately.
        Assert.Equal(2, node.KillTweens());
        Assert.False(fade.IsActive || sequence.IsActive);
        Assert.Throws<InvalidOperationException>(() => new Node().FadeTo(0f, 1f));
    }
}
