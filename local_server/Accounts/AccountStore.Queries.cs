using System.Globalization;

namespace LocalServer.Accounts;

/// <summary>Leaderboard and player-search queries over the stored balances.</summary>
public sealed partial class AccountStore
{
    /// <summary>The column of each leaderboard type (UserCurrencyType: 1 coins, 4 rating, 6 daily rating).</summary>
    public static string? ScoreColumn(int type) => type switch
    {
        1 => "coin",
        4 => "mmr",
        6 => "daily_mmr",
        _ => null,
    };

    /// <summary>
    /// Who stands on the leaderboards: named players, never the server's bots (their purses and ratings are the
    /// server's, not earned against people).
    /// </summary>
    internal const string OnBoards = "display_name <> '' AND user_id NOT IN (SELECT user_id FROM bots)";

    /// <summary>Named players ordered by the score, highest first, ties by id.</summary>
    public List<(string UserId, long Score)> Top(string column, int skip, int limit)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT user_id, " + column + " FROM accounts WHERE " + OnBoards + " ORDER BY " + column +
            " DESC, user_id LIMIT $limit OFFSET $skip";
        command.Parameters.AddWithValue("$limit", limit);
        command.Parameters.AddWithValue("$skip", skip);
        using var reader = command.ExecuteReader();
        var rows = new List<(string, long)>();
        while (reader.Read())
        {
            rows.Add((reader.GetString(0), reader.GetInt64(1)));
        }

        return rows;
    }

    /// <summary>The player's 0-based place on the board: how many players on the boards score higher.</summary>
    public int PlaceOf(string column, long score)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM accounts WHERE " + OnBoards + " AND " + column + " > $score";
        command.Parameters.AddWithValue("$score", score);
        return Convert.ToInt32(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    /// <summary>Players whose display name contains the keyword, ignoring case; the keyword is matched literally.</summary>
    public List<string> FindByDisplayName(string keyword, int skip, int limit)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT user_id FROM accounts WHERE display_name LIKE $pattern ESCAPE '\\' ORDER BY display_name, user_id " +
            "LIMIT $limit OFFSET $skip";
        var escaped = keyword.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("%", "\\%", StringComparison.Ordinal)
            .Replace("_", "\\_", StringComparison.Ordinal);
        command.Parameters.AddWithValue("$pattern", "%" + escaped + "%");
        command.Parameters.AddWithValue("$limit", limit);
        command.Parameters.AddWithValue("$skip", skip);
        using var reader = command.ExecuteReader();
        var ids = new List<string>();
        while (reader.Read())
        {
            ids.Add(reader.GetString(0));
        }

        return ids;
    }
}

public sealed partial class AccountStore
{
    /// <summary>Replaces the stored password of an account with a hash made beforehand, off the state lock.</summary>
    public void SetPassword(string userId, PasswordHash password)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "UPDATE accounts SET pw_salt = $salt, pw_hash = $hash, pw_iterations = $iterations WHERE user_id = $id";
        command.Parameters.AddWithValue("$salt", password.Salt);
        command.Parameters.AddWithValue("$hash", password.Hash);
        command.Parameters.AddWithValue("$iterations", password.Iterations);
        command.Parameters.AddWithValue("$id", userId);
        command.ExecuteNonQuery();
    }
}
