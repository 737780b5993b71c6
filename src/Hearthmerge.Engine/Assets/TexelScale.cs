using Hearthmerge.Engine.Backends;

namespace Hearthmerge.Engine.Assets;

/// <summary>
/// How large a draw shows its texture, in canvas units per texel, as the sampler judges it when it picks a mipmap
/// level: by the axis that packs the most texels into a unit.
/// </summary>
public static class TexelScale
{
    // A batch's first triangles stand for it: a nine-slice has 18, and a particle batch's quads are all alike.
    private const int MaxTriangles = 32;

    /// <summary>
    /// The largest scale over the draw's triangles; 0 when none maps a texture area (a flat fill, or a texture
    /// of no size). Multiply by the viewport's scale for window pixels.
    /// </summary>
    public static float Of(ReadOnlySpan<Vertex> vertices, int textureWidth, int textureHeight)
    {
        float largest = 0f;
        int end = Math.Min(vertices.Length - vertices.Length % 3, MaxTriangles * 3);
        for (int i = 0; i < end; i += 3)
        {
            var e1 = vertices[i + 1].Position - vertices[i].Position;
            var e2 = vertices[i + 2].Position - vertices[i].Position;
            var t1 = (vertices[i + 1].Uv - vertices[i].Uv) * new System.Numerics.Vector2(textureWidth, textureHeight);
            var t2 = (vertices[i + 2].Uv - vertices[i].Uv) * new System.Numerics.Vector2(textureWidth, textureHeight);
            float screenArea = e1.X * e2.Y - e2.X * e1.Y;
            float texelArea = t1.X * t2.Y - t2.X * t1.Y;
            if (MathF.Abs(screenArea) < 1e-6f || MathF.Abs(texelArea) < 1e-6f) continue;
            // Texels per canvas unit along each canvas axis: the columns of the map from canvas to texels.
            float ux = (t1.X * e2.Y - t2.X * e1.Y) / screenArea, uy = (t2.X * e1.X - t1.X * e2.X) / screenArea;
            float vx = (t1.Y * e2.Y - t2.Y * e1.Y) / screenArea, vy = (t2.Y * e1.X - t1.Y * e2.X) / screenArea;
            float density = MathF.Max(MathF.Sqrt(ux * ux + vx * vx), MathF.Sqrt(uy * uy + vy * vy));
            if (density > 0) largest = MathF.Max(largest, 1f / density);
        }
        return largest;
    }
}
