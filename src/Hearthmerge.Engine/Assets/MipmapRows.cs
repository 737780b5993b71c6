namespace Hearthmerge.Engine.Assets;

/// <summary>
/// Shrinks a picture that arrives row by row (RGBA) to one of its mipmap levels, with the very boxes of
/// <see cref="MipmapChain.HalveInPlace"/>, so the full picture is never held: only two rows of each finer level.
/// </summary>
public sealed class MipmapRows
{
    private readonly int _level;
    private readonly int[] _widths;
    private readonly int[] _heights;
    private readonly int[] _received;
    private readonly byte[][] _pairs;
    private readonly byte[][] _halved;

    /// <param name="level">The level to make, 0 for the picture itself; past the last level it stops at 1x1.</param>
    public MipmapRows(int width, int height, int level)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        _level = Math.Clamp(level, 0, MipmapChain.LevelCount(width, height) - 1);
        _widths = new int[_level + 1];
        _heights = new int[_level + 1];
        _received = new int[_level + 1];
        _pairs = new byte[_level][];
        _halved = new byte[_level][];
        for (int k = 0; k <= _level; k++)
        {
            (_widths[k], _heights[k]) = MipmapChain.LevelSize(width, height, k);
            if (k == 0) continue;
            _pairs[k - 1] = new byte[_widths[k - 1] * 4 * 2];
            _halved[k - 1] = new byte[_widths[k] * 4];
        }
    }

    public int Width => _widths[_level];
    public int Height => _heights[_level];

    /// <summary>Rows of the level written so far; all of them once every row of the picture is pushed.</summary>
    public int RowsWritten => _received[_level];

    /// <summary>
    /// Takes the picture's next row; each row of the level it completes goes into <paramref name="target"/>, the
    /// level's pixels, rows top down. Rows past the picture's height are ignored.
    /// </summary>
    public void Push(ReadOnlySpan<byte> row, Span<byte> target) => Push(0, row, target);

    private void Push(int k, ReadOnlySpan<byte> row, Span<byte> target)
    {
        int rowBytes = _widths[k] * 4;
        if (_received[k] >= _heights[k]) return;
        int index = _received[k]++;
        if (k == _level)
        {
            row[..rowBytes].CopyTo(target.Slice(index * rowBytes, rowBytes));
            return;
        }
        var pair = _pairs[k];
        row[..rowBytes].CopyTo(pair.AsSpan((index & 1) * rowBytes, rowBytes));
        // A lone row halves on its own; otherwise rows go in pairs, and an odd last row falls away as it does in place.
        int rows = _heights[k] == 1 ? 1 : 2;
        if (rows == 2 && (index & 1) == 0) return;
        MipmapChain.Halve(pair.AsSpan(0, rowBytes * rows), _widths[k], rows, _halved[k], _widths[k + 1], 1);
        Push(k + 1, _halved[k], target);
    }
}
