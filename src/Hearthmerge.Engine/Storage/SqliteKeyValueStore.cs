using System.Globalization;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Microsoft.Data.Sqlite;

namespace Hearthmerge.Engine.Storage;

/// <summary>
/// The key-value store in one SQLite file. Everything is read into memory at open; sets and deletes
/// wait for <see cref="Flush"/>, which writes them in one transaction. Disposing does not flush:
/// what was not flushed is lost, as it would be in a crash. A key stored as another type reads as
/// the caller's default. A file that cannot be opened (a read-only or missing folder, a folder in the way,
/// another program's lock) never stops the game: the values live in memory, <see cref="Problem"/> says
/// why, and each flush tries the file again.
/// </summary>
public sealed class SqliteKeyValueStore : CachedKeyValueStore, IDisposable
{
    /// <summary>How long a read or write waits for another program's lock; the start-up and the frames cannot wait longer.</summary>
    public const int LockTimeoutSeconds = 1;

    /// <summary>After a lock refused the file, flushes fail at once for this long instead of waiting on every frame.</summary>
    public static readonly TimeSpan LockedRetryDelay = TimeSpan.FromSeconds(10);

    private readonly ILog _log;
    private readonly IWallClock _clock;
    private SqliteConnection? _connection;
    private bool _disposed;
    private bool _everOpened;
    private bool _keptCopy;
    private string? _problem;
    private DateTimeOffset _retryAt = DateTimeOffset.MinValue;

    public SqliteKeyValueStore(string path, ILog log, IWallClock? clock = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        FilePath = Path.GetFullPath(path);
        _log = log;
        _clock = clock ?? new SystemWallClock();
        _connection = TryOpen();
    }

    public string FilePath { get; }

    /// <summary>Why the last open or flush failed, for the player; null once one works.</summary>
    public override string? Problem => _problem;

    public bool IsOpen => _connection != null;

    /// <summary>Called with the count of statements run so far inside a flush; a test throws here to break a flush midway.</summary>
    internal Action<int>? AfterFlushStatement { get; set; }

    /// <summary>
    /// Writes every pending change in one transaction. A failed write (disk full, file locked) is
    /// rolled back and logged; the changes stay pending for the next flush.
    /// </summary>
    public override bool Flush()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!Cache.HasPendingChanges) return true;
        if (_clock.UtcNow < _retryAt) return false;
        if (_connection == null)
        {
            _connection = TryOpen();
            if (_connection == null) return false;
        }
        var connection = _connection;
        try
        {
            using var transaction = connection.BeginTransaction();
            int statements = 0;
            if (Cache.PendingDeleteAll)
            {
                using var clear = Command(connection, transaction, "DELETE FROM kv");
                clear.ExecuteNonQuery();
                AfterFlushStatement?.Invoke(++statements);
            }

            using var upsert = Command(connection, transaction, "INSERT OR REPLACE INTO kv (key, kind, value) VALUES ($key, $kind, $value)");
            var upsertKey = upsert.Parameters.Add("$key", SqliteType.Text);
            var upsertKind = upsert.Parameters.Add("$kind", SqliteType.Integer);
            var upsertValue = upsert.Parameters.Add("$value", SqliteType.Text);
            using var delete = Command(connection, transaction, "DELETE FROM kv WHERE key = $key");
            var deleteKey = delete.Parameters.Add("$key", SqliteType.Text);

            foreach (var (key, value) in Cache.PendingChanges)
            {
                if (value is { } v)
                {
                    upsertKey.Value = key;
                    upsertKind.Value = (long)v.Kind;
                    upsertValue.Value = v.ToText();
                    upsert.ExecuteNonQuery();
                }
                else
                {
                    deleteKey.Value = key;
                    delete.ExecuteNonQuery();
                }
                AfterFlushStatement?.Invoke(++statements);
            }

            transaction.Commit();
            Cache.MarkFlushed();
            _problem = null;
            return true;
        }
        catch (SqliteException e)
        {
            string problem = StorageProblem.Describe(e, FilePath);
            if (StorageProblem.IsLocked(e)) _retryAt = _clock.UtcNow + LockedRetryDelay;
            if (StorageProblem.NeedsReopen(e))
            {
                connection.Dispose();
                _connection = null;
            }
            // One line per new reason: a full disk would otherwise write a line every second.
            if (problem != _problem)
                _log.Error($"Key-value store: flush to {FilePath} failed and was rolled back; the changes are kept for the next flush ({problem}: {e.Message})");
            _problem = problem;
            return false;
        }
    }

    public void Dispose()
    {
        _disposed = true;
        _connection?.Dispose();
        _connection = null;
    }

    private SqliteConnection? TryOpen()
    {
        SqliteConnection? connection = null;
        try
        {
            if (!_everOpened && !_keptCopy && Cache.HasPendingChanges && File.Exists(FilePath)) KeepCopyBeforeLateOpen();
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            connection = OpenOrStartAfresh();
            // The problem stays until a flush lands: a file that opens may still refuse the write.
            _everOpened = true;
            return connection;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            connection?.Dispose();
            string problem = StorageProblem.Describe(e, FilePath);
            if (StorageProblem.IsLocked(e)) _retryAt = _clock.UtcNow + LockedRetryDelay;
            if (problem != _problem)
                _log.Error($"Key-value store {FilePath} cannot be opened ({problem}: {e.Message}); the values are kept in memory and it is tried again at each flush");
            _problem = problem;
            return null;
        }
    }

    /// <summary>
    /// The file could not be read at the start, so the game played on without what it holds; before this
    /// run's values go in, the file is copied aside so nothing in it is lost.
    /// </summary>
    private void KeepCopyBeforeLateOpen()
    {
        string target = DatabaseFiles.CopyAside(FilePath, "before", _clock.UtcNow);
        _keptCopy = true;
        _log.Warning($"Key-value store {FilePath} could not be read at the start; kept a copy at {target} before writing to it");
    }

    private SqliteConnection OpenOrStartAfresh()
    {
        SqliteConnection? connection = null;
        string reason;
        try
        {
            connection = Open();
            reason = IntegrityProblem(connection);
            if (reason.Length == 0)
            {
                CreateTable(connection);
                LoadAll(connection);
                return connection;
            }
        }
        catch (SqliteException e) when (StorageProblem.IsDamage(e))
        {
            reason = e.Message;
        }
        catch
        {
            connection?.Dispose();
            throw;
        }

        connection?.Dispose();
        // Values read before the damage showed are not to be trusted; this run's own values are.
        if (!_everOpened) Cache.Reset();
        string movedTo = MoveAside();
        _log.Error($"Key-value store {FilePath} was damaged ({reason}); moved it to {movedTo} and started a fresh store");

        var fresh = Open();
        CreateTable(fresh);
        return fresh;
    }

    private SqliteConnection Open()
    {
        // No pooling: a pooled connection would keep the file open after Dispose and survive the move aside.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = LockTimeoutSeconds,
        }.ToString());
        connection.Open();
        return connection;
    }

    private static string IntegrityProblem(SqliteConnection connection)
    {
        using var check = Command(connection, null, "PRAGMA quick_check");
        var result = Convert.ToString(check.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
        return result == "ok" ? "" : result;
    }

    private static void CreateTable(SqliteConnection connection)
    {
        using var create = Command(connection, null,
            "CREATE TABLE IF NOT EXISTS kv (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value TEXT NOT NULL)");
        create.ExecuteNonQuery();
    }

    private void LoadAll(SqliteConnection connection)
    {
        using var select = Command(connection, null, "SELECT key, kind, value FROM kv");
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            string key = reader.GetString(0);
            long kind = reader.IsDBNull(1) ? 0 : reader.GetInt64(1);
            string text = reader.IsDBNull(2) ? "" : reader.GetString(2);
            if (StoredValue.TryParse(kind, text, out var value)) Cache.LoadUnlessSet(key, value);
            else _log.Warning($"Key-value store: skipped unreadable value of key '{key}' (kind {kind})");
        }
    }

    private string MoveAside() => DatabaseFiles.MoveAside(FilePath, "damaged", _clock.UtcNow);

    private static SqliteCommand Command(SqliteConnection connection, SqliteTransaction? transaction, string sql)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return command;
    }
}
