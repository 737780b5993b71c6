using System.Numerics;
using Hearthmerge.Engine.Core;

namespace Hearthmerge.Engine.Backends;

/// <summary>
/// How the portrait reference canvas sits in the window: scaled uniformly to fit and centred,
/// with bars on the sides that do not match the aspect ratio.
/// </summary>
public readonly record struct CanvasViewport(Vector2 CanvasSize, Vector2 WindowSize, float Scale, Vector2 Offset)
{
    public static CanvasViewport Fit(Vector2 canvasSize, Vector2 windowSize)
    {
        float scale = MathF.Min(windowSize.X / canvasSize.X, windowSize.Y / canvasSize.Y);
        if (!(scale > 0)) scale = 1e-3f;
        var offset = (windowSize - canvasSize * scale) * 0.5f;
        return new CanvasViewport(canvasSize, windowSize, scale, offset);
    }

    public Vector2 WindowToCanvas(Vector2 window) => (window - Offset) / Scale;
    public Vector2 CanvasToWindow(Vector2 canvas) => canvas * Scale + Offset;

    public RectF CanvasToWindow(RectF canvas) =>
        new(canvas.X * Scale + Offset.X, canvas.Y * Scale + Offset.Y, canvas.Width * Scale, canvas.Height * Scale);
}
