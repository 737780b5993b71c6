using Hearthmerge.Engine.Logging;
using Hearthmerge.Game.Core.Json;
using Hearthmerge.Game.Data.Content;

namespace Hearthmerge.Game.Core.Composition;

/// <summary>
/// Reads the content tables shipped in the game's content folder. A table that is missing or does not read
/// is one clear log line and an empty table: the game can still start, and the line says which file to fix.
/// </summary>
public sealed class ShippedContent
{
    private readonly string _folder;
    private readonly ILog _log;
    private readonly Dictionary<(string File, Type Type), Task<object?>> _prefetched = new();

    public ShippedContent(string folder, ILog log)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        _folder = Path.GetFullPath(folder);
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public string Folder => _folder;

    /// <summary>
    /// Starts reading a table on a worker thread, for a start-up that has other work meanwhile (the window);
    /// the next <see cref="Load{T}"/> of the file takes it. A table that fails here is read again there, which logs why.
    /// </summary>
    public void Prefetch<T>(string fileName) where T : JsonData<T>, new()
    {
        var key = (fileName, typeof(T));
        if (_prefetched.ContainsKey(key)) return;
        string path = Path.GetFullPath(Path.Combine(_folder, fileName));
        if (Path.GetDirectoryName(path) != _folder) return;
        _prefetched[key] = Task.Run<object?>(() =>
        {
            try
            {
                return GameJson.TryDeserialize<T>(File.ReadAllText(path), out var table, out _) ? table : null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        });
    }

    public T Load<T>(string fileName) where T : JsonData<T>, new()
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(fileName);
        if (_prefetched.Remove((fileName, typeof(T)), out var prefetch) && prefetch.GetAwaiter().GetResult() is T ready)
            return ready;
        // Names come from code and the version text; still, nothing is read from outside the folder.
        string path = Path.GetFullPath(Path.Combine(_folder, fileName));
        if (Path.GetDirectoryName(path) != _folder)
        {
            _log.Error($"Content file name \"{fileName}\" leaves the content folder; using an empty {typeof(T).Name}.");
            return new T();
        }
        string text;
        try
        {
            if (!File.Exists(path))
            {
                _log.Warning($"Content file {fileName} is missing from {_folder}; using an empty {typeof(T).Name}.");
                return new T();
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Content file {fileName} could not be read ({e.Message}); using an empty {typeof(T).Name}.");
            return new T();
        }
        if (GameJson.TryDeserialize<T>(text, out var table, out var error)) return table;
        _log.Error($"Content file {fileName} does not read as {typeof(T).Name} ({error}); using an empty one.");
        return new T();
    }
}
