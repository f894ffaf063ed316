using System.Globalization;
using Microsoft.Data.Sqlite;
using Networking;

namespace LocalServer.Accounts;

/// <summary>One change of a balance by the server's staff tools or rewards, with the balance before and after.</summary>
public sealed record CurrencyLogRecord(string UserId, int CurrencyType, long Amount, long Before, long After, string Log, long Ts);

/// <summary>
/// The staff records beside the accounts: bans, the currency log, gift codes, sign-ins (address and device
/// fingerprint, for the same-address and same-device lists), store purchases and the staff's own actions.
/// A balance change and its log row go in one transaction.
/// </summary>
public sealed partial class AccountStore
{
    private void MigrateStaff()
    {
        Execute("""
            CREATE TABLE IF NOT EXISTS bans (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                user_id TEXT NOT NULL,
                admin_user_id TEXT NOT NULL,
                ban_type TEXT NOT NULL,
                log TEXT NOT NULL,
                is_ban INTEGER NOT NULL,
                minute INTEGER NOT NULL,
                ts INTEGER NOT NULL
            );
            CREATE INDEX IF NOT EXISTS bans_user ON bans (user_id, id);
            CREATE TABLE IF NOT EXISTS currency_log (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                user_id TEXT NOT NULL,
                currency INTEGER NOT NULL,
                amount INTEGER NOT NULL,
                before INTEGER NOT NULL,
                after INTEGER NOT NULL,
                log TEXT NOT NULL,
                ts INTEGER NOT NULL
            );
            CREATE INDEX IF NOT EXISTS currency_log_user ON currency_log (user_id, ts);
            CREATE TABLE IF NOT EXISTS gift_codes (
                code TEXT PRIMARY KEY COLLATE NOCASE,
                gifts TEXT NOT NULL,
                ts_expire INTEGER NOT NULL,
                use_limit INTEGER NOT NULL,
                ts INTEGER NOT NULL,
                user_id_create TEXT NOT NULL,
                used_count INTEGER NOT NULL DEFAULT 0
            );
            CREATE TABLE IF NOT EXISTS sign_ins (
                user_id TEXT NOT NULL,
                address TEXT NOT NULL,
                device TEXT NOT NULL,
                platform INTEGER NOT NULL,
                ts INTEGER NOT NULL
            );
            CREATE INDEX IF NOT EXISTS sign_ins_user ON sign_ins (user_id, ts);
            CREATE INDEX IF NOT EXISTS sign_ins_address ON sign_ins (address);
            CREATE INDEX IF NOT EXISTS sign_ins_device ON sign_ins (device);
            CREATE TABLE IF NOT EXISTS purchases (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                user_id TEXT NOT NULL,
                payload TEXT NOT NULL,
                return_code INTEGER NOT NULL,
                product INTEGER NOT NULL,
                ts INTEGER NOT NULL
            );
            CREATE TABLE IF NOT EXISTS staff_actions (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                staff_user_id TEXT NOT NULL,
                cmd INTEGER NOT NULL,
                params TEXT NOT NULL,
                result INTEGER NOT NULL,
                ts INTEGER NOT NULL
            );
            """);
    }

    private SqliteCommand Command(string sql, params (string Name, object? Value)[] values)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in values) command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    private List<T> Rows<T>(SqliteCommand command, Func<SqliteDataReader, T> read)
    {
        using (command)
        {
            using var reader = command.ExecuteReader();
            var rows = new List<T>();
            while (reader.Read()) rows.Add(read(reader));
            return rows;
        }
    }

    // ---- staff actions ----

    /// <summary>Who did what, when, with what result: the server's own record of staff work.</summary>
    public void RecordStaffAction(string staffUserId, int cmd, string parameters, int result, long ts)
    {
        using var command = Command("INSERT INTO staff_actions (staff_user_id, cmd, params, result, ts) VALUES ($s, $c, $p, $r, $ts)",
            ("$s", staffUserId), ("$c", cmd), ("$p", parameters.Length > 2000 ? parameters[..2000] : parameters), ("$r", result), ("$ts", ts));
        command.ExecuteNonQuery();
    }

    public List<(string StaffUserId, int Cmd, string Params, int Result, long Ts)> StaffActions(int limit) =>
        Rows(Command("SELECT staff_user_id, cmd, params, result, ts FROM staff_actions ORDER BY id DESC LIMIT $l", ("$l", limit)),
            r => (r.GetString(0), r.GetInt32(1), r.GetString(2), r.GetInt32(3), r.GetInt64(4)));

    // ---- balances ----

    /// <summary>
    /// Applies the changes to the account (already changed in memory by the caller) and writes their log rows, in
    /// one transaction: both or neither.
    /// </summary>
    public void UpdateWithCurrencyLog(Account account, IReadOnlyList<CurrencyLogRecord> log)
    {
        using var transaction = connection.BeginTransaction();
        using (var update = connection.CreateCommand())
        {
            update.Transaction = transaction;
            update.CommandText = """
                UPDATE accounts SET display_name = $name, role = $role, coin = $coin, gem = $gem, xgem = $xgem,
                    exp = $exp, mmr = $mmr, daily_mmr = $dmmr, record = $record
                WHERE user_id = $id
                """;
            update.Parameters.AddWithValue("$id", account.UserId);
            AddColumns(update, account);
            if (update.ExecuteNonQuery() != 1) throw new InvalidOperationException("no account " + account.UserId);
        }

        InsertCurrencyLog(transaction, log);
        transaction.Commit();
    }

    /// <summary>Writes currency-log rows inside the caller's transaction.</summary>
    private void InsertCurrencyLog(Microsoft.Data.Sqlite.SqliteTransaction transaction, IReadOnlyList<CurrencyLogRecord> log)
    {
        foreach (var row in log)
        {
            using var insert = Command("INSERT INTO currency_log (user_id, currency, amount, before, after, log, ts) VALUES ($u, $c, $a, $b, $af, $l, $ts)",
                ("$u", row.UserId), ("$c", row.CurrencyType), ("$a", row.Amount), ("$b", row.Before), ("$af", row.After), ("$l", row.Log), ("$ts", row.Ts));
            insert.Transaction = transaction;
            insert.ExecuteNonQuery();
        }
    }

    /// <summary>A player's currency log between two times, newest first; one currency, or all (-1).</summary>
    public List<CurrencyLogRecord> CurrencyLog(string userId, int currency, long fromTs, long toTs, int skip, int limit) =>
        Rows(Command("SELECT user_id, currency, amount, before, after, log, ts FROM currency_log WHERE user_id = $u AND ts >= $f AND ts < $t " +
                "AND ($c < 0 OR currency = $c) ORDER BY ts DESC, id DESC LIMIT $l OFFSET $s",
                ("$u", userId), ("$f", fromTs), ("$t", toTs), ("$c", currency), ("$l", limit), ("$s", skip)),
            r => new CurrencyLogRecord(r.GetString(0), r.GetInt32(1), r.GetInt64(2), r.GetInt64(3), r.GetInt64(4), r.GetString(5), r.GetInt64(6)));

    // ---- bans ----

    /// <summary>Writes the ban flags of the account and the ban record together.</summary>
    public void StoreBan(Account account, string adminUserId, string banType, string log, bool isBan, int minute, long ts)
    {
        using var transaction = connection.BeginTransaction();
        using (var update = connection.CreateCommand())
        {
            update.Transaction = transaction;
            update.CommandText = "UPDATE accounts SET record = $record WHERE user_id = $id";
            update.Parameters.AddWithValue("$id", account.UserId);
            update.Parameters.AddWithValue("$record", StoredRecord(account).ToJson());
            update.ExecuteNonQuery();
        }

        using (var insert = Command("INSERT INTO bans (user_id, admin_user_id, ban_type, log, is_ban, minute, ts) VALUES ($u, $a, $t, $l, $b, $m, $ts)",
                   ("$u", account.UserId), ("$a", adminUserId), ("$t", banType), ("$l", log), ("$b", isBan ? 1 : 0), ("$m", minute), ("$ts", ts)))
        {
            insert.Transaction = transaction;
            insert.ExecuteNonQuery();
        }

        transaction.Commit();
    }

    /// <summary>Ban records newest first, of everyone or of one player, as the ban list reads them.</summary>
    public List<DataObject> Bans(string? userId, int skip, int limit) =>
        Rows(Command("SELECT user_id, admin_user_id, ban_type, log, is_ban, minute, ts FROM bans " + (userId is null ? "" : "WHERE user_id = $u ") +
                "ORDER BY id DESC LIMIT $l OFFSET $s", ("$u", userId), ("$l", limit), ("$s", skip)),
            r => new DataObject().AddString("UserId", r.GetString(0)).AddString("AdminUserId", r.GetString(1)).AddString("BanType", r.GetString(2))
                .AddString("Log", r.GetString(3)).Add("IsBan", r.GetInt32(4) != 0).AddNumber("Minute", r.GetInt32(5)).AddNumber("Ts", r.GetInt64(6)));

    // ---- gift codes ----

    /// <summary>Adds a gift code; false when the code is taken (codes compare without case).</summary>
    public bool AddGiftCode(string code, string giftsJson, long tsExpire, int limit, long ts, string creator)
    {
        using var command = Command("INSERT INTO gift_codes (code, gifts, ts_expire, use_limit, ts, user_id_create) VALUES ($c, $g, $e, $l, $ts, $u)",
            ("$c", code), ("$g", giftsJson), ("$e", tsExpire), ("$l", limit), ("$ts", ts), ("$u", creator));
        try
        {
            command.ExecuteNonQuery();
            return true;
        }
        catch (SqliteException e) when (e.SqliteErrorCode == 19)
        {
            return false;
        }
    }

    /// <summary>Gift codes newest first, as the gift-code list reads them.</summary>
    public List<DataObject> GiftCodes(int skip, int limit) =>
        Rows(Command("SELECT code, gifts, ts_expire, use_limit, ts, user_id_create, used_count FROM gift_codes ORDER BY ts DESC, code LIMIT $l OFFSET $s",
                ("$l", limit), ("$s", skip)),
            r => new DataObject().AddString("GiftCode", r.GetString(0)).Add("Gifts", DataObject.ParseJson("{\"g\":" + r.GetString(1) + "}")?.GetDataObjectList("g") ?? [])
                .AddNumber("TsExpire", r.GetInt64(2)).AddNumber("Limit", r.GetInt32(3)).AddNumber("Ts", r.GetInt64(4))
                .AddString("UserIdCreate", r.GetString(5)).AddNumber("UsedCount", r.GetInt32(6)));

    // ---- sign-ins ----

    /// <summary>Notes a sign-in's address and device fingerprint (never the device id itself, which signs a device in).</summary>
    public void NoteSignIn(string userId, string address, string deviceFingerprint, int platform, long ts)
    {
        using var command = Command("INSERT INTO sign_ins (user_id, address, device, platform, ts) VALUES ($u, $a, $d, $p, $ts)",
            ("$u", userId), ("$a", address), ("$d", deviceFingerprint), ("$p", platform), ("$ts", ts));
        command.ExecuteNonQuery();
    }

    /// <summary>The player's devices as "platform_fingerprint", most recent first.</summary>
    public List<string> DevicesOf(string userId, int skip, int limit) =>
        Rows(Command("SELECT platform, device, MAX(ts) AS last FROM sign_ins WHERE user_id = $u AND device <> '' GROUP BY platform, device " +
                "ORDER BY last DESC LIMIT $l OFFSET $s", ("$u", userId), ("$l", limit), ("$s", skip)),
            r => r.GetInt32(0).ToString(CultureInfo.InvariantCulture) + "_" + r.GetString(1));

    /// <summary>Other players seen at one of the player's addresses (or devices), most recent first.</summary>
    public List<string> SharingWith(string userId, bool byDevice, int skip, int limit)
    {
        var column = byDevice ? "device" : "address";
        return Rows(Command("SELECT o.user_id, MAX(o.ts) AS last FROM sign_ins o WHERE o.user_id <> $u AND o." + column + " <> '' AND o." + column +
                " IN (SELECT " + column + " FROM sign_ins WHERE user_id = $u) GROUP BY o.user_id ORDER BY last DESC LIMIT $l OFFSET $s",
                ("$u", userId), ("$l", limit), ("$s", skip)),
            r => r.GetString(0));
    }

    /// <summary>Players who signed in since a time, with their latest sign-in.</summary>
    public List<(string UserId, long Ts)> ActiveSince(long fromTs) =>
        Rows(Command("SELECT user_id, MAX(ts) FROM sign_ins WHERE ts >= $f GROUP BY user_id ORDER BY MAX(ts) DESC", ("$f", fromTs)),
            r => (r.GetString(0), r.GetInt64(1)));

    /// <summary>The address of the player's latest sign-in; none when never seen.</summary>
    public string? LastAddress(string userId)
    {
        using var command = Command("SELECT address FROM sign_ins WHERE user_id = $u ORDER BY ts DESC LIMIT 1", ("$u", userId));
        return command.ExecuteScalar() as string;
    }

    // ---- purchases ----

    /// <summary>Records a store purchase for the staff lists (the store's own bookkeeping is the purchase operation's).</summary>
    public void RecordPurchase(string userId, string payload, int returnCode, int product, long ts)
    {
        using var command = Command("INSERT INTO purchases (user_id, payload, return_code, product, ts) VALUES ($u, $p, $r, $i, $ts)",
            ("$u", userId), ("$p", payload), ("$r", returnCode), ("$i", product), ("$ts", ts));
        command.ExecuteNonQuery();
    }

    /// <summary>Purchases newest first, of everyone or of one player ({"UserId","Payload","ReturnCode","Ts","Id"}).</summary>
    public List<DataObject> Purchases(string? userId, int skip, int limit) =>
        Rows(Command("SELECT user_id, payload, return_code, ts, product FROM purchases " + (userId is null ? "" : "WHERE user_id = $u ") +
                "ORDER BY id DESC LIMIT $l OFFSET $s", ("$u", userId), ("$l", limit), ("$s", skip)),
            r => new DataObject().AddString("UserId", r.GetString(0)).AddString("Payload", r.GetString(1)).AddNumber("ReturnCode", r.GetInt32(2))
                .AddNumber("Ts", r.GetInt64(3)).AddNumber("Id", r.GetInt32(4)));

    /// <summary>Top players by a staff leaderboard's currency (0 xGem, 1 coin, 2 gem, 3 experience, 4 rating); none for another.</summary>
    public static string? StaffScoreColumn(int type) => type switch
    {
        0 => "xgem",
        1 => "coin",
        2 => "gem",
        3 => "exp",
        4 => "mmr",
        _ => null,
    };
}

public sealed partial class AccountStore
{
    /// <summary>
    /// A device's fingerprint for the staff lists: a keyed hash of its own kind, so that neither the device id (which
    /// signs the device in) nor its stored key leaves the server.
    /// </summary>
    public string DeviceFingerprint(string deviceInfo) => deviceKeys.Hash("staff-fingerprint:" + deviceInfo)[DeviceKeys.Prefix.Length..][..16];

    /// <summary>Every account's id, for mail to everyone.</summary>
    public List<string> AllUserIds() => Rows(Command("SELECT user_id FROM accounts ORDER BY rowid"), r => r.GetString(0));
}
