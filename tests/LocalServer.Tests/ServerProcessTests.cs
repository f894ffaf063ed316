/*
 * Runs the built server as a separate process and checks its command line, its exit codes and how
 * it stops on a signal. ServerProcess.Start launches it and collects both output streams through
 * callbacks; ReadAddressAsync completes once the printed lines have given the port and the
 * certificate path. A test then connects, signals or waits, and must dispose the wrapper, which
 * kills a process that is still running.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Net.WebSockets;

namespace LocalServer.Tests;

/// <summary>The server as a user runs it: its own process, started from the command line and stopped by a signal.</summary>
public class ServerProcessTests
{
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(60);

    // Stopping takes about a second; the limit only separates "stops" from "hangs" on a loaded machine.
    private static readonly TimeSpan StopLimit = TimeSpan.FromSeconds(20);

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public async Task A_signal_stops_the_server_telling_its_clients_and_closing_the_database(string signal)
    {
        // On other systems the test returns at once and counts as passed without having checked
        // anything.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var data = ServerFixture.NewFolder("process");
        var server = ServerProcess.Start("--port", "0", "--data", data);
        try
        {
            // The server was started with port 0, so the port is known only from what it prints.
            // Waiting for the address also makes sure that it listens before the client connects.
            var (port, caPath) = await server.ReadAddressAsync(StartLimit);
            await using var client = await TestClient.ConnectAsync(port, caPath);

            server.Signal(signal);

            // A null text means that the connection was closed, and the status shows that the
            // server announced its going away instead of just vanishing.
            Assert.Null(await client.ReceiveTextAsync());
            Assert.Equal(WebSocketCloseStatus.EndpointUnavailable, client.CloseStatus);
            Assert.True(await server.WaitForExitAsync(StopLimit), "the server did not exit after SIG" + signal);
            Assert.Equal(0, server.Process.ExitCode);
            // The process has ended by now, so nothing may listen on its port and the connection
            // attempt has to fail.
            Assert.Throws<SocketException>(() => new TcpClient().Connect("127.0.0.1", port));
            // the write-ahead log is folded into the database and removed only when its last connection closes
            Assert.True(File.Exists(Path.Combine(data, "accounts.db")));
            Assert.False(File.Exists(Path.Combine(data, "accounts.db-wal")), "the database was not closed");
        }
        finally
        {
            // Comes before the delete: after a failed check the process may still run and hold
            // files in the folder.
            server.Dispose();
            ServerFixture.TryDelete(data);
        }
    }

    [Theory]
    [InlineData("--help", 0)]
    [InlineData("--verbose", 2)]
    public async Task Help_and_unknown_options_print_the_usage_and_exit(string arg, int code)
    {
        var server = ServerProcess.Start(arg);
        try
        {
            Assert.True(await server.WaitForExitAsync(StartLimit));
            Assert.Equal(code, server.Process.ExitCode);
            // Help that was asked for goes to the standard output with code 0, while a usage error
            // goes to the error stream with code 2. Both streams are read to their end before
            // WaitForExitAsync returns, so the text is complete.
            var text = code == 0 ? server.Output : server.Errors;
            foreach (var option in new[] { "--port N", "--data DIR", "--config DIR", "--max-frame BYTES", "--no-seed", "--help" })
            {
                Assert.Contains(option, text);
            }
        }
        finally
        {
            server.Dispose();
        }
    }
}

/// <summary>The built server program run with <c>dotnet</c>, its output collected.</summary>
public sealed class ServerProcess : IDisposable
{
    /// <summary>
    /// Written by the reader callbacks while the test reads, so each list is locked on itself.
    /// </summary>
    private readonly List<string> output = [];
    private readonly List<string> errors = [];
    /// <summary>
    /// Continuations run asynchronously so that a waiting test doesn't resume inside the output
    /// callback and hold up the reading of further lines.
    /// </summary>
    private readonly TaskCompletionSource<(int, string)> address = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private string? caLine;

    private ServerProcess(Process process) => Process = process;

    public Process Process { get; }

    public string Output
    {
        get
        {
            lock (output)
            {
                return string.Join('\n', output);
            }
        }
    }

    public string Errors
    {
        get
        {
            lock (errors)
            {
                return string.Join('\n', errors);
            }
        }
    }

    public static ServerProcess Start(params string[] args)
    {
        // A test run started in the background of a script inherits SIGINT and SIGQUIT ignored, and the server
        // rightly leaves ignored signals alone; the user's terminal would deliver them, so give them back.
        var psi = new ProcessStartInfo(OperatingSystem.IsLinux() ? "env" : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (OperatingSystem.IsLinux())
        {
            // env replaces itself with dotnet and keeps the process id, so a signal sent to that
            // id reaches the server itself.
            psi.ArgumentList.Add("--default-signal=INT,QUIT");
            psi.ArgumentList.Add("dotnet");
        }

        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Xiangqi.LocalServer.dll"));
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        var server = new ServerProcess(new Process { StartInfo = psi });
        // The handlers are attached before the process starts and the reading begins, so no early
        // line is lost.
        server.Process.OutputDataReceived += (_, e) => server.OnOutput(e.Data);
        server.Process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                return;
            }

            lock (server.errors)
            {
                server.errors.Add(e.Data);
            }
        };
        server.Process.Start();
        server.Process.BeginOutputReadLine();
        server.Process.BeginErrorReadLine();
        return server;
    }

    /// <summary>
    /// Called for each line of standard output, and with null at its end. An end before the address
    /// is known fails the waiting test with the collected errors instead of letting it run into the
    /// time limit; after a known address the TrySetException does nothing.
    /// </summary>
    private void OnOutput(string? line)
    {
        if (line is null)
        {
            address.TrySetException(new InvalidOperationException("the server ended its output early: " + Errors));
            return;
        }

        lock (output)
        {
            output.Add(line);
        }

        if (line.StartsWith("ca certificate ", StringComparison.Ordinal))
        {
            caLine = line["ca certificate ".Length..];
        }

        // Looks through all lines so far, so the two announcements may come in either order: the
        // address is complete with whichever arrives second. Later lines pass here again, hence
        // TrySetResult.
        var listening = output.FirstOrDefault(l => l.StartsWith("listening on ", StringComparison.Ordinal));
        if (listening is not null && caLine is not null)
        {
            address.TrySetResult((new Uri(listening["listening on ".Length..]).Port, caLine));
        }
    }

    /// <summary>The port and the authority certificate from the two lines the server prints once it listens.</summary>
    public async Task<(int Port, string CaPath)> ReadAddressAsync(TimeSpan limit) =>
        await address.Task.WaitAsync(limit);

    /// <summary>
    /// Waits only for the kill command to end, not for the server, so a caller has to follow up
    /// with WaitForExitAsync.
    /// </summary>
    public void Signal(string name)
    {
        using var kill = System.Diagnostics.Process.Start("kill", ["-s", name, Process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    /// <summary>
    /// Turns the time limit into false and leaves the process running; Dispose ends it.
    /// </summary>
    public async Task<bool> WaitForExitAsync(TimeSpan limit)
    {
        try
        {
            await Process.WaitForExitAsync().WaitAsync(limit);
            return true;
        }
        catch (TimeoutException)
        {
            return false;
        }
    }

    /// <summary>
    /// Asking for HasExited throws InvalidOperationException when no process is attached, and then
    /// there is nothing to kill.
    /// </summary>
    public void Dispose()
    {
        try
        {
            if (!Process.HasExited)
            {
                Process.Kill(entireProcessTree: true);
            }
        }
        catch (InvalidOperationException)
        {
        }

        Process.Dispose();
    }
}
