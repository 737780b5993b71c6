/*
 * Checks PngDecoder against PNG files built here byte by byte and against Raylib's decoder on the
 * shipped pictures. Encode writes a file from raw samples, Picture pairs such a file with the RGBA
 * bytes expected from it, and Decode opens it and reads one level. Files that are damaged must
 * throw InvalidDataException, while sound files of a kind the decoder does not read make Open
 * return null. Coarser levels are compared with MipmapChain.HalveInPlace applied to the full
 * picture.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Tests.Game.Content;
using Raylib_cs;

namespace Hearthmerge.Tests.Engine.Assets;

public sealed class PngDecoderTests
{
    /// <summary>
    /// Five rows use each of the five filters once, and the odd sizes make halving round down: 7 by
    /// 5, then 3 by 2, then 1 by 1.
    /// </summary>
    private const int Width = 7, Height = 5;

    /// <summary>A small PNG of the given kind, each row with the next of the five filters, its data in two chunks.</summary>
    private static byte[] Encode(int colorType, byte[] samples, int width = Width, int height = Height,
        byte[]? palette = null, byte[]? transparency = null, int bitDepth = 8, int interlace = 0, int? filterOverride = null, bool halfTheData = false)
    {
        // Samples per pixel by PNG colour type: grey, RGB, palette index, grey with alpha, and
        // RGBA. At 8 bits this is also the number of bytes between a sample and its left
        // neighbour.
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int stride = width * channels;
        var raw = new MemoryStream();
        // PNG treats the row above the first one as all zeros.
        var above = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            var row = samples.AsSpan(y * stride, stride);
            // An override such as 7 is written into the row as it is, but predicts zero below,
            // which gives a row with an invalid filter number.
            int filter = filterOverride ?? y % 5;
            raw.WriteByte((byte)filter);
            for (int i = 0; i < stride; i++)
            {
                // Neighbours are taken from the unfiltered samples, since those are what the
                // reader has rebuilt by then. Those left of the first pixel count as zero.
                int left = i >= channels ? row[i - channels] : 0, up = above[i], upLeft = i >= channels ? above[i - channels] : 0;
                int predicted = filter switch
                {
                    1 => left,
                    2 => up,
                    3 => (left + up) >> 1,
                    4 => Paeth(left, up, upLeft),
                    _ => 0,
                };
                // The difference wraps at 256. A sample of 3 predicted as 10 is stored as 249, and
                // the reader gets 249 + 10 = 259, which wraps back to 3.
                raw.WriteByte((byte)(row[i] - predicted));
            }
            row.CopyTo(above);
        }
        var compressed = new MemoryStream();
        // The stream must be disposed before the bytes are taken, because that writes out the last
        // of the compressed data.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw.ToArray());
        var data = compressed.ToArray();

        var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Depth and interlacing change only the header; the rows are always written as plain 8-bit
        // ones.
        header[8] = (byte)bitDepth;
        header[9] = (byte)colorType;
        header[12] = (byte)interlace;
        Chunk(file, "IHDR", header);
        if (palette != null) Chunk(file, "PLTE", palette);
        if (transparency != null) Chunk(file, "tRNS", transparency);
        // The split falls at an arbitrary byte, so the reader has to join the chunks into one
        // compressed stream. Leaving out the second half gives data that ends early inside a
        // well-formed file.
        Chunk(file, "IDAT", data[..(data.Length / 2)]);
        if (!halfTheData) Chunk(file, "IDAT", data[(data.Length / 2)..]);
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>
    /// A chunk is a big-endian length, a four-letter type, the body and a checksum. The length
    /// counts only the body, so a chunk takes 12 bytes more than that.
    /// </summary>
    private static void Chunk(Stream file, string type, byte[] body)
    {
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, body.Length);
        file.Write(length);
        file.Write(System.Text.Encoding.ASCII.GetBytes(type));
        file.Write(body);
        // The reader does not check the checksum.
        file.Write(new byte[4]);
    }

    /// <summary>
    /// Picks whichever of left, up and upper left is closest to left + up - upper left. Ties go to
    /// left first, then up. For 10, 20 and 15 the estimate is 15, so the upper left is chosen.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// A fixed seed gives the same bytes on each call, so a test can rebuild the picture of
    /// another.
    /// </summary>
    private static byte[] Samples(int count, int seed)
    {
        var samples = new byte[count];
        new Random(seed).NextBytes(samples);
        return samples;
    }

    private static byte[] Decode(byte[] file, int level = 0)
    {
        var png = PngDecoder.Open(file);
        Assert.NotNull(png);
        // The buffer must have the size of the level asked for, not of the full picture.
        var (w, h) = MipmapChain.LevelSize(png.Width, png.Height, level);
        var pixels = new byte[w * h * 4];
        png.DecodeInto(pixels, level);
        return pixels;
    }

    /// <summary>
    /// Each name must have a case in Picture, as an unknown one would fall through to the palette
    /// case there.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "grey", "grey-key", "grey-alpha", "rgb", "rgb-key", "rgba", "palette", "palette-alpha" };

    /// <summary>A file of each kind, and the RGBA every reader must give for it.</summary>
    private static (byte[] File, byte[] Expected) Picture(string kind)
    {
        int n = Width * Height;
        var expected = new byte[n * 4];
        switch (kind)
        {
            case "grey" or "grey-key":
            {
                var g = Samples(n, 1);
                // Makes sure at least one pixel has the key value.
                g[3] = 77;
                for (int i = 0; i < n; i++) (expected[i * 4], expected[i * 4 + 1], expected[i * 4 + 2], expected[i * 4 + 3]) = (g[i], g[i], g[i], 255);
                if (kind == "grey-key")
                    for (int i = 0; i < n; i++) if (g[i] == 77) expected[i * 4 + 3] = 0;
                // The key is stored as a 16-bit big-endian number even for 8-bit samples, hence
                // the leading zero.
                return (Encode(0, g, transparency: kind == "grey-key" ? [0, 77] : null), expected);
            }
            case "grey-alpha":
            {
                var ga = Samples(n * 2, 2);
                for (int i = 0; i < n; i++) (expected[i * 4], expected[i * 4 + 1], expected[i * 4 + 2], expected[i * 4 + 3]) = (ga[i * 2], ga[i * 2], ga[i * 2], ga[i * 2 + 1]);
                return (Encode(4, ga), expected);
            }
            case "rgb" or "rgb-key":
            {
                var rgb = Samples(n * 3, 3);
                // Copies the first pixel over the fourth, so the key colour, taken from the first,
                // matches in more than one place.
                rgb.AsSpan(0, 3).CopyTo(rgb.AsSpan(9));
                for (int i = 0; i < n; i++)
                {
                    rgb.AsSpan(i * 3, 3).CopyTo(expected.AsSpan(i * 4));
                    expected[i * 4 + 3] = kind == "rgb-key" && rgb.AsSpan(i * 3, 3).SequenceEqual(rgb.AsSpan(0, 3)) ? (byte)0 : (byte)255;
                }
                byte[] key = [0, rgb[0], 0, rgb[1], 0, rgb[2]];
                return (Encode(2, rgb, transparency: kind == "rgb-key" ? key : null), expected);
            }
            case "rgba":
            {
                var rgba = Samples(n * 4, 4);
                return (Encode(6, rgba), rgba);
            }
            default:
            {
                // Five colours, the last index pointing past them: it reads as opaque black.
                var palette = Samples(5 * 3, 5);
                // Shorter than the palette on purpose: colours 3 and 4 have no entry and must read
                // as opaque.
                byte[] alpha = [0, 128, 255];
                var indices = new byte[n];
                // The indices run from 0 to 5, and 5 is the one past the palette.
                for (int i = 0; i < n; i++) indices[i] = (byte)(i % 6);
                for (int i = 0; i < n; i++)
                {
                    int p = indices[i];
                    if (p < 5) palette.AsSpan(p * 3, 3).CopyTo(expected.AsSpan(i * 4));
                    expected[i * 4 + 3] = kind == "palette-alpha" && p < alpha.Length ? alpha[p] : (byte)255;
                }
                return (Encode(3, indices, palette: palette, transparency: kind == "palette-alpha" ? alpha : null), expected);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_the_game_ships_reads_as_rgba_through_all_five_row_filters(string kind)
    {
        var (file, expected) = Picture(kind);

        Assert.Equal(expected, Decode(file));
    }

    [Theory]
    [InlineData("rgba", 1)]
    [InlineData("rgba", 2)]
    [InlineData("palette-alpha", 1)]
    [InlineData("grey-alpha", 9)]
    public void A_coarser_level_is_read_without_the_full_picture_and_matches_halving_it(string kind, int level)
    {
        var (file, expected) = Picture(kind);
        int w = Width, h = Height;
        // Halving stops at one pixel, so level 9 of this 7 by 5 picture is the same as level 2. It
        // overwrites the expected bytes, which is harmless because the file was encoded before.
        for (int i = 0; i < level && (w > 1 || h > 1); i++) MipmapChain.HalveInPlace(expected, ref w, ref h);

        Assert.Equal(expected[..(w * h * 4)], Decode(file, level));
    }

    [Theory]
    [InlineData("not-a-png")]
    [InlineData("truncated")]
    [InlineData("data-ends-early")]
    [InlineData("bad-filter")]
    [InlineData("damaged-data")]
    [InlineData("no-palette")]
    [InlineData("no-data")]
    [InlineData("chunk-too-long")]
    public void A_damaged_file_fails_as_bad_data(string fault)
    {
        var (good, _) = Picture("rgba");
        // The signature and header chunk take the first 33 bytes and the end chunk the last 12, so
        // joining those two leaves a file without data. A cut at 60 falls inside the first data
        // chunk. The long length sits at offset 33, that chunk's start, and is so near the integer
        // limit that adding the offset to it overflows.
        byte[] file = fault switch
        {
            "not-a-png" => "GIF89a and so on"u8.ToArray(),
            "truncated" => Encode(6, Samples(Width * Height * 4, 4))[..60],
            "data-ends-early" => Encode(6, Samples(Width * Height * 4, 4), halfTheData: true),
            "bad-filter" => Encode(6, Samples(Width * Height * 4, 4), filterOverride: 7),
            "no-palette" => Encode(3, new byte[Width * Height]),
            "no-data" => good[..33].Concat(good[^12..]).ToArray(),
            "chunk-too-long" => WithLength(good, 33, int.MaxValue - 4),
            _ => Damage(good),
        };

        Assert.Throws<InvalidDataException>(() => Decode(file));
    }

    private static byte[] WithLength(byte[] file, int chunkOffset, int length)
    {
        var copy = file.ToArray();
        BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(chunkOffset), length);
        return copy;
    }

    /// <summary>
    /// Changes ten bytes, 43 to 52. The zlib header before them stays valid, so the failure has to
    /// come from the compressed data itself.
    /// </summary>
    private static byte[] Damage(byte[] file)
    {
        var copy = file.ToArray();
        // The first data chunk's compressed bytes, after its zlib header.
        for (int i = 33 + 8 + 2; i < 33 + 8 + 12; i++) copy[i] ^= 0x5A;
        return copy;
    }

    [Theory]
    [InlineData(16, 0)]
    [InlineData(1, 0)]
    [InlineData(8, 1)]
    public void Depths_and_interlacing_it_does_not_read_are_left_to_the_general_decoder(int bitDepth, int interlace)
    {
        // A null answer lets the caller turn to another decoder, unlike the exception for damaged
        // data.
        var file = Encode(0, new byte[Width * Height], bitDepth: bitDepth, interlace: interlace);

        Assert.Null(PngDecoder.Open(file));
    }

    [Fact]
    public void Every_shipped_picture_reads_as_the_general_decoder_reads_it()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        int streamed = 0;
        foreach (var path in Directory.EnumerateFiles(ShippedContent.AssetsFolder, "*.png", SearchOption.AllDirectories))
        {
            var png = PngDecoder.Open(path);
            // Skipped pictures are not counted, which the total at the end takes into account.
            if (png == null) continue;
            var ours = new byte[png.Width * png.Height * 4];
            png.DecodeInto(ours, 0);

            var image = Raylib.LoadImage(path);
            try
            {
                // The general decoder keeps the file's own pixel format, so it is converted to
                // four bytes a pixel before comparing.
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                byte[] theirs;
                unsafe
                {
                    // Copied out because the pixels lie in native memory that UnloadImage frees.
                    theirs = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
                }
                Assert.True(ours.AsSpan().SequenceEqual(theirs), $"{path} reads differently");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
            streamed++;
        }
        // All but the one-bit mask go through the row reader.
        Assert.True(streamed >= 90, $"only {streamed} pictures were read row by row");
    }
}
