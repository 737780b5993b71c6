namespace Hearthmerge.Engine.Assets;

/// <summary>
/// Font faces by file, each file read once: asking again for a file, by any spelling of its path, gives the
/// same face. A face can be read ahead on a worker thread (while the window opens) and is waited for when it
/// is first asked for. Used from one thread; only the reads run elsewhere.
/// </summary>
/// <typeparam name="TFace">A font read from its file, with no need of the graphics context.</typeparam>
public sealed class FontFaceCache<TFace> : IDisposable
    where TFace : class, IDisposable
{
    private readonly Func<string, TFace?> _read;
    private readonly Dictionary<string, Task<TFace?>> _faces = new(StringComparer.Ordinal);

    /// <param name="read">Reads a file into a face, on any thread; null when it is missing or not a font.</param>
    public FontFaceCache(Func<string, TFace?> read)
    {
        ArgumentNullException.ThrowIfNull(read);
        _read = read;
    }

    /// <summary>Starts reading a file on a worker thread, unless it was asked for already.</summary>
    public void Prefetch(string path)
    {
        string key = Path.GetFullPath(path);
        if (!_faces.ContainsKey(key)) _faces[key] = Task.Run(() => _read(key));
    }

    /// <summary>The face of a file: read now, unless it was read or read ahead before. Null when it cannot be read.</summary>
    public TFace? Get(string path)
    {
        string key = Path.GetFullPath(path);
        if (!_faces.TryGetValue(key, out var face))
        {
            face = Task.FromResult(_read(key));
            _faces[key] = face;
        }
        return face.GetAwaiter().GetResult();
    }

    /// <summary>Frees every face read, each once; reads still running are waited for.</summary>
    public void Dispose()
    {
        foreach (var read in _faces.Values) WorkerResult.Drop(read, face => face.Dispose());
        _faces.Clear();
    }
}
