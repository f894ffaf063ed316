using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using Rules;

namespace Bench;

/// <summary>
/// Perft from the start position in Classic (depth 4: 3,290,240 leaves; depth 5: 133,312,995) and the board
/// search from the start position. Run: dotnet run -c Release --project bench -- --filter '*RulesBench*'
/// (add --affinity 8 for one core), or with --rules-stopwatch for one timed pass of each that prints nodes per second.
/// </summary>
[Config(typeof(Config))]
public class RulesBench
{
    // perft 5 runs for seconds: a few timed passes are enough
    private sealed class Config : ManualConfig
    {
        public Config()
        {
            AddJob(Job.Default.WithStrategy(RunStrategy.Monitoring).WithLaunchCount(1).WithWarmupCount(1)
                .WithIterationCount(5));
            AddDiagnoser(MemoryDiagnoser.Default);
        }
    }

    private readonly Chess?[,] _start = StartLayout.CreateGrid(StartLayout.CreatePieces((int)ChineseChessMode.Classic));

    [Benchmark]
    public long Perft4() => Perft.Count(_start, Team.Red, (int)ChineseChessMode.Classic, 4);

    [Benchmark]
    public long Perft5() => Perft.Count(_start, Team.Red, (int)ChineseChessMode.Classic, 5);

    [Benchmark]
    public int SearchFromStart() => BoardSearch.Alphabeta(Team.Red, (int)ChineseChessMode.Classic, _start).Count;

    public static void RunStopwatch(TextWriter output)
    {
        var bench = new RulesBench();
        // let tiered compilation settle before timing
        var warmUp = Stopwatch.StartNew();
        while (warmUp.Elapsed.TotalSeconds < 2)
        {
            bench.Perft4();
            bench.SearchFromStart();
        }
        Time(output, "perft 4", "leaves", bench.Perft4);
        Time(output, "perft 5", "leaves", bench.Perft5);
        BoardSearch.NodesVisited = 0;
        Time(output, "search from start", "nodes", () =>
        {
            bench.SearchFromStart();
            return BoardSearch.NodesVisited;
        });
    }

    private static void Time(TextWriter output, string name, string unit, Func<long> run)
    {
        var watch = Stopwatch.StartNew();
        long nodes = run();
        double seconds = watch.Elapsed.TotalSeconds;
        output.WriteLine(FormattableString.Invariant(
            $"{name}: {nodes:N0} {unit} in {seconds:F3} s = {nodes / seconds:N0} {unit}/s"));
    }
}
