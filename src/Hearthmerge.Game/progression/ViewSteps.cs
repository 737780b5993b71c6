using System.Numerics;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Tweens;

namespace Hearthmerge.Game.Progression;

/// <summary>What the full-screen raid and shield views share: a node placed at a canvas point, and a step a moment later that dies with its view.</summary>
internal static class ViewSteps
{
    /// <summary>Centred on <paramref name="canvasPoint"/> of a parent that covers the canvas.</summary>
    public static T PlacedAt<T>(this T node, Vector2 canvasPoint) where T : Node
    {
        node.AnchorMin = node.AnchorMax = Vector2.Zero;
        node.Pivot = new Vector2(0.5f, 0.5f);
        node.Position = canvasPoint;
        return node;
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/>; at once when the view is not in a tree.</summary>
    public static void After(this Node view, float seconds, Action action, bool realTime = false)
    {
        if (view.Tree == null)
        {
            action();
            return;
        }
        view.Tree.Host.Tweens.DelayedCall(seconds, action, realTime).SetTarget(view).BindTo(view.Lifetime);
    }
}
