/*
 * Checks how device sign-ins are stored, by restarting a server on one data folder and reading its
 * SQLite file directly between or during the runs. SignInDeviceAsync returns the account's user
 * id, so equal ids before and after a restart mean that the device found its account again.
 * StoredKey and StoredRow show what is on disk. Each server must be disposed before the next one
 * starts or the key file is deleted.
 */
using System.Collections.Concurrent;
using LocalServer.Accounts;
using Microsoft.Data.Sqlite;
using Networking;

namespace LocalServer.Tests;

/// <summary>Device keys are kept as keyed hashes, the key owner-only in the data folder, and rows kept in the clear are migrated.</summary>
public sealed class DeviceKeyTests : IDisposable
{
    private readonly string data = ServerFixture.NewFolder("data");
    /// <summary>
    /// Collects the lines of all servers started within one test, so counts over it span the
    /// restarts.
    /// </summary>
    private readonly ConcurrentQueue<string> logs = new();

    public void Dispose() => ServerFixture.TryDelete(data);

    /// <summary>
    /// Without seeded accounts the rows come from the test's own sign-ins, on which the exact
    /// counts in the log lines depend.
    /// </summary>
    private ServerOptions Options() => new() { Port = 0, DataFolder = data, ConfigFolder = data, PasswordIterations = 1000, SeedAccounts = false };

    private static async Task<string> SignInDeviceAsync(StandInServer server, string device)
    {
        await using var client = await TestClient.ConnectAsync(server);
        // The device is announced here, and the login that follows on the same connection relies
        // on it.
        await client.RequestAsync("gAC", Requests.Gac(device));
        var login = (await client.RequestAsync("login", Requests.Device())).ScriptData;
        Assert.Equal(0, login.GetInt("e"));
        // the device itself is told its id, which it knows
        Assert.Equal(device[2..], login.GetDataObject("UserExternal")!.GetString("DeviceId"));
        return login.GetString("UserId")!;
    }

    /// <summary>Every column of the account's row as text: where a device id kept in the clear would show.</summary>
    private string StoredRow(string userId)
    {
        // Pooling is off because a pooled connection would keep the file open after it is
        // disposed, which can block deleting the folder.
        using var db = new SqliteConnection("Data Source=" + Path.Combine(data, "accounts.db") + ";Pooling=False");
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = "SELECT * FROM accounts WHERE user_id = $id";
        command.Parameters.AddWithValue("$id", userId);
        using var reader = command.ExecuteReader();
        Assert.True(reader.Read());
        // Blobs become hex and nulls become empty text, so a single substring search covers the
        // whole row.
        return string.Join("|", Enumerable.Range(0, reader.FieldCount).Select(i => reader.IsDBNull(i) ? "" : Convert.ToString(reader.GetValue(i) is byte[] b ? Convert.ToHexString(b) : reader.GetValue(i), System.Globalization.CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// Returns null when there is no such row or the column holds no text.
    /// </summary>
    private string? StoredKey(string userId)
    {
        using var db = new SqliteConnection("Data Source=" + Path.Combine(data, "accounts.db") + ";Pooling=False");
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = "SELECT device_key FROM accounts WHERE user_id = $id";
        command.Parameters.AddWithValue("$id", userId);
        return command.ExecuteScalar() as string;
    }

    [Fact]
    public async Task A_device_is_stored_as_a_keyed_hash_and_still_signs_in_after_a_restart()
    {
        var device = "0_" + Guid.NewGuid().ToString("N");
        string userId;
        await using (var server = await ServerFixture.StartAsync(Options(), logs))
        {
            userId = await SignInDeviceAsync(server, device);
        }

        var stored = StoredKey(userId)!;
        // The 64 hex digits after the prefix stand for 32 bytes.
        Assert.Matches("^k1:[0-9a-f]{64}$", stored);
        Assert.DoesNotContain(device[2..], StoredRow(userId), StringComparison.Ordinal);
        var keyFile = Path.Combine(data, DeviceKeys.FileName);
        Assert.Equal(32, new FileInfo(keyFile).Length);
        // The file mode can only be read on Unix; on Windows the call throws.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));

        await using (var server = await ServerFixture.StartAsync(Options(), logs))
        {
            Assert.Equal(userId, await SignInDeviceAsync(server, device));
            // A device id that differs by one character must get another account. This leaves two
            // hashed keys in the database, the 2 expected in the log line at the end.
            Assert.NotEqual(userId, await SignInDeviceAsync(server, device + "x"));
        }

        // without its key the database signs no device in: a new key makes new accounts, and says so
        File.Delete(keyFile);
        await using (var server = await ServerFixture.StartAsync(Options(), logs))
        {
            Assert.NotEqual(userId, await SignInDeviceAsync(server, device));
        }

        Assert.Contains(logs, line => line.Contains("A new device key was made for 2 hashed device keys", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Device_keys_kept_in_the_clear_are_hashed_at_start_and_keep_their_accounts()
    {
        var device = "0_" + Guid.NewGuid().ToString("N");
        string userId;
        await using (var server = await ServerFixture.StartAsync(Options(), logs))
        {
            userId = await SignInDeviceAsync(server, device);
        }

        // the row as it was written before the hashing, the device id in the record too
        using (var db = new SqliteConnection("Data Source=" + Path.Combine(data, "accounts.db") + ";Pooling=False"))
        {
            db.Open();
            using var command = db.CreateCommand();
            command.CommandText = "UPDATE accounts SET device_key = $k, record = json_set(record, '$.UserExternal.DeviceId', $d) WHERE user_id = $id";
            command.Parameters.AddWithValue("$k", device);
            command.Parameters.AddWithValue("$d", device[2..]);
            command.Parameters.AddWithValue("$id", userId);
            // Exactly one row must change, or the migration checked below would have nothing to
            // work on.
            Assert.Equal(1, command.ExecuteNonQuery());
        }

        await using (var server = await ServerFixture.StartAsync(Options(), logs))
        {
            // Read before any sign-in on this server, which shows that the start itself does the
            // hashing, not the device's next login.
            Assert.Matches("^k1:[0-9a-f]{64}$", StoredKey(userId));
            Assert.DoesNotContain(device[2..], StoredRow(userId), StringComparison.Ordinal);
            // The hash made from the clear key must match the one computed at sign-in, or the
            // device would get a new account.
            Assert.Equal(userId, await SignInDeviceAsync(server, device));
        }

        Assert.Single(logs, line => line.Contains("Stored 1 device keys as keyed hashes", StringComparison.Ordinal));
        Assert.Single(logs, line => line.Contains("Took the device id out of 1 stored account records", StringComparison.Ordinal));
        await using (var server = await ServerFixture.StartAsync(Options(), logs))
        {
            Assert.Equal(userId, await SignInDeviceAsync(server, device)); // migrated once, not hashed twice
        }

        // Still a single line after a third start, so that start found no clear key left to hash.
        Assert.Single(logs, line => line.Contains("Stored 1 device keys as keyed hashes", StringComparison.Ordinal));
    }
}
