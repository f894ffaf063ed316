using System.Diagnostics;
using System.Net.Security;
using System.Net.WebSockets;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using BenchmarkDotNet.Attributes;
using Config;
using LocalServer;
using Networking;
using Platform;
using Tavrin.MiniSingleton;

namespace Bench;

/// <summary>
/// One request's round trip on loopback TLS against the stand-in server: through the whole client path
/// (facade, queue, frame step, socket, server, frame step, success action) with pacing off and the headless
/// host ticking the client's start-up scene back to back, against the same request on a bare WebSocket.
/// Goal: the client path adds under 0.5 ms to the raw round trip. "one frame" is what a single frame of the
/// scene costs with nothing to do; the client path pays it at least twice.
/// </summary>
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class LinkRoundTripBench
{
    private LinkBenchEnvironment env = null!;

    [GlobalSetup]
    public void Setup() => env = LinkBenchEnvironment.Start();

    [GlobalCleanup]
    public void Cleanup() => env.Dispose();

    [Benchmark(Baseline = true, Description = "raw WebSocket round trip")]
    public void Raw() => env.RawRoundTrip();

    [Benchmark(Description = "client path round trip")]
    public void Client() => env.ClientRoundTrip();

    [Benchmark(Description = "one frame of the scene")]
    public void Frame() => env.Host.Tick();

    /// <summary>Stopwatch figures with percentiles (bench --link-stopwatch [rounds]).</summary>
    public static void RunStopwatch(TextWriter output, int rounds)
    {
        using var env = LinkBenchEnvironment.Start();
        Measure("warm-up", rounds / 4, env.RawRoundTrip, null);
        Measure("warm-up", rounds / 4, env.ClientRoundTrip, null);
        for (var pass = 0; pass < 2; pass++)
        {
            Measure("raw WebSocket round trip", rounds, env.RawRoundTrip, output);
            Measure("client path round trip", rounds, env.ClientRoundTrip, output);
            Measure("one frame of the scene", rounds, () => env.Host.Tick(), output);
        }

        output.WriteLine("error replies: " + env.Errors + (env.LastError is null ? "" : " (last: " + env.LastError + ")"));
    }

    private static void Measure(string name, int rounds, Action action, TextWriter? output)
    {
        var samples = new double[rounds];
        for (var i = 0; i < rounds; i++)
        {
            var start = Stopwatch.GetTimestamp();
            action();
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        Array.Sort(samples);
        output?.WriteLine($"{name,-28} mean {samples.Average(),7:F3} ms  p50 {samples[rounds / 2],7:F3}  p90 {samples[rounds * 9 / 10],7:F3}  p99 {samples[rounds * 99 / 100],7:F3}");
    }
}

/// <summary>
/// The transport's own cost per packet with no network: a socket that answers every request at once on the
/// calling thread, and a scene holding only the link and the frame clock. One op = one request queued, sent,
/// its reply decoded, matched and its action run, in one frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class TransportCostBench
{
    private HeadlessHost host = null!;
    private bool done;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.ConsoleEnabled = false;
        SingletonRegistry.ResetAll();
        ServerLinkStatics.Reset();
        host = new HeadlessHost();
        new Node("TimeManager", host.Scene.Root).AddBehaviour<TimeManager>();
        new Node("NetworkingPeer", host.Scene.Root).AddBehaviour<NetworkingPeer>();
        NetworkingPeer.SocketFactory = _ => new AnsweringSocket();
        NetworkingAPI.Init("wss://127.0.0.1/socket.io/?EIO=4&transport=websocket", 1000, 60, 10, 100_000);
        NetworkingAPI.IsAuthentication = true;
        host.Tick();
    }

    [GlobalCleanup]
    public void Cleanup() => ServerLinkStatics.Reset();

    [Benchmark(Description = "request and reply through the transport, in memory")]
    public void RoundTrip()
    {
        done = false;
        NetworkingAPI.SendOperationRequest(
            new OperationRequest().SetOperationCode("getUserUnit").SetScriptData("UserId", "u-1234"),
            true, _ => done = true, null, 1);
        while (!done)
        {
            host.Tick();
        }
    }

    [Benchmark(Description = "one frame of the link alone")]
    public void Frame() => host.Tick();

    private sealed class AnsweringSocket : IWebSocket
    {
        public IWebSocketListener? Listener { get; set; }

        public bool IsOpen => true;

        public void Connect()
        {
        }

        public bool Send(string text)
        {
            // 42["name",{"i":N,...
            var at = text.IndexOf("\"i\":", StringComparison.Ordinal) + 4;
            var end = at;
            while (end < text.Length && char.IsAsciiDigit(text[end])) end++;
            Listener?.OnMessage(this, "42[\"getUserUnit\",{\"i\":" + text[at..end] +
                ",\"r\":0,\"d\":{\"e\":0,\"DisplayName\":\"Tester\",\"IsOnline\":true,\"UserAvatar\":{\"AvatarType\":0,\"Value\":\"3\"}," +
                "\"UserCurrency\":{\"Exp\":1200},\"UserFrame\":2,\"ts\":1766841123456}}]");
            return true;
        }

        public void Close()
        {
        }

        public void Flush(TimeSpan timeout)
        {
        }
    }
}

/// <summary>A stand-in server, the client's start-up scene connected to it, and a bare WebSocket beside it.</summary>
public sealed class LinkBenchEnvironment : IDisposable
{
    private readonly string folder;
    private readonly StandInServer server;
    private readonly ClientWebSocket raw;
    private readonly byte[] buffer = new byte[64 * 1024];
    private int rawId = 1_000_000;
    private bool done;
    private long lastTick = Stopwatch.GetTimestamp();

    private LinkBenchEnvironment(string folder, StandInServer server, HeadlessHost host, ClientWebSocket raw)
    {
        this.folder = folder;
        this.server = server;
        Host = host;
        this.raw = raw;
    }

    public HeadlessHost Host { get; }

    public int Errors { get; private set; }

    public string? LastError { get; private set; }

    public static LinkBenchEnvironment Start()
    {
        var folder = Path.Combine(Path.GetTempPath(), "xq-linkbench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var server = StandInServer.StartAsync(
            new ServerOptions { Port = 0, DataFolder = Path.Combine(folder, "server"), SeedAccounts = false, PasswordIterations = 1000 },
            _ => { }).GetAwaiter().GetResult();

        AppPaths.Override = Path.Combine(folder, "client");
        Directory.CreateDirectory(AppPaths.Override);
        EngineLog.ConsoleEnabled = false;
        SingletonRegistry.ResetAll();
        ServerLinkStatics.Reset();
        Preferences.Use(new PreferenceStore(Path.Combine(AppPaths.Override, Preferences.FileName)));
        var host = new HeadlessHost();
        ClientStartup.Build(host, new StartupOptions
        {
            Args = ["--server", "127.0.0.1:" + server.Port],
            Extend = scene =>
            {
                scene.Config!.ServerMode = ServerMode.PreviewMode;
                scene.Config.sendRate = int.MaxValue; // pacing off: one request a frame
                var p = scene.Config.GameConnectionParameter;
                p.caCertificatePath = server.CaCertificatePath;
                p.reconnectDelay = 50;
                p.pingInterval = 3600;
            },
        });
        host.Tick();
        NetworkingAPI.Connect();
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (!NetworkingPeer.IsWsConnected || NetworkingPeer.ClientId == null)
        {
            if (DateTime.UtcNow > deadline) throw new InvalidOperationException("the client did not connect");
            host.Tick();
            Thread.Sleep(1);
        }

        var raw = new ClientWebSocket();
        var ca = X509Certificate2.CreateFromPem(File.ReadAllText(server.CaCertificatePath));
        raw.Options.RemoteCertificateValidationCallback = (_, certificate, _, errors) =>
        {
            if (errors == SslPolicyErrors.None) return true;
            using var chain = new X509Chain();
            chain.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
            chain.ChainPolicy.CustomTrustStore.Add(ca);
            chain.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
            return errors == SslPolicyErrors.RemoteCertificateChainErrors && chain.Build(X509CertificateLoader.LoadCertificate(certificate!.GetRawCertData()));
        };
        raw.ConnectAsync(new Uri($"wss://127.0.0.1:{server.Port}/socket.io/?EIO=4&transport=websocket"), CancellationToken.None).GetAwaiter().GetResult();
        var env = new LinkBenchEnvironment(folder, server, host, raw);
        env.ReceiveText(); // the open packet
        return env;
    }

    private static OperationRequest Request() =>
        new OperationRequest().SetOperationCode("gAC").SetScriptData("v", 1).SetScriptData("p", 0).SetScriptData("d", "0_bench-device");

    public void ClientRoundTrip()
    {
        done = false;
        NetworkingAPI.SendOperationRequest(Request(), true, _ => done = true, r =>
        {
            done = true;
            Errors++;
            LastError = r.ToString();
        }, 1);
        // frames advance by the real time between them, as in a window, so that 10 s of frame time stays 10 s
        while (!done)
        {
            var now = Stopwatch.GetTimestamp();
            Host.Tick(Stopwatch.GetElapsedTime(lastTick, now).TotalSeconds);
            lastTick = now;
        }
    }

    public void RawRoundTrip()
    {
        var request = Request();
        request.RequestId = ++rawId;
        var bytes = Encoding.UTF8.GetBytes(request.ToEncoder());
        raw.SendAsync(bytes, WebSocketMessageType.Text, true, CancellationToken.None).GetAwaiter().GetResult();
        var reply = ReceiveText();
        // decoded as the client would, so both sides pay for reading the reply
        if (Packet.Decode(reply).ToResponse()?.ResponseId != rawId) throw new InvalidOperationException("unexpected frame " + reply);
    }

    private string ReceiveText()
    {
        var length = 0;
        ValueWebSocketReceiveResult result;
        do
        {
            // spun on like the client path's frames, so neither side pays for a thread wake-up the other does not
            var receive = raw.ReceiveAsync(buffer.AsMemory(length), CancellationToken.None);
            while (!receive.IsCompleted) Thread.SpinWait(20);
            result = receive.Result;
            length += result.Count;
        }
        while (!result.EndOfMessage);

        return Encoding.UTF8.GetString(buffer, 0, length);
    }

    public void Dispose()
    {
        ServerLinkStatics.Reset();
        raw.Abort();
        raw.Dispose();
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        AppPaths.Override = null;
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }
}
