namespace Hearthmerge.Engine.Assets;

/// <summary>
/// One font's glyph atlases by pixel size. An atlas is rasterised on a worker thread the first time its size
/// is asked for, and uploaded on the drawing thread at the next <see cref="UploadFinished"/>; until then the
/// nearest size already uploaded stands in, if it is close enough to look right. Once the table is full the
/// least recently drawn atlas makes room, but never one drawn in the current frame: the frame's pending draws
/// still refer to it. Used from the drawing thread; only the rasterising runs elsewhere.
/// </summary>
/// <typeparam name="TImage">A rasterised atlas in CPU memory, ready to upload.</typeparam>
/// <typeparam name="TAtlas">An uploaded atlas.</typeparam>
public sealed class SizedAtlasTable<TImage, TAtlas> : IDisposable
    where TImage : class
    where TAtlas : struct
{
    /// <summary>How far a stand-in's size may be from the size asked for, as a ratio either way.</summary>
    public const float MaxStandInRatio = 1.5f;

    private readonly Func<int, TImage?> _rasterise;
    private readonly Func<TImage, TAtlas?> _upload;
    private readonly Action<TImage> _release;
    private readonly Action<TAtlas> _free;
    private readonly int _capacity;
    private readonly TaskScheduler _scheduler;
    private readonly Dictionary<int, Entry> _entries = new();
    private readonly List<int> _loading = new();
    private int _ready;

    /// <param name="rasterise">Makes the atlas of a pixel size on a worker thread; null when it cannot.</param>
    /// <param name="upload">Uploads an atlas on the drawing thread; null when it cannot.</param>
    /// <param name="release">Frees what is left of a rasterised atlas after its upload, or when it is no longer wanted.</param>
    /// <param name="free">Frees an uploaded atlas.</param>
    /// <param name="capacity">Uploaded atlases kept before the least recently drawn is freed.</param>
    /// <param name="scheduler">Where the rasterising runs; the thread pool unless given.</param>
    public SizedAtlasTable(Func<int, TImage?> rasterise, Func<TImage, TAtlas?> upload, Action<TImage> release, Action<TAtlas> free, int capacity,
        TaskScheduler? scheduler = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _rasterise = rasterise;
        _upload = upload;
        _release = release;
        _free = free;
        _capacity = capacity;
        _scheduler = scheduler ?? TaskScheduler.Default;
    }

    /// <summary>Atlases being rasterised, not yet uploaded.</summary>
    public int Loading => _loading.Count;

    /// <summary>Atlases uploaded and kept.</summary>
    public int Uploaded => _ready;

    /// <summary>
    /// The atlas to draw at <paramref name="size"/> in <paramref name="frame"/>: its own once uploaded (its
    /// rasterising starts at the first ask), else the nearest uploaded size within <see cref="MaxStandInRatio"/>;
    /// false when there is neither.
    /// </summary>
    public bool TryGet(int size, long frame, out TAtlas atlas)
    {
        if (_entries.TryGetValue(size, out var entry))
        {
            entry.LastDrawn = Math.Max(entry.LastDrawn, frame);
            if (entry.State == State.Ready)
            {
                atlas = entry.Atlas;
                return true;
            }
        }
        else
        {
            _entries[size] = new Entry { Size = size, State = State.Rasterising, LastDrawn = frame, Raster = Rasterise(size) };
            _loading.Add(size);
        }
        return TryStandIn(size, frame, out atlas);
    }

    private Task<TImage?> Rasterise(int size) =>
        Task.Factory.StartNew(() => _rasterise(size), CancellationToken.None, TaskCreationOptions.DenyChildAttach, _scheduler);

    private bool TryStandIn(int size, long frame, out TAtlas atlas)
    {
        atlas = default;
        Entry? best = null;
        float bestRatio = MaxStandInRatio;
        foreach (var entry in _entries.Values)
        {
            if (entry.State != State.Ready) continue;
            int other = entry.Size;
            float ratio = other > size ? other / (float)size : size / (float)other;
            if (ratio > bestRatio) continue;
            // Between two equally near, the larger one: shrinking blurs less than stretching.
            if (best != null && ratio == bestRatio && other < best.Size) continue;
            best = entry;
            bestRatio = ratio;
        }
        if (best == null) return false;
        best.LastDrawn = Math.Max(best.LastDrawn, frame);
        atlas = best.Atlas;
        return true;
    }

    /// <summary>
    /// Uploads every atlas whose rasterising has finished; with <paramref name="wait"/>, waits for those still
    /// running first. <paramref name="frame"/> is the current frame, whose atlases are kept whatever the capacity.
    /// </summary>
    public void UploadFinished(long frame, bool wait = false)
    {
        for (int i = 0; i < _loading.Count; i++)
        {
            int size = _loading[i];
            var entry = _entries[size];
            var raster = entry.Raster!;
            if (!raster.IsCompleted && !wait) continue;
            _loading.RemoveAt(i--);
            entry.Raster = null;
            // A raster that threw stays failed, like a null one: the next ask gets a stand-in rather than another try.
            var atlas = WorkerResult.Upload(raster, _upload, _release, out _);
            if (atlas == null)
            {
                entry.State = State.Failed;
                continue;
            }
            if (_ready >= _capacity) EvictLeastRecent(frame);
            entry.State = State.Ready;
            entry.Atlas = atlas.Value;
            _ready++;
        }
    }

    private void EvictLeastRecent(long frame)
    {
        int victim = -1;
        long oldest = long.MaxValue;
        foreach (var (size, entry) in _entries)
        {
            if (entry.State != State.Ready || entry.LastDrawn >= frame) continue;
            if (entry.LastDrawn < oldest)
            {
                oldest = entry.LastDrawn;
                victim = size;
            }
        }
        // All drawn this frame: the table grows past its capacity rather than pull an atlas from under a draw.
        if (victim < 0) return;
        _free(_entries[victim].Atlas);
        _entries.Remove(victim);
        _ready--;
    }

    /// <summary>Frees every uploaded atlas; rasterising still running is waited for and its result dropped.</summary>
    public void Dispose()
    {
        foreach (var size in _loading) WorkerResult.Drop(_entries[size].Raster!, _release);
        _loading.Clear();
        foreach (var entry in _entries.Values)
            if (entry.State == State.Ready) _free(entry.Atlas);
        _entries.Clear();
        _ready = 0;
    }

    private enum State
    {
        Rasterising,
        Ready,
        Failed,
    }

    private sealed class Entry
    {
        public State State { get; set; }
        public long LastDrawn { get; set; }
        public Task<TImage?>? Raster { get; set; }
        public TAtlas Atlas { get; set; }
        public int Size { get; init; }
    }
}
