/*
 * Covers what happens around a server start: reading the command line, agreeing with the client's
 * preview configuration, restricting file modes in the data folder, and keeping or renewing
 * certificates. Most checks call the parser or the stores directly; the data folder test starts a
 * real server, because the database files exist only then. Tests that touch the disk work in
 * folders from ServerFixture.NewFolder and delete them in a finally block, so a failed assertion
 * leaves nothing behind for the next run.
 */
using LocalServer.Tls;

namespace LocalServer.Tests;

public class StartupTests
{
    /// <summary>
    /// A null error means the arguments must be accepted; otherwise it is a piece of text the
    /// message must contain. The refused cases cover a port above 65535, an option with its value
    /// missing or empty, a frame limit that is too small, an unknown name, and a value given to a
    /// switch. Both "--port 5443" and "--port=5443" are valid forms.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--port", "5443", "--data", "/tmp/d", "--config", "/tmp/c", "--no-seed" }, null)]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--port", "70000" }, "--port")]
    [InlineData(new[] { "--port" }, "--port")]
    [InlineData(new[] { "--data" }, "--data")]
    [InlineData(new[] { "--max-frame", "10" }, "--max-frame")]
    [InlineData(new[] { "--verbose" }, "unknown argument")]
    [InlineData(new[] { "--port=5443", "--data=/tmp/d" }, null)]
    [InlineData(new[] { "--port=" }, "--port")]
    [InlineData(new[] { "--no-seed=1" }, "--no-seed takes no value")]
    public void CommandLine_IsReadOrRefusedWithAMessage(string[] args, string? error)
    {
        // Exactly one of the two results is set: options on success, the message on refusal.
        var options = ServerOptions.Parse(args, out var message);
        if (error is null)
        {
            Assert.NotNull(options);
            Assert.Null(message);
        }
        else
        {
            Assert.Null(options);
            Assert.Contains(error, message);
        }
    }

    [Fact]
    public void CommandLine_SetsPortFoldersAndSeeding()
    {
        var options = ServerOptions.Parse(["--port", "5443", "--data", "/tmp/d", "--config", "/tmp/c", "--no-seed"], out _)!;
        Assert.Equal((5443, "/tmp/d", "/tmp/c", false), (options.Port, options.DataFolder, options.ConfigFolder, options.SeedAccounts));
    }

    /// <summary>
    /// Ties two sets of defaults together: changing the server's default port or data folder, or
    /// the preview settings in the configuration, breaks this test unless the other side follows.
    /// The empty list and the lookup that answers null add no settings of their own.
    /// </summary>
    [Fact]
    public void The_default_server_is_where_the_client_preview_mode_looks_for_it()
    {
        var defaults = new ServerOptions();
        var preview = Config.ConfigGame.Load(defaults.ConfigFolder, [], _ => null).GameConnectionParameter;

        Assert.Equal(Path.Combine(defaults.DataFolder, CertificateStore.CaCertificateFileName), preview.CaCertificatePath);
        Assert.Equal(("127.0.0.1", defaults.Port), (preview.ServerAddress, preview.ServerPort));
    }

    [Theory]
    [InlineData(false)] // made by this start
    [InlineData(true)] // left readable by everyone by an earlier version
    public async Task The_data_folder_and_every_file_in_it_are_the_owners_alone(bool earlier)
    {
        // Unix file modes can't be set on Windows, so there the test returns early and counts as
        // passed.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var parent = ServerFixture.NewFolder("modes");
        // A subfolder that does not exist yet, so that in the first case the server has to create
        // it itself.
        var data = Path.Combine(parent, "data");
        if (earlier)
        {
            // Mode 0755 for the folder and 0644 for the file below let everyone read them, which
            // the start must narrow.
            Directory.CreateDirectory(data, (UnixFileMode)0b111_101_101);
            File.WriteAllBytes(Path.Combine(data, "accounts.db"), []);
            File.SetUnixFileMode(Path.Combine(data, "accounts.db"), (UnixFileMode)0b110_100_100);
        }

        var logs = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // Port 0 lets the system pick a free port, and the low iteration count keeps password
        // hashing quick.
        var server = await ServerFixture.StartAsync(new ServerOptions { Port = 0, DataFolder = data, PasswordIterations = 1000 }, logs);
        try
        {
            // while the server runs, so that the database's journal files are there too
            Assert.True(File.Exists(Path.Combine(data, "accounts.db-wal")));
            // Lists each entry with a permission bit beyond the allowed mode; a stricter mode
            // passes. With 0600 allowed, 0644 leaves 0044 and is reported. The enumeration omits
            // the folder itself, so it is appended.
            var wide = new DirectoryInfo(data).EnumerateFileSystemInfos("*", SearchOption.AllDirectories)
                .Append(new DirectoryInfo(data))
                .Where(e => (e.UnixFileMode & ~(e is DirectoryInfo ? DataFolder.FolderMode : DataFolder.FileMode)) != 0)
                .Select(e => e.FullName + " " + e.UnixFileMode)
                .ToList();
            Assert.Empty(wide);
            Assert.Contains(logs, l => l.Contains("Data folder " + data, StringComparison.Ordinal) &&
                l.Contains(Path.Combine(data, "seed-accounts.json"), StringComparison.Ordinal));
        }
        finally
        {
            // The server must stop before the folder is deleted, since it works on the files
            // inside.
            await server.DisposeAsync();
            ServerFixture.TryDelete(parent);
        }
    }

    [Fact]
    public void A_shared_folder_named_as_data_folder_keeps_its_mode()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var shared = ServerFixture.NewFolder("shared");
        try
        {
            // SetUnixFileMode applies 0755 exactly, whatever the process umask, so the later
            // comparison can be exact. Unlike the earlier data folder above, no accounts.db is put
            // in this one.
            File.SetUnixFileMode(shared, (UnixFileMode)0b111_101_101);
            DataFolder.Create(shared);
            Assert.Equal((UnixFileMode)0b111_101_101, File.GetUnixFileMode(shared));
        }
        finally
        {
            ServerFixture.TryDelete(shared);
        }
    }

    /// <summary>
    /// Stands still at the given moment, so a test can place a start on any day without waiting.
    /// Only GetUtcNow is replaced; timers and timestamps still come from the system.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    [Fact]
    public void Certificates_AreKeptAcrossStartsAndTheLeafIsRenewedBeforeItExpires()
    {
        var data = ServerFixture.NewFolder("tls");
        try
        {
            var start = DateTimeOffset.UtcNow;
            // The order matters, as each call finds what the previous one left in the folder. Day
            // 30 must reuse the leaf and day 360 must replace it, while the authority stays the
            // same throughout, so clients that trust it need no new file.
            var first = CertificateStore.LoadOrCreate(data, new FixedClock(start), _ => { });
            var again = CertificateStore.LoadOrCreate(data, new FixedClock(start.AddDays(30)), _ => { });
            var late = CertificateStore.LoadOrCreate(data, new FixedClock(start.AddDays(360)), _ => { });

            Assert.Equal(first.CaCertificate.Thumbprint, late.CaCertificate.Thumbprint);
            Assert.Equal(first.ServerCertificate.Thumbprint, again.ServerCertificate.Thumbprint);
            Assert.NotEqual(first.ServerCertificate.Thumbprint, late.ServerCertificate.Thumbprint);
            Assert.True(late.ServerCertificate.HasPrivateKey);
            // The server needs the leaf's key for TLS, but the authority is returned without its
            // key, which stays in tls/ca.key.
            Assert.False(late.CaCertificate.HasPrivateKey);
            if (!OperatingSystem.IsWindows())
            {
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(data, "tls", "ca.key")));
            }
        }
        finally
        {
            ServerFixture.TryDelete(data);
        }
    }
}
