/*
 * Measures a server process under many simultaneous two-player games, with scripted clients on
 * real sockets. RunAsync starts the server, signs the clients in, samples /proc while PlayAsync
 * runs the games, prints the figures, then ends the process and reads its database. Inside a
 * client one reader loop hands replies to waiting requests by id and applies broadcast moves to a
 * local board, starting a turn after each. StartServer and LoadClient also serve WindowBench, so a
 * change to them affects both benches.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net.Security;
using System.Net.WebSockets;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using LocalServer.Game.Referee;
using Microsoft.Data.Sqlite;
using Networking;

namespace Bench;

/// <summary>
/// Server load (bench --server-load [games] [moves each]): the stand-in server runs as its own process; scripted
/// clients play that many Classic Fast games at once over TLS on loopback, two per game, each moving at
/// once when its turn comes (a random legal move it works out on its own copy of the board). After the given
/// number of its own moves a player logs out on its next turn, which loses the game. Reports moves per second, the "fight"
/// round trip, the server's resident memory, and checks that every game ended with its coins conserved and
/// its hand log stored.
/// </summary>
public static class ServerLoadBench
{
    private const int Stake = 1000;

    public static async Task RunAsync(TextWriter output, int games, int plies)
    {
        // The GUID gives the run a database of its own, so runs at the same time or leftovers of
        // earlier ones can't mix into the totals.
        var data = Path.Combine(Path.GetTempPath(), "xq-load-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var (server, port, ca) = StartServer(data, "--no-seed");
        // Disposing releases the handle but does not end the process; the Kill in the finally
        // block does that.
        using var _ = server;
        output.WriteLine($"server pid {server.Id} on port {port}; {games} games, {games * 2} clients, {plies} moves each");

        try
        {
            var players = new LoadClient[games * 2];
            // At most 32 sign-ins are under way at once, so a large run does not open its TLS
            // connections in one burst.
            using (var gate = new SemaphoreSlim(32))
            {
                await Task.WhenAll(Enumerable.Range(0, players.Length).Select(async i =>
                {
                    await gate.WaitAsync();
                    try
                    {
                        // Each task writes its own slot, so the array needs no lock. The index
                        // also seeds the client's random moves.
                        players[i] = await LoadClient.SignInAsync(port, ca, i);
                    }
                    finally
                    {
                        gate.Release();
                    }
                }));
            }

            // Coin is set at login and not updated later, so this sum and the check in PlayAsync
            // both use the balances from before the games.
            var coinsBefore = players.Sum(p => p.Coin);
            long rssPeak = 0;
            using var sampling = new CancellationTokenSource();
            var sampler = Task.Run(async () =>
            {
                while (!sampling.IsCancellationRequested)
                {
                    // While the loop runs, this task alone touches rssPeak; RunAsync reads it
                    // after awaiting the sampler. A failed reading comes back as 0 and leaves the
                    // peak unchanged.
                    rssPeak = Math.Max(rssPeak, ResidentBytes(server.Id));
                    await Task.Delay(100);
                }
            });

            // Taken after sign-in, so the difference below leaves out server start-up and the TLS
            // handshakes.
            var cpuBefore = ProcessorTime(server.Id);
            var clock = Stopwatch.StartNew();
            // Game g takes players 2g and 2g + 1: game 3 is played by players 6 and 7.
            var results = await Task.WhenAll(Enumerable.Range(0, games).Select(g => PlayAsync(players[2 * g], players[2 * g + 1], plies)));
            var elapsed = clock.Elapsed;
            var cpu = ProcessorTime(server.Id) - cpuBefore;
            await sampling.CancelAsync();
            // The loop sees the cancellation after its current delay; waiting for it makes rssPeak
            // final before it is printed.
            await sampler;

            // There is one entry per answered "fight" request, so the length is the move count.
            // Percentiles are picked by index from the sorted array: with 1,000 trips, p50 is
            // trips[500], p99 is trips[990] and the maximum is trips[999].
            var trips = players.SelectMany(p => p.RoundTrips).Order().ToArray();
            long moves = trips.Length;
            output.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "{0:N0} moves in {1:F1} s = {2:N0} moves/s; fight round trip p50 {3:F2} ms, p99 {4:F2} ms, max {5:F2} ms",
                moves, elapsed.TotalSeconds, moves / elapsed.TotalSeconds, trips[trips.Length / 2], trips[trips.Length * 99 / 100], trips[^1]));
            // Processor time covers user and system time over all the server's threads: 12 s of it
            // in 4 s of clock time is 3.0 cores busy, and over 60,000 moves it is 200 µs a move.
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "server processor time: {0:F1} s, {1:F0} µs a move, {2:F1} cores busy",
                cpu.TotalSeconds, cpu.TotalMilliseconds * 1000 / moves, cpu / elapsed));
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "server resident memory: peak {0:F0} MB, after the games {1:F0} MB",
                rssPeak / 1048576.0, ResidentBytes(server.Id) / 1048576.0));

            // PlayAsync returns after both clients saw the end of the game; a timeout throws
            // instead and leaves this report unprinted.
            int ended = results.Count(r => r.Ended);
            int conserved = results.Count(r => r.Conserved);
            var coinsAfter = results.Sum(r => r.CoinsAfter);
            output.WriteLine($"games ended: {ended}/{games}; coins conserved per game: {conserved}/{games}; all players' coins {coinsBefore:N0} before, {coinsAfter:N0} after");
            foreach (var player in players)
            {
                await player.DisposeAsync();
            }
        }
        finally
        {
            // Runs when a sign-in or a game fails too. Waiting for the exit matters because the
            // database is opened and its folder deleted next.
            server.Kill();
            await server.WaitForExitAsync();
        }

        // Without pooling, closing the connection releases the file, which the folder's deletion
        // below relies on.
        using var db = new SqliteConnection("Data Source=" + Path.Combine(data, "accounts.db") + ";Pooling=False");
        db.Open();
        using var count = db.CreateCommand();
        // Two scalar subqueries make a single row, so one Read fetches both figures.
        count.CommandText = "SELECT (SELECT COUNT(*) FROM hand_logs), (SELECT SUM(coin) FROM accounts)";
        using var reader = count.ExecuteReader();
        reader.Read();
        output.WriteLine($"stored: {reader.GetInt64(0)} hand logs; {reader.GetInt64(1):N0} coins in the database");
        reader.Close();
        db.Close();
        try
        {
            // A folder that can't be removed is left behind, as the figures are already printed.
            Directory.Delete(data, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>User and system time of a process, from /proc (clock ticks of 1/100 s).</summary>
    private static TimeSpan ProcessorTime(int pid)
    {
        try
        {
            var stat = File.ReadAllText("/proc/" + pid + "/stat");
            // The process name stands in parentheses and may itself hold spaces, so the split
            // starts after the last ')' and the space that follows. Index 0 is then the third
            // field of the line, which puts user time (field 14) at index 11 and system time
            // (field 15) at index 12.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // One tick is 10 ms: 150 user and 50 system ticks give 2,000 ms.
            return TimeSpan.FromMilliseconds((long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) * 10);
        }
        catch (IOException)
        {
            return TimeSpan.Zero;
        }
    }

    private static long ResidentBytes(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/" + pid + "/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                {
                    // The kernel gives the figure in kB: "VmRSS:   51200 kB" becomes 51200 * 1024
                    // = 52,428,800 bytes, printed as 50 MB.
                    return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
                }
            }
        }
        catch (IOException)
        {
        }

        // Also the answer when the process is gone or its status has no VmRSS line.
        return 0;
    }

    /// <summary>
    /// Conserved needs two things: the final coins equal the two login balances, and the players'
    /// CoinBonus values cancel out.
    /// </summary>
    private readonly record struct GameResult(bool Ended, bool Conserved, long CoinsAfter);

    /// <summary>
    /// Red opens the room and black joins it by id; the game then runs in the two reader loops
    /// while this method waits for both Ended tasks, up to five minutes.
    /// </summary>
    private static async Task<GameResult> PlayAsync(LoadClient red, LoadClient black, int plies)
    {
        var create = new DataObject().Add("CustomProperties", new DataObject().AddNumber("Coin", Stake).AddNumber("Mode", 0).AddNumber("SpeedMode", 1));
        var room = (await red.RequestAsync("createRoom", create)).GetDataObject("Room")!.GetInt("RoomId")!.Value;
        await black.RequestAsync("joinRoom", new DataObject().AddString("RoomId", room.ToString(CultureInfo.InvariantCulture)).Add("IsLooker", false));
        // Seats and move counts must be in place before the "ready" requests: the start broadcast
        // can arrive straight after them, and TurnAsync reads both values.
        red.Seat = 0;
        black.Seat = 1;
        red.Plies = black.Plies = plies;
        await red.RequestAsync("ready", new DataObject().Add("IsReady", true));
        await black.RequestAsync("ready", new DataObject().Add("IsReady", true));
        var ends = await Task.WhenAll(red.Ended.Task.WaitAsync(TimeSpan.FromMinutes(5)), black.Ended.Task.WaitAsync(TimeSpan.FromMinutes(5)));
        var rows = ends[0].GetDataObjectList("Players")!;
        // Red's copy of the result is used for the sums. A row without a Coin value counts as 0,
        // so the comparison below would then report the coins as not conserved.
        long after = rows.Sum(r => r.GetDataObject("CustomProperties")!.GetLong("Coin") ?? 0);
        // With 50,000 coins each at login, ending at 51,000 and 49,000 with bonuses of +1,000 and
        // -1,000 passes.
        return new GameResult(true, after == red.Coin + black.Coin && rows.Sum(r => r.GetLong("CoinBonus")) == 0, after);
    }

    /// <summary>One scripted player: a TLS socket, a reader that answers its own turns, and the round trips of its moves.</summary>

    /// <summary>The stand-in server in a process of its own on a free port, with its address and authority.</summary>
    internal static (Process Server, int Port, string Ca) StartServer(string data, params string[] extra)
    {
        var serverDll = Path.Combine(AppContext.BaseDirectory, "Xiangqi.LocalServer.dll");
        // Port 0 lets the system choose a free port, which is why the port has to be read back
        // from the server's output.
        var server = Process.Start(new ProcessStartInfo("dotnet", [serverDll, "--port", "0", "--data", data, .. extra])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        // The text is dropped, but the stream must be read: a full pipe would block the server on
        // its next error line.
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        // The two reads depend on the order in which the server prints: first its address, then
        // the path of its certificate. Each read blocks until the line comes, so the caller gets a
        // server that has announced its port.
        var port = new Uri(server.StandardOutput.ReadLine()!["listening on ".Length..]).Port;
        var ca = server.StandardOutput.ReadLine()!["ca certificate ".Length..];
        return (server, port, ca);
    }

    internal sealed class LoadClient : IAsyncDisposable
    {
        private readonly ClientWebSocket socket = new();
        private readonly HttpMessageInvoker invoker;
        /// <summary>
        /// The web socket allows one send at a time, while a turn and a caller's request, such as a
        /// chat line, can overlap.
        /// </summary>
        private readonly SemaphoreSlim sending = new(1, 1);
        /// <summary>
        /// Requests awaiting a reply, by id. RequestAsync adds an entry and the reader loop removes
        /// it when the reply arrives.
        /// </summary>
        private readonly ConcurrentDictionary<int, TaskCompletionSource<DataObject>> pending = new();
        /// <summary>
        /// Seeded with the client's index, so clients differ from one another but shuffle with the
        /// same number sequence in each run.
        /// </summary>
        private readonly Random random;
        private int nextId;
        /// <summary>
        /// Null until the start broadcast. The reader loop alone replaces and advances it, together
        /// with the repetition guard.
        /// </summary>
        private GamePosition? board;
        private RepetitionGuard bans = new();
        private Task reader = Task.CompletedTask;

        private LoadClient(HttpMessageInvoker invoker, int seed)
        {
            this.invoker = invoker;
            random = new Random(seed);
        }

        public long Coin { get; private set; }

        public int Seat { get; set; }

        /// <summary>
        /// Own moves left; TurnAsync counts it down.
        /// </summary>
        public int Plies { get; set; }

        public List<double> RoundTrips { get; } = [];

        /// <summary>
        /// Completes on the first end of a game and ignores later ones. Continuations run
        /// asynchronously so that the waiting code does not run inside the reader loop.
        /// </summary>
        public TaskCompletionSource<DataObject> Ended { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        /// <summary>
        /// The order is fixed: connect, take the open packet, start the reader loop, then send
        /// requests. The open packet is read directly because the loop must be the one receiver
        /// from then on, and a request before the loop starts would get no reply.
        /// </summary>
        public static async Task<LoadClient> SignInAsync(int port, string caPath, int index)
        {
            // Trusts the given certificate file as the root in place of the system's roots, so the
            // server's own authority is accepted without being installed.
            var policy = new X509ChainPolicy { TrustMode = X509ChainTrustMode.CustomRootTrust, RevocationMode = X509RevocationMode.NoCheck };
            policy.CustomTrustStore.Add(X509CertificateLoader.LoadCertificateFromFile(caPath));
            var handler = new SocketsHttpHandler { SslOptions = new SslClientAuthenticationOptions { CertificateChainPolicy = policy } };
            var client = new LoadClient(new HttpMessageInvoker(handler), index);
            await client.socket.ConnectAsync(new Uri($"wss://localhost:{port}/socket.io/?EIO=4&transport=websocket"), client.invoker, CancellationToken.None);
            await client.ReceiveAsync(); // the open packet
            client.reader = client.ReadAsync();
            // The fresh GUID makes the identity differ between sign-ins, even when two use the
            // same index.
            await client.RequestAsync("gAC", new DataObject().AddNumber("p", 0).AddNumber("v", 1).AddString("d", "0_load-" + index + "-" + Guid.NewGuid().ToString("N"))
                .AddString("l", "English"));
            var login = await client.RequestAsync("login", new DataObject().AddNumber("LoginType", 1));
            client.Coin = login.GetDataObject("UserCurrency")!.GetLong("Coin")!.Value;
            return client;
        }

        /// <summary>
        /// Sends an operation and waits for the reader loop to match its reply by id, for at most
        /// 30 seconds before a TimeoutException. Do not await it from the reader loop itself, which
        /// could then not deliver the reply.
        /// </summary>
        public async Task<DataObject> RequestAsync(string name, DataObject data)
        {
            // Turns and outside callers can ask at the same time, hence the atomic count. The
            // first id is 1, as the reader takes ids above 0 for replies.
            var id = Interlocked.Increment(ref nextId);
            var reply = new TaskCompletionSource<DataObject>(TaskCreationOptions.RunContinuationsAsynchronously);
            // Registered before sending, or a quick reply would find no waiter.
            pending[id] = reply;
            await SendAsync(new OperationRequest { OperationCode = name, RequestId = id, scriptData = data }.ToEncoder());
            return await reply.Task.WaitAsync(TimeSpan.FromSeconds(30));
        }

        private async Task SendAsync(string text)
        {
            await sending.WaitAsync();
            try
            {
                await socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None);
            }
            finally
            {
                sending.Release();
            }
        }

        private async Task<string?> ReceiveAsync()
        {
            // Fragments are appended until the message ends: 40,000 bytes and then 10,000 are
            // decoded as one text of 50,000. Decoding at the end keeps a character split between
            // two fragments whole.
            var buffer = new byte[64 * 1024];
            int length = 0;
            WebSocketReceiveResult result;
            do
            {
                result = await socket.ReceiveAsync(new ArraySegment<byte>(buffer, length, buffer.Length - length), CancellationToken.None);
                length += result.Count;
            }
            while (!result.EndOfMessage);
            // Null stands for a close and ends the loop in ReadAsync.
            return result.MessageType == WebSocketMessageType.Close ? null : Encoding.UTF8.GetString(buffer, 0, length);
        }

        private async Task ReadAsync()
        {
            try
            {
                while (await ReceiveAsync() is { } frame)
                {
                    var response = Packet.Decode(frame).ToResponse();
                    if (response is null)
                    {
                        continue;
                    }

                    // A reply goes to its waiter and stops here; what has no waiter is treated as
                    // a broadcast below.
                    if (response.ResponseId > 0 && pending.TryRemove(response.ResponseId, out var waiter))
                    {
                        waiter.TrySetResult(response.ScriptData);
                        continue;
                    }

                    switch (response.OperationCode)
                    {
                        case "onStartRoom":
                            board = GamePosition.New(0);
                            bans = new RepetitionGuard();
                            // Not awaited on purpose: the turn waits for a reply that this loop
                            // must read, so awaiting it would stall both until the timeout.
                            _ = TurnAsync();
                            break;
                        case "onUpdateRoom":
                            var chess = response.ScriptData.GetDataObject("chess")!;
                            var piece = board!.Find(chess.GetInt("i")!.Value)!;
                            // Squares are numbered by rows of nine: Y 9 and X 4 give 85. TurnAsync
                            // makes the reverse conversion with % and /.
                            var to = chess.GetDataObject("p")!.GetInt("Y")!.Value * 9 + chess.GetDataObject("p")!.GetInt("X")!.Value;
                            // Read before Apply, as the guard needs the side that made the move;
                            // side ^ 1 is its opponent. The client's own moves are applied here
                            // too, since TurnAsync leaves the board alone.
                            int side = board.SideToMove;
                            var move = board.Apply(piece.Square, to);
                            bans.Played(side, move, board.IsInCheck(side ^ 1));
                            _ = TurnAsync();
                            break;
                        case "onEndRoom":
                            Ended.TrySetResult(response.ScriptData);
                            break;
                    }
                }
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
            {
            }
        }

        /// <summary>On its own turn: a random allowed move, or after the last ply a logout, which loses.</summary>
        private async Task TurnAsync()
        {
            // Up to its first await the method runs within the reader loop's call, so the board
            // and the guard can't change while a move is being chosen.
            var position = board!;
            if (position.SideToMove != Seat)
            {
                return;
            }

            // With Plies at 2, the first two turns get 1 and 0 and play; the third gets -1 and
            // logs out.
            int played = --Plies;
            if (played < 0)
            {
                await RequestAsync("logout", new DataObject());
                return;
            }

            // Sorting by random keys shuffles the moves, so the first one that is not banned is a
            // random choice.
            var legal = position.LegalMoves().OrderBy(_ => random.Next()).ToList();
            foreach (var (from, to) in legal)
            {
                var piece = position.At(from)!;
                // 0 means the move is allowed. The check test is passed as a function, leaving it
                // to the guard whether to run it.
                if (bans.BanFor(Seat, piece.Id, from, to, piece.IsShow, () => position.WouldGiveCheck(from, to)) != 0)
                {
                    continue;
                }

                // The time runs until this task resumes with the reply, so it includes the
                // client's own encoding, queueing and decoding.
                var started = Stopwatch.GetTimestamp();
                var reply = await RequestAsync("fight", new DataObject().AddNumber("Id", piece.Id)
                    .Add("Pos", new DataObject().AddNumber("X", to % 9).AddNumber("Y", to / 9)));
                // The opponent's answer can start the next turn before this reply is recorded, so
                // two turns may add at once.
                lock (RoundTrips)
                {
                    RoundTrips.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                }

                // A reply without "e" counts as accepted.
                if ((reply.GetInt("e") ?? 0) != 0)
                {
                    throw new InvalidOperationException("a legal move was refused: " + reply.ToJson());
                }

                return;
            }
        }

        public async ValueTask DisposeAsync()
        {
            // Aborting makes the pending receive fail, which ends the reader loop; ReadAsync
            // swallows that exception. The socket is disposed after the loop has stopped using it.
            socket.Abort();
            await reader;
            socket.Dispose();
            invoker.Dispose();
        }
    }
}
