/*
 * Keeps the daily rating board in two tables: one holds the top places of closed days, the other a
 * single row naming the day now open. Each public method first calls EnsureDailyTables, which
 * creates the tables on first use. OpenDailyBoard sets the open day without touching ratings,
 * while CloseDailyBoard saves the top places, resets the ratings and moves the day on, all or
 * nothing. DailyResult reads back what CloseDailyBoard or KeepDailyResult stored. Days are text in
 * the yyyy-MM-dd form of DayText, because the latest day is found by comparing them as text.
 */
using System.Globalization;

namespace LocalServer.Accounts;

/// <summary>The daily rating board: each closed day's top places, kept by day, and the day the board is on.</summary>
public sealed partial class AccountStore
{
    /// <summary>
    /// Spares later calls the CREATE statements; it belongs to this store object, so a new store
    /// runs them once more, which IF NOT EXISTS makes harmless.
    /// </summary>
    private bool dailyTables;

    private void EnsureDailyTables()
    {
        if (dailyTables)
        {
            return;
        }

        // The primary key allows one player per place and day. The index serves DailyResult, which
        // looks for the newest day under a key. CHECK (id = 1) holds daily_board to a single row,
        // which the upserts rely on.
        Execute("""
            CREATE TABLE IF NOT EXISTS daily_results (
                day TEXT NOT NULL,
                day_key TEXT NOT NULL,
                place INTEGER NOT NULL,
                user_id TEXT NOT NULL,
                value INTEGER NOT NULL,
                PRIMARY KEY (day, place)
            );
            CREATE INDEX IF NOT EXISTS daily_results_key ON daily_results (day_key, day DESC);
            CREATE TABLE IF NOT EXISTS daily_board (
                id INTEGER PRIMARY KEY CHECK (id = 1),
                day TEXT NOT NULL
            );
            """);
        // Set only after Execute returns, so if it throws, the next call tries again.
        dailyTables = true;
    }

    /// <summary>The day (yyyy-MM-dd, UTC+7) the daily ratings belong to; none before the board first opened.</summary>
    public string? DailyBoardDay()
    {
        EnsureDailyTables();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT day FROM daily_board WHERE id = 1";
        // With no row ExecuteScalar gives null, and the cast passes that on as "not opened yet".
        return command.ExecuteScalar() as string;
    }

    public void OpenDailyBoard(string day)
    {
        EnsureDailyTables();
        using var command = connection.CreateCommand();
        // Inserts the row the first time and overwrites its day afterwards, so there is never a
        // second open day.
        command.CommandText = "INSERT INTO daily_board (id, day) VALUES (1, $day) ON CONFLICT (id) DO UPDATE SET day = $day";
        command.Parameters.AddWithValue("$day", day);
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Closes a day in one transaction: its top named players are kept under the day and its key, every daily
    /// rating starts again at <paramref name="startValue"/>, and the board moves to <paramref name="nextDay"/>.
    /// Gives the ids of the players whose daily rating changed.
    /// </summary>
    public List<string> CloseDailyBoard(string day, string dayKey, int top, int startValue, string nextDay)
    {
        // Runs before the transaction begins, so a rollback below cannot take the tables away
        // while the flag says they exist.
        EnsureDailyTables();
        var changed = new List<string>();
        // Leaving the method by an exception disposes this uncommitted, which rolls everything
        // back: the day stays open and the ratings stay as they were.
        using var transaction = connection.BeginTransaction();
        using (var select = connection.CreateCommand())
        {
            select.Transaction = transaction;
            // Must run before the reset, which wipes the order. Equal ratings are ordered by
            // user_id, so ties always fall the same way; with 1200 for "b" and "a", "a" takes the
            // better place.
            select.CommandText = "SELECT user_id, daily_mmr FROM accounts WHERE " + OnBoards + " ORDER BY daily_mmr DESC, user_id LIMIT $top";
            select.Parameters.AddWithValue("$top", top);
            // The rows are read to the end and the reader closed before the inserts start on the
            // same connection.
            var rows = new List<(string, long)>();
            using (var reader = select.ExecuteReader())
            {
                while (reader.Read()) rows.Add((reader.GetString(0), reader.GetInt64(1)));
            }

            // Places count from 0, so the winner is stored as place 0.
            for (var place = 0; place < rows.Count; place++)
            {
                using var insert = connection.CreateCommand();
                insert.Transaction = transaction;
                // A row already kept for this day and place is replaced, so it does not fail on
                // the primary key.
                insert.CommandText = "INSERT OR REPLACE INTO daily_results (day, day_key, place, user_id, value) VALUES ($day, $key, $place, $id, $value)";
                insert.Parameters.AddWithValue("$day", day);
                insert.Parameters.AddWithValue("$key", dayKey);
                insert.Parameters.AddWithValue("$place", place);
                insert.Parameters.AddWithValue("$id", rows[place].Item1);
                insert.Parameters.AddWithValue("$value", rows[place].Item2);
                insert.ExecuteNonQuery();
            }
        }

        using (var who = connection.CreateCommand())
        {
            who.Transaction = transaction;
            // Also has to come before the reset, after which no row would differ. It covers all
            // accounts, not just those on the board: with a start of 1000, players at 1200 and 900
            // are listed and one at 1000 is not.
            who.CommandText = "SELECT user_id FROM accounts WHERE daily_mmr <> $start";
            who.Parameters.AddWithValue("$start", startValue);
            using var reader = who.ExecuteReader();
            while (reader.Read()) changed.Add(reader.GetString(0));
        }

        // the columns are what every read takes, so the stored records need not be rewritten
        using (var reset = connection.CreateCommand())
        {
            reset.Transaction = transaction;
            reset.CommandText = "UPDATE accounts SET daily_mmr = $start";
            reset.Parameters.AddWithValue("$start", startValue);
            reset.ExecuteNonQuery();
        }

        using (var board = connection.CreateCommand())
        {
            board.Transaction = transaction;
            // Part of the same transaction, so the ratings cannot be reset while the board still
            // names the old day.
            board.CommandText = "INSERT INTO daily_board (id, day) VALUES (1, $day) ON CONFLICT (id) DO UPDATE SET day = $day";
            board.Parameters.AddWithValue("$day", nextDay);
            board.ExecuteNonQuery();
        }

        transaction.Commit();
        return changed;
    }

    /// <summary>The kept places of the latest closed day with that key ("d_M"), best first.</summary>
    public List<(string UserId, long Value)> DailyResult(string dayKey)
    {
        EnsureDailyTables();
        using var command = connection.CreateCommand();
        // The key has no year, so "5_3" returns every year. With 2023-03-05 and 2024-03-05 both
        // kept, MAX picks 2024-03-05, as this form sorts by date. For an unknown key MAX is NULL,
        // which equals nothing, and the list comes back empty.
        command.CommandText = """
            SELECT user_id, value FROM daily_results
            WHERE day = (SELECT MAX(day) FROM daily_results WHERE day_key = $key)
            ORDER BY place
            """;
        command.Parameters.AddWithValue("$key", dayKey);
        using var reader = command.ExecuteReader();
        var rows = new List<(string, long)>();
        while (reader.Read()) rows.Add((reader.GetString(0), reader.GetInt64(1)));
        return rows;
    }

    /// <summary>A day's kept places written as given (seeding a past day).</summary>
    public void KeepDailyResult(string day, string dayKey, IReadOnlyList<(string UserId, long Value)> places)
    {
        EnsureDailyTables();
        // One transaction for the whole list, so a failure part way keeps none of the places.
        using var transaction = connection.BeginTransaction();
        for (var place = 0; place < places.Count; place++)
        {
            using var insert = connection.CreateCommand();
            insert.Transaction = transaction;
            insert.CommandText = "INSERT OR REPLACE INTO daily_results (day, day_key, place, user_id, value) VALUES ($day, $key, $place, $id, $value)";
            insert.Parameters.AddWithValue("$day", day);
            insert.Parameters.AddWithValue("$key", dayKey);
            // The position in the list becomes the place, so the caller must pass the best player
            // first.
            insert.Parameters.AddWithValue("$place", place);
            insert.Parameters.AddWithValue("$id", places[place].UserId);
            insert.Parameters.AddWithValue("$value", places[place].Value);
            insert.ExecuteNonQuery();
        }

        transaction.Commit();
    }

    /// <summary>
    /// The invariant culture fixes the Gregorian year. Under a Thai culture 2024 would be written
    /// 2567, and MAX(day) would rank that day above all the others.
    /// </summary>
    internal static string DayText(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}
