using LocalServer.Tls;

namespace LocalServer.Tests;

public class StartupTests
{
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

    [Fact]
    public void The_default_server_is_where_the_client_preview_mode_looks_for_it()
    {
        var defaults = new ServerOptions();
        var preview = Config.ConfigGame.Load(defaults.ConfigFolder, [], _ => null).GameConnectionParameter;

        Assert.Equal(Path.Combine(defaults.DataFolder, CertificateStore.CaCertificateFileName), preview.CaCertificatePath);
        Assert.Equal(("127.0.0.1", defaults.Port), (preview.ServerAddress, preview.ServerPort));
    }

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
            var first = CertificateStore.LoadOrCreate(data, new FixedClock(start), _ => { });
            var again = CertificateStore.LoadOrCreate(data, new FixedClock(start.AddDays(30)), _ => { });
            var late = CertificateStore.LoadOrCreate(data, new FixedClock(start.AddDays(360)), _ => { });

            Assert.Equal(first.CaCertificate.Thumbprint, late.CaCertificate.Thumbprint);
            Assert.Equal(first.ServerCertificate.Thumbprint, again.ServerCertificate.Thumbprint);
            Assert.NotEqual(first.ServerCertificate.Thumbprint, late.ServerCertificate.Thumbprint);
            Assert.True(late.ServerCertificate.HasPrivateKey);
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
