using System.Numerics;
using Hearthmerge.Engine.Nodes;

namespace Hearthmerge.Engine.Tweens;

/// <summary>
/// Tweens of a node's own properties. They target the node, die with it, and a new one on the same
/// property replaces the one running there.
/// </summary>
public static class NodeTweenExtensions
{
    public static Tween FadeTo(this Node node, float alpha, float duration) =>
        Start(node, nameof(Node.Alpha), t => t.To(() => node.Alpha, v => node.Alpha = v, alpha, duration));

    public static Tween ScaleTo(this Node node, Vector2 scale, float duration) =>
        Start(node, nameof(Node.Scale), t => t.To(() => node.Scale, v => node.Scale = v, scale, duration));

    public static Tween ScaleTo(this Node node, float scale, float duration) =>
        node.ScaleTo(new Vector2(scale), duration);

    /// <summary>Moves the node's <see cref="Node.Position"/> (the pivot's offset from its anchors).</summary>
    public static Tween MoveTo(this Node node, Vector2 position, float duration) =>
        Start(node, nameof(Node.Position), t => t.To(() => node.Position, v => node.Position = v, position, duration));

    public static Tween RotateTo(this Node node, float degrees, float duration) =>
        Start(node, nameof(Node.Rotation), t => t.To(() => node.Rotation, v => node.Rotation = v, degrees, duration));

    /// <summary>Kills every tween of the node, and every sequence holding one; nothing for a node outside a tree.</summary>
    public static int KillTweens(this Node node, bool complete = false) =>
        node.Tree?.Host.Tweens.Kill(node, complete) ?? 0;

    private static Tween Start(Node node, string property, Func<TweenManager, Tween> create)
    {
        ArgumentNullException.ThrowIfNull(node);
        var tree = node.Tree ?? throw new InvalidOperationException($"Node '{node.Name}' is not in a tree.");
        var tweens = tree.Host.Tweens;
        var tween = create(tweens).SetTarget(node).BindTo(node.Lifetime);
        return tweens.Replace(node, property, tween);
    }
}
