/*
 * Keeps two independent append-only tables, feedback and reports, behind one SQLite connection
 * that is opened in the constructor and held until Dispose. Each add inserts a row and returns the
 * id the database gave it; each list method reads one page back, with skip and limit bound by a
 * shared helper. The counts give table totals, which a caller can set beside the pages. No row is
 * changed or deleted here, and each call builds and disposes its own command, so the connection is
 * the only state calls share.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace LocalServer.Accounts;

/// <summary>A player's feedback as stored: who sent it, the option chosen ("FeedbackType"), the text and when.</summary>
public sealed record FeedbackRecord(long Id, string FromUserId, int FeedbackType, string Content, long Ts);

/// <summary>A report of one player by another: the reason option ("Type"), the free text ("Other") and when.</summary>
public sealed record ReportRecord(long Id, string FromUserId, string UserId, int Type, string Other, long Ts);

/// <summary>
/// Feedback and player reports in a SQLite file beside the accounts, for the staff lists to read. Callers hold the
/// server's state lock, so statements never race each other; every value goes in as a parameter.
/// </summary>
public sealed class ReportStore : IDisposable
{
    private readonly SqliteConnection connection;

    public ReportStore(string databasePath)
    {
        // Has to come before Open, which creates the file if it is missing.
        DataFolder.PrepareDatabase(databasePath);
        // Without pooling, Dispose really closes the file instead of keeping the handle for reuse.
        connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        connection.Open();
        Execute("PRAGMA journal_mode=WAL;");
        // Runs at each start and leaves existing tables as they are, so a column added here does
        // not reach a database that already has the table. The index holds user_id and then id,
        // which lets the list about one player be read in id order without a sort.
        Execute("""
            CREATE TABLE IF NOT EXISTS feedback (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                from_user TEXT NOT NULL,
                feedback_type INTEGER NOT NULL,
                content TEXT NOT NULL,
                ts INTEGER NOT NULL
            );
            CREATE TABLE IF NOT EXISTS reports (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                from_user TEXT NOT NULL,
                user_id TEXT NOT NULL,
                type INTEGER NOT NULL,
                other TEXT NOT NULL,
                ts INTEGER NOT NULL
            );
            CREATE INDEX IF NOT EXISTS reports_by_user ON reports (user_id, id);
            """);
    }

    public long AddFeedback(string fromUserId, int feedbackType, string content, long ts)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "INSERT INTO feedback (from_user, feedback_type, content, ts) VALUES ($a, $b, $c, $ts) RETURNING id";
        command.Parameters.AddWithValue("$a", fromUserId);
        command.Parameters.AddWithValue("$b", feedbackType);
        command.Parameters.AddWithValue("$c", content);
        command.Parameters.AddWithValue("$ts", ts);
        // RETURNING makes the insert yield one row with the new id, which ExecuteScalar hands back
        // as an object: 1 for the first row of a new table.
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    public long AddReport(string fromUserId, string userId, int type, string other, long ts)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "INSERT INTO reports (from_user, user_id, type, other, ts) VALUES ($a, $u, $b, $c, $ts) RETURNING id";
        command.Parameters.AddWithValue("$a", fromUserId);
        command.Parameters.AddWithValue("$u", userId);
        command.Parameters.AddWithValue("$b", type);
        command.Parameters.AddWithValue("$c", other);
        command.Parameters.AddWithValue("$ts", ts);
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    /// <summary>Feedback newest first, a page at a time.</summary>
    public List<FeedbackRecord> ListFeedback(int skip, int limit)
    {
        using var command = connection.CreateCommand();
        // Newest means last inserted: AUTOINCREMENT ids only grow, while ts comes from the caller
        // and may be backdated.
        command.CommandText = "SELECT id, from_user, feedback_type, content, ts FROM feedback ORDER BY id DESC LIMIT $limit OFFSET $skip";
        Page(command, skip, limit);
        using var reader = command.ExecuteReader();
        var rows = new List<FeedbackRecord>();
        while (reader.Read())
        {
            // Columns are read by position, so the SELECT list and these indexes must change
            // together.
            rows.Add(new FeedbackRecord(reader.GetInt64(0), reader.GetString(1), reader.GetInt32(2), reader.GetString(3), reader.GetInt64(4)));
        }

        return rows;
    }

    /// <summary>Reports newest first, of everyone or only those about one player.</summary>
    public List<ReportRecord> ListReports(int skip, int limit, string? aboutUserId = null)
    {
        using var command = connection.CreateCommand();
        // Only fixed text is joined here; the player's id is bound below. Null means everyone, but
        // an empty string still filters.
        command.CommandText = "SELECT id, from_user, user_id, type, other, ts FROM reports " +
            (aboutUserId is null ? string.Empty : "WHERE user_id = $u ") + "ORDER BY id DESC LIMIT $limit OFFSET $skip";
        // $u is in the text only when there is a filter, and the command would fail if it were
        // left unbound.
        if (aboutUserId is not null)
        {
            command.Parameters.AddWithValue("$u", aboutUserId);
        }

        Page(command, skip, limit);
        using var reader = command.ExecuteReader();
        var rows = new List<ReportRecord>();
        while (reader.Read())
        {
            rows.Add(new ReportRecord(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetInt32(3), reader.GetString(4),
                reader.GetInt64(5)));
        }

        return rows;
    }

    public int CountFeedback() => Count("SELECT COUNT(*) FROM feedback");

    /// <summary>
    /// Counts reports about all players, whatever filter a list call uses.
    /// </summary>
    public int CountReports() => Count("SELECT COUNT(*) FROM reports");

    public void Dispose() => connection.Dispose();

    /// <summary>
    /// SQLite takes a negative LIMIT as no limit, so clamping to zero keeps a bad value from
    /// returning the whole table. Skip -5 with limit 20 gives the first 20 rows; limit -1 gives
    /// none.
    /// </summary>
    private static void Page(SqliteCommand command, int skip, int limit)
    {
        command.Parameters.AddWithValue("$skip", Math.Max(0, skip));
        command.Parameters.AddWithValue("$limit", Math.Max(0, limit));
    }

    private int Count(string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        // COUNT yields 0 for an empty table, never null; a total beyond the int range would throw.
        return Convert.ToInt32(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    private void Execute(string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
