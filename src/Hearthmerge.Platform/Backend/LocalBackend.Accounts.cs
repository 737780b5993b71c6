/*
 * Signs players in through linked platform accounts, and links or unlinks those accounts and the
 * device key. A request checks that the backend is reachable and, except for a login, that a
 * player is logged in, then runs its SQL and posts the result to the main-thread queue. A
 * games-service request starts from a code made by IssueServerCode, which Redeem exchanges once
 * for the account id. The connection and PlayerId are shared with the rest of the class; Failed
 * may replace the first and clear the second, so a caught database error ends the request at once.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Hearthmerge.Platform.Games;
using Microsoft.Data.Sqlite;

namespace Hearthmerge.Platform.Backend;

/// <summary>
/// Linked accounts and the games service's server codes. A platform account belongs to one player (another
/// player's link answers 1012) and a player holds one account of each kind (a second answers 1011); the table's
/// keys enforce both. Server codes are single-use and kept only as hashes, so the database holds nothing that
/// could be replayed.
/// </summary>
public sealed partial class LocalBackend : IServerCodeIssuer
{
    public const string GoogleKind = "google";
    public const string GameCenterKind = "gamecenter";

    /// <summary>
    /// Run by CreateTables after the statement that creates linked_accounts, which the index needs.
    /// The index allows one account per player and kind; the table's primary key (kind, account_id)
    /// allows one player per account.
    /// </summary>
    private const string LinkTables =
        "CREATE UNIQUE INDEX IF NOT EXISTS linked_accounts_one_per_kind ON linked_accounts (player_id, kind);" +
        "CREATE TABLE IF NOT EXISTS server_codes (code_hash TEXT PRIMARY KEY, account_id TEXT NOT NULL, issued_at TEXT NOT NULL, used INTEGER NOT NULL DEFAULT 0);";

    public string? IssueServerCode(string accountId)
    {
        ArgumentException.ThrowIfNullOrEmpty(accountId);
        // Sixteen random bytes give 32 lowercase hex digits. The case matters, because Redeem
        // hashes the text exactly as it is given.
        string code = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
        try
        {
            using var command = _connection.CreateCommand();
            command.CommandText = "INSERT INTO server_codes (code_hash, account_id, issued_at) VALUES ($hash, $account, $at)";
            command.Parameters.AddWithValue("$hash", Hash(code));
            command.Parameters.AddWithValue("$account", accountId);
            command.Parameters.AddWithValue("$at", _clock.UtcNow.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture));
            command.ExecuteNonQuery();
            return code;
        }
        catch (SqliteException e)
        {
            _log.Warning($"Backend: no server code could be issued ({e.Message})");
            return null;
        }
    }

    public void LoginWithGoogleAccount(string titleId, string serverAuthCode, bool createAccount, Action<string> onSuccess,
        Action<BackendError> onFailure)
    {
        if (Unreachable(onFailure)) return;
        // Checked before Redeem, so a request for the wrong title leaves the code unused.
        if (!string.Equals(titleId, Settings.TitleId, StringComparison.Ordinal))
        {
            Answer(onFailure, new BackendError(BackendErrorCode.InvalidTitleId, "This backend serves another title."));
            return;
        }
        string? playerId;
        try
        {
            // The code is spent from here on, even if the login is then refused with
            // AccountNotFound; another try needs a new code.
            string? account = Redeem(serverAuthCode);
            if (account == null)
            {
                Answer(onFailure, InvalidCode());
                return;
            }
            playerId = LinkedPlayer(GoogleKind, account);
            if (playerId == null)
            {
                if (!createAccount)
                {
                    Answer(onFailure, new BackendError(BackendErrorCode.AccountNotFound, "No player is linked to this account."));
                    return;
                }
                // No device key is passed, so the new player gets no device_logins row and is
                // found again through the account link. The link refers to the player, so the
                // player comes first.
                playerId = CreatePlayer(null);
                InsertLink(GoogleKind, account, playerId);
            }
        }
        catch (SqliteException e)
        {
            Failed(e, onFailure);
            return;
        }
        // Set at once, not in the callback, so requests made before onSuccess runs already act for
        // this player.
        PlayerId = playerId;
        _mainThread.Post(() => onSuccess(playerId));
    }

    public void LinkGoogleAccount(string serverAuthCode, bool forceLink, Action onSuccess, Action<BackendError> onFailure)
    {
        if (Unreachable(onFailure) || NotLoggedIn(onFailure)) return;
        string? account;
        try
        {
            account = Redeem(serverAuthCode);
        }
        catch (SqliteException e)
        {
            Failed(e, onFailure);
            return;
        }
        if (account == null)
        {
            Answer(onFailure, InvalidCode());
            return;
        }
        Link(GoogleKind, account, forceLink, onSuccess, onFailure);
    }

    public void LinkGameCenterAccount(string gameCenterId, bool forceLink, Action onSuccess, Action<BackendError> onFailure)
    {
        if (Unreachable(onFailure) || NotLoggedIn(onFailure)) return;
        if (string.IsNullOrEmpty(gameCenterId))
        {
            Answer(onFailure, new BackendError(BackendErrorCode.AccountNotFound, "No Game Center account was given."));
            return;
        }
        Link(GameCenterKind, gameCenterId, forceLink, onSuccess, onFailure);
    }

    public void UnlinkGoogleAccount(Action onSuccess, Action<BackendError> onFailure) => Unlink(GoogleKind, onSuccess, onFailure);

    public void UnlinkGameCenterAccount(Action onSuccess, Action<BackendError> onFailure) => Unlink(GameCenterKind, onSuccess, onFailure);

    public void UnlinkDevice(string deviceKey, Action onSuccess, Action<BackendError> onFailure)
    {
        ArgumentException.ThrowIfNullOrEmpty(deviceKey);
        // Matching the player as well keeps a key that logs in another player in place; that case
        // answers AccountNotLinked.
        DeleteLink("DELETE FROM device_logins WHERE device_key = $match AND player_id = $player", deviceKey,
            "This device is not linked to the player.", onSuccess, onFailure);
    }

    /// <summary>
    /// Callers must have passed the login check. The cases, in order: the player owns the account,
    /// success with nothing written; another player owns it and forceLink is false, 1012; the
    /// player holds a different account of this kind, 1011; otherwise the link is written.
    /// </summary>
    private void Link(string kind, string account, bool forceLink, Action onSuccess, Action<BackendError> onFailure)
    {
        string playerId = PlayerId!;
        BackendError? refusal = null;
        try
        {
            string? owner = LinkedPlayer(kind, account);
            string? held = AccountOf(kind, playerId);
            if (owner == playerId)
            {
                // Linked already: nothing to do.
            }
            else if (owner != null && !forceLink)
            {
                refusal = new BackendError(BackendErrorCode.LinkedAccountAlreadyClaimed, "The account is linked to another player.");
            }
            else if (held != null)
            {
                // Reached with forceLink too: the flag takes an account from another player but
                // does not replace one the player holds. If P holds A and links B by force, the
                // answer is 1011 and A stays.
                refusal = new BackendError(BackendErrorCode.AccountAlreadyLinked, "The player has an account of this kind linked already.");
            }
            else
            {
                // Delete and insert go together, so a failed insert leaves the former owner's link
                // in place. The delete comes first because the primary key allows the account one
                // row; it removes nothing when the account was free.
                using var transaction = _connection.BeginTransaction();
                using (var remove = _connection.CreateCommand())
                {
                    remove.Transaction = transaction;
                    remove.CommandText = "DELETE FROM linked_accounts WHERE kind = $kind AND account_id = $account";
                    remove.Parameters.AddWithValue("$kind", kind);
                    remove.Parameters.AddWithValue("$account", account);
                    remove.ExecuteNonQuery();
                }
                InsertLink(kind, account, playerId, transaction);
                transaction.Commit();
            }
        }
        catch (SqliteException e)
        {
            Failed(e, onFailure);
            return;
        }
        if (refusal != null) Answer(onFailure, refusal);
        else _mainThread.Post(onSuccess);
    }

    /// <summary>
    /// The kind itself is the $match value; the player has at most one row of a kind, so one link
    /// goes.
    /// </summary>
    private void Unlink(string kind, Action onSuccess, Action<BackendError> onFailure) =>
        DeleteLink("DELETE FROM linked_accounts WHERE kind = $match AND player_id = $player", kind,
            "No account of this kind is linked.", onSuccess, onFailure);

    /// <summary>Deletes the logged-in player's link matched by <paramref name="match"/>; no row removed is a refusal.</summary>
    private void DeleteLink(string sql, string match, string notLinked, Action onSuccess, Action<BackendError> onFailure)
    {
        if (Unreachable(onFailure) || NotLoggedIn(onFailure)) return;
        int removed;
        try
        {
            using var command = _connection.CreateCommand();
            command.CommandText = sql;
            command.Parameters.AddWithValue("$match", match);
            command.Parameters.AddWithValue("$player", PlayerId);
            removed = command.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            Failed(e, onFailure);
            return;
        }
        if (removed == 0) Answer(onFailure, NotLinked(notLinked));
        else _mainThread.Post(onSuccess);
    }

    /// <summary>
    /// True means the refusal has been posted already, so the caller must return without answering
    /// again.
    /// </summary>
    private bool NotLoggedIn(Action<BackendError> onFailure)
    {
        if (PlayerId != null) return false;
        Answer(onFailure, new BackendError(BackendErrorCode.NotLoggedIn, "Not logged in."));
        return true;
    }

    /// <summary>The account behind an unused code, which is used up by this; null for an unknown or spent code.</summary>
    private string? Redeem(string? code)
    {
        if (string.IsNullOrEmpty(code)) return null;
        using var command = _connection.CreateCommand();
        // One statement tests, marks and reads the row, so a code cannot be redeemed twice. With
        // no matching row ExecuteScalar gives null, and so does the method.
        command.CommandText = "UPDATE server_codes SET used = 1 WHERE code_hash = $hash AND used = 0 RETURNING account_id";
        command.Parameters.AddWithValue("$hash", Hash(code));
        return command.ExecuteScalar() as string;
    }

    private string? LinkedPlayer(string kind, string account)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = "SELECT player_id FROM linked_accounts WHERE kind = $kind AND account_id = $account";
        command.Parameters.AddWithValue("$kind", kind);
        command.Parameters.AddWithValue("$account", account);
        return command.ExecuteScalar() as string;
    }

    private string? AccountOf(string kind, string playerId)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = "SELECT account_id FROM linked_accounts WHERE kind = $kind AND player_id = $player";
        command.Parameters.AddWithValue("$kind", kind);
        command.Parameters.AddWithValue("$player", playerId);
        return command.ExecuteScalar() as string;
    }

    /// <summary>
    /// Without a transaction the insert commits on its own, as in the login; Link passes its
    /// transaction, which the command must carry while it is open on the connection. A duplicate
    /// breaks a key and surfaces as a SqliteException.
    /// </summary>
    private void InsertLink(string kind, string account, string playerId, SqliteTransaction? transaction = null)
    {
        using var command = _connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "INSERT INTO linked_accounts (kind, account_id, player_id) VALUES ($kind, $account, $player)";
        command.Parameters.AddWithValue("$kind", kind);
        command.Parameters.AddWithValue("$account", account);
        command.Parameters.AddWithValue("$player", playerId);
        command.ExecuteNonQuery();
    }

    private static BackendError InvalidCode() => new(BackendErrorCode.InvalidServerAuthCode, "The server code is not valid.");

    private static BackendError NotLinked(string message) => new(BackendErrorCode.AccountNotLinked, message);

    /// <summary>
    /// Storing and looking up a code must use the same steps: SHA-256 of the UTF-8 text as 64
    /// uppercase hex digits. A change here makes codes already issued unredeemable.
    /// </summary>
    private static string Hash(string code) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(code)));
}
