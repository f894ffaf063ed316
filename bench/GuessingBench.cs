/*
 * Times one signed-in player's requests, sent one after another, first on an otherwise idle server
 * and then while background loops try passwords on a different account. RunStopwatch runs one
 * phase per limits setting, and RunPhase owns that phase's server, data folder, connections and
 * guess loops. The loops share only the counts array, written with Interlocked and read with
 * Volatile, and run until the token is cancelled. BenchSocket has one buffer and no background
 * reader, so a connection must have a single request in flight at a time.
 */
using System.Diagnostics;
using System.Net.Http;
using System.Net.Security;
using System.Net.WebSockets;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using LocalServer;
using LocalServer.Accounts;
using Networking;

namespace Bench;

/// <summary>
/// A signed-in player's round trip ("getFriend") against the stand-in server with the real password cost (100,000
/// PBKDF2 rounds), quiet and then while 12 other connections guess a player's password at up to 30 guesses a second
/// each, with the sign-in limits as shipped and with them lifted (so that only the hashing off the lock and its
/// bounded pool hold the line). Goal: under 10 ms at p99 while the guessing runs. Stopwatch only:
/// bench --guess-stopwatch [seconds per phase].
/// </summary>
public static class GuessingBench
{
    private const int Guessers = 12;
    /// <summary>
    /// About 33.3 ms from the start of one guess to the start of the next, so 12 connections reach
    /// at most 360 guesses a second together.
    /// </summary>
    private static readonly TimeSpan GuessInterval = TimeSpan.FromMilliseconds(1000.0 / 30);

    public static void RunStopwatch(TextWriter output, double seconds)
    {
        foreach (var (name, limits) in new[]
        {
            ("sign-in limits as shipped", new SignInLimits()),
            ("sign-in limits lifted", new SignInLimits { FreeFailuresPerAccount = int.MaxValue, FreeFailuresPerAddress = int.MaxValue }),
        })
        {
            output.WriteLine(name + " (" + PasswordWork.DefaultWorkers + " hashing workers, " + Environment.ProcessorCount + " cores):");
            // Blocks until the phase has ended, so the two phases never load the machine together.
            RunPhase(output, limits, seconds).GetAwaiter().GetResult();
        }
    }

    private static async Task RunPhase(TextWriter output, SignInLimits limits, double seconds)
    {
        // A new folder for each phase lets the second one register victim01 again and start
        // without the first one's accounts.
        var folder = Path.Combine(Path.GetTempPath(), "xq-guessbench-" + Guid.NewGuid().ToString("N"));
        var server = await StandInServer.StartAsync(new ServerOptions
        {
            Port = 0,
            DataFolder = folder,
            SeedAccounts = false,
            SignInLimits = limits,
        }, _ => { });
        try
        {
            await using var victim = await BenchSocket.ConnectAsync(server);
            var registered = await victim.RequestAsync("register",
                new DataObject().AddString("Username", "victim01").AddString("Password", SeedAccounts.Md5Hex("the-real-one")));
            if (registered.ScriptData.GetInt("e") != 0) throw new InvalidOperationException("could not register: " + registered);

            await using var player = await BenchSocket.ConnectAsync(server);
            // The login that follows carries no name or password, only LoginType 1, so the device
            // string has to go first on the same connection.
            await player.RequestAsync("gAC", new DataObject().AddNumber("p", 0).AddNumber("v", 1).AddString("d", "0_bench-player"));
            if ((await player.RequestAsync("login", new DataObject().AddNumber("LoginType", 1))).ScriptData.GetInt("e") != 0)
            {
                throw new InvalidOperationException("the player could not sign in");
            }

            await Measure(output, "  quiet round trip", player, seconds / 2);

            using var stop = new CancellationTokenSource();
            var counts = new int[2]; // checked (answered after a wait or a hash), refused unchecked
            var guessers = Enumerable.Range(0, Guessers).Select(i => Guess(server, i, counts, stop.Token)).ToList();
            await Task.Delay(TimeSpan.FromSeconds(1)); // every guesser going
            var started = Stopwatch.GetTimestamp();
            // Snapshot taken after the one-second run-up, so that guesses from that second stay
            // out of the rates. With (20, 10) before and (120, 310) after 10 s, 400 guesses give
            // 40.0/s, of which 30.0/s were refused.
            var before = (Volatile.Read(ref counts[0]), Volatile.Read(ref counts[1]));
            await Measure(output, "  round trip while guessing", player, seconds);
            // Measured rather than taken from the seconds argument, because Measure finishes its
            // last request and pause after the deadline.
            var elapsed = Stopwatch.GetElapsedTime(started).TotalSeconds;
            var guesses = Volatile.Read(ref counts[0]) + Volatile.Read(ref counts[1]) - before.Item1 - before.Item2;
            output.WriteLine($"  guesses answered: {guesses / elapsed:F1}/s over {Guessers} connections " +
                $"({(Volatile.Read(ref counts[1]) - before.Item2) / elapsed:F1}/s of them refused unchecked)");
            await stop.CancelAsync();
            // Waits for each loop to finish its current request and close its connection before
            // the server stops. It also rethrows what a loop threw, such as a guess that signed
            // in.
            await Task.WhenAll(guessers);
        }
        finally
        {
            // The server goes first, as it works in the folder deleted next; a folder that cannot
            // be deleted for an IOException is left behind without failing the run.
            await server.DisposeAsync();
            try
            {
                Directory.Delete(folder, true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static async Task Measure(TextWriter output, string name, BenchSocket player, double seconds)
    {
        var samples = new List<double>();
        // The deadline is in Stopwatch ticks, hence the multiplication by Frequency. It is checked
        // only between requests, so a slow reply is still sampled in full.
        var end = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        while (Stopwatch.GetTimestamp() < end)
        {
            var start = Stopwatch.GetTimestamp();
            var reply = await player.RequestAsync("getFriend");
            samples.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            if (reply.HasErrors) throw new InvalidOperationException("the player's request failed: " + reply);
            // The pause lies outside the timed span, so it spaces the requests without adding to
            // the samples.
            await Task.Delay(5);
        }

        // The percentiles index into sorted samples: with 1,000 of them p50 is element 500 and p99
        // element 990. At least one sample is needed, so seconds must be positive.
        samples.Sort();
        output.WriteLine($"{name,-28} n {samples.Count,5}  p50 {samples[samples.Count / 2],7:F2} ms  p99 {samples[samples.Count * 99 / 100],7:F2}  " +
            $"max {samples[^1],7:F2}");
    }

    private static async Task Guess(StandInServer server, int index, int[] counts, CancellationToken stop)
    {
        await using var guesser = await BenchSocket.ConnectAsync(server);
        var n = 0;
        while (!stop.IsCancellationRequested)
        {
            var started = Stopwatch.GetTimestamp();
            // Index and counter together make every guessed password different, across connections
            // as well as within one.
            var guess = new DataObject().AddString("Username", "victim01")
                .AddString("Password", SeedAccounts.Md5Hex("guess-" + index + "-" + n++)).AddNumber("LoginType", 0);
            var reply = await guesser.RequestAsync("login", guess);
            var took = Stopwatch.GetElapsedTime(started);
            // a guess the limits refuse unchecked is answered "try later"; a checked one costs a hash (or a wait for its turn)
            Interlocked.Increment(ref counts[reply.ScriptData.GetInt("e") == LocalServer.Operations.AccountOperations.TryLater ? 1 : 0]);
            if (reply.ScriptData.GetInt("e") == 0) throw new InvalidOperationException("a guess signed in");
            // A 10 ms reply leaves about 23.3 ms to wait. A 50 ms reply leaves a negative rest, so
            // the next guess follows at once and the lost time is not made up.
            var rest = GuessInterval - took;
            if (rest > TimeSpan.Zero)
            {
                try
                {
                    // Cancellation cuts short only this pause, never a request under way; the
                    // catch turns it into a normal end, so Task.WhenAll does not throw for it.
                    await Task.Delay(rest, stop);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
            }
        }
    }

    /// <summary>A bare protocol socket trusting the stand-in server's authority through standard validation.</summary>
    private sealed class BenchSocket : IAsyncDisposable
    {
        private readonly ClientWebSocket socket = new();
        private readonly HttpMessageInvoker invoker;
        /// <summary>
        /// Reused for every message and never grown, so a whole message has to fit in it.
        /// </summary>
        private readonly byte[] buffer = new byte[256 * 1024];
        private int nextId;

        private BenchSocket(HttpMessageInvoker invoker) => this.invoker = invoker;

        public static async Task<BenchSocket> ConnectAsync(StandInServer server)
        {
            // Only chains ending in the server's own authority are accepted, whatever the
            // machine's store holds. Name checking still applies, so the certificate must cover
            // localhost.
            var policy = new X509ChainPolicy { TrustMode = X509ChainTrustMode.CustomRootTrust, RevocationMode = X509RevocationMode.NoCheck };
            policy.CustomTrustStore.Add(X509CertificateLoader.LoadCertificateFromFile(server.CaCertificatePath));
            var handler = new SocketsHttpHandler { SslOptions = new SslClientAuthenticationOptions { CertificateChainPolicy = policy } };
            var client = new BenchSocket(new HttpMessageInvoker(handler));
            await client.socket.ConnectAsync(new Uri($"wss://localhost:{server.Port}/socket.io/?EIO=4&transport=websocket"), client.invoker,
                CancellationToken.None);
            await client.ReceiveAsync(); // the open packet
            return client;
        }

        public async Task<OperationResponse> RequestAsync(string name, DataObject? data = null)
        {
            var id = ++nextId;
            var text = new OperationRequest { OperationCode = name, RequestId = id, scriptData = data ?? new DataObject() }.ToEncoder();
            await socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None);
            while (true)
            {
                // Frames that are no response, or answer another id, are dropped and reading goes
                // on. There is no timeout: the loop ends with the matching reply or an exception.
                var reply = Packet.Decode(await ReceiveAsync()).ToResponse();
                if (reply?.ResponseId == id) return reply;
            }
        }

        private async Task<string> ReceiveAsync()
        {
            var length = 0;
            ValueWebSocketReceiveResult result;
            do
            {
                // Each fragment lands behind the previous one: 1,000 bytes and then 24 give a
                // length of 1,024. Decoding waits for the last fragment, so a character split
                // between two stays whole.
                result = await socket.ReceiveAsync(buffer.AsMemory(length), CancellationToken.None);
                length += result.Count;
                if (result.MessageType == WebSocketMessageType.Close) throw new InvalidOperationException("the server closed the socket");
            }
            while (!result.EndOfMessage);

            return Encoding.UTF8.GetString(buffer, 0, length);
        }

        public ValueTask DisposeAsync()
        {
            // Abort drops the connection without a closing handshake, so disposal never waits for
            // the server. The invoker was handed to the socket from outside and needs its own
            // Dispose.
            socket.Abort();
            socket.Dispose();
            invoker.Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
