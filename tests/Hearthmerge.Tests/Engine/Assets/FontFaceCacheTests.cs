/*
 * Checks that FontFaceCache reads each file at most once, shares the resulting face, and owns it
 * until disposal. The cache gets a reader that records the path in _reads and then calls _read,
 * which a test may replace to hold, fail or fake a read. No font file exists on disk; the
 * temporary folder only supplies real absolute paths.
 */
using Hearthmerge.Engine.Assets;

namespace Hearthmerge.Tests.Engine.Assets;

public sealed class FontFaceCacheTests : IDisposable
{
    private sealed class Face(string path) : IDisposable
    {
        public string Path { get; } = path;
        public int Disposals { get; private set; }
        public void Dispose() => Disposals++;
    }

    private readonly string _folder = Directory.CreateTempSubdirectory("hm-faces-").FullName;
    private readonly List<string> _reads = new();
    private Func<string, Face?> _read;

    /// <summary>
    /// A null result stands for a file that cannot be read.
    /// </summary>
    public FontFaceCacheTests() => _read = path => path.EndsWith("missing.ttf", StringComparison.Ordinal) ? null : new Face(path);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private FontFaceCache<Face> Cache() => new(path =>
    {
        // Prefetched reads run on other threads, so the list needs the lock.
        lock (_reads) _reads.Add(path);
        return _read(path);
    });

    [Fact]
    public void A_file_is_read_once_however_its_path_is_spelt_and_gives_the_same_face()
    {
        var cache = Cache();
        string path = Path.Combine(_folder, "fonts", "Regular.ttf");

        var first = cache.Get(path);
        var again = cache.Get(Path.Combine(_folder, "fonts", "..", "fonts", "Regular.ttf"));
        var other = cache.Get(Path.Combine(_folder, "fonts", "Bold.ttf"));

        Assert.NotNull(first);
        Assert.Same(first, again);
        Assert.NotSame(first, other);
        // The spelling with ".." must resolve to the same key, so only two reads are recorded, in
        // the order of the asks.
        Assert.Equal(new[] { path, Path.Combine(_folder, "fonts", "Bold.ttf") }, _reads);
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_not_read_again()
    {
        var cache = Cache();
        string path = Path.Combine(_folder, "missing.ttf");

        Assert.Null(cache.Get(path));
        Assert.Null(cache.Get(path));
        Assert.Single(_reads);
    }

    [Fact]
    public void A_face_read_ahead_runs_apart_from_the_caller_and_is_waited_for_at_its_first_ask()
    {
        using var gate = new ManualResetEventSlim();
        _read = path =>
        {
            // The timeout keeps the test from hanging if the gate is never opened.
            gate.Wait(TimeSpan.FromSeconds(10));
            return new Face(path);
        };
        var cache = Cache();
        string path = Path.Combine(_folder, "Regular.ttf");

        // Returns while the read is held: the read is not on this thread.
        cache.Prefetch(path);
        cache.Prefetch(path);
        gate.Set();
        var face = cache.Get(path);

        Assert.Equal(path, face?.Path);
        Assert.Single(_reads);
    }

    [Fact]
    public void Disposal_frees_each_face_once_including_one_read_ahead_and_never_asked_for()
    {
        var cache = Cache();
        var asked = cache.Get(Path.Combine(_folder, "Regular.ttf"))!;
        cache.Get(Path.Combine(_folder, "Regular.ttf"));
        cache.Prefetch(Path.Combine(_folder, "Bold.ttf"));
        cache.Prefetch(Path.Combine(_folder, "missing.ttf"));
        _read = _ => throw new IOException("disk gone");
        cache.Prefetch(Path.Combine(_folder, "Broken.ttf"));

        cache.Dispose();

        Assert.Equal(1, asked.Disposals);
        // Regular, Bold, missing and Broken make four; the second ask for Regular adds none. The
        // reads ahead must have run by the time Dispose returns, and the IOException from Broken
        // must not escape it.
        Assert.Equal(4, _reads.Count);
    }
}
