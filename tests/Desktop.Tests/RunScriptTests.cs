/*
 * Runs run.sh through bash and checks its exit code, its logs and what it leaves behind. Each test
 * instance owns a temporary data folder and a port; Run hands both to the script through
 * environment variables, and Dispose deletes the folder afterwards. The checks then look in that
 * folder, at that port and in /proc for traces of the server.
 */
using System.Net;
using System.Net.Sockets;

namespace Desktop.Tests;

/// <summary>./run.sh as a user runs it: the server it starts, the client, and what is left afterwards.</summary>
[Collection("Global")] // xvfb-run -a can hand two parallel runs one display
public sealed class RunScriptTests : IDisposable
{
    private readonly string home = Path.Combine(Path.GetTempPath(), "xq-run-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Picked once per instance, so both runs of the loop use the same port and the second needs
    /// the first to have released it.
    /// </summary>
    private readonly int port = FreePort();

    public void Dispose()
    {
        if (Directory.Exists(home))
            Directory.Delete(home, recursive: true);
    }

    [Fact]
    public void Returns_with_the_client_code_stops_its_server_and_keeps_the_last_server_logs()
    {
        if (!OperatingSystem.IsLinux() || !HostProcess.CanOpenWindow(out var xvfb))
            return;
        var serverData = Path.Combine(home, "xiangqi-local-server");
        // Two runs are needed: the second moves the first server's log to local_server.1.log,
        // which is read below.
        for (var run = 0; run < 2; run++)
        {
            var r = Run(["--no-build", "--frames", "20"], xvfb);

            Assert.True(r.ExitCode == 0, $"run.sh exited {r.ExitCode}\n{r.Output}\n{r.Errors}");
            Assert.Contains("server log: " + Path.Combine(serverData, "logs", "local_server.log"), r.Output);
            Assert.Contains("client log: " + Path.Combine(home, "xiangqi", "logs", "client.log"), r.Output);
            Assert.Empty(ProcessesNaming(home));
            // A refused connection throws SocketException, which shows that nothing listens on the
            // port any more.
            Assert.Throws<SocketException>(() => new TcpClient().Connect(IPAddress.Loopback, port));
        }
        var previous = File.ReadAllText(Path.Combine(serverData, "logs", "local_server.1.log"));
        Assert.Contains("listening on https://127.0.0.1:" + port, previous);
        Assert.Contains("Stopped", previous);
    }

    [Fact]
    public void Without_a_display_it_says_how_to_run_under_xvfb_before_starting_anything()
    {
        if (!OperatingSystem.IsLinux())
            return;
        var r = Run(["--no-build"], underXvfb: false, env =>
        {
            env.Remove("DISPLAY");
            env.Remove("WAYLAND_DISPLAY");
            env.Remove("SDL_VIDEODRIVER");
        });

        Assert.Equal(3, r.ExitCode);
        Assert.Contains("xvfb-run -a ./run.sh", r.Errors);
        // The server would create this folder, so its absence shows that the display check came
        // first.
        Assert.False(Directory.Exists(Path.Combine(home, "xiangqi-local-server")), "the server was started");
    }

    private HostProcess.Result Run(string[] args, bool underXvfb, Action<IDictionary<string, string?>>? env = null)
    {
        var root = CommandLineTests.RepositoryRoot();
        // The tests pass --no-build, so the Debug output must already exist; this fails with a
        // hint instead of somewhere inside the script.
        Assert.True(File.Exists(Path.Combine(root, "local_server", "bin", "Debug", "net10.0", "Xiangqi.LocalServer.dll")),
            "build the solution first (dotnet build)");
        return HostProcess.RunProgram("bash", [Path.Combine(root, "run.sh"), .. args], e =>
        {
            // everything the run writes (both data folders, both logs) lands in this test's folder
            e["XDG_DATA_HOME"] = home;
            e["XIANGQI_SERVER"] = "127.0.0.1:" + port;
            e.Remove("XIANGQI_DATA_DIR");
            e.Remove("XIANGQI_CA_CERT");
            // Runs last, so a test can override the settings above.
            env?.Invoke(e);
        }, underXvfb);
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port. The listener is stopped before returning so
        // that the server can bind to it.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>Processes whose command line mentions <paramref name="text"/> (the server gets the data folder).</summary>
    private static List<string> ProcessesNaming(string text)
    {
        var found = new List<string>();
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            // Directories in /proc that are not processes have no cmdline file; reading it throws
            // an IOException, and they are passed over like a process that has ended.
            try
            {
                // The kernel separates arguments with NUL characters; spaces make the text
                // readable in a failure message.
                var cmdline = File.ReadAllText(Path.Combine(dir, "cmdline")).Replace('\0', ' ');
                if (cmdline.Contains(text, StringComparison.Ordinal))
                    found.Add(Path.GetFileName(dir) + ": " + cmdline);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // the process ended while we looked
            }
        }
        return found;
    }
}
