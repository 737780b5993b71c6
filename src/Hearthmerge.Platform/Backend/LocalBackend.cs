using System.Globalization;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Microsoft.Data.Sqlite;

namespace Hearthmerge.Platform.Backend;

/// <summary>
/// The backend as a local database in the data folder: players, device logins, linked platform accounts and
/// each player's user-data record. Answers are posted to the main-thread queue, so callers see them a frame
/// later as they would from a server. Switching <see cref="IsReachable"/> off makes every request fail.
/// </summary>
public sealed partial class LocalBackend : IBackendClient, IDisposable
{
    private readonly SqliteConnection _connection;
    private readonly MainThreadQueue _mainThread;
    private readonly ILog _log;
    private readonly Func<bool> _networkReachable;

    public LocalBackend(string databasePath, MainThreadQueue mainThread, ILog log, Func<bool>? networkReachable = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(databasePath);
        _mainThread = mainThread ?? throw new ArgumentNullException(nameof(mainThread));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _networkReachable = networkReachable ?? (() => true);
        string? folder = Path.GetDirectoryName(Path.GetFullPath(databasePath));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        _connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = databasePath, Pooling = false }.ToString());
        _connection.Open();
        CreateTables();
    }

    public BackendSettings Settings { get; } = new();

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
        string? playerId = FindDevicePlayer(deviceKey);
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
        using (var command = _connection.CreateCommand())
        {
            command.CommandText = "SELECT key, value FROM user_data WHERE player_id = $player";
            command.Parameters.AddWithValue("$player", playerId);
            using var reader = command.ExecuteReader();
            while (reader.Read()) data[reader.GetString(0)] = reader.GetString(1);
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
        using var transaction = _connection.BeginTransaction();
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
            transaction.Rollback();
            Answer(onFailure, new BackendError(BackendErrorCode.InternalServerError, e.Message));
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

    private string CreatePlayer(string deviceKey)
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
        using (var device = _connection.CreateCommand())
        {
            device.Transaction = transaction;
            device.CommandText = "INSERT INTO device_logins (device_key, player_id) VALUES ($key, $id)";
            device.Parameters.AddWithValue("$key", deviceKey);
            device.Parameters.AddWithValue("$id", playerId);
            device.ExecuteNonQuery();
        }
        transaction.Commit();
        return playerId;
    }

    private void CreateTables()
    {
        using var command = _connection.CreateCommand();
        command.CommandText =
            "CREATE TABLE IF NOT EXISTS players (id TEXT PRIMARY KEY, created_at TEXT NOT NULL);" +
            "CREATE TABLE IF NOT EXISTS device_logins (device_key TEXT PRIMARY KEY, player_id TEXT NOT NULL REFERENCES players(id));" +
            "CREATE TABLE IF NOT EXISTS linked_accounts (kind TEXT NOT NULL, account_id TEXT NOT NULL, player_id TEXT NOT NULL REFERENCES players(id), PRIMARY KEY (kind, account_id));" +
            "CREATE TABLE IF NOT EXISTS user_data (player_id TEXT NOT NULL REFERENCES players(id), key TEXT NOT NULL, value TEXT NOT NULL, PRIMARY KEY (player_id, key));" +
            ReceiptsTable;
        command.ExecuteNonQuery();
    }
}
