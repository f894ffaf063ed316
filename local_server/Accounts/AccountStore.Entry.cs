namespace LocalServer.Accounts;

/// <summary>Look-ups of the entry: accounts by a confirmed e-mail address and by a social-network id.</summary>
public sealed partial class AccountStore
{
    /// <summary>The account that has confirmed this address (addresses compare without case); none otherwise.</summary>
    public Account? FindByConfirmedEmail(string address, string? exceptUserId = null)
    {
        using var command = connection.CreateCommand();
        command.CommandText = """
            SELECT user_id FROM accounts
            WHERE json_extract(record, '$.UserEmail.IsConfirm') = 1
              AND lower(json_extract(record, '$.UserEmail.Value')) = lower($address)
              AND user_id <> $except
            LIMIT 1
            """;
        command.Parameters.AddWithValue("$address", address);
        command.Parameters.AddWithValue("$except", exceptUserId ?? string.Empty);
        return command.ExecuteScalar() is string userId ? FindById(userId) : null;
    }

    /// <summary>The account linked to a social-network id; none otherwise.</summary>
    public Account? FindByFacebookId(string facebookId)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT user_id FROM accounts WHERE json_extract(record, '$.UserExternal.FacebookId') = $id LIMIT 1";
        command.Parameters.AddWithValue("$id", facebookId);
        return command.ExecuteScalar() is string userId ? FindById(userId) : null;
    }
}
