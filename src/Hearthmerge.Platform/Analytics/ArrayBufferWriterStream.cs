using System.Buffers;

namespace Hearthmerge.Platform.Analytics;

/// <summary>The writer's reusable batch buffer: the JSON writer fills it, one write hands it to the file.</summary>
internal sealed class ArrayBufferWriterStream : IBufferWriter<byte>
{
    private readonly ArrayBufferWriter<byte> _inner = new(64 * 1024);

    public int Length => _inner.WrittenCount;

    public void Reset() => _inner.ResetWrittenCount();

    public void WriteNewLine()
    {
        var span = _inner.GetSpan(1);
        span[0] = (byte)'\n';
        _inner.Advance(1);
    }

    public void CopyTo(Stream stream) => stream.Write(_inner.WrittenSpan);

    public void Advance(int count) => _inner.Advance(count);

    public Memory<byte> GetMemory(int sizeHint = 0) => _inner.GetMemory(sizeHint);

    public Span<byte> GetSpan(int sizeHint = 0) => _inner.GetSpan(sizeHint);
}
