/*
 * Runs the client in fresh child processes against one shared server and prints what they report.
 * RunAsync reads the arguments, starts the server, has FillLobbyAsync open rooms, then calls
 * RunChildAsync for each run and turns the failures into an exit code. The child talks back
 * through its standard output: "bench: " lines are printed, end the run with "done", or ask
 * ScriptedPeers for an opponent. The lobby's players stay connected until the last child has
 * ended.
 */
using System.Diagnostics;
using System.Globalization;
using Networking;

namespace Bench;

/// <summary>
/// The client's speed and memory in its real window (bench --window [SCENARIO ...] [--games N] [--edition 0|1], under a display,
/// e.g. xvfb-run -a): the stand-in server as its own process with its seeded players, the lobby filled to 35 rooms
/// by scripted players, and for each scenario a fresh client process (<see cref="WindowBenchChild"/>) with its
/// own data folder, whose "bench:" lines are printed. Scenarios: startup (three starts), main, lobby, room,
/// replay, games (N games against a scripted player, default 100; the memory figures every ten).
/// </summary>
public static class WindowBench
{
    public const int LobbyRooms = 35;
    /// <summary>
    /// Serves as the list of accepted names and, when none is given, as the order of the run.
    /// </summary>
    public static readonly string[] Scenarios = ["startup", "main", "lobby", "room", "replay", "games"];

    /// <summary>
    /// Returns 0 when every child reported that it was done, 1 when one did not, and 2 for an
    /// argument it does not know, in which case no server is started.
    /// </summary>
    public static async Task<int> RunAsync(TextWriter output, IReadOnlyList<string> args)
    {
        var games = 100;
        string? edition = null;
        var scenarios = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            // The option takes the next argument as its value; as the last argument it has none
            // and is reported as unknown.
            if (args[i] == "--games" && i + 1 < args.Count) games = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--edition" && i + 1 < args.Count) edition = args[++i];
            else if (Scenarios.Contains(args[i])) scenarios.Add(args[i]);
            else
            {
                output.WriteLine("unknown scenario \"" + args[i] + "\"; scenarios: " + string.Join(", ", Scenarios));
                return 2;
            }
        }
        if (scenarios.Count == 0) scenarios.AddRange(Scenarios);

        // One folder holds the whole run: "server" for the server's data, then one per child, such
        // as "startup0" to "startup2" and "room0".
        var home = Path.Combine(Path.GetTempPath(), "xq-window-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(home, "server");
        Directory.CreateDirectory(data);
        var (server, port, ca) = ServerLoadBench.StartServer(data);
        using var _ = server;
        output.WriteLine($"machine: {Environment.ProcessorCount} cores, load {File.ReadAllText("/proc/loadavg").Trim()}");
        var holders = new List<ServerLoadBench.LoadClient>();
        var failures = 0;
        try
        {
            holders.AddRange(await FillLobbyAsync(port, ca));
            foreach (var scenario in scenarios)
            {
                var runs = scenario == "startup" ? 3 : 1;
                for (var run = 0; run < runs; run++)
                {
                    // A child that fails is counted and the remaining scenarios still run.
                    if (!await RunChildAsync(output, scenario, games, edition, port, ca, data, Path.Combine(home, scenario + run)))
                        failures++;
                }
            }
        }
        finally
        {
            // The players leave while the server still runs, then it is stopped; this happens
            // after an exception too.
            foreach (var holder in holders) await holder.DisposeAsync();
            server.Kill();
            await server.WaitForExitAsync();
            output.WriteLine($"machine: load {File.ReadAllText("/proc/loadavg").Trim()}");
            // After a failed child the folder stays, because the message printed for it points to
            // the log inside.
            if (failures == 0)
            {
                try
                {
                    Directory.Delete(home, true);
                }
                catch (IOException)
                {
                }
            }
        }
        return failures == 0 ? 0 : 1;
    }

    /// <summary>
    /// Scripted players open classic rooms until the lobby's classic tab lists <see cref="LobbyRooms"/> (the list asks for the
    /// first 35 rooms, and shows one mode of them); they stay in them while the bench runs. The bots' rooms of the other mode
    /// are closed first by a visit (a room its person left closes), so that the keeper reopens them after these.
    /// </summary>
    private static async Task<List<ServerLoadBench.LoadClient>> FillLobbyAsync(int port, string ca)
    {
        var holders = new List<ServerLoadBench.LoadClient>();
        var probe = await ServerLoadBench.LoadClient.SignInAsync(port, ca, 0);
        // Asks the server anew on each call; a reply without a room list counts as an empty one.
        async Task<List<DataObject>> ListAsync() =>
            (await probe.RequestAsync("getListRoom", new DataObject().AddNumber("Skip", 0).AddNumber("Limit", LobbyRooms)))
            .GetDataObjectList("Rooms") ?? [];
        // A room without a Mode is taken as mode 0 and left alone.
        foreach (var room in (await ListAsync()).Where(r => (r.GetDataObject("CustomProperties")?.GetInt("Mode") ?? 0) != 0))
        {
            var id = room.GetInt("RoomId")!.Value.ToString(CultureInfo.InvariantCulture);
            await probe.RequestAsync("joinRoom", new DataObject().AddString("RoomId", id).Add("IsLooker", false));
            await probe.RequestAsync("leaveRoom", new DataObject());
        }
        var listed = (await ListAsync()).Count;
        // Opens as many rooms as the list lacks: with 5 listed, i runs from 5 to 34 and 30 players
        // sign in. Their indexes start at 100, apart from the probe's 0 and the opponents' 1000
        // and up.
        for (var i = listed; i < LobbyRooms; i++)
        {
            var holder = await ServerLoadBench.LoadClient.SignInAsync(port, ca, 100 + i);
            // Alternates the two speeds, so the lobby shows both.
            var properties = new DataObject().AddNumber("Coin", 1000).AddNumber("Mode", 0).AddNumber("SpeedMode", i % 2);
            var reply = await holder.RequestAsync("createRoom", new DataObject().Add("CustomProperties", properties));
            if (reply.GetDataObject("Room") is null) throw new InvalidOperationException("a scripted player's room was refused: " + reply.ToJson());
            holders.Add(holder);
        }
        // Counted from a new list, because rooms of the other mode may still be among the first
        // 35.
        var classic = (await ListAsync()).Count(r => (r.GetDataObject("CustomProperties")?.GetInt("Mode") ?? 0) == 0);
        await probe.DisposeAsync();
        Console.WriteLine($"lobby: {classic} classic rooms among the first {LobbyRooms} ({holders.Count} opened by scripted players)");
        return holders;
    }

    /// <summary>
    /// Success means that the child printed "done"; its exit code is just reported. The client's
    /// data folder also receives its error output and the frame figures.
    /// </summary>
    private static async Task<bool> RunChildAsync(TextWriter output, string scenario, int games, string? edition, int port, string ca, string serverData, string clientData)
    {
        Directory.CreateDirectory(clientData);
        var statsFile = Path.Combine(clientData, "frames.txt");
        // Starts this same program again in its "--window-child" mode; the edition is passed on
        // when one was given.
        var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "Bench.dll"), "--window-child", scenario,
            games.ToString(CultureInfo.InvariantCulture), .. edition is null ? Array.Empty<string>() : ["--edition", edition]])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.Environment["XIANGQI_SERVER"] = "127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture);
        start.Environment["XIANGQI_CA_CERT"] = ca;
        start.Environment["XIANGQI_DATA_DIR"] = clientData;
        start.Environment["XIANGQI_SERVER_DATA"] = serverData;
        start.Environment[Desktop.FrameStats.FileVariable] = statsFile;
        if (Environment.GetEnvironmentVariable(WindowBenchDriver.ShotsVariable) is { Length: > 0 } shots)
        {
            Directory.CreateDirectory(shots);
            // With an edition, pictures go to a subfolder of their own, such as "shots/edition1",
            // so runs of two editions do not overwrite each other.
            start.Environment[WindowBenchDriver.ShotsVariable] = Path.GetFullPath(shots) + (edition is null ? "" : "/edition" + edition);
            Directory.CreateDirectory(start.Environment[WindowBenchDriver.ShotsVariable]!);
        }
        using var child = Process.Start(start)!;
        var done = false;
        using var errors = new StreamWriter(Path.Combine(clientData, "stderr.txt"));
        child.ErrorDataReceived += (_, e) =>
        {
            // Callbacks come from pool threads and the writer is not thread-safe, hence the lock.
            lock (errors) errors.WriteLine(e.Data);
        };
        child.BeginErrorReadLine();
        var peers = new ScriptedPeers(port, ca);
        var reading = Task.Run(async () =>
        {
            while (await child.StandardOutput.ReadLineAsync() is { } line)
            {
                // Other output of the client is read and dropped, which also keeps its pipe from
                // filling up.
                if (!line.StartsWith("bench: ", StringComparison.Ordinal)) continue;
                var text = line["bench: ".Length..];
                done |= text == "done";
                if (text.StartsWith(WindowBenchDriver.PeerLine + " ", StringComparison.Ordinal) || text == WindowBenchDriver.PeerEndLine)
                {
                    // Awaited, so the next line is not handled until the opponent has joined and
                    // is ready, or has failed. A failure is printed and reading goes on.
                    await peers.HandleAsync(text, e => output.WriteLine(scenario + ": the scripted player failed: " + e.Message));
                    continue;
                }
                lock (output) output.WriteLine(scenario + ": " + text);
            }
        });
        // The games scenario gets 10 minutes plus half a minute a game, so 100 games may take 60
        // minutes; the others get 3.
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(scenario == "games" ? 10 + games / 2 : 3));
        try
        {
            await child.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            // Killing the child also closes its output, which lets the reading task finish.
            child.Kill();
            output.WriteLine(scenario + ": stopped after its time limit");
        }
        // The last lines can still be on their way after the exit, so the flag is read when this
        // task is over.
        await reading;
        await peers.DisposeAsync();
        if (File.Exists(statsFile)) output.WriteLine(scenario + ": whole run " + File.ReadAllText(statsFile).Trim());
        if (!done) output.WriteLine($"{scenario}: did not finish (exit code {child.ExitCode}); its client log is kept in {clientData}");
        return done;
    }

    /// <summary>The scripted players a client asks for, one at a time: it joins the room, gets ready, plays and chats.</summary>
    private sealed class ScriptedPeers(int port, string ca) : IAsyncDisposable
    {
        private ServerLoadBench.LoadClient? current;
        private CancellationTokenSource? chatting;
        /// <summary>
        /// Numbers the opponents, so each one signs in with an index of its own.
        /// </summary>
        private int made;

        /// <summary>
        /// Takes the request's words by position: room id, number of moves, and "1" for chat. A
        /// request ending in "12 40 1" sends a player to room 12 for 40 moves and has it chat. The
        /// previous opponent is dismissed first, whichever line came.
        /// </summary>
        public async Task HandleAsync(string line, Action<Exception> failed)
        {
            try
            {
                await EndAsync();
                if (line == WindowBenchDriver.PeerEndLine) return;
                var parts = line.Split(' ');
                var peer = current = await ServerLoadBench.LoadClient.SignInAsync(port, ca, 1000 + made++);
                // Set before "ready", as the game can start right after it. The seat is 1 because
                // the client under test opened the room and this player joins it.
                peer.Seat = 1;
                peer.Plies = int.Parse(parts[2], CultureInfo.InvariantCulture);
                await peer.RequestAsync("joinRoom", new DataObject().AddString("RoomId", parts[1]).Add("IsLooker", false));
                await peer.RequestAsync("ready", new DataObject().Add("IsReady", true));
                if (parts[3] == "1") chatting = Chat(peer);
            }
            catch (Exception e) when (e is InvalidOperationException or TimeoutException or System.Net.WebSockets.WebSocketException or IOException)
            {
                failed(e);
            }
        }

        /// <summary>
        /// Sends a line, waits for the reply and then 1.5 seconds, until the returned source is
        /// cancelled. Nothing awaits the task, so a failed request ends the chat without stopping
        /// the game.
        /// </summary>
        private static CancellationTokenSource Chat(ServerLoadBench.LoadClient peer)
        {
            var stop = new CancellationTokenSource();
            _ = Task.Run(async () =>
            {
                for (var line = 1; !stop.IsCancellationRequested; line++)
                {
                    await peer.RequestAsync("sendRPCRoom", new DataObject().Add("RPC", new DataObject().AddNumber("t", 0)
                        .AddString("m", "line " + line.ToString(CultureInfo.InvariantCulture) + " of the chat while we play")));
                    await Task.Delay(1500, CancellationToken.None);
                }
            });
            return stop;
        }

        private async Task EndAsync()
        {
            // The chat is told to stop before the logout; calling this with no current player does
            // nothing more.
            if (chatting != null) await chatting.CancelAsync();
            chatting = null;
            if (current == null) return;
            try
            {
                // Gives up after 5 seconds instead of the request's own 30, so a player whose
                // connection is gone does not hold up the next one.
                await current.RequestAsync("logout", new DataObject()).WaitAsync(TimeSpan.FromSeconds(5));
            }
            catch (Exception e) when (e is TimeoutException or System.Net.WebSockets.WebSocketException or InvalidOperationException)
            {
                // a player that lost on its own has logged out already
            }
            // Reached after a failed logout too, so the socket is closed either way.
            await current.DisposeAsync();
            current = null;
        }

        public async ValueTask DisposeAsync() => await EndAsync();
    }
}
