using Microsoft.Data.Sqlite;
using Networking;

namespace LocalServer.Accounts;

/// <summary>A mail as stored: header, body key, placeholder pairs and gifts ({"Type","Value"} each).</summary>
public sealed class ServerMail
{
    public string MailId { get; init; } = string.Empty;
    public string UserId { get; init; } = string.Empty;
    public string Title { get; init; } = string.Empty;
    public string Content { get; init; } = string.Empty;
    public string SenderId { get; init; } = string.Empty;
    public long Ts { get; init; }
    public List<DataObject> Gifts { get; init; } = [];

    /// <summary>Placeholder pairs {"Key","Value"} of the body.</summary>
    public List<DataObject> Replaces { get; init; } = [];

    public bool IsRecv { get; set; }
    public bool IsDel { get; set; }
    public bool IsRead { get; set; }

    /// <summary>What the badge counts: unread, or holding gifts not received yet.</summary>
    public bool NeedsAttention => !IsDel && (!IsRead || (Gifts.Count > 0 && !IsRecv));

    public DataObject ToHeader() => new DataObject()
        .AddString("MailId", MailId).AddString("Title", Title).AddString("SenderId", SenderId).AddNumber("Ts", Ts)
        .Add("IsRecv", IsRecv).Add("IsDel", IsDel).AddNumber("GiftCount", Gifts.Count).Add("IsRead", IsRead);

    public DataObject ToDetail() => ToHeader()
        .AddString("Content", Content)
        .Add("Replaces", Replaces.Select(r => new DataObject(r)).ToList())
        .Add("Gifts", Gifts.Select(g => new DataObject(g)).ToList());
}

/// <summary>
/// Friendships and mail, beside the accounts they belong to, so that a mail's gifts and the balances they credit
/// change in one transaction.
/// </summary>
public sealed partial class AccountStore
{
    private void MigrateSocial()
    {
        Execute("""
            CREATE TABLE IF NOT EXISTS friends (
                user_id TEXT NOT NULL,
                other_id TEXT NOT NULL,
                status INTEGER NOT NULL,
                PRIMARY KEY (user_id, other_id)
            );
            CREATE TABLE IF NOT EXISTS mails (
                mail_id TEXT PRIMARY KEY,
                user_id TEXT NOT NULL,
                sender_id TEXT NOT NULL,
                title TEXT NOT NULL,
                content TEXT NOT NULL,
                replaces TEXT NOT NULL,
                gifts TEXT NOT NULL,
                ts INTEGER NOT NULL,
                is_recv INTEGER NOT NULL DEFAULT 0,
                is_del INTEGER NOT NULL DEFAULT 0,
                is_read INTEGER NOT NULL DEFAULT 0
            );
            CREATE INDEX IF NOT EXISTS mails_user ON mails (user_id, ts);
            CREATE TABLE IF NOT EXISTS seeded (name TEXT PRIMARY KEY);
            """);
    }

    // ---- friends ----

    /// <summary>Everyone a player has a relation with and the relation as that player sees it, oldest first.</summary>
    public List<(string OtherId, int Status)> FriendsOf(string userId)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT other_id, status FROM friends WHERE user_id = $u ORDER BY rowid";
        command.Parameters.AddWithValue("$u", userId);
        using var reader = command.ExecuteReader();
        var rows = new List<(string, int)>();
        while (reader.Read())
        {
            rows.Add((reader.GetString(0), reader.GetInt32(1)));
        }

        return rows;
    }

    /// <summary>The relation of a player to another as the first sees it; none without one.</summary>
    public int? RelationOf(string userId, string otherId)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT status FROM friends WHERE user_id = $u AND other_id = $o";
        command.Parameters.AddWithValue("$u", userId);
        command.Parameters.AddWithValue("$o", otherId);
        return command.ExecuteScalar() is long status ? (int)status : null;
    }

    /// <summary>Sets both sides of a relation at once; a side already present keeps its place in the list.</summary>
    public void SetRelation(string a, string b, int statusOfA, int statusOfB)
    {
        using var transaction = connection.BeginTransaction();
        foreach (var (user, other, status) in new[] { (a, b, statusOfA), (b, a, statusOfB) })
        {
            using var upsert = connection.CreateCommand();
            upsert.Transaction = transaction;
            upsert.CommandText = """
                INSERT INTO friends (user_id, other_id, status) VALUES ($u, $o, $s)
                ON CONFLICT (user_id, other_id) DO UPDATE SET status = excluded.status
                """;
            upsert.Parameters.AddWithValue("$u", user);
            upsert.Parameters.AddWithValue("$o", other);
            upsert.Parameters.AddWithValue("$s", status);
            upsert.ExecuteNonQuery();
        }

        transaction.Commit();
    }

    /// <summary>Removes both sides of a relation; false when the first player had none with the other.</summary>
    public bool RemoveRelation(string a, string b)
    {
        using var transaction = connection.BeginTransaction();
        var removed = 0;
        foreach (var (user, other) in new[] { (a, b), (b, a) })
        {
            using var delete = connection.CreateCommand();
            delete.Transaction = transaction;
            delete.CommandText = "DELETE FROM friends WHERE user_id = $u AND other_id = $o";
            delete.Parameters.AddWithValue("$u", user);
            delete.Parameters.AddWithValue("$o", other);
            var rows = delete.ExecuteNonQuery();
            if (user == a) removed = rows;
        }

        transaction.Commit();
        return removed > 0;
    }

    // ---- mail ----

    public void AddMail(ServerMail mail)
    {
        using var insert = connection.CreateCommand();
        insert.CommandText = """
            INSERT INTO mails (mail_id, user_id, sender_id, title, content, replaces, gifts, ts, is_recv, is_del, is_read)
            VALUES ($id, $user, $sender, $title, $content, $replaces, $gifts, $ts, $recv, $del, $read)
            """;
        insert.Parameters.AddWithValue("$id", mail.MailId);
        insert.Parameters.AddWithValue("$user", mail.UserId);
        insert.Parameters.AddWithValue("$sender", mail.SenderId);
        insert.Parameters.AddWithValue("$title", mail.Title);
        insert.Parameters.AddWithValue("$content", mail.Content);
        insert.Parameters.AddWithValue("$replaces", ListJson(mail.Replaces));
        insert.Parameters.AddWithValue("$gifts", ListJson(mail.Gifts));
        insert.Parameters.AddWithValue("$ts", mail.Ts);
        insert.Parameters.AddWithValue("$recv", mail.IsRecv);
        insert.Parameters.AddWithValue("$del", mail.IsDel);
        insert.Parameters.AddWithValue("$read", mail.IsRead);
        insert.ExecuteNonQuery();
    }

    /// <summary>A player's mails, deleted ones too, oldest first.</summary>
    public List<ServerMail> MailsOf(string userId)
    {
        using var command = connection.CreateCommand();
        command.CommandText = MailColumns + " WHERE user_id = $u ORDER BY ts, rowid";
        command.Parameters.AddWithValue("$u", userId);
        return ReadMails(command);
    }

    /// <summary>One of a player's mails that is not deleted; none when it is not theirs.</summary>
    public ServerMail? FindMail(string userId, string mailId)
    {
        using var command = connection.CreateCommand();
        command.CommandText = MailColumns + " WHERE user_id = $u AND mail_id = $id AND is_del = 0";
        command.Parameters.AddWithValue("$u", userId);
        command.Parameters.AddWithValue("$id", mailId);
        return ReadMails(command).FirstOrDefault();
    }

    public void MarkMailRead(string userId, string mailId)
    {
        using var update = connection.CreateCommand();
        update.CommandText = "UPDATE mails SET is_read = 1 WHERE user_id = $u AND mail_id = $id";
        update.Parameters.AddWithValue("$u", userId);
        update.Parameters.AddWithValue("$id", mailId);
        update.ExecuteNonQuery();
    }

    /// <summary>
    /// Receives the listed mails of the account in one transaction: each mail not deleted and not yet received is
    /// marked received (and read) and handed to <paramref name="credit"/>, which adds its gifts to the account; then
    /// the account is written. A mail received before is only marked read, so its gifts are credited once. Gives the
    /// mails that were credited now.
    /// </summary>
    public List<ServerMail> ReceiveMails(Account account, IEnumerable<string> mailIds, Action<ServerMail> credit)
    {
        using var transaction = connection.BeginTransaction();
        var credited = new List<ServerMail>();
        foreach (var mailId in mailIds.Distinct(StringComparer.Ordinal))
        {
            using (var read = connection.CreateCommand())
            {
                read.Transaction = transaction;
                read.CommandText = "UPDATE mails SET is_read = 1 WHERE user_id = $u AND mail_id = $id AND is_del = 0";
                read.Parameters.AddWithValue("$u", account.UserId);
                read.Parameters.AddWithValue("$id", mailId);
                read.ExecuteNonQuery();
            }

            using var take = connection.CreateCommand();
            take.Transaction = transaction;
            take.CommandText = "UPDATE mails SET is_recv = 1 WHERE user_id = $u AND mail_id = $id AND is_del = 0 AND is_recv = 0";
            take.Parameters.AddWithValue("$u", account.UserId);
            take.Parameters.AddWithValue("$id", mailId);
            if (take.ExecuteNonQuery() != 1) continue;

            using var select = connection.CreateCommand();
            select.Transaction = transaction;
            select.CommandText = MailColumns + " WHERE mail_id = $id";
            select.Parameters.AddWithValue("$id", mailId);
            var mail = ReadMails(select).Single();
            credit(mail);
            credited.Add(mail);
        }

        if (credited.Count > 0)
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
            if (update.ExecuteNonQuery() != 1)
            {
                throw new InvalidOperationException("no account " + account.UserId);
            }
        }

        transaction.Commit();
        return credited;
    }

    /// <summary>Marks the listed mails of a player deleted; gives the ids that were theirs and not deleted before.</summary>
    public List<string> DeleteMails(string userId, IEnumerable<string> mailIds)
    {
        using var transaction = connection.BeginTransaction();
        var deleted = new List<string>();
        foreach (var mailId in mailIds.Distinct(StringComparer.Ordinal))
        {
            using var update = connection.CreateCommand();
            update.Transaction = transaction;
            update.CommandText = "UPDATE mails SET is_del = 1 WHERE user_id = $u AND mail_id = $id AND is_del = 0";
            update.Parameters.AddWithValue("$u", userId);
            update.Parameters.AddWithValue("$id", mailId);
            if (update.ExecuteNonQuery() == 1) deleted.Add(mailId);
        }

        transaction.Commit();
        return deleted;
    }

    /// <summary>True the first time a named piece of seed data is asked for, so that it is made once per database.</summary>
    public bool MarkSeeded(string name)
    {
        using var insert = connection.CreateCommand();
        insert.CommandText = "INSERT OR IGNORE INTO seeded (name) VALUES ($n)";
        insert.Parameters.AddWithValue("$n", name);
        return insert.ExecuteNonQuery() == 1;
    }

    private const string MailColumns =
        "SELECT mail_id, user_id, sender_id, title, content, replaces, gifts, ts, is_recv, is_del, is_read FROM mails";

    private static List<ServerMail> ReadMails(SqliteCommand command)
    {
        using var reader = command.ExecuteReader();
        var mails = new List<ServerMail>();
        while (reader.Read())
        {
            mails.Add(new ServerMail
            {
                MailId = reader.GetString(0),
                UserId = reader.GetString(1),
                SenderId = reader.GetString(2),
                Title = reader.GetString(3),
                Content = reader.GetString(4),
                Replaces = ParseList(reader.GetString(5)),
                Gifts = ParseList(reader.GetString(6)),
                Ts = reader.GetInt64(7),
                IsRecv = reader.GetBoolean(8),
                IsDel = reader.GetBoolean(9),
                IsRead = reader.GetBoolean(10),
            });
        }

        return mails;
    }

    private static string ListJson(List<DataObject> items) => new DataObject().Add("L", items).ToJson();

    private static List<DataObject> ParseList(string json) => DataObject.ParseJson(json)?.GetDataObjectList("L") ?? [];
}
