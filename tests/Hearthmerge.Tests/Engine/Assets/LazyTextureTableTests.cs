using Hearthmerge.Engine.Assets;

namespace Hearthmerge.Tests.Engine.Assets;

public sealed class LazyTextureTableTests
{
    private sealed class Picture(string path)
    {
        public string Path { get; } = path;
    }

    private readonly List<string> _decoded = new();
    private readonly List<string> _released = new();
    private Func<string, Picture?> _decode;
    private Func<Picture, int?> _upload = p => p.Path.Length;

    public LazyTextureTableTests() => _decode = path => new Picture(path);

    private LazyTextureTable<Picture, int> Table() => new(
        path =>
        {
            lock (_decoded) _decoded.Add(path);
            return _decode(path);
        },
        p => _upload(p),
        p => _released.Add(p.Path));

    [Fact]
    public void A_texture_is_read_once_at_its_first_draw_and_ready_after_the_upload()
    {
        var table = Table();
        int a = table.Add("ui/a");
        table.Add("ui/never-drawn");
        Assert.Empty(_decoded);

        Assert.False(table.TryGet(a, out _));
        Assert.False(table.TryGet(a, out _));
        Assert.Equal(1, table.Loading);
        table.UploadFinished(wait: true);

        Assert.True(table.TryGet(a, out int texture));
        Assert.Equal("ui/a".Length, texture);
        Assert.Equal(new[] { "ui/a" }, _decoded);
        // The decoded picture is freed once it is on the GPU; the undrawn one was never read.
        Assert.Equal(new[] { "ui/a" }, _released);
        Assert.Equal(0, table.Loading);
        Assert.Null(table.FailureOf(a));
    }

    [Theory]
    [InlineData("decode-null")]
    [InlineData("decode-throws")]
    [InlineData("upload-fails")]
    public void A_texture_that_cannot_be_read_stays_undrawn_and_is_not_read_again(string fault)
    {
        if (fault == "decode-null") _decode = _ => null;
        if (fault == "decode-throws") _decode = _ => throw new IOException("truncated file");
        if (fault == "upload-fails") _upload = _ => null;
        var table = Table();
        int a = table.Add("ui/broken");

        table.TryGet(a, out _);
        table.UploadFinished(wait: true);

        Assert.False(table.TryGet(a, out _));
        Assert.Equal(0, table.Loading);
        Assert.NotNull(table.FailureOf(a));
        Assert.Single(_decoded);
        if (fault == "upload-fails") Assert.Equal(new[] { "ui/broken" }, _released);
    }

    [Fact]
    public void Indices_it_never_gave_draw_nothing_and_read_nothing()
    {
        var table = Table();
        table.Add("ui/a");

        Assert.False(table.TryGet(-1, out _));
        Assert.False(table.TryGet(5, out _));
        Assert.Equal(0, table.Loading);
    }

    [Fact]
    public void A_read_still_running_is_not_waited_for_unless_asked()
    {
        using var gate = new ManualResetEventSlim();
        _decode = path =>
        {
            gate.Wait(TimeSpan.FromSeconds(10));
            return new Picture(path);
        };
        var table = Table();
        int a = table.Add("ui/slow");
        table.TryGet(a, out _);

        table.UploadFinished();
        Assert.False(table.TryGet(a, out _));
        Assert.Equal(1, table.Loading);

        gate.Set();
        table.UploadFinished(wait: true);
        Assert.True(table.TryGet(a, out _));
    }

    [Fact]
    public void Disposal_frees_uploaded_textures_and_the_pictures_of_reads_in_flight()
    {
        var table = Table();
        int a = table.Add("ui/a");
        int b = table.Add("ui/b");
        table.TryGet(a, out _);
        table.UploadFinished(wait: true);
        table.TryGet(b, out _);

        var uploaded = table.DrainForDispose();

        Assert.Equal(new[] { "ui/a".Length }, uploaded);
        Assert.Equal(new[] { "ui/a", "ui/b" }, _released);
        Assert.False(table.TryGet(a, out _));
    }
}
