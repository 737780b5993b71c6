/*
 * Exercises NodeAnimator, which plays named states made of tweens, chains them and moves between
 * them on triggers. The constructor builds one small state graph on a chest node, anew for each
 * test, and _ended collects the states that report their end. Tests move time forward through the
 * host and then compare the current state, the playing flag and that list.
 */
using System.Numerics;
using Hearthmerge.Engine;
using Hearthmerge.Engine.Animation;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Tweens;

namespace Hearthmerge.Tests.Engine.Animation;

public sealed class NodeAnimatorTests
{
    private readonly EngineHost _host = new(new HeadlessBackend());
    private readonly Node _chest;
    private readonly NodeAnimator _animator;
    private readonly List<string> _ended = new();

    public NodeAnimatorTests()
    {
        _chest = _host.Root.Add(new Node("chest"));
        // Idle loops without end, so it never finishes by itself. Open lasts 0.25 + 0.25 = 0.5
        // seconds and leads to Opened, which has no next state. Reset names no source state, so it
        // is open from anywhere.
        _animator = new NodeAnimator(_chest)
            .AddState("Idle", () => _chest.ScaleTo(1f, 0.5f).SetLoops(-1, LoopType.Yoyo))
            .AddState("Open", () => _host.Tweens.Sequence()
                .Append(_chest.ScaleTo(1.5f, 0.25f).SetEase(Ease.Linear))
                .Append(_chest.ScaleTo(1f, 0.25f).SetEase(Ease.Linear)), next: "Opened")
            .AddState("Opened", () => _chest.RotateTo(10f, 0.25f))
            .AddTransition("OpenPresent", "Open", from: "Idle")
            .AddTransition("Reset", "Idle");
        _animator.StateEnded += _ended.Add;
    }

    [Fact]
    public void A_state_plays_its_tweens_reports_its_end_and_chains_to_its_next_state()
    {
        _animator.Play("Open");
        _host.RunFrame(0.25f);
        Assert.Equal(new Vector2(1.5f), _chest.Scale);

        _host.RunFrame(0.25f);
        Assert.Equal(new[] { "Open" }, _ended);
        Assert.Equal("Opened", _animator.CurrentState);

        _host.RunFrame(0.25f);
        Assert.Equal(new[] { "Open", "Opened" }, _ended);
        // With nothing to chain to, the animator stays on the finished state and only IsPlaying
        // drops.
        Assert.Equal("Opened", _animator.CurrentState);
        Assert.False(_animator.IsPlaying);
    }

    [Fact]
    public void Triggers_follow_only_the_transitions_open_from_the_current_state()
    {
        // Nothing has been played yet, so a transition from Idle is closed. A known trigger that
        // is closed returns false; an unknown name throws.
        Assert.False(_animator.SetTrigger("OpenPresent"));
        Assert.True(_animator.SetTrigger("Reset"));
        Assert.Equal("Idle", _animator.CurrentState);
        Assert.True(_animator.SetTrigger("OpenPresent"));
        Assert.Equal("Open", _animator.CurrentState);
        Assert.False(_animator.SetTrigger("OpenPresent"));

        Assert.Throws<ArgumentException>(() => _animator.SetTrigger("Nope"));
        Assert.Throws<ArgumentException>(() => _animator.Play("Nope"));
    }

    [Fact]
    public void Playing_over_a_state_cuts_it_off_without_reporting_or_chaining()
    {
        _animator.Play("Open");
        _host.RunFrame(0.25f);
        _animator.Play("Idle");
        // 10 steps of 0.125 are 1.25 seconds, well past the 0.25 that Open had left, so an Open
        // still running would have reported its end by now.
        _host.RunFrames(10, 0.125f);

        Assert.Empty(_ended);
        Assert.Equal("Idle", _animator.CurrentState);
        Assert.True(_animator.IsPlaying);
    }

    [Fact]
    public void The_animation_dies_with_its_node()
    {
        _animator.Play("Idle");
        _chest.Destroy();
        Assert.False(_animator.IsPlaying);
        // Playing on a destroyed node neither throws nor starts anything.
        _animator.Play("Open");
        Assert.False(_animator.IsPlaying);
    }
}
