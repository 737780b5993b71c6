namespace Hearthmerge.Engine.Assets;

/// <summary>
/// The textures a renderer knows by path, each read only when it is first drawn. The read (decode and
/// mipmaps) runs on a worker thread; the upload, which needs the graphics context, runs on the thread that
/// draws, at the next <see cref="UploadFinished"/>. Until then a draw of the texture is skipped.
/// </summary>
/// <typeparam name="TImage">A decoded picture, ready to upload.</typeparam>
/// <typeparam name="TTexture">An uploaded texture.</typeparam>
public sealed class LazyTextureTable<TImage, TTexture>
    where TImage : class
    where TTexture : struct
{
    private readonly Func<string, TImage?> _decode;
    private readonly Func<TImage, TTexture?> _upload;
    private readonly Action<TImage> _release;
    private readonly List<Slot> _slots = new();
    private readonly List<Slot> _loading = new();

    /// <param name="decode">Reads a file into a picture on a worker thread; null when it cannot.</param>
    /// <param name="upload">Makes a texture of a picture on the drawing thread; null when it cannot.</param>
    /// <param name="release">Frees a picture once it is uploaded, or when it is no longer wanted.</param>
    public LazyTextureTable(Func<string, TImage?> decode, Func<TImage, TTexture?> upload, Action<TImage> release)
    {
        _decode = decode;
        _upload = upload;
        _release = release;
    }

    /// <summary>Textures asked for and not yet uploaded (or failed).</summary>
    public int Loading => _loading.Count;

    /// <summary>Registers a file; nothing is read yet. Returns its index, from 0.</summary>
    public int Add(string path)
    {
        _slots.Add(new Slot(path));
        return _slots.Count - 1;
    }

    /// <summary>The texture at an index if it is uploaded; otherwise starts its read (once) and gives false.</summary>
    public bool TryGet(int index, out TTexture texture)
    {
        texture = default;
        if (index < 0 || index >= _slots.Count) return false;
        var slot = _slots[index];
        switch (slot.State)
        {
            case SlotState.Ready:
                texture = slot.Texture.GetValueOrDefault();
                return true;
            case SlotState.Registered:
                slot.State = SlotState.Reading;
                string path = slot.Path;
                slot.Read = Task.Run(() => _decode(path));
                _loading.Add(slot);
                return false;
            default:
                return false;
        }
    }

    /// <summary>Uploads every read that has finished; with <paramref name="wait"/>, waits for those still running first.</summary>
    public void UploadFinished(bool wait = false)
    {
        for (int i = 0; i < _loading.Count; i++)
        {
            var slot = _loading[i];
            var read = slot.Read!;
            if (!read.IsCompleted && !wait) continue;
            TImage? image = null;
            try
            {
                image = read.GetAwaiter().GetResult();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                slot.Failure = e.Message;
            }
            if (image != null)
            {
                try
                {
                    var texture = _upload(image);
                    if (texture != null) slot.Texture = texture;
                    else slot.Failure = "the upload failed";
                }
                finally
                {
                    _release(image);
                }
            }
            slot.Failure ??= slot.Texture == null ? "the file could not be decoded" : null;
            slot.State = slot.Failure == null ? SlotState.Ready : SlotState.Failed;
            slot.Read = null;
            _loading.RemoveAt(i--);
        }
    }

    /// <summary>Why a texture has no picture, or null while it loads or once it is uploaded.</summary>
    public string? FailureOf(int index) => index >= 0 && index < _slots.Count ? _slots[index].Failure : null;

    /// <summary>Every uploaded texture, to free them; waits for reads in flight and drops their pictures.</summary>
    public List<TTexture> DrainForDispose()
    {
        var uploaded = new List<TTexture>();
        foreach (var slot in _loading)
        {
            try
            {
                if (slot.Read!.GetAwaiter().GetResult() is { } image) _release(image);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A read that failed has nothing to free.
            }
        }
        _loading.Clear();
        foreach (var slot in _slots)
            if (slot.State == SlotState.Ready && slot.Texture is { } texture) uploaded.Add(texture);
        _slots.Clear();
        return uploaded;
    }

    private enum SlotState
    {
        Registered,
        Reading,
        Ready,
        Failed,
    }

    private sealed class Slot(string path)
    {
        public string Path { get; } = path;
        public SlotState State { get; set; }
        public Task<TImage?>? Read { get; set; }
        public TTexture? Texture { get; set; }
        public string? Failure { get; set; }
    }
}
