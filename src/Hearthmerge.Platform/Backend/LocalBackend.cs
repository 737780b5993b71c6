using System.Globalization;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Hearthmerge.Platform.Backend;

/// <summary>
/// The backend as a local database in the data folder: players, device logins, linked platform accounts and
/// each player's user-data record. Answers are posted to the main-thread queue, so callers see them a frame
/// later as they would from a server. Switching <see cref="IsReachable"/> off makes every request fail.
/// A damaged database is moved aside and a fresh one started; one that cannot be used at all (another
/// program's lock, a folder in the way) is replaced by an empty one in memory for the run. Either way the
/// game goes on from its local save, and no database error reaches the caller as an exception.
/// </summary>
public sealed partial class LocalBackend : IBackendClient, IDisposable
{
    /// <summary>How long a request waits for another program's lock before it fails.</summary>
    public const int LockTimeoutSeconds = 1;

    /// <summary>The path of a database that lives in memory only, as the tests use.</summary>
    public const string MemoryPath = ":memory:";

    private readonly string _databasePath;
    private readonly MainThreadQueue _mainThread;
    private readonly ILog _log;
    private readonly Func<bool> _networkReachable;
    private readonly IWallClock _clock;
    private SqliteConnection _connection;

    public LocalBackend(string databasePath, MainThreadQueue mainThread, ILog log, Func<bool>? networkReachable = null,
        IWallClock? clock = null, BackendSettings? settings = null)
    {
        Settings = settings ?? new BackendSettings();
        ArgumentException.ThrowIfNullOrEmpty(databasePath);
        _databasePath = databasePath == MemoryPath ? MemoryPath : Path.GetFullPath(databasePath);
        _mainThread = mainThread ?? throw new ArgumentNullException(nameof(mainThread));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _networkReachable = networkReachable ?? (() => true);
        _clock = clock ?? new SystemWallClock();
        _connection = OpenUsable();
    }

    /// <summary>False when the run works from an empty database in memory because the file could not be used.</summary>
    public bool IsOnFile { get; private set; }

    public BackendSettings Settings { get; }

    /// <summary>The backend's own switch, beside the network's: tests and the player can take it away.</summary>
    public bool IsReachable { get; set; } = true;

    public bool IsClientLoggedIn => PlayerId != null;
    public string? PlayerId { get; private set; }

    /// <summary>Runs inside a write after each row; a test throws here to cut a write short.</summary>
    internal Action<int>? AfterWriteRow { get; set; }

    public void LoginWithDevice(string deviceKey, bool createAccount, Action<string> onSuccess, Action<BackendError> onFailure)
    {
        ArgumentException.ThrowIfNullOrEmpty(deviceKey);
        if (Unreachable(onFailure)) return;
        string? playerId;
        try
        {
            playerId = FindDevicePlayer(deviceKey);
            if (playerId == null)
            {
                if (!createAccount)
                {
                    Answer(onFailure, new BackendError(BackendErrorCode.AccountNotFound, "No player for this device."));
                    return;
                }
                playerId = CreatePlayer(deviceKey);
                _log.Info("Backend: created a player for this device");
            }
        }
        catch (SqliteException e)
        {
            Failed(e, onFailure);
            return;
        }
        PlayerId = playerId;
        _mainThread.Post(() => onSuccess(playerId));
    }

    public void GetUserData(string playerId, Action<IReadOnlyDictionary<string, string>> onSuccess, Action<BackendError> onFailure)
    {
        if (Unreachable(onFailure)) return;
        if (!IsClientLoggedIn)
        {
            Answer(onFailure, new BackendError(BackendErrorCode.NotLoggedIn, "Not logged in."));
            return;
        }
        var data = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using var command = _connection.CreateCommand();
            command.CommandText = "SELECT key, value FROM user_data WHERE player_id = $player";
            command.Parameters.AddWithValue("$player", playerId);
            using var reader = command.ExecuteReader();
            while (reader.Read()) data[reader.GetString(0)] = reader.GetString(1);
        }
        catch (SqliteException e)
        {
            Failed(e, onFailure);
            return;
        }
        _mainThread.Post(() => onSuccess(data));
    }

    public void UpdateUserData(IReadOnlyDictionary<string, string> data, Action onSuccess, Action<BackendError> onFailure)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (Unreachable(onFailure)) return;
        string? playerId = PlayerId;
        if (playerId == null)
        {
            Answer(onFailure, new BackendError(BackendErrorCode.NotLoggedIn, "Not logged in."));
            return;
        }
        SqliteTransaction transaction;
        try
        {
            transaction = _connection.BeginTransaction();
        }
        catch (SqliteException e)
        {
            Failed(e, onFailure);
            return;
        }
        using var _ = transaction;
        try
        {
            int row = 0;
            foreach (var (key, value) in data)
            {
                using var command = _connection.CreateCommand();
                command.Transaction = transaction;
                command.CommandText =
                    "INSERT INTO user_data (player_id, key, value) VALUES ($player, $key, $value) " +
                    "ON CONFLICT(player_id, key) DO UPDATE SET value = excluded.value";
                command.Parameters.AddWithValue("$player", playerId);
                command.Parameters.AddWithValue("$key", key);
                command.Parameters.AddWithValue("$value", value ?? "");
                command.ExecuteNonQuery();
                AfterWriteRow?.Invoke(++row);
            }
            transaction.Commit();
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException)
        {
            TryRollBack(transaction);
            if (e is SqliteException sqlite) Failed(sqlite, onFailure);
            else Answer(onFailure, new BackendError(BackendErrorCode.InternalServerError, e.Message));
            return;
        }
        _mainThread.Post(onSuccess);
    }

    public void LogOut() => PlayerId = null;

    public void Dispose() => _connection.Dispose();

    private bool Unreachable(Action<BackendError> onFailure)
    {
        if (IsReachable && _networkReachable()) return false;
        Answer(onFailure, new BackendError(BackendErrorCode.ServiceUnavailable, "The backend cannot be reached."));
        return true;
    }

    private void Answer(Action<BackendError> onFailure, BackendError error) => _mainThread.Post(() => onFailure(error));

    private string? FindDevicePlayer(string deviceKey)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = "SELECT player_id FROM device_logins WHERE device_key = $key";
        command.Parameters.AddWithValue("$key", deviceKey);
        return command.ExecuteScalar() as string;
    }

    private string CreatePlayer(string? deviceKey)
    {
        string playerId = Guid.NewGuid().ToString("N")[..16].ToUpperInvariant();
        using var transaction = _connection.BeginTransaction();
        using (var player = _connection.CreateCommand())
        {
            player.Transaction = transaction;
            player.CommandText = "INSERT INTO players (id, created_at) VALUES ($id, $at)";
            player.Parameters.AddWithValue("$id", playerId);
            player.Parameters.AddWithValue("$at", DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture));
            player.ExecuteNonQuery();
        }
        if (deviceKey != null)
        {
            using var device = _connection.CreateCommand();
            device.Transaction = transaction;
            device.CommandText = "INSERT INTO device_logins (device_key, player_id) VALUES ($key, $id)";
            device.Parameters.AddWithValue("$key", deviceKey);
            device.Parameters.AddWithValue("$id", playerId);
            device.ExecuteNonQuery();
        }
        transaction.Commit();
        return playerId;
    }

    private SqliteConnection OpenUsable()
    {
        string reason;
        try
        {
            if (_databasePath != MemoryPath) Directory.CreateDirectory(Path.GetDirectoryName(_databasePath)!);
            var connection = OpenFile();
            try
            {
                reason = IntegrityProblem(connection);
                if (reason.Length == 0)
                {
                    CreateTables(connection);
                    IsOnFile = true;
                    return connection;
                }
            }
            catch
            {
                connection.Dispose();
                throw;
            }
            connection.Dispose();
        }
        catch (SqliteException e) when (StorageProblem.IsDamage(e))
        {
            reason = e.Message;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            return InMemory(StorageProblem.Describe(e, _databasePath), e.Message);
        }
        return StartAfresh(reason);
    }

    private SqliteConnection StartAfresh(string reason)
    {
        try
        {
            string movedTo = DatabaseFiles.MoveAside(_databasePath, "damaged", _clock.UtcNow);
            _log.Error($"Backend database {_databasePath} was damaged ({reason}); moved it to {movedTo} and started a fresh one. " +
                "The game goes on from the local save.");
            var fresh = OpenFile();
            CreateTables(fresh);
            IsOnFile = true;
            return fresh;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            return InMemory(StorageProblem.Describe(e, _databasePath), e.Message);
        }
    }

    private SqliteConnection InMemory(string problem, string detail)
    {
        _log.Error($"Backend database {_databasePath} cannot be used ({problem}: {detail}); the cloud copy is not available " +
            "this run and the game goes on from the local save.");
        IsOnFile = false;
        var memory = new SqliteConnection("Data Source=:memory:");
        memory.Open();
        CreateTables(memory);
        return memory;
    }

    private SqliteConnection OpenFile()
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = _databasePath,
            Pooling = false,
            DefaultTimeout = LockTimeoutSeconds,
        }.ToString());
        connection.Open();
        return connection;
    }

    /// <summary>
    /// A request failed on the database. Damage found in play is set aside at once, so the retries that
    /// follow meet a working (empty) database instead of the same fault.
    /// </summary>
    private void Failed(SqliteException e, Action<BackendError> onFailure)
    {
        string problem = StorageProblem.Describe(e, _databasePath);
        if (IsOnFile && StorageProblem.IsDamage(e))
        {
            _connection.Dispose();
            PlayerId = null;
            _connection = StartAfresh(e.Message);
        }
        else
        {
            _log.Warning($"Backend database request failed ({problem}: {e.Message})");
        }
        Answer(onFailure, new BackendError(BackendErrorCode.ServiceUnavailable, problem));
    }

    private static void TryRollBack(SqliteTransaction transaction)
    {
        try
        {
            transaction.Rollback();
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            // The database may have rolled it back itself (a full disk does); the connection is still usable.
        }
    }

    private static string IntegrityProblem(SqliteConnection connection)
    {
        using var check = connection.CreateCommand();
        check.CommandText = "PRAGMA quick_check";
        string result = Convert.ToString(check.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
        return result == "ok" ? "" : result;
    }

    private static void CreateTables(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText =
            "CREATE TABLE IF NOT EXISTS players (id TEXT PRIMARY KEY, created_at TEXT NOT NULL);" +
            "CREATE TABLE IF NOT EXISTS device_logins (device_key TEXT PRIMARY KEY, player_id TEXT NOT NULL REFERENCES players(id));" +
            "CREATE TABLE IF NOT EXISTS linked_accounts (kind TEXT NOT NULL, account_id TEXT NOT NULL, player_id TEXT NOT NULL REFERENCES players(id), PRIMARY KEY (kind, account_id));" +
            "CREATE TABLE IF NOT EXISTS user_data (player_id TEXT NOT NULL REFERENCES players(id), key TEXT NOT NULL, value TEXT NOT NULL, PRIMARY KEY (player_id, key));" +
            // What the remote configuration serves; filled by hand or by tools, read by each fetch.
            "CREATE TABLE IF NOT EXISTS remote_config (key TEXT PRIMARY KEY, value TEXT NOT NULL);" +
            LinkTables +
            ReceiptsTable;
        command.ExecuteNonQuery();
    }
}
