using Microsoft.Data.Sqlite;
using Networking;

namespace LocalServer.Accounts;

/// <summary>
/// Accounts and balances in a SQLite file. Every statement takes its values as parameters.
/// Callers hold the server's state lock, so statements never race each other.
/// </summary>
public sealed partial class AccountStore : IDisposable
{
    private readonly SqliteConnection connection;
    private readonly int iterations;
    private readonly DeviceKeys deviceKeys;

    public AccountStore(string databasePath, int passwordIterations, DeviceKeys deviceKeys)
    {
        iterations = passwordIterations;
        this.deviceKeys = deviceKeys;
        DataFolder.PrepareDatabase(databasePath);
        connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        connection.Open();
        Execute("PRAGMA journal_mode=WAL;");
        Execute("""
            CREATE TABLE IF NOT EXISTS accounts (
                user_id TEXT PRIMARY KEY,
                username TEXT UNIQUE COLLATE NOCASE,
                device_key TEXT UNIQUE,
                pw_salt BLOB,
                pw_hash BLOB,
                pw_iterations INTEGER NOT NULL DEFAULT 0,
                display_name TEXT NOT NULL DEFAULT '',
                role INTEGER NOT NULL,
                coin INTEGER NOT NULL DEFAULT 0,
                gem INTEGER NOT NULL DEFAULT 0,
                xgem INTEGER NOT NULL DEFAULT 0,
                exp INTEGER NOT NULL DEFAULT 0,
                mmr INTEGER NOT NULL DEFAULT 1000,
                daily_mmr INTEGER NOT NULL DEFAULT 1000,
                record TEXT NOT NULL
            );
            """);
        MigrateGames();
        MigrateEconomy();
        MigrateSocial();
        MigrateStaff();
    }

    public int Count()
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM accounts";
        return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    public Account? FindById(string userId) => FindOne("user_id = $v", userId);

    public Account? FindByUsername(string username) => FindOne("username = $v", username);

    /// <summary>The account of a device info; the lookup goes by its keyed hash, which is then compared in constant time.</summary>
    public Account? FindByDevice(string deviceInfo)
    {
        var hashed = deviceKeys.Hash(deviceInfo);
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT device_key FROM accounts WHERE device_key = $v";
            command.Parameters.AddWithValue("$v", hashed);
            if (command.ExecuteScalar() is not string stored || !deviceKeys.Matches(stored, deviceInfo))
            {
                return null;
            }
        }

        return FindOne("device_key = $v", hashed);
    }

    /// <summary>
    /// Rows written before device keys were hashed hold the device info itself: each becomes its keyed hash, in one
    /// transaction. Gives the number of rows changed, and how many hashed rows there are now.
    /// </summary>
    public (int Migrated, int Hashed) MigrateDeviceKeys()
    {
        var plain = new List<(string UserId, string DeviceInfo)>();
        using (var select = connection.CreateCommand())
        {
            select.CommandText = "SELECT user_id, device_key FROM accounts WHERE device_key IS NOT NULL AND substr(device_key, 1, 3) <> $p";
            select.Parameters.AddWithValue("$p", DeviceKeys.Prefix);
            using var reader = select.ExecuteReader();
            while (reader.Read())
            {
                plain.Add((reader.GetString(0), reader.GetString(1)));
            }
        }

        if (plain.Count > 0)
        {
            using var transaction = connection.BeginTransaction();
            foreach (var (userId, deviceInfo) in plain)
            {
                using var update = connection.CreateCommand();
                update.Transaction = transaction;
                update.CommandText = "UPDATE accounts SET device_key = $k WHERE user_id = $id";
                update.Parameters.AddWithValue("$k", deviceKeys.Hash(deviceInfo));
                update.Parameters.AddWithValue("$id", userId);
                update.ExecuteNonQuery();
            }

            transaction.Commit();
        }

        using var count = connection.CreateCommand();
        count.CommandText = "SELECT COUNT(*) FROM accounts WHERE device_key IS NOT NULL";
        return (plain.Count, Convert.ToInt32(count.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>PBKDF2 rounds given to new password hashes.</summary>
    public int PasswordIterations => iterations;

    /// <summary>
    /// The stored password hash of a user name, to be checked off the state lock (<see cref="PasswordHasher.Check"/>);
    /// none when no account has that name or it has no password.
    /// </summary>
    public StoredPassword? FindPassword(string username)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT user_id, pw_salt, pw_hash, pw_iterations FROM accounts WHERE username = $v";
        command.Parameters.AddWithValue("$v", username);
        using var reader = command.ExecuteReader();
        if (!reader.Read() || reader.IsDBNull(1) || reader.IsDBNull(2))
        {
            return null;
        }

        return new StoredPassword(reader.GetString(0), (byte[])reader[1], (byte[])reader[2], reader.GetInt32(3));
    }

    /// <summary>Adds an account, hashing its password here (for seeding, outside the operations); false when its user name or device is taken.</summary>
    public bool TryCreate(Account account, string? passwordDigest, string? deviceKey) =>
        TryCreate(account, passwordDigest is null ? null : PasswordHasher.Hash(passwordDigest, iterations), deviceKey);

    /// <summary>Adds an account with a password hash made beforehand; false when its user name or device is taken.</summary>
    public bool TryCreate(Account account, PasswordHash? password, string? deviceKey)
    {
        var salt = password?.Salt;
        var hash = password?.Hash;

        using var command = connection.CreateCommand();
        command.CommandText = """
            INSERT INTO accounts (user_id, username, device_key, pw_salt, pw_hash, pw_iterations,
                display_name, role, coin, gem, xgem, exp, mmr, daily_mmr, record)
            VALUES ($id, $username, $device, $salt, $hash, $iterations,
                $name, $role, $coin, $gem, $xgem, $exp, $mmr, $dmmr, $record)
            """;
        command.Parameters.AddWithValue("$id", account.UserId);
        command.Parameters.AddWithValue("$username", account.Username.Length > 0 ? account.Username : DBNull.Value);
        command.Parameters.AddWithValue("$device", deviceKey is null ? DBNull.Value : deviceKeys.Hash(deviceKey));
        command.Parameters.AddWithValue("$salt", (object?)salt ?? DBNull.Value);
        command.Parameters.AddWithValue("$hash", (object?)hash ?? DBNull.Value);
        command.Parameters.AddWithValue("$iterations", password?.Iterations ?? 0);
        AddColumns(command, account);
        try
        {
            command.ExecuteNonQuery();
            return true;
        }
        catch (SqliteException e) when (e.SqliteErrorCode == 19) // constraint
        {
            return false;
        }
    }

    /// <summary>Writes everything but the credentials back.</summary>
    public void Update(Account account)
    {
        using var command = connection.CreateCommand();
        command.CommandText = """
            UPDATE accounts SET display_name = $name, role = $role, coin = $coin, gem = $gem, xgem = $xgem,
                exp = $exp, mmr = $mmr, daily_mmr = $dmmr, record = $record
            WHERE user_id = $id
            """;
        command.Parameters.AddWithValue("$id", account.UserId);
        AddColumns(command, account);
        command.ExecuteNonQuery();
    }

    /// <summary>The stored credential columns of one account, for tests of what is kept.</summary>
    internal (byte[]? Salt, byte[]? Hash, string Record, string? DeviceKey) ReadStoredCredentials(string userId)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT pw_salt, pw_hash, record, device_key FROM accounts WHERE user_id = $v";
        command.Parameters.AddWithValue("$v", userId);
        using var reader = command.ExecuteReader();
        reader.Read();
        return (reader.IsDBNull(0) ? null : (byte[])reader[0], reader.IsDBNull(1) ? null : (byte[])reader[1], reader.GetString(2),
            reader.IsDBNull(3) ? null : reader.GetString(3));
    }

    public void Dispose() => connection.Dispose();

    private static void AddColumns(SqliteCommand command, Account account)
    {
        command.Parameters.AddWithValue("$name", account.DisplayName);
        command.Parameters.AddWithValue("$role", account.UserRole);
        command.Parameters.AddWithValue("$coin", account.Coin);
        command.Parameters.AddWithValue("$gem", account.Gem);
        command.Parameters.AddWithValue("$xgem", account.XGem);
        command.Parameters.AddWithValue("$exp", account.Exp);
        command.Parameters.AddWithValue("$mmr", account.MMR);
        command.Parameters.AddWithValue("$dmmr", account.DailyMMR);
        command.Parameters.AddWithValue("$record", StoredRecord(account).ToJson());
    }

    /// <summary>The record as the database keeps it: without the device id, which would sign that device in.</summary>
    internal static DataObject StoredRecord(Account account)
    {
        var record = account.ToRecord();
        (record["UserExternal"] as DataObject)?.Remove("DeviceId");
        return record;
    }

    /// <summary>
    /// Records written before the device id was kept out of them hold it in the clear: each loses it, in one
    /// transaction. Gives the number of records changed.
    /// </summary>
    public int MigrateStoredDeviceIds()
    {
        var changed = new List<(string UserId, string Record)>();
        using (var select = connection.CreateCommand())
        {
            select.CommandText = "SELECT user_id, record FROM accounts WHERE record LIKE '%\"DeviceId\"%'";
            using var reader = select.ExecuteReader();
            while (reader.Read())
            {
                if (DataObject.ParseJson(reader.GetString(1)) is not { } record || record["UserExternal"] is not DataObject external ||
                    !external.ContainsKey("DeviceId"))
                {
                    continue;
                }

                external.Remove("DeviceId");
                changed.Add((reader.GetString(0), record.ToJson()));
            }
        }

        if (changed.Count > 0)
        {
            using var transaction = connection.BeginTransaction();
            foreach (var (userId, record) in changed)
            {
                using var update = connection.CreateCommand();
                update.Transaction = transaction;
                update.CommandText = "UPDATE accounts SET record = $r WHERE user_id = $id";
                update.Parameters.AddWithValue("$r", record);
                update.Parameters.AddWithValue("$id", userId);
                update.ExecuteNonQuery();
            }

            transaction.Commit();
        }

        return changed.Count;
    }

    private Account? FindOne(string where, string value)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT record, coin, gem, xgem, exp, mmr, daily_mmr, role, display_name, device_key IS NOT NULL FROM accounts WHERE " + where;
        command.Parameters.AddWithValue("$v", value);
        using var reader = command.ExecuteReader();
        if (!reader.Read())
        {
            return null;
        }

        var account = Parse(reader.GetString(0));
        // the columns are the truth for what later operations update in place
        account.Coin = reader.GetInt64(1);
        account.Gem = reader.GetInt32(2);
        account.XGem = reader.GetInt32(3);
        account.Exp = reader.GetInt32(4);
        account.MMR = reader.GetInt32(5);
        account.DailyMMR = reader.GetInt32(6);
        account.UserRole = reader.GetInt32(7);
        account.DisplayName = reader.GetString(8);
        account.HasDevice = reader.GetBoolean(9);
        return account;
    }

    private static Account Parse(string record) => Account.FromRecord(DataObject.ParseJson(record) ?? new DataObject());

    private void Execute(string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
