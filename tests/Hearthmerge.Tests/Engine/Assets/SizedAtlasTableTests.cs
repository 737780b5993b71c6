/*
 * Checks how a table of atlases, one per pixel size, rasterises in the background, uploads on
 * request and evicts by last drawn frame. A test drives it by hand: TryGet asks for a size in a
 * numbered frame, and UploadFinished moves finished rasters to uploaded atlases. Table wires the
 * callbacks to three lists, so rasterising, releasing a raster and freeing an atlas can each be
 * checked by size. An atlas is represented by its size as an int, which makes the drawn one easy
 * to recognise.
 */
using Hearthmerge.Engine.Assets;

namespace Hearthmerge.Tests.Engine.Assets;

public sealed class SizedAtlasTableTests
{
    private sealed class Raster(int size)
    {
        public int Size { get; } = size;
    }

    private readonly List<int> _rasterised = new();
    private readonly List<int> _released = new();
    private readonly List<int> _freed = new();
    /// <summary>
    /// Replaceable by a test. The callbacks built in Table read these two fields when they run, so
    /// a new function takes effect even on a table that already exists.
    /// </summary>
    private Func<int, Raster?> _rasterise = size => new Raster(size);
    private Func<Raster, int?> _upload = r => r.Size;

    private SizedAtlasTable<Raster, int> Table(int capacity = 8) => new(
        size =>
        {
            // Rasterising can run on another thread while the test goes on, so the list is locked
            // here. The size is noted before the work starts, which means an attempt that returns
            // null or throws is counted too.
            lock (_rasterised) _rasterised.Add(size);
            return _rasterise(size);
        },
        r => _upload(r),
        r => _released.Add(r.Size),
        atlas => _freed.Add(atlas),
        capacity);

    /// <summary>Asks for a size and has it uploaded, as a frame that draws it and the next frame's start would.</summary>
    private static void Ready(SizedAtlasTable<Raster, int> table, int size, long frame)
    {
        table.TryGet(size, frame, out _);
        table.UploadFinished(frame, wait: true);
    }

    /// <summary>
    /// Two asks in frame 1 leave one raster loading, not two, and both return false because no
    /// other size is there to stand in.
    /// </summary>
    [Fact]
    public void A_size_is_rasterised_once_at_its_first_ask_and_drawn_after_its_upload()
    {
        var table = Table();
        Assert.Empty(_rasterised);

        Assert.False(table.TryGet(18, 1, out _));
        Assert.False(table.TryGet(18, 1, out _));
        Assert.Equal(1, table.Loading);
        table.UploadFinished(2, wait: true);

        Assert.True(table.TryGet(18, 2, out int atlas));
        Assert.Equal(18, atlas);
        Assert.Equal(new[] { 18 }, _rasterised);
        // What the raster left in CPU memory goes with the upload.
        Assert.Equal(new[] { 18 }, _released);
        Assert.Equal(0, table.Loading);
        Assert.Equal(1, table.Uploaded);
    }

    /// <summary>
    /// Closeness is a ratio, not a difference in pixels. For 30, both 20 (30/20) and 45 (45/30) are
    /// 1.5 times away, so the larger wins although 20 is fewer pixels off. The limit admits 1.5 and
    /// refuses 31/20 = 1.55 and 60/39, about 1.54. A drawn value of -1 means that nothing may stand
    /// in.
    /// </summary>
    [Theory]
    [InlineData(new[] { 20 }, 22, 20)]
    [InlineData(new[] { 20 }, 16, 20)]
    [InlineData(new[] { 20, 30 }, 24, 20)]
    [InlineData(new[] { 20, 45 }, 30, 45)] // as near either way: the larger one
    [InlineData(new[] { 20 }, 31, -1)]     // too far to look right
    [InlineData(new[] { 60 }, 39, -1)]
    public void A_size_still_rasterising_is_drawn_with_the_nearest_uploaded_size_close_enough(int[] uploaded, int asked, int drawn)
    {
        using var gate = new ManualResetEventSlim();
        var table = Table();
        foreach (int size in uploaded) Ready(table, size, 1);
        _rasterise = size =>
        {
            gate.Wait(TimeSpan.FromSeconds(10));
            return new Raster(size);
        };

        bool found = table.TryGet(asked, 2, out int atlas);

        Assert.Equal(drawn >= 0, found);
        if (found) Assert.Equal(drawn, atlas);
        Assert.Equal(1, table.Loading);
        gate.Set();
        table.UploadFinished(3, wait: true);
        Assert.True(table.TryGet(asked, 3, out atlas));
        Assert.Equal(asked, atlas);
    }

    [Fact]
    public void A_stand_in_counts_as_drawn_in_the_frame_it_stood_in()
    {
        var table = Table(capacity: 2);
        Ready(table, 10, 1);
        Ready(table, 20, 2);

        // 10 stands in for 11 in frame 3, so 20, drawn longer ago, makes room for 11.
        Assert.True(table.TryGet(11, 3, out int drawn));
        Assert.Equal(10, drawn);
        table.UploadFinished(3, wait: true);

        Assert.Equal(new[] { 20 }, _freed);
    }

    [Fact]
    public void A_full_table_frees_the_least_recently_drawn_atlas_but_never_one_drawn_this_frame()
    {
        var table = Table(capacity: 2);
        Ready(table, 10, 1);
        Ready(table, 11, 2);
        // Moves 10's last drawn frame to 3, leaving 11 at frame 2 as the oldest.
        table.TryGet(10, 3, out _);

        // Frame 3 drew 10 and asks for 30: 11 goes, 10 stays.
        Ready(table, 30, 3);
        Assert.Equal(new[] { 11 }, _freed);
        Assert.True(table.TryGet(10, 4, out _));

        // Frame 5 draws both kept atlases and asks for a third: nothing can go while the frame's draws refer to them.
        table.TryGet(10, 5, out _);
        table.TryGet(30, 5, out _);
        Ready(table, 50, 5);
        Assert.Equal(new[] { 11 }, _freed);
        // Capacity gives way to the rule about the current frame: three atlases are held although
        // the table was made for two.
        Assert.Equal(3, table.Uploaded);

        // A freed size asked for again is rasterised again.
        Ready(table, 11, 6);
        Assert.Equal(2, _rasterised.Count(size => size == 11));
        Assert.True(table.TryGet(11, 6, out int atlas));
        Assert.Equal(11, atlas);
    }

    /// <summary>
    /// A failure is remembered for the size, so the ask in frame 2 starts no second attempt and the
    /// count of rasterised sizes stays at one. Otherwise a broken size would cost a new raster in
    /// each frame that draws it.
    /// </summary>
    [Theory]
    [InlineData("raster-null")]
    [InlineData("raster-throws")]
    [InlineData("upload-fails")]
    public void A_size_that_cannot_be_made_is_not_tried_again(string fault)
    {
        if (fault == "raster-null") _rasterise = _ => null;
        if (fault == "raster-throws") _rasterise = _ => throw new InvalidOperationException("no memory for the atlas");
        if (fault == "upload-fails") _upload = _ => null;
        var table = Table();

        Ready(table, 24, 1);

        Assert.False(table.TryGet(24, 2, out _));
        table.UploadFinished(3, wait: true);
        Assert.Equal(0, table.Loading);
        Assert.Equal(0, table.Uploaded);
        Assert.Single(_rasterised);
        // The raster was made even though its upload failed, so its CPU memory still has to be
        // released.
        if (fault == "upload-fails") Assert.Equal(new[] { 24 }, _released);
    }

    [Fact]
    public void Rasterising_still_running_is_not_waited_for_unless_asked()
    {
        using var gate = new ManualResetEventSlim();
        _rasterise = size =>
        {
            gate.Wait(TimeSpan.FromSeconds(10));
            return new Raster(size);
        };
        var table = Table();
        table.TryGet(40, 1, out _);

        // Without wait: true the call returns while the worker is still held at the gate, and the
        // size stays counted as loading.
        table.UploadFinished(2);
        Assert.False(table.TryGet(40, 2, out _));
        Assert.Equal(1, table.Loading);

        gate.Set();
        table.UploadFinished(3, wait: true);
        Assert.True(table.TryGet(40, 3, out _));
    }

    /// <summary>
    /// Size 16 was released at its upload and its atlas is freed by Dispose. Size 50 has no atlas
    /// yet, so it shows up among the released rasters but not among the freed atlases. The lists
    /// are read straight after Dispose, so it has to see the running raster through before it
    /// returns.
    /// </summary>
    [Fact]
    public void Disposal_frees_uploaded_atlases_and_drops_rasters_in_flight()
    {
        var table = Table();
        Ready(table, 16, 1);
        table.TryGet(50, 2, out _);

        table.Dispose();

        Assert.Equal(new[] { 16 }, _freed);
        Assert.Equal(new[] { 16, 50 }, _released);
        Assert.Equal(0, table.Loading);
        Assert.Equal(0, table.Uploaded);
    }
}
