namespace LocalServer.Accounts;

/// <summary>The profile's paid change: a new display name and its price in gems, in one transaction.</summary>
public sealed partial class AccountStore
{
    /// <summary>
    /// Takes <paramref name="price"/> gems and sets the name in one transaction, the balance checked by the statement
    /// itself; false, changing nothing, when the account has fewer gems. On success the account object holds the new
    /// name and balance.
    /// </summary>
    public bool TryChangeDisplayNameForGems(Account account, string name, int price)
    {
        var changed = FindById(account.UserId);
        if (changed is null || changed.Gem < price) return false;
        changed.Gem -= price;
        changed.DisplayName = name;

        using var transaction = connection.BeginTransaction();
        using (var update = connection.CreateCommand())
        {
            update.Transaction = transaction;
            update.CommandText = """
                UPDATE accounts SET gem = gem - $price, display_name = $name, record = $record
                WHERE user_id = $id AND gem >= $price
                """;
            update.Parameters.AddWithValue("$id", account.UserId);
            update.Parameters.AddWithValue("$price", price);
            update.Parameters.AddWithValue("$name", name);
            update.Parameters.AddWithValue("$record", StoredRecord(changed).ToJson());
            if (update.ExecuteNonQuery() != 1)
            {
                transaction.Rollback();
                return false;
            }
        }

        transaction.Commit();
        account.Gem = changed.Gem;
        account.DisplayName = name;
        return true;
    }
}
