using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Rules;

namespace Bench;

/// <summary>
/// Perft from the start position in Classic (depth 4: 3,290,240 leaves; depth 5: 133,312,995) and the board
/// search from the start position. Run: dotnet run -c Release --project bench -- --filter '*RulesBench*',
/// or with --rules-stopwatch for one timed pass of each that prints leaves (nodes) per second.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 3)]
public class RulesBench
{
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
        bench.Perft4(); // warm-up and tiered compilation
        Time(output, "perft 4", bench.Perft4, leaves => leaves);
        Time(output, "perft 5", bench.Perft5, leaves => leaves);
        Time(output, "search from start", () => bench.SearchFromStart(), _ => 0);
    }

    private static void Time(TextWriter output, string name, Func<long> run, Func<long, long> nodes)
    {
        var watch = Stopwatch.StartNew();
        long result = run();
        watch.Stop();
        double seconds = watch.Elapsed.TotalSeconds;
        long n = nodes(result);
        output.WriteLine(n > 0
            ? FormattableString.Invariant($"{name}: {result:N0} leaves in {seconds:F3} s = {n / seconds:N0} leaves/s")
            : FormattableString.Invariant($"{name}: {result} root moves in {seconds:F3} s"));
    }
}
