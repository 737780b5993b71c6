using System.Buffers.Binary;

namespace Hearthmerge.Engine.Assets;

/// <summary>The pixel size in a PNG file's header, read without decoding the picture.</summary>
public static class PngSize
{
    internal static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>False when the file is missing, unreadable, not a PNG or claims a size of nothing.</summary>
    public static bool TryRead(string path, out int width, out int height)
    {
        width = height = 0;
        Span<byte> header = stackalloc byte[24];
        try
        {
            using var file = File.OpenRead(path);
            if (file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length) return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
        // The first chunk of every PNG is its header, with the width and height at its start.
        if (!header[..8].SequenceEqual(Signature)) return false;
        width = BinaryPrimitives.ReadInt32BigEndian(header[16..]);
        height = BinaryPrimitives.ReadInt32BigEndian(header[20..]);
        return width > 0 && height > 0;
    }
}
