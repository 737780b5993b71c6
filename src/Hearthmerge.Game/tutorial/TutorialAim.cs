using System.Numerics;
using Hearthmerge.Engine.Core;

namespace Hearthmerge.Game.Tutorial;

/// <summary>Where a step points, in canvas units: the open frame and the hand, which slides to <see cref="DragTo"/> when set.</summary>
public readonly record struct TutorialAim(RectF Hole, Vector2 Hand, Vector2? DragTo = null)
{
    public static TutorialAim On(RectF target, float margin = 12f) =>
        new(new RectF(target.X - margin, target.Y - margin, target.Width + margin * 2, target.Height + margin * 2), target.Center);

    public static TutorialAim Drag(RectF from, RectF to, float margin = 8f)
    {
        float left = MathF.Min(from.Left, to.Left) - margin, top = MathF.Min(from.Top, to.Top) - margin;
        float right = MathF.Max(from.Right, to.Right) + margin, bottom = MathF.Max(from.Bottom, to.Bottom) + margin;
        return new(new RectF(left, top, right - left, bottom - top), from.Center, to.Center);
    }
}
