/*
 * Loads key-value settings in two steps, so that a fetch alone changes nothing a reader sees.
 * FetchAsync builds a new dictionary from the database table, lays the file's entries over it and
 * stores it as _fetched; ActivateAsync then makes it _active, which GetValue and AllValues read.
 * Until the first activation every key reads as "". _gate guards both references, and a dictionary
 * is not changed here once stored, so AllValues hands it out without copying.
 */
using System.Globalization;
using System.Text.Json;
using Hearthmerge.Engine.Logging;
using Microsoft.Data.Sqlite;

namespace Hearthmerge.Platform.RemoteConfig;

/// <summary>
/// Remote configuration served on this machine: the remote_config table of the local backend's database, with the
/// optional file remote-config.json in the data folder on top (a JSON object of key to value). Every fetch reads
/// both afresh on a worker thread, and fails like a server would while the backend is unreachable.
/// </summary>
public sealed class LocalRemoteConfig : IRemoteConfigService
{
    public const string FileName = "remote-config.json";
    public const string TableName = "remote_config";

    private readonly string _databasePath;
    private readonly string? _filePath;
    private readonly Func<bool> _reachable;
    private readonly ILog _log;
    private readonly object _gate = new();
    private IReadOnlyDictionary<string, string> _fetched = new Dictionary<string, string>();
    private IReadOnlyDictionary<string, string> _active = new Dictionary<string, string>();

    public LocalRemoteConfig(string databasePath, string? filePath, Func<bool> reachable, ILog log)
    {
        ArgumentException.ThrowIfNullOrEmpty(databasePath);
        _databasePath = databasePath;
        _filePath = filePath;
        _reachable = reachable ?? throw new ArgumentNullException(nameof(reachable));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public IReadOnlyDictionary<string, string> AllValues
    {
        get
        {
            lock (_gate) return _active;
        }
    }

    public Task<bool> CheckAndFixDependenciesAsync() => Task.Run(() => true);

    /// <summary>Defaults are not kept: a missing key reads as its zero value, whatever the defaults say.</summary>
    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults) => Task.CompletedTask;

    public Task FetchAsync(TimeSpan cacheExpiration) => Task.Run(() =>
    {
        // Thrown inside the task, so the caller sees it on awaiting; _fetched keeps the values of
        // the last good fetch.
        if (!_reachable()) throw new IOException("The backend cannot be reached.");
        var values = ReadTable();
        foreach (var (key, value) in ReadFile()) values[key] = value;
        // Only the swap is locked, so readers do not wait for the database or the file.
        lock (_gate) _fetched = values;
    });

    public Task<bool> ActivateAsync()
    {
        lock (_gate)
        {
            // Sorted because dictionaries promise no enumeration order: {a=1, b=2} and {b=2, a=1}
            // then count as equal. Activating again without a new fetch gives false.
            bool changed = !_fetched.OrderBy(p => p.Key, StringComparer.Ordinal)
                .SequenceEqual(_active.OrderBy(p => p.Key, StringComparer.Ordinal));
            _active = _fetched;
            return Task.FromResult(changed);
        }
    }

    public string GetValue(string key)
    {
        lock (_gate) return _active.GetValueOrDefault(key, "");
    }

    /// <summary>
    /// A missing database or table gives an empty result, leaving the file as the only source.
    /// SQLite errors are not caught here and fail the fetch, unlike a bad file, which is only
    /// logged.
    /// </summary>
    private Dictionary<string, string> ReadTable()
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(_databasePath)) return values;
        // Read-only mode keeps this from creating or altering the backend's database, and without
        // pooling the file is released when the connection is disposed.
        var connection = new SqliteConnectionStringBuilder
        {
            DataSource = _databasePath,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
            DefaultTimeout = 5,
        }.ToString();
        using var db = new SqliteConnection(connection);
        db.Open();
        using var command = db.CreateCommand();
        // Asked first because selecting from a table that does not exist throws; ExecuteScalar
        // gives null when no row matches.
        command.CommandText = $"SELECT name FROM sqlite_master WHERE type = 'table' AND name = '{TableName}'";
        if (command.ExecuteScalar() == null) return values;
        command.CommandText = $"SELECT key, value FROM {TableName}";
        using var reader = command.ExecuteReader();
        while (reader.Read()) values[reader.GetString(0)] = reader.GetString(1);
        return values;
    }

    /// <summary>A file that does not read as an object of plain values is skipped with one line, never half-applied.</summary>
    private Dictionary<string, string> ReadFile()
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (_filePath == null || !File.Exists(_filePath)) return values;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(_filePath));
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            // Numbers keep the text of the file, so 1.50 stays "1.50"; of duplicate names the last
            // wins. A null, array or nested object throws.
            foreach (var property in document.RootElement.EnumerateObject())
                values[property.Name] = property.Value.ValueKind switch
                {
                    JsonValueKind.String => property.Value.GetString()!,
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    JsonValueKind.Number => property.Value.GetRawText(),
                    _ => throw new JsonException($"the value of {property.Name} is not a text, number or flag"),
                };
            return values;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            _log.Error(string.Create(CultureInfo.InvariantCulture, $"{FileName} was not used: {e.Message}"));
            // Returns a new dictionary because the first may already hold entries: in {"a": "1",
            // "b": []} a is stored before b throws.
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
    }
}
