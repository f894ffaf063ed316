using System.Diagnostics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Config;
using Networking;
using Platform;
using Tavrin.MiniSingleton;

namespace Bench;

/// <summary>
/// The data centre's list merges with a push far larger than the lists keep: 100,000 world-chat messages
/// ("oWC"), 100,000 events ("oE"), 50,000 mail headers ("oM") and an "oPIC" with 200,000 avatar items, each
/// handed to the dispatcher as a parsed event the way the frame step hands it. The lists start empty and keep
/// their configured newest 5,000. Goal: the 100,000-message merge under 20 ms.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class MergeBench
{
    private MergeBenchEnvironment env = null!;

    [GlobalSetup]
    public void Setup() => env = MergeBenchEnvironment.Start();

    [GlobalCleanup]
    public void Cleanup() => env.Dispose();

    [Benchmark(Description = "oWC 100,000 new messages")]
    public void WorldChat() => env.Run(env.WorldChat);

    [Benchmark(Description = "oE 100,000 new events")]
    public void Events() => env.Run(env.Events);

    [Benchmark(Description = "oM 50,000 new mail headers")]
    public void Mails() => env.Run(env.Mails);

    [Benchmark(Description = "oPIC 200,000 avatar items")]
    public void AvatarItems() => env.Run(env.AvatarItems);

    /// <summary>Stopwatch figures with percentiles (bench --merge-stopwatch [rounds]).</summary>
    public static void RunStopwatch(TextWriter output, int rounds)
    {
        using var env = MergeBenchEnvironment.Start();
        foreach (var (name, push) in new[]
        {
            ("oWC 100,000 new messages", env.WorldChat),
            ("oWC 100,000 updates of kept", env.WorldChatUpdates),
            ("oE 100,000 new events", env.Events),
            ("oM 50,000 new mail headers", env.Mails),
            ("oPIC 200,000 avatar items", env.AvatarItems),
        })
        {
            var samples = new double[rounds];
            env.Run(push);
            for (var i = 0; i < rounds; i++)
            {
                var start = Stopwatch.GetTimestamp();
                env.Run(push);
                samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }

            Array.Sort(samples);
            output.WriteLine($"{name,-30} mean {samples.Average(),8:F2} ms  p50 {samples[rounds / 2],8:F2}  max {samples[^1],8:F2}");
        }

        env.Run(env.WorldChat);
        output.WriteLine("world chat kept after a push: " + env.Center.WorldMessageItemLst.Count + " (maxListItems " + ConfigGame.DefaultMaxListItems + ")");
    }
}

/// <summary>The client's start-up scene with its data centre, and the parsed pushes.</summary>
public sealed class MergeBenchEnvironment : IDisposable
{
    private readonly string folder;

    private MergeBenchEnvironment(string folder, HeadlessHost host)
    {
        this.folder = folder;
        Host = host;
        Center = GameManager.Instance!.DataCenter!;
        WorldChat = Push("oWC", Items(100_000, ts => "{\"Ts\":" + ts + ",\"UserId\":\"u" + ts % 97 + "\",\"Msg\":\"message " + ts + "\",\"IsDel\":false}", "Msgs"));
        // the same times as the kept newest 5,000 of the first push, so every element finds its item
        WorldChatUpdates = Push("oWC", Items(100_000, ts => "{\"Ts\":" + (100_000 - 5_000 + ts % 5_000) + ",\"IsDel\":true}", "Msgs"));
        Events = Push("oE", Items(100_000, ts => "{\"Ts\":" + ts + ",\"MsgKey\":\"event_" + ts + "\",\"IsDel\":false,\"Link\":\"https://x/" + ts + "\"}", "Msgs"));
        Mails = Push("oM", Items(50_000, ts => "{\"MailId\":\"mail" + ts + "\",\"Title\":\"t\",\"SenderId\":\"s\",\"Ts\":" + ts +
            ",\"IsRecv\":false,\"IsDel\":false,\"GiftCount\":1,\"IsRead\":false}", "Mails"));
        AvatarItems = Push("oPIC", "{\"AvatarItem\":[" + string.Join(",", Enumerable.Range(0, 200_000).Select(i => i % 150_000)) + "]}");
    }

    public HeadlessHost Host { get; }

    public DataCenter Center { get; }

    public OperationEvent WorldChat { get; }

    public OperationEvent WorldChatUpdates { get; }

    public OperationEvent Events { get; }

    public OperationEvent Mails { get; }

    public OperationEvent AvatarItems { get; }

    public static MergeBenchEnvironment Start()
    {
        var folder = Path.Combine(Path.GetTempPath(), "xq-mergebench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        AppPaths.Override = folder;
        EngineLog.ConsoleEnabled = false;
        SingletonRegistry.ResetAll();
        ServerLinkStatics.Reset();
        Preferences.Use(new PreferenceStore(Path.Combine(folder, Preferences.FileName)));
        var host = new HeadlessHost();
        ClientStartup.Build(host, new StartupOptions());
        host.Tick();
        return new MergeBenchEnvironment(folder, host);
    }

    /// <summary>One push into lists emptied first (the update push runs on the lists the last push left).</summary>
    public void Run(OperationEvent push)
    {
        if (!ReferenceEquals(push, WorldChatUpdates))
        {
            Center.WorldMessageItemLst.Clear();
            Center.EventItemLst.Clear();
            Center.MailItemLst.Clear();
        }
        else if (Center.WorldMessageItemLst.Count == 0)
        {
            NetworkingAPI.OnEvent(WorldChat);
        }

        NetworkingAPI.OnEvent(push);
    }

    private static string Items(int count, Func<int, string> item, string key)
    {
        var sb = new StringBuilder("{\"" + key + "\":[");
        for (var ts = 1; ts <= count; ts++)
        {
            if (ts > 1) sb.Append(',');
            sb.Append(item(ts));
        }

        return sb.Append("]}").ToString();
    }

    private static OperationEvent Push(string name, string data) => new(name) { ScriptData = DataObject.ParseJson(data)! };

    public void Dispose()
    {
        ServerLinkStatics.Reset();
        SingletonRegistry.ResetAll();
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
