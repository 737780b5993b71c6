/*
 * Creates a uniquely named temporary folder with an assets folder inside, writes text and PNG
 * files into it and deletes the lot on Dispose. The PNG writer builds the format by hand, as a
 * signature followed by IHDR, IDAT and IEND chunks, so tests need no image library or checked-in
 * pictures.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Hearthmerge.Tests.Engine.Assets;

/// <summary>A throwaway assets folder under the temp directory, with helpers that write real (tiny) files.</summary>
public sealed class TestAssetFolder : IDisposable
{
    public TestAssetFolder()
    {
        // The GUID keeps test classes that run at the same time out of each other's files.
        Parent = Path.Combine(Path.GetTempPath(), "hm-assets-" + Guid.NewGuid().ToString("N"));
        Root = Path.Combine(Parent, "assets");
        Directory.CreateDirectory(Root);
    }

    /// <summary>The folder holding <see cref="Root"/>, for files that must stay out of reach.</summary>
    public string Parent { get; }
    public string Root { get; }

    public string Png(string relative, int width, int height) => WritePng(Path.Combine(Root, relative), width, height);

    public string Text(string relative, string content)
    {
        var path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content);
        return path;
    }

    /// <summary>Writes a valid grey RGBA PNG, so any image reader would accept it, not only the header sniffing one.</summary>
    public static string WritePng(string path, int width, int height)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var file = File.Create(path);
        file.Write(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A });

        // Thirteen bytes is the fixed IHDR length: four each for width and height, then five
        // single bytes. The last three, compression, filter and interlace, stay zero, which
        // selects the standard methods without interlacing.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8; // bit depth
        ihdr[9] = 6; // RGBA
        Chunk(file, "IHDR", ihdr);

        using var raw = new MemoryStream();
        // The compressor must be disposed before the bytes are read, because that writes the last
        // block and the checksum; leaveOpen keeps the memory stream usable afterwards.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            // One filter byte comes before the four bytes per pixel, so a width of 4 gives a row
            // of 17 bytes.
            var row = new byte[1 + width * 4];
            Array.Fill(row, (byte)128);
            row[0] = 0; // no filter
            for (int y = 0; y < height; y++) z.Write(row);
        }
        Chunk(file, "IDAT", raw.ToArray());
        Chunk(file, "IEND", Array.Empty<byte>());
        return path;
    }

    /// <summary>
    /// The length counts the data alone, while the CRC covers type and data. Both are big-endian,
    /// as PNG demands.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        uint crc = Crc32(typeBytes, data);
        Span<byte> c = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(c, crc);
        s.Write(c);
    }

    /// <summary>
    /// Runs over both arrays as if they were joined, which saves copying type and data into one
    /// buffer.
    /// </summary>
    private static uint Crc32(byte[] a, byte[] b)
    {
        uint crc = 0xFFFFFFFF;
        foreach (var part in new[] { a, b })
            foreach (byte x in part)
            {
                crc ^= x;
                for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
            }
        return ~crc;
    }

    public void Dispose()
    {
        // A file still held open must not fail a test that has passed. A folder already gone
        // raises an IOException too, so disposing twice is harmless.
        try { Directory.Delete(Parent, recursive: true); }
        catch (IOException) { }
    }
}
