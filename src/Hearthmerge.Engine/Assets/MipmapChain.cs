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

    /// <summary>Bytes of every level together.</summary>
    public static int TotalBytes(int width, int height)
    {
        int total = 0, levels = LevelCount(width, height);
        for (int i = 0; i < levels; i++)
        {
            total += width * height * 4;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        return total;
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

    private static void Halve(ReadOnlySpan<byte> source, int width, int height, Span<byte> target, int w, int h)
    {
        for (int y = 0; y < h; y++)
        {
            int y0 = Math.Min(y * 2, height - 1), y1 = Math.Min(y * 2 + 1, height - 1);
            for (int x = 0; x < w; x++)
            {
                int x0 = Math.Min(x * 2, width - 1), x1 = Math.Min(x * 2 + 1, width - 1);
                int a = (y0 * width + x0) * 4, b = (y0 * width + x1) * 4, c = (y1 * width + x0) * 4, d = (y1 * width + x1) * 4;
                int aa = source[a + 3], ab = source[b + 3], ac = source[c + 3], ad = source[d + 3];
                int alpha = aa + ab + ac + ad;
                int t = (y * w + x) * 4;
                if (alpha == 0)
                {
                    target[t] = target[t + 1] = target[t + 2] = target[t + 3] = 0;
                    continue;
                }
                for (int ch = 0; ch < 3; ch++)
                    target[t + ch] = (byte)((source[a + ch] * aa + source[b + ch] * ab + source[c + ch] * ac + source[d + ch] * ad + alpha / 2) / alpha);
                target[t + 3] = (byte)((alpha + 2) / 4);
            }
        }
    }
}
