using Networking;

namespace LocalServer.Accounts;

/// <summary>Hand-log summaries of one player over a span of start times, for the staff list.</summary>
public sealed partial class AccountStore
{
    /// <summary>
    /// A player's finished games that started in [fromTs, toTs), newest first, as the summary records read them
    /// ({"HID","S","M","SM","Ts","W"}).
    /// </summary>
    public List<DataObject> PlayerHandLogs(string userId, long fromTs, long toTs, int skip, int limit)
    {
        using var command = connection.CreateCommand();
        command.CommandText = """
            SELECT h.hand_id, p.status, h.mode, h.speed_mode, h.ts, h.stake FROM hand_players p
            JOIN hand_logs h ON h.hand_id = p.hand_id
            WHERE p.user_id = $user AND p.ts >= $from AND p.ts < $to
            ORDER BY p.ts DESC, h.hand_id LIMIT $limit OFFSET $skip
            """;
        command.Parameters.AddWithValue("$user", userId);
        command.Parameters.AddWithValue("$from", fromTs);
        command.Parameters.AddWithValue("$to", toTs);
        command.Parameters.AddWithValue("$limit", limit);
        command.Parameters.AddWithValue("$skip", skip);
        using var reader = command.ExecuteReader();
        var rows = new List<DataObject>();
        while (reader.Read())
        {
            rows.Add(new DataObject().AddString("HID", reader.GetString(0)).AddNumber("S", reader.GetInt32(1))
                .AddNumber("M", reader.GetInt32(2)).AddNumber("SM", reader.GetInt32(3)).AddNumber("Ts", reader.GetInt64(4))
                .AddNumber("W", reader.GetInt64(5)));
        }

        return rows;
    }
}
