namespace Hearthmerge.Engine.Assets;

/// <summary>
/// The textures a renderer knows by path, each read only when it is first drawn (or asked for ahead of that).
/// The read (decode and mipmaps) runs on a worker thread; the upload, which needs the graphics context, runs on the
/// thread that draws, at the next <see cref="UploadFinished"/>. Until then a draw of the texture is skipped.
/// A read keeps only the mipmap levels the window can show: those the canvas needs at the current
/// <see cref="Scale"/>, or finer where a draw shows the texture larger than the canvas's own size. When the window
/// grows past them, or a draw magnifies further, the texture is read again at a finer level, and the coarse one is
/// drawn until it arrives.
/// </summary>
/// <typeparam name="TImage">A decoded picture, ready to upload.</typeparam>
/// <typeparam name="TTexture">An uploaded texture.</typeparam>
public sealed class LazyTextureTable<TImage, TTexture>
    where TImage : class
    where TTexture : struct
{
    private readonly Func<string, int, TImage?> _decode;
    private readonly Func<TImage, TTexture?> _upload;
    private readonly Action<TImage> _release;
    private readonly Action<TTexture> _unload;
    private readonly List<Slot> _slots = new();
    private readonly List<Slot> _reading = new();
    private float _scale = 1f;

    /// <param name="decode">Reads a file into a picture from a base mipmap level on a worker thread; null when it cannot.</param>
    /// <param name="upload">Makes a texture of a picture on the drawing thread; null when it cannot.</param>
    /// <param name="release">Frees a picture once it is uploaded, or when it is no longer wanted.</param>
    /// <param name="unload">Frees a texture a finer one has replaced.</param>
    public LazyTextureTable(Func<string, int, TImage?> decode, Func<TImage, TTexture?> upload, Action<TImage> release, Action<TTexture> unload)
    {
        _decode = decode;
        _upload = upload;
        _release = release;
        _unload = unload;
    }

    /// <summary>Window pixels per canvas unit: art is read at least as fine as drawing it at its own size needs.</summary>
    public float Scale
    {
        get => _scale;
        set => _scale = value > 0 ? value : 1f;
    }

    /// <summary>Textures asked for that have nothing to draw yet (a finer read of a drawn texture does not count).</summary>
    public int Loading
    {
        get
        {
            int count = 0;
            foreach (var slot in _reading)
                if (slot.Texture == null) count++;
            return count;
        }
    }

    /// <summary>Registers a file of a known size; nothing is read yet. Returns its index, from 0.</summary>
    public int Add(string path, int width, int height)
    {
        _slots.Add(new Slot(path, width, height));
        return _slots.Count - 1;
    }

    /// <summary>
    /// The texture at an index if one is uploaded; otherwise starts its read (once) and gives false. A texture
    /// uploaded coarser than this draw wants is still given, and its finer read starts.
    /// </summary>
    /// <param name="drawScale">Window pixels per texel of this draw, 0 when unknown; the canvas's scale is the least assumed.</param>
    public bool TryGet(int index, float drawScale, out TTexture texture)
    {
        texture = default;
        if (index < 0 || index >= _slots.Count) return false;
        var slot = _slots[index];
        float scale = MathF.Max(drawScale, _scale);
        if (slot.Texture is { } uploaded)
        {
            texture = uploaded;
            // Level 0 has nothing finer, and a scale no larger than one already judged needs no second look. While a
            // finer read runs, the draws wait for it to judge theirs; a finer read that failed is not tried again.
            if (slot.Level > 0 && scale > slot.JudgedScale && slot.Read == null && !slot.FinerFailed)
            {
                slot.JudgedScale = scale;
                int level = MipmapChain.BaseLevel(slot.Width, slot.Height, scale);
                if (level < slot.Level) StartRead(slot, level);
            }
            return true;
        }
        ReadFor(slot, scale);
        return false;
    }

    /// <inheritdoc cref="TryGet(int, float, out TTexture)"/>
    public bool TryGet(int index, out TTexture texture) => TryGet(index, 0f, out texture);

    /// <summary>Starts the read of a texture not yet asked for, so it is ready by its first draw.</summary>
    /// <param name="drawScale">Window pixels per texel the draw will have, 0 when unknown.</param>
    public void Prefetch(int index, float drawScale = 0f)
    {
        if (index >= 0 && index < _slots.Count && _slots[index].Texture == null) ReadFor(_slots[index], MathF.Max(drawScale, _scale));
    }

    /// <summary>The mipmap level the texture's upload starts from, or -1 while nothing is uploaded.</summary>
    public int LevelOf(int index) => index >= 0 && index < _slots.Count && _slots[index].Texture != null ? _slots[index].Level : -1;

    private void ReadFor(Slot slot, float scale)
    {
        if (slot.Read != null || slot.Failure != null) return;
        slot.JudgedScale = scale;
        StartRead(slot, MipmapChain.BaseLevel(slot.Width, slot.Height, scale));
    }

    private void StartRead(Slot slot, int level)
    {
        string path = slot.Path;
        slot.ReadLevel = level;
        slot.Read = Task.Run(() => _decode(path, level));
        _reading.Add(slot);
    }

    /// <summary>Uploads every read that has finished; with <paramref name="wait"/>, waits for those still running first.</summary>
    public void UploadFinished(bool wait = false)
    {
        for (int i = 0; i < _reading.Count; i++)
        {
            var slot = _reading[i];
            var read = slot.Read!;
            if (!read.IsCompleted && !wait) continue;
            var texture = WorkerResult.Upload(read, _upload, _release, out string? failure);
            failure ??= texture == null ? "the file could not be decoded" : null;
            slot.Read = null;
            _reading.RemoveAt(i--);

            if (texture is { } arrived)
            {
                // The coarse texture goes only now, so no frame is drawn without one.
                if (slot.Texture is { } replaced) _unload(replaced);
                slot.Texture = arrived;
                slot.Level = slot.ReadLevel;
            }
            else if (slot.Texture != null) slot.FinerFailed = true;
            else slot.Failure = failure;
        }
    }

    /// <summary>Why a texture has no picture, or null while it loads or once it is uploaded.</summary>
    public string? FailureOf(int index) => index >= 0 && index < _slots.Count ? _slots[index].Failure : null;

    /// <summary>Every uploaded texture, to free them; waits for reads in flight and drops their pictures.</summary>
    public List<TTexture> DrainForDispose()
    {
        var uploaded = new List<TTexture>();
        foreach (var slot in _reading) WorkerResult.Drop(slot.Read!, _release);
        _reading.Clear();
        foreach (var slot in _slots)
            if (slot.Texture is { } texture) uploaded.Add(texture);
        _slots.Clear();
        return uploaded;
    }

    private sealed class Slot(string path, int width, int height)
    {
        public string Path { get; } = path;
        public int Width { get; } = width;
        public int Height { get; } = height;
        public Task<TImage?>? Read { get; set; }
        public int ReadLevel { get; set; }
        public TTexture? Texture { get; set; }
        public int Level { get; set; }
        public float JudgedScale { get; set; }
        public bool FinerFailed { get; set; }
        public string? Failure { get; set; }
    }
}
