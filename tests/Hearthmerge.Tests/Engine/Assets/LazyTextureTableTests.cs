/*
 * Checks the life of a texture in LazyTextureTable: Add only registers it, the first TryGet or
 * Prefetch starts a background decode, and UploadFinished turns finished decodes into drawable
 * textures. The callbacks record decodes, released pictures and unloaded textures, so tests can
 * prove that nothing is read twice or kept too long. Level 0 is the full size and each higher
 * level halves it; the table picks the level from its Scale and the scale of the draw. Tests pass
 * wait: true when they need the outcome of a running read, and hold reads behind a gate when they
 * need one unfinished.
 */
using Hearthmerge.Engine.Assets;

namespace Hearthmerge.Tests.Engine.Assets;

public sealed class LazyTextureTableTests
{
    private sealed class Picture(string path, int level)
    {
        public string Path { get; } = path;
        public int Level { get; } = level;
    }

    /// <summary>
    /// A record struct, so textures compare by path and level in the assertions.
    /// </summary>
    private readonly record struct Uploaded(string Path, int Level);

    private readonly List<(string Path, int Level)> _decoded = new();
    private readonly List<string> _released = new();
    private readonly List<Uploaded> _unloaded = new();
    /// <summary>
    /// This and _upload are looked up at each call, so a test can swap them after the table is
    /// built.
    /// </summary>
    private Func<string, int, Picture?> _decode = (path, level) => new Picture(path, level);
    private Func<Picture, Uploaded?> _upload = p => new Uploaded(p.Path, p.Level);

    private LazyTextureTable<Picture, Uploaded> Table(float scale = 1f) => new(
        (path, level) =>
        {
            // Decodes run away from the test's thread, so the list is locked.
            lock (_decoded) _decoded.Add((path, level));
            return _decode(path, level);
        },
        p => _upload(p),
        p => _released.Add(p.Path),
        t => _unloaded.Add(t)) { Scale = scale };

    [Fact]
    public void A_texture_is_read_once_at_its_first_draw_and_ready_after_the_upload()
    {
        var table = Table();
        int a = table.Add("ui/a", 64, 64);
        table.Add("ui/never-drawn", 64, 64);
        Assert.Empty(_decoded);

        Assert.False(table.TryGet(a, out _));
        // The second ask finds the read already under way and must not start another; the single
        // entry in _decoded below proves it.
        Assert.False(table.TryGet(a, out _));
        Assert.Equal(1, table.Loading);
        table.UploadFinished(wait: true);

        Assert.True(table.TryGet(a, out var texture));
        Assert.Equal(new Uploaded("ui/a", 0), texture);
        Assert.Equal(new[] { ("ui/a", 0) }, _decoded);
        // The decoded picture is freed once it is on the GPU; the undrawn one was never read.
        Assert.Equal(new[] { "ui/a" }, _released);
        Assert.Equal(0, table.Loading);
        Assert.Null(table.FailureOf(a));
    }

    /// <summary>
    /// The larger of the two scales decides, and the level chosen is the coarsest that is not
    /// smaller than the picture shown. At 0.3 the 1080 wide art needs 324 pixels: level 1 has 540
    /// and level 2 only 270, so level 1 is read. At 0.25 it needs exactly 270, so level 2 will do.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0)]
    [InlineData(2f, 0f, 0)]
    [InlineData(0.5f, 0f, 1)]
    [InlineData(0.3f, 0f, 1)]
    [InlineData(0.25f, 0f, 2)]
    // A draw smaller than the art's own size still gets what the canvas needs, so the next larger one finds it;
    // a draw larger than it gets the finer levels it shows.
    [InlineData(0.5f, 0.2f, 1)]
    [InlineData(0.5f, 0.65f, 0)]
    [InlineData(0.25f, 0.3f, 1)]
    public void The_read_keeps_only_the_levels_the_window_can_show(float scale, float drawScale, int level)
    {
        var table = Table(scale);
        int a = table.Add("Sprites/Backgrounds/village1", 1080, 1920);

        table.TryGet(a, drawScale, out _);
        table.UploadFinished(wait: true);

        Assert.Equal(new[] { ("Sprites/Backgrounds/village1", level) }, _decoded);
        Assert.Equal(level, table.LevelOf(a));
    }

    [Theory]
    [InlineData("larger window")]
    [InlineData("magnified draw")]
    public void A_larger_showing_reads_the_texture_again_finer_and_draws_the_coarse_one_until_it_arrives(string growth)
    {
        // The gate starts open so the first, coarse read can finish; it is closed later to hold
        // the finer one.
        using var gate = new ManualResetEventSlim(true);
        _decode = (path, level) =>
        {
            gate.Wait(TimeSpan.FromSeconds(10));
            return new Picture(path, level);
        };
        var table = Table(0.5f);
        int a = table.Add("ui/a", 200, 100);
        table.TryGet(a, out _);
        table.UploadFinished(wait: true);
        Assert.Equal(1, table.LevelOf(a));

        // From here a decode blocks, which keeps the finer read in flight through the checks that
        // follow.
        gate.Reset();
        float drawScale = 0f;
        if (growth == "larger window") table.Scale = 1f;
        else drawScale = 1.2f;
        // This ask starts the finer read but still hands out the level 1 texture.
        Assert.True(table.TryGet(a, drawScale, out var drawn));
        Assert.Equal(new Uploaded("ui/a", 1), drawn);
        // Without wait this must return although the finer read is held.
        table.UploadFinished();
        Assert.True(table.TryGet(a, drawScale, out drawn));
        Assert.Equal(new Uploaded("ui/a", 1), drawn);
        // It has something to draw, so nothing waits on it as if it were missing.
        Assert.Equal(0, table.Loading);
        Assert.Empty(_unloaded);

        gate.Set();
        table.UploadFinished(wait: true);
        Assert.True(table.TryGet(a, out drawn));
        Assert.Equal(new Uploaded("ui/a", 0), drawn);
        // The coarse texture is unloaded only now that its replacement is uploaded; any earlier
        // and there would be nothing to draw.
        Assert.Equal(new[] { new Uploaded("ui/a", 1) }, _unloaded);
        Assert.Equal(new[] { ("ui/a", 1), ("ui/a", 0) }, _decoded);
        // One release for each of the two decoded pictures.
        Assert.Equal(new[] { "ui/a", "ui/a" }, _released);
    }

    [Fact]
    public void A_smaller_window_keeps_the_finer_texture_it_has()
    {
        var table = Table(1f);
        int a = table.Add("ui/a", 200, 100);
        table.TryGet(a, out _);
        table.UploadFinished(wait: true);

        table.Scale = 0.25f;
        // Both scales would be content with a coarser level, but the level 0 texture already there
        // serves them, so no read starts.
        Assert.True(table.TryGet(a, 0.3f, out var drawn));
        table.UploadFinished(wait: true);

        Assert.Equal(new Uploaded("ui/a", 0), drawn);
        Assert.Single(_decoded);
        Assert.Empty(_unloaded);
    }

    [Fact]
    public void A_finer_read_that_fails_leaves_the_coarse_texture_drawn_and_is_not_tried_again()
    {
        var table = Table(0.5f);
        int a = table.Add("ui/a", 200, 100);
        table.TryGet(a, out _);
        table.UploadFinished(wait: true);

        _decode = (_, _) => throw new IOException("the disk went away");
        table.Scale = 1f;
        table.TryGet(a, out _);
        table.UploadFinished(wait: true);
        // A further growth would ask for level 0 again; the failed attempt must be remembered so
        // this starts no read.
        table.Scale = 2f;
        Assert.True(table.TryGet(a, out var drawn));
        table.UploadFinished(wait: true);

        Assert.Equal(new Uploaded("ui/a", 1), drawn);
        // A failure is reported only for a texture with nothing to draw, and this one still has
        // level 1.
        Assert.Null(table.FailureOf(a));
        Assert.Equal(2, _decoded.Count);
        Assert.Empty(_unloaded);
    }

    [Fact]
    public void A_prefetched_texture_is_read_once_and_ready_at_its_first_draw()
    {
        var table = Table(0.5f);
        int a = table.Add("Sprites/Backgrounds/village1", 1080, 1920);

        table.Prefetch(a);
        // The second call finds the read in flight, and the one after the upload finds the texture
        // ready; neither reads again.
        table.Prefetch(a);
        Assert.Equal(1, table.Loading);
        table.UploadFinished(wait: true);
        table.Prefetch(a);

        Assert.True(table.TryGet(a, out var texture));
        Assert.Equal(new Uploaded("Sprites/Backgrounds/village1", 1), texture);
        Assert.Single(_decoded);
        // Only index 0 was given out, so these two are ignored and leave Loading at zero.
        table.Prefetch(-1);
        table.Prefetch(7);
        Assert.Equal(0, table.Loading);
    }

    [Theory]
    [InlineData("decode-null")]
    [InlineData("decode-throws")]
    [InlineData("upload-fails")]
    public void A_texture_that_cannot_be_read_stays_undrawn_and_is_not_read_again(string fault)
    {
        if (fault == "decode-null") _decode = (_, _) => null;
        if (fault == "decode-throws") _decode = (_, _) => throw new IOException("truncated file");
        if (fault == "upload-fails") _upload = _ => null;
        var table = Table();
        int a = table.Add("ui/broken", 64, 64);

        table.TryGet(a, out _);
        table.UploadFinished(wait: true);
        // A prefetch must not revive a failed texture either.
        table.Prefetch(a);

        Assert.False(table.TryGet(a, out _));
        Assert.Equal(0, table.Loading);
        Assert.NotNull(table.FailureOf(a));
        // With nothing uploaded there is no level, which is shown as -1.
        Assert.Equal(-1, table.LevelOf(a));
        Assert.Single(_decoded);
        // The decode worked in this case, so its picture must still be released although the
        // upload failed.
        if (fault == "upload-fails") Assert.Equal(new[] { "ui/broken" }, _released);
    }

    [Fact]
    public void Indices_it_never_gave_draw_nothing_and_read_nothing()
    {
        var table = Table();
        table.Add("ui/a", 64, 64);

        Assert.False(table.TryGet(-1, out _));
        Assert.False(table.TryGet(5, out _));
        Assert.Equal(0, table.Loading);
    }

    [Fact]
    public void A_read_still_running_is_not_waited_for_unless_asked()
    {
        using var gate = new ManualResetEventSlim();
        _decode = (path, level) =>
        {
            gate.Wait(TimeSpan.FromSeconds(10));
            return new Picture(path, level);
        };
        var table = Table();
        int a = table.Add("ui/slow", 64, 64);
        table.TryGet(a, out _);

        // The read is held by the gate, so a waiting call here would block until the timeout.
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
        var table = Table(0.5f);
        int a = table.Add("ui/a", 64, 64);
        int b = table.Add("ui/b", 64, 64);
        table.TryGet(a, out _);
        table.UploadFinished(wait: true);
        table.TryGet(b, out _);
        // A finer read in flight is dropped too, and the coarse texture it would have replaced is freed.
        table.Scale = 1f;
        table.TryGet(a, out _);

        // Hands the uploaded textures back to the caller and deals with the reads still running.
        var uploaded = table.DrainForDispose();

        Assert.Equal(new[] { new Uploaded("ui/a", 1) }, uploaded);
        // ui/a appears twice, for its coarse picture released at upload and its finer one in
        // flight. The list is sorted so the order in which the reads end does not matter.
        Assert.Equal(new[] { "ui/a", "ui/a", "ui/b" }, _released.Order());
        Assert.False(table.TryGet(a, out _));
    }
}
