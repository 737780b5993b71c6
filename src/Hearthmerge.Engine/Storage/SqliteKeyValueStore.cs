using System.Globalization;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Microsoft.Data.Sqlite;

namespace Hearthmerge.Engine.Storage;

/// <summary>
/// The key-value store in one SQLite file. Everything is read into memory at open; sets and deletes
/// wait for <see cref="Flush"/>, which writes them in one transaction. Disposing does not flush:
/// what was not flushed is lost, as it would be in a crash. A key stored as another type reads as
/// the caller's default.
/// </summary>
public sealed class SqliteKeyValueStore : CachedKeyValueStore, IDisposable
{
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly ILog _log;
    private readonly IWallClock _clock;
    private SqliteConnection? _connection;

    public SqliteKeyValueStore(string path, ILog log, IWallClock? clock = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        FilePath = Path.GetFullPath(path);
        _log = log;
        _clock = clock ?? new SystemWallClock();
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        _connection = OpenOrStartAfresh();
    }

    public string FilePath { get; }

    /// <summary>Called with the count of statements run so far inside a flush; a test throws here to break a flush midway.</summary>
    internal Action<int>? AfterFlushStatement { get; set; }

    /// <summary>
    /// Writes every pending change in one transaction. A failed write (disk full, file locked) is
    /// rolled back and logged; the changes stay pending for the next flush.
    /// </summary>
    public override bool Flush()
    {
        var connection = _connection ?? throw new ObjectDisposedException(nameof(SqliteKeyValueStore));
        if (!Cache.HasPendingChanges) return true;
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
            return true;
        }
        catch (SqliteException e)
        {
            _log.Error($"Key-value store: flush to {FilePath} failed and was rolled back; the changes are kept for the next flush ({e.Message})");
            return false;
        }
    }

    public void Dispose()
    {
        _connection?.Dispose();
        _connection = null;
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
        catch (SqliteException e) when (IsDamage(e))
        {
            reason = e.Message;
        }

        connection?.Dispose();
        Cache.Reset();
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
            if (StoredValue.TryParse(kind, text, out var value)) Cache.Load(key, value);
            else _log.Warning($"Key-value store: skipped unreadable value of key '{key}' (kind {kind})");
        }
    }

    private string MoveAside()
    {
        string stamp = _clock.UtcNow.UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = $"{FilePath}.damaged-{stamp}";
        for (int n = 2; File.Exists(target); n++) target = $"{FilePath}.damaged-{stamp}-{n}";

        File.Move(FilePath, target);
        // A leftover journal would be replayed into the fresh file, so it goes with the damaged one.
        foreach (var suffix in new[] { "-journal", "-wal", "-shm" })
        {
            if (File.Exists(FilePath + suffix)) File.Move(FilePath + suffix, target + suffix);
        }
        return target;
    }

    private static bool IsDamage(SqliteException e) =>
        (e.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase;

    private static SqliteCommand Command(SqliteConnection connection, SqliteTransaction? transaction, string sql)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return command;
    }
}
