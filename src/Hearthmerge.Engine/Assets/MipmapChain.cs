namespace Hearthmerge.Engine.Assets;

/// <summary>
/// Mipmap levels of an RGBA picture made on the CPU, each a 2x2 box of the level above. Colours are weighted by
/// their alpha, so the clear pixels around a sprite (often black) do not darken its edges as it shrinks.
/// </summary>
public static class MipmapChain
{
    /// <summary>How many levels a full chain of a picture this size has, the picture itself included.</summary>
    public static int LevelCount(int width, int height)
    {
        int levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }
        return levels;
    }

    /// <summary>The size of one level of a picture, level 0 being the picture itself.</summary>
    public static (int Width, int Height) LevelSize(int width, int height, int level)
    {
        for (; level > 0 && (width > 1 || height > 1); level--)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        return (width, height);
    }

    /// <summary>Bytes of every level together.</summary>
    public static int TotalBytes(int width, int height)
    {
        int total = width * height * 4;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            total += width * height * 4;
        }
        return total;
    }

    /// <summary>
    /// The coarsest level that still has at least as many pixels, across and down, as the picture covers on screen
    /// when drawn at <paramref name="scale"/> (canvas units to window pixels): finer levels would never be sampled.
    /// </summary>
    public static int BaseLevel(int width, int height, float scale)
    {
        // Only float noise is forgiven: a level half a pixel short of the drawn size would be magnified.
        const float Epsilon = 1e-3f;
        float wantedWidth = width * scale - Epsilon, wantedHeight = height * scale - Epsilon;
        int level = 0;
        while (width > 1 || height > 1)
        {
            int w = Math.Max(1, width / 2), h = Math.Max(1, height / 2);
            if (w < wantedWidth || h < wantedHeight) break;
            width = w;
            height = h;
            level++;
        }
        return level;
    }

    /// <summary>
    /// Replaces the picture at the start of <paramref name="pixels"/> (RGBA, rows top down) by its next level, in
    /// place, and gives that level's size. Each output pixel is written behind every input pixel still to be read.
    /// </summary>
    public static void HalveInPlace(Span<byte> pixels, ref int width, ref int height)
    {
        int w = Math.Max(1, width / 2), h = Math.Max(1, height / 2);
        Halve(pixels[..(width * height * 4)], width, height, pixels[..(w * h * 4)], w, h);
        width = w;
        height = h;
    }

    /// <summary>
    /// Fills <paramref name="chain"/>, which starts with the picture itself (level 0, RGBA, rows top down), with
    /// every smaller level after it.
    /// </summary>
    public static void Fill(Span<byte> chain, int width, int height)
    {
        int offset = 0;
        while (width > 1 || height > 1)
        {
            int w = Math.Max(1, width / 2), h = Math.Max(1, height / 2);
            var source = chain.Slice(offset, width * height * 4);
            var target = chain.Slice(offset + source.Length, w * h * 4);
            Halve(source, width, height, target, w, h);
            offset += source.Length;
            width = w;
            height = h;
        }
    }

    internal static unsafe void Halve(ReadOnlySpan<byte> source, int width, int height, Span<byte> target, int w, int h)
    {
        fixed (byte* src = source)
        fixed (byte* dst = target)
        {
            for (int y = 0; y < h; y++)
            {
                byte* row0 = src + Math.Min(y * 2, height - 1) * width * 4;
                byte* row1 = src + Math.Min(y * 2 + 1, height - 1) * width * 4;
                byte* t = dst + y * w * 4;
                for (int x = 0; x < w; x++, t += 4)
                {
                    int x0 = Math.Min(x * 2, width - 1) * 4, x1 = Math.Min(x * 2 + 1, width - 1) * 4;
                    byte* a = row0 + x0, b = row0 + x1, c = row1 + x0, d = row1 + x1;
                    int aa = a[3], ab = b[3], ac = c[3], ad = d[3];
                    int alpha = aa + ab + ac + ad;
                    if (alpha == 4 * 255)
                    {
                        // Opaque, as the backgrounds are everywhere: a plain average.
                        t[0] = (byte)((a[0] + b[0] + c[0] + d[0] + 2) >> 2);
                        t[1] = (byte)((a[1] + b[1] + c[1] + d[1] + 2) >> 2);
                        t[2] = (byte)((a[2] + b[2] + c[2] + d[2] + 2) >> 2);
                        t[3] = 255;
                    }
                    else if (alpha == 0)
                    {
                        *(uint*)t = 0;
                    }
                    else
                    {
                        int half = alpha / 2;
                        t[0] = (byte)((a[0] * aa + b[0] * ab + c[0] * ac + d[0] * ad + half) / alpha);
                        t[1] = (byte)((a[1] * aa + b[1] * ab + c[1] * ac + d[1] * ad + half) / alpha);
                        t[2] = (byte)((a[2] * aa + b[2] * ab + c[2] * ac + d[2] * ad + half) / alpha);
                        t[3] = (byte)((alpha + 2) / 4);
                    }
                }
            }
        }
    }
}
