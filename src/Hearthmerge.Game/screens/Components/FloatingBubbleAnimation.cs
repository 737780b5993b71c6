/*
 * Runs two independent motions on one target node: an endless vertical bob on its position and a
 * short squash on its scale for each tap. Showing the node starts the bob, and each click adds a
 * squash sequence to a list. Hiding kills both kinds and then puts the target back at scale one
 * and position zero. Bob and squash write different properties, so a tap never disturbs the bob.
 */
using System.Numerics;
using Hearthmerge.Engine.Input;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Tweens;

namespace Hearthmerge.Game.Screens.Components;

/// <summary>Bobs its target up and down while shown and squashes it on a tap; hidden, the target is back at rest.</summary>
public sealed class FloatingBubbleAnimation : Node, IPointerClickHandler
{
    /// <summary>
    /// The pairs play one after another for 1.24 seconds in all; each dip is shallower than the
    /// last, and the final step ends at 1 so the target finishes at full size.
    /// </summary>
    private static readonly (float Scale, float Seconds)[] TapSteps =
        [(0.9f, 0.14f), (1f, 0.16f), (0.92f, 0.18f), (1f, 0.21f), (0.94f, 0.25f), (1f, 0.3f)];

    private readonly Node _target;
    private readonly List<Sequence> _tapSequences = new();
    private Sequence? _idle;

    public FloatingBubbleAnimation(Node target, string name = nameof(FloatingBubbleAnimation)) : base(name)
    {
        _target = target ?? throw new ArgumentNullException(nameof(target));
        RaycastTarget = true;
    }

    protected override void OnEnable()
    {
        if (Tree == null) return;
        var tweens = Tree.Host.Tweens;
        _target.Position = new Vector2(0, -10);
        _idle = tweens.Sequence()
            .Append(tweens.To(() => _target.Position.Y, y => _target.Position = new Vector2(_target.Position.X, y), 10f, 1.5f))
            .Append(tweens.To(() => _target.Position.Y, y => _target.Position = new Vector2(_target.Position.X, y), -10f, 1.5f))
            .SetLoops(-1, LoopType.Yoyo)
            .SetTarget(_target)
            .BindTo(Lifetime);
    }

    protected override void OnDisable()
    {
        // The bob loops without end, so it has to be killed here, and every tween must stop before
        // the resets below or a later tick could overwrite them.
        _idle?.Kill();
        _idle = null;
        foreach (var tap in _tapSequences) tap.Kill();
        _tapSequences.Clear();
        _target.Scale = Vector2.One;
        _target.Position = Vector2.Zero;
    }

    /// <summary>The bob goes on; a second tap starts a second squash.</summary>
    public void OnPointerClick(PointerEvent e)
    {
        if (Tree == null) return;
        var tweens = Tree.Host.Tweens;
        var tap = tweens.Sequence();
        foreach (var (scale, seconds) in TapSteps)
            tap.Append(tweens.To(() => _target.Scale.X, v => _target.Scale = new Vector2(v), scale, seconds).SetEase(Ease.InSine));
        tap.SetTarget(_target).BindTo(Lifetime);
        // Finished squashes are dropped on each tap, so the list does not grow with every tap
        // while the node stays shown.
        _tapSequences.RemoveAll(s => !s.IsActive);
        _tapSequences.Add(tap);
    }
}
