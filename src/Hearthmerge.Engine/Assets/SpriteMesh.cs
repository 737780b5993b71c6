using System.Numerics;
using Hearthmerge.Engine.Backends;
using Hearthmerge.Engine.Core;

namespace Hearthmerge.Engine.Assets;

/// <summary>
/// A reusable triangle buffer for sprite geometry built in a node's local space and stored in canvas space.
/// It grows once to the largest shape drawn and is then reused, so drawing allocates nothing per frame.
/// </summary>
public sealed class SpriteMesh
{
    // Radial fills are fans in a square space where the corners sit at these angles (degrees clockwise from up).
    private static readonly float[] CornerAngles = { 45f, 135f, 225f, 315f };

    private Vertex[] _vertices = new Vertex[6];
    private int _count;

    public ReadOnlySpan<Vertex> Vertices => _vertices.AsSpan(0, _count);
    public int Count => _count;

    public void Clear() => _count = 0;

    /// <summary>One quad; <paramref name="uv"/> is the texture rectangle shown over <paramref name="local"/>.</summary>
    public void AddQuad(RectF local, RectF uv, in Matrix3x2 world, Color color)
    {
        if (local.Width <= 0 || local.Height <= 0) return;
        Ensure(6);
        var tl = Vector2.Transform(new Vector2(local.Left, local.Top), world);
        var tr = Vector2.Transform(new Vector2(local.Right, local.Top), world);
        var br = Vector2.Transform(new Vector2(local.Right, local.Bottom), world);
        var bl = Vector2.Transform(new Vector2(local.Left, local.Bottom), world);
        var uvTl = new Vector2(uv.Left, uv.Top);
        var uvTr = new Vector2(uv.Right, uv.Top);
        var uvBr = new Vector2(uv.Right, uv.Bottom);
        var uvBl = new Vector2(uv.Left, uv.Bottom);
        Put(tl, uvTl, color);
        Put(tr, uvTr, color);
        Put(br, uvBr, color);
        Put(tl, uvTl, color);
        Put(br, uvBr, color);
        Put(bl, uvBl, color);
    }

    /// <summary>
    /// Nine quads: corners keep their size (borders divided by <paramref name="pixelsPerUnit"/>), edges and centre
    /// stretch. When the rectangle is smaller than two borders, the borders shrink in proportion.
    /// </summary>
    public void AddSliced(RectF local, Sprite sprite, float pixelsPerUnit, in Matrix3x2 world, Color color)
    {
        var b = sprite.Border;
        float ppu = pixelsPerUnit > 0 ? pixelsPerUnit : 1f;
        float l = b.Left / ppu, r = b.Right / ppu, t = b.Top / ppu, bo = b.Bottom / ppu;
        if (l + r > local.Width && l + r > 0)
        {
            float k = local.Width / (l + r);
            l *= k;
            r *= k;
        }
        if (t + bo > local.Height && t + bo > 0)
        {
            float k = local.Height / (t + bo);
            t *= k;
            bo *= k;
        }

        Span<float> xs = stackalloc float[] { local.Left, local.Left + l, local.Right - r, local.Right };
        Span<float> ys = stackalloc float[] { local.Top, local.Top + t, local.Bottom - bo, local.Bottom };
        var uv = sprite.Uv;
        var tex = sprite.Texture;
        float du = tex.IsWhite || tex.Width <= 0 ? 0 : 1f / tex.Width;
        float dv = tex.IsWhite || tex.Height <= 0 ? 0 : 1f / tex.Height;
        Span<float> us = stackalloc float[] { uv.Left, uv.Left + b.Left * du, uv.Right - b.Right * du, uv.Right };
        Span<float> vs = stackalloc float[] { uv.Top, uv.Top + b.Top * dv, uv.Bottom - b.Bottom * dv, uv.Bottom };

        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
                AddQuad(
                    new RectF(xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]),
                    new RectF(us[col], vs[row], us[col + 1] - us[col], vs[row + 1] - vs[row]),
                    world, color);
    }

    /// <summary>
    /// A pie of <paramref name="amount"/> of a full turn, starting at <paramref name="startDegrees"/> (clockwise
    /// from up) and sweeping clockwise or not. Angles are taken in the rectangle's own square space, so a quarter
    /// always fills exactly one quadrant whatever the aspect.
    /// </summary>
    public void AddRadial(RectF local, RectF uv, float amount, float startDegrees, bool clockwise, in Matrix3x2 world, Color color)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f || local.Width <= 0 || local.Height <= 0) return;
        if (amount >= 1f)
        {
            AddQuad(local, uv, world, color);
            return;
        }

        float sweep = amount * 360f;
        var centre = PointAt(local, uv, float.NaN);
        var previous = PointAt(local, uv, startDegrees);
        // Visit the corners met on the way, in sweep order, then the end point.
        float start = Normalize(startDegrees);
        Span<float> stops = stackalloc float[5];
        int n = 0;
        for (int i = 0; i < 4; i++)
        {
            int k = clockwise ? i : 3 - i;
            float distance = clockwise ? Normalize(CornerAngles[k] - start) : Normalize(start - CornerAngles[k]);
            if (distance > 0 && distance < sweep) stops[n++] = distance;
        }
        stops[..n].Sort();
        stops[n++] = sweep;

        Ensure(n * 3);
        for (int i = 0; i < n; i++)
        {
            float angle = clockwise ? startDegrees + stops[i] : startDegrees - stops[i];
            var next = PointAt(local, uv, angle);
            Put(Vector2.Transform(centre.Position, world), centre.Uv, color);
            Put(Vector2.Transform(previous.Position, world), previous.Uv, color);
            Put(Vector2.Transform(next.Position, world), next.Uv, color);
            previous = next;
        }
    }

    /// <summary>The point of the rectangle's edge at an angle (NaN for the centre), with its texture coordinate.</summary>
    private static (Vector2 Position, Vector2 Uv) PointAt(RectF local, RectF uv, float degrees)
    {
        float sx = 0, sy = 0;
        if (!float.IsNaN(degrees))
        {
            float rad = degrees * MathF.PI / 180f;
            float dx = MathF.Sin(rad), dy = -MathF.Cos(rad);
            float m = MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
            // Snap the rounding noise of sin/cos so edge midpoints land exactly on the centre lines.
            sx = MathF.Abs(dx) < 1e-5f ? 0 : dx / m;
            sy = MathF.Abs(dy) < 1e-5f ? 0 : dy / m;
        }
        float fx = (sx + 1f) * 0.5f, fy = (sy + 1f) * 0.5f;
        return (new Vector2(local.X + fx * local.Width, local.Y + fy * local.Height),
                new Vector2(uv.X + fx * uv.Width, uv.Y + fy * uv.Height));
    }

    private static float Normalize(float degrees)
    {
        float d = degrees % 360f;
        return d < 0 ? d + 360f : d;
    }

    private void Put(Vector2 position, Vector2 uv, Color color) => _vertices[_count++] = new Vertex(position, uv, color);

    private void Ensure(int more)
    {
        if (_count + more <= _vertices.Length) return;
        Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, _count + more));
    }
}
