using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.InteropServices;

namespace Hearthmerge.Engine.Assets;

/// <summary>
/// Reads the PNG files the game ships (8 bits a sample, not interlaced: grey, grey and alpha, RGB, RGBA, palette)
/// straight into RGBA at a chosen mipmap level, a row at a time, so the full-size picture is never held. Other
/// kinds are left to a general decoder: <see cref="Open"/> gives null for them.
/// </summary>
public sealed class PngDecoder
{
    // Larger sides are no art of ours, and keep every byte count below in range.
    private const int MaxSide = 16384;

    private readonly byte[] _file;
    private readonly List<(int Offset, int Length)> _data;
    private readonly int _colorType;
    private readonly byte[] _palette;
    private readonly long _key;

    private PngDecoder(byte[] file, int width, int height, int colorType, byte[] palette, long key, List<(int, int)> data)
    {
        _file = file;
        Width = width;
        Height = height;
        _colorType = colorType;
        _palette = palette;
        _key = key;
        _data = data;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// The file's header and chunks, checked; null for a kind of PNG this reader leaves to others. Throws
    /// <see cref="InvalidDataException"/> for a file that is not a well-formed PNG, and the file's own errors.
    /// </summary>
    public static PngDecoder? Open(string path) => Open(File.ReadAllBytes(path));

    /// <inheritdoc cref="Open(string)"/>
    public static PngDecoder? Open(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(PngSize.Signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, colorType = -1;
        long key = -1;
        byte[]? palette = null;
        var data = new List<(int, int)>();
        int offset = 8;
        bool ended = false;
        while (!ended)
        {
            if (file.Length - offset < 12) throw new InvalidDataException("the file ends inside a chunk");
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(offset));
            if (length < 0 || length > file.Length - offset - 12) throw new InvalidDataException("a chunk runs past the end of the file");
            var type = file.AsSpan(offset + 4, 4);
            var body = file.AsSpan(offset + 8, length);
            if (offset == 8 && !type.SequenceEqual("IHDR"u8)) throw new InvalidDataException("the header chunk is not first");
            if (type.SequenceEqual("IHDR"u8))
            {
                if (length < 13) throw new InvalidDataException("the header chunk is short");
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (width <= 0 || height <= 0) throw new InvalidDataException("the picture has no size");
                // Other depths, interlacing and unknown methods go to the general decoder.
                if (width > MaxSide || height > MaxSide || body[8] != 8 || body[10] != 0 || body[11] != 0 || body[12] != 0) return null;
                colorType = body[9];
                if (colorType is not (0 or 2 or 3 or 4 or 6)) return null;
            }
            else if (type.SequenceEqual("PLTE"u8))
            {
                // Indices past the palette read as opaque black rather than outside the table.
                palette = new byte[256 * 4];
                for (int i = 0; i < 256; i++) palette[i * 4 + 3] = 255;
                for (int i = 0; i < Math.Min(256, length / 3); i++) body.Slice(i * 3, 3).CopyTo(palette.AsSpan(i * 4));
            }
            else if (type.SequenceEqual("tRNS"u8))
            {
                if (colorType == 3 && palette != null)
                    for (int i = 0; i < Math.Min(256, length); i++) palette[i * 4 + 3] = body[i];
                // A grey or RGB key is given in 16-bit samples; at 8 bits a sample only keys below 256 can match.
                else if (colorType == 0 && length >= 2) key = BinaryPrimitives.ReadUInt16BigEndian(body);
                else if (colorType == 2 && length >= 6)
                    key = (long)BinaryPrimitives.ReadUInt16BigEndian(body) << 32 | (long)BinaryPrimitives.ReadUInt16BigEndian(body[2..]) << 16 | BinaryPrimitives.ReadUInt16BigEndian(body[4..]);
            }
            else if (type.SequenceEqual("IDAT"u8)) data.Add((offset + 8, length));
            else if (type.SequenceEqual("IEND"u8)) ended = true;
            offset += length + 12;
        }
        if (colorType == 3 && palette == null) throw new InvalidDataException("a palette picture without a palette");
        if (data.Count == 0) throw new InvalidDataException("the file has no picture data");
        return new PngDecoder(file, width, height, colorType, palette ?? [], key, data);
    }

    /// <summary>
    /// Writes the picture at mipmap <paramref name="level"/> (see <see cref="MipmapRows"/>) into
    /// <paramref name="target"/>, RGBA, rows top down. Throws <see cref="InvalidDataException"/> when the data is
    /// damaged or ends early.
    /// </summary>
    public void DecodeInto(Span<byte> target, int level)
    {
        var rows = new MipmapRows(Width, Height, level);
        if (target.Length < rows.Width * rows.Height * 4) throw new ArgumentException("the target is smaller than the level", nameof(target));
        int channels = _colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int stride = Width * channels;
        var current = new byte[stride + 1];
        var previous = new byte[stride + 1];
        var rgba = new byte[Width * 4];
        using var inflater = new ZLibStream(DataStream(), CompressionMode.Decompress);
        try
        {
            for (int y = 0; y < Height; y++)
            {
                inflater.ReadExactly(current);
                Unfilter(current[0], current.AsSpan(1), previous.AsSpan(1), channels);
                ToRgba(current.AsSpan(1), rgba);
                rows.Push(rgba, target);
                (current, previous) = (previous, current);
            }
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException("the picture data ends early");
        }
    }

    private Stream DataStream()
    {
        if (_data.Count == 1) return new MemoryStream(_file, _data[0].Offset, _data[0].Length, writable: false);
        var joined = new MemoryStream();
        foreach (var (offset, length) in _data) joined.Write(_file, offset, length);
        joined.Position = 0;
        return joined;
    }

    private static void Unfilter(byte filter, Span<byte> row, ReadOnlySpan<byte> above, int bpp)
    {
        switch (filter)
        {
            case 0:
                break;
            case 1:
                for (int i = bpp; i < row.Length; i++) row[i] += row[i - bpp];
                break;
            case 2:
                for (int i = 0; i < row.Length; i++) row[i] += above[i];
                break;
            case 3:
                for (int i = 0; i < bpp; i++) row[i] += (byte)(above[i] >> 1);
                for (int i = bpp; i < row.Length; i++) row[i] += (byte)((row[i - bpp] + above[i]) >> 1);
                break;
            case 4:
                for (int i = 0; i < bpp; i++) row[i] += above[i];
                for (int i = bpp; i < row.Length; i++) row[i] += Paeth(row[i - bpp], above[i], above[i - bpp]);
                break;
            default:
                throw new InvalidDataException($"unknown row filter {filter}");
        }
    }

    private static byte Paeth(int left, int up, int upLeft)
    {
        int p = left + up - upLeft;
        int pa = Math.Abs(p - left), pb = Math.Abs(p - up), pc = Math.Abs(p - upLeft);
        return (byte)(pa <= pb && pa <= pc ? left : pb <= pc ? up : upLeft);
    }

    private void ToRgba(ReadOnlySpan<byte> row, Span<byte> rgba)
    {
        switch (_colorType)
        {
            case 6:
                row.CopyTo(rgba);
                break;
            case 3:
                var colours = MemoryMarshal.Cast<byte, uint>(_palette);
                var pixels = MemoryMarshal.Cast<byte, uint>(rgba);
                for (int x = 0; x < row.Length; x++) pixels[x] = colours[row[x]];
                break;
            case 2:
                for (int x = 0, i = 0; x < Width; x++, i += 3)
                {
                    byte r = row[i], g = row[i + 1], b = row[i + 2];
                    rgba[x * 4] = r;
                    rgba[x * 4 + 1] = g;
                    rgba[x * 4 + 2] = b;
                    rgba[x * 4 + 3] = ((long)r << 32 | (long)g << 16 | b) == _key ? (byte)0 : (byte)255;
                }
                break;
            case 4:
                for (int x = 0; x < Width; x++)
                {
                    byte v = row[x * 2];
                    rgba[x * 4] = rgba[x * 4 + 1] = rgba[x * 4 + 2] = v;
                    rgba[x * 4 + 3] = row[x * 2 + 1];
                }
                break;
            default:
                for (int x = 0; x < Width; x++)
                {
                    byte v = row[x];
                    rgba[x * 4] = rgba[x * 4 + 1] = rgba[x * 4 + 2] = v;
                    rgba[x * 4 + 3] = v == _key ? (byte)0 : (byte)255;
                }
                break;
        }
    }
}
