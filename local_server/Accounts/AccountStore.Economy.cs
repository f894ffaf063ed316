/*
 * Writes purchases to the database so that a balance and the proof of its purchase are saved
 * together or not at all. MigrateEconomy creates the receipt table, whose primary key is what
 * stops a second credit. CreditReceipt claims the transaction id first, then writes the account,
 * then adds the line in purchases. StorePurchase writes an account without any receipt. Both take
 * an account whose balances the caller has already changed; nothing is added up here.
 */
namespace LocalServer.Accounts;

/// <summary>Store purchases: each receipt's transaction is credited once, in the same transaction as its gems.</summary>
public sealed partial class AccountStore
{
    private void MigrateEconomy()
    {
        Execute("""
            CREATE TABLE IF NOT EXISTS store_receipts (
                transaction_id TEXT PRIMARY KEY,
                user_id TEXT NOT NULL,
                product_id TEXT NOT NULL,
                credited_at INTEGER NOT NULL
            );
            """);
    }

    /// <summary>Whether a store transaction has been credited already.</summary>
    public bool IsReceiptCredited(string transactionId)
    {
        // Only a look, which reserves nothing: the answer that counts is the one CreditReceipt
        // gives when it inserts the id.
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM store_receipts WHERE transaction_id = $id";
        command.Parameters.AddWithValue("$id", transactionId);
        return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) > 0;
    }

    /// <summary>
    /// Records the transaction, writes the credited account and keeps the purchase for the staff lists (the store
    /// product as "Id": its price tier plus one) in one transaction; false, changing nothing, when the transaction
    /// was credited before.
    /// </summary>
    public bool CreditReceipt(string transactionId, string productId, Account account, long nowMs)
    {
        using var transaction = connection.BeginTransaction();
        using (var insert = connection.CreateCommand())
        {
            insert.Transaction = transaction;
            // OR IGNORE turns an id already present into zero affected rows instead of an error,
            // so the check and the claim are one statement.
            insert.CommandText = "INSERT OR IGNORE INTO store_receipts (transaction_id, user_id, product_id, credited_at) VALUES ($tx, $user, $product, $ts)";
            insert.Parameters.AddWithValue("$tx", transactionId);
            insert.Parameters.AddWithValue("$user", account.UserId);
            insert.Parameters.AddWithValue("$product", productId);
            insert.Parameters.AddWithValue("$ts", nowMs);
            if (insert.ExecuteNonQuery() != 1)
            {
                // Returning disposes the transaction uncommitted. The database is unchanged, but
                // the account object still has whatever the caller added to it.
                return false;
            }
        }

        using (var update = connection.CreateCommand())
        {
            update.Transaction = transaction;
            // The whole set of columns is overwritten from the object, so it must be current in
            // each of them, not just in the gems.
            update.CommandText = """
                UPDATE accounts SET display_name = $name, role = $role, coin = $coin, gem = $gem, xgem = $xgem,
                    exp = $exp, mmr = $mmr, daily_mmr = $dmmr, record = $record
                WHERE user_id = $id
                """;
            update.Parameters.AddWithValue("$id", account.UserId);
            AddColumns(update, account);
            if (update.ExecuteNonQuery() != 1)
            {
                // Throwing also rolls back the receipt row, so the same store transaction can
                // still be credited later.
                throw new InvalidOperationException("no account " + account.UserId);
            }
        }

        // The store transaction id goes in as the payload, and the product number is one above the
        // tier: tier 0 is kept as 1.
        using (var purchase = Command("INSERT INTO purchases (user_id, payload, return_code, product, ts) VALUES ($u, $p, 0, $i, $ts)",
                   ("$u", account.UserId), ("$p", transactionId), ("$i", Networking.StoreReceipt.TierOf(productId) + 1), ("$ts", nowMs)))
        {
            // Joins the line to the open transaction, so it is committed or rolled back with the
            // credit.
            purchase.Transaction = transaction;
            purchase.ExecuteNonQuery();
        }

        transaction.Commit();
        return true;
    }

    /// <summary>Writes a purchase's changed balances and records in one transaction.</summary>
    public void StorePurchase(Account account)
    {
        using var transaction = connection.BeginTransaction();
        using var update = connection.CreateCommand();
        update.Transaction = transaction;
        update.CommandText = """
            UPDATE accounts SET display_name = $name, role = $role, coin = $coin, gem = $gem, xgem = $xgem,
                exp = $exp, mmr = $mmr, daily_mmr = $dmmr, record = $record
            WHERE user_id = $id
            """;
        update.Parameters.AddWithValue("$id", account.UserId);
        AddColumns(update, account);
        // The user_id must match exactly one row; for an unknown account this throws before the
        // commit, so the caller does not take the purchase as saved.
        if (update.ExecuteNonQuery() != 1)
        {
            throw new InvalidOperationException("no account " + account.UserId);
        }

        transaction.Commit();
    }
}
