/*
 * Stores finished games in the SQLite database behind the account store and reads them back as
 * per-player lists or as one game's detail. StoreGame is the write path: it sends changed
 * accounts, the game row, one row per player and the currency log through a single transaction on
 * the shared connection. The read methods then query those rows, joining players to games by hand
 * id, or parse the JSON saved in the detail column. MigrateGames creates the tables and has to run
 * before the game and bot methods are used. The bots table filled by SetBot also decides who is
 * left off the leaderboards, through the OnBoards condition.
 */
using System.Globalization;
using Networking;

namespace LocalServer.Accounts;

/// <summary>A finished game as stored: its detail log and each player's result (0 win, 1 loss, 2 draw).</summary>
public sealed record StoredHand(string HandId, string OldHandId, int RoomId, long Ts, int Mode, int SpeedMode, long Stake,
    DataObject Detail, IReadOnlyList<(string UserId, int Status)> Players);

/// <summary>Game results and hand logs: one transaction per finished game; the bot roster.</summary>
public sealed partial class AccountStore
{
    /// <summary>Adds the game tables to a database of any earlier version; accounts stay as they were.</summary>
    private void MigrateGames()
    {
        // Each statement is conditional, so running this again leaves existing tables and rows
        // alone; equally, it will not add a new column to a table that already exists. The ts in
        // hand_players repeats the game's own, which lets the (user_id, ts DESC) index find and
        // order a player's games without reading hand_logs first.
        Execute("""
            CREATE TABLE IF NOT EXISTS hand_logs (
                hand_id TEXT PRIMARY KEY,
                old_hand_id TEXT NOT NULL DEFAULT '',
                room_id INTEGER NOT NULL,
                ts INTEGER NOT NULL,
                mode INTEGER NOT NULL,
                speed_mode INTEGER NOT NULL,
                stake INTEGER NOT NULL,
                detail TEXT NOT NULL
            );
            CREATE INDEX IF NOT EXISTS hand_logs_old ON hand_logs (old_hand_id);
            CREATE TABLE IF NOT EXISTS hand_players (
                hand_id TEXT NOT NULL,
                user_id TEXT NOT NULL,
                status INTEGER NOT NULL,
                ts INTEGER NOT NULL,
                PRIMARY KEY (hand_id, user_id)
            );
            CREATE INDEX IF NOT EXISTS hand_players_user ON hand_players (user_id, ts DESC);
            CREATE TABLE IF NOT EXISTS bots (
                user_id TEXT PRIMARY KEY,
                type INTEGER NOT NULL,
                iq INTEGER NOT NULL
            );
            """);
    }

    /// <summary>
    /// Writes a game's result in one transaction: the changed accounts, their currency-log rows and the hand log
    /// together, or nothing.
    /// </summary>
    public void StoreGame(IReadOnlyList<Account> changed, StoredHand hand, IReadOnlyList<CurrencyLogRecord>? currencyLog = null)
    {
        // Leaving the method by an exception disposes the transaction uncommitted, which rolls
        // everything back. Commands on this connection must carry the open transaction, or
        // SQLite's provider refuses to execute them.
        using var transaction = connection.BeginTransaction();
        foreach (var account in changed)
        {
            using var update = connection.CreateCommand();
            update.Transaction = transaction;
            update.CommandText = """
                UPDATE accounts SET display_name = $name, role = $role, coin = $coin, gem = $gem, xgem = $xgem,
                    exp = $exp, mmr = $mmr, daily_mmr = $dmmr, record = $record
                WHERE user_id = $id
                """;
            update.Parameters.AddWithValue("$id", account.UserId);
            AddColumns(update, account);
            // Zero affected rows means the id has no account. Throwing here undoes accounts
            // already updated earlier in the loop, so a game is not stored with part of its
            // balances.
            if (update.ExecuteNonQuery() != 1)
            {
                throw new InvalidOperationException("no account " + account.UserId);
            }
        }

        using (var insert = connection.CreateCommand())
        {
            insert.Transaction = transaction;
            // A plain INSERT, so a hand id that is already stored breaks the primary key and
            // throws. Storing the same game twice therefore also undoes the account updates made
            // above.
            insert.CommandText = """
                INSERT INTO hand_logs (hand_id, old_hand_id, room_id, ts, mode, speed_mode, stake, detail)
                VALUES ($id, $old, $room, $ts, $mode, $speed, $stake, $detail)
                """;
            insert.Parameters.AddWithValue("$id", hand.HandId);
            insert.Parameters.AddWithValue("$old", hand.OldHandId);
            insert.Parameters.AddWithValue("$room", hand.RoomId);
            insert.Parameters.AddWithValue("$ts", hand.Ts);
            insert.Parameters.AddWithValue("$mode", hand.Mode);
            insert.Parameters.AddWithValue("$speed", hand.SpeedMode);
            insert.Parameters.AddWithValue("$stake", hand.Stake);
            insert.Parameters.AddWithValue("$detail", hand.Detail.ToJson());
            insert.ExecuteNonQuery();
        }

        // A user listed twice in Players violates the (hand_id, user_id) key and cancels the whole
        // game. The timestamp must stay equal to the one in hand_logs, because lists are sorted by
        // this copy but report the other.
        foreach (var (userId, status) in hand.Players)
        {
            using var player = connection.CreateCommand();
            player.Transaction = transaction;
            player.CommandText = "INSERT INTO hand_players (hand_id, user_id, status, ts) VALUES ($id, $user, $status, $ts)";
            player.Parameters.AddWithValue("$id", hand.HandId);
            player.Parameters.AddWithValue("$user", userId);
            player.Parameters.AddWithValue("$status", status);
            player.Parameters.AddWithValue("$ts", hand.Ts);
            player.ExecuteNonQuery();
        }

        // Has to come before the commit so that the log rows and the balances they describe stand
        // or fall together; a null log counts as empty.
        InsertCurrencyLog(transaction, currencyLog ?? []);
        transaction.Commit();
    }

    /// <summary>A player's finished games, newest first, as the hand-log list reads them ({"HID","S","M","SM","Ts","W"}).</summary>
    public List<DataObject> PlayerHandLogs(string userId, int limit)
    {
        using var command = connection.CreateCommand();
        // Games with equal timestamps are ordered by hand id, which keeps the list stable between
        // calls. SQLite treats a negative limit as no limit, and zero gives an empty list.
        command.CommandText = """
            SELECT h.hand_id, p.status, h.mode, h.speed_mode, h.ts, h.stake FROM hand_players p
            JOIN hand_logs h ON h.hand_id = p.hand_id
            WHERE p.user_id = $user ORDER BY p.ts DESC, h.hand_id LIMIT $limit
            """;
        command.Parameters.AddWithValue("$user", userId);
        command.Parameters.AddWithValue("$limit", limit);
        using var reader = command.ExecuteReader();
        var rows = new List<DataObject>();
        while (reader.Read())
        {
            // Columns are read by position, so this must change together with the SELECT list: 1
            // is the player's own status, while 2 to 5 come from the game.
            rows.Add(new DataObject().AddString("HID", reader.GetString(0)).AddNumber("S", reader.GetInt32(1))
                .AddNumber("M", reader.GetInt32(2)).AddNumber("SM", reader.GetInt32(3)).AddNumber("Ts", reader.GetInt64(4))
                .AddNumber("W", reader.GetInt64(5)));
        }

        return rows;
    }

    /// <summary>The detail log of a finished game ({"HID","OHID","D","Lc","W","Ts","SM","M","B"}), or none.</summary>
    public DataObject? HandLogDetail(string handId) => DetailWhere("hand_id = $v", handId);

    /// <summary>The game played in the same room right after the given one, or none.</summary>
    public DataObject? NextHandLogDetail(string handId) => DetailWhere("old_hand_id = $v AND $v <> ''", handId);

    public int HandLogCount()
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM hand_logs";
        return Convert.ToInt32(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The condition becomes part of the SQL text, so callers pass only fixed text that refers to
    /// $v, and the id itself travels as a parameter. If several rows match, the earliest wins: with
    /// timestamps 100 and 200, the game at 100 is returned.
    /// </summary>
    private DataObject? DetailWhere(string where, string value)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT detail FROM hand_logs WHERE " + where + " ORDER BY ts LIMIT 1";
        command.Parameters.AddWithValue("$v", value);
        // With no matching row ExecuteScalar gives null, the string pattern fails and the result
        // is null.
        return command.ExecuteScalar() is string json ? DataObject.ParseJson(json) : null;
    }

    /// <summary>Marks an account as a server bot with its <c>BotType</c> and IQ.</summary>
    public void SetBot(string userId, int type, int iq)
    {
        using var command = connection.CreateCommand();
        // Updating on conflict keeps the existing row and its rowid, which Bots sorts by. If A and
        // then B were added, setting A again changes its type and IQ but leaves it first;
        // replacing the row would move it to the end.
        command.CommandText = "INSERT INTO bots (user_id, type, iq) VALUES ($id, $type, $iq) " +
            "ON CONFLICT (user_id) DO UPDATE SET type = excluded.type, iq = excluded.iq";
        command.Parameters.AddWithValue("$id", userId);
        command.Parameters.AddWithValue("$type", type);
        command.Parameters.AddWithValue("$iq", iq);
        command.ExecuteNonQuery();
    }

    /// <summary>Every bot, in the order they were made: {"UserId","Type","IQ"} as the staff list reads them.</summary>
    public List<(string UserId, int Type, int IQ)> Bots()
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT user_id, type, iq FROM bots ORDER BY rowid";
        using var reader = command.ExecuteReader();
        var rows = new List<(string, int, int)>();
        while (reader.Read())
        {
            rows.Add((reader.GetString(0), reader.GetInt32(1), reader.GetInt32(2)));
        }

        return rows;
    }

    /// <summary>The sum of every account's coins, for the conservation checks.</summary>
    public long TotalCoins()
    {
        using var command = connection.CreateCommand();
        // SUM over no rows is NULL, which the conversion to long would reject, so COALESCE turns
        // an empty table into 0. Bot accounts are counted too, unlike in the leaderboard queries.
        command.CommandText = "SELECT COALESCE(SUM(coin), 0) FROM accounts";
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }
}
