/*
 * Records test-store purchases and tracks which of them have been granted. RecordReceipt inserts a
 * row whose granted flag is 0, UngrantedReceipts lists such rows, and MarkReceiptGranted sets the
 * flag and so takes a row off that list. Each query is tied to the logged-in player, so PlayerId
 * decides whose receipts are seen; without a login the methods return null, an empty list or
 * false, or do nothing.
 */
using System.Globalization;
using Hearthmerge.Platform.Store;
using Microsoft.Data.Sqlite;

namespace Hearthmerge.Platform.Backend;

/// <summary>The test store's receipts, kept per player beside the user data so they follow the account.</summary>
public sealed partial class LocalBackend : IReceiptLedger
{
    private const string ReceiptsTable =
        "CREATE TABLE IF NOT EXISTS receipts (id INTEGER PRIMARY KEY AUTOINCREMENT, player_id TEXT NOT NULL REFERENCES players(id), " +
        "product TEXT NOT NULL, purchased_at INTEGER NOT NULL, granted INTEGER NOT NULL DEFAULT 0);";

    public StoreReceipt? RecordReceipt(string productId)
    {
        ArgumentException.ThrowIfNullOrEmpty(productId);
        if (PlayerId is not { } player) return null;
        long at = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        try
        {
            using var command = _connection.CreateCommand();
            // last_insert_rowid is kept per connection, so asking in the same command gives the id
            // of the row just inserted.
            command.CommandText = "INSERT INTO receipts (player_id, product, purchased_at) VALUES ($player, $product, $at); SELECT last_insert_rowid();";
            command.Parameters.AddWithValue("$player", player);
            command.Parameters.AddWithValue("$product", productId);
            command.Parameters.AddWithValue("$at", at);
            long id = Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
            return new StoreReceipt(id, productId, at, false);
        }
        catch (SqliteException e)
        {
            _log.Error("Backend: a receipt for " + productId + " could not be written (" + e.Message + ")");
            return null;
        }
    }

    public IReadOnlyList<StoreReceipt> UngrantedReceipts()
    {
        var receipts = new List<StoreReceipt>();
        if (PlayerId is not { } player) return receipts;
        using var command = _connection.CreateCommand();
        // AUTOINCREMENT ids only grow, so id order is insertion order and the oldest purchase
        // comes first.
        command.CommandText = "SELECT id, product, purchased_at FROM receipts WHERE player_id = $player AND granted = 0 ORDER BY id";
        command.Parameters.AddWithValue("$player", player);
        using var reader = command.ExecuteReader();
        while (reader.Read()) receipts.Add(new StoreReceipt(reader.GetInt64(0), reader.GetString(1), reader.GetInt64(2), false));
        return receipts;
    }

    public void MarkReceiptGranted(long receiptId)
    {
        if (PlayerId is not { } player) return;
        using var command = _connection.CreateCommand();
        // An unknown id, or one of another player's receipts, matches no row and is ignored;
        // marking twice changes nothing.
        command.CommandText = "UPDATE receipts SET granted = 1 WHERE id = $id AND player_id = $player";
        command.Parameters.AddWithValue("$id", receiptId);
        command.Parameters.AddWithValue("$player", player);
        command.ExecuteNonQuery();
    }

    public bool HasReceipt(string productId)
    {
        if (PlayerId is not { } player) return false;
        using var command = _connection.CreateCommand();
        // Granted or not makes no difference: one receipt of the product is enough, and
        // ExecuteScalar gives null when there is none.
        command.CommandText = "SELECT 1 FROM receipts WHERE player_id = $player AND product = $product LIMIT 1";
        command.Parameters.AddWithValue("$player", player);
        command.Parameters.AddWithValue("$product", productId);
        return command.ExecuteScalar() != null;
    }
}
