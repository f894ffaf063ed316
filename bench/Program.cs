/*
 * Chooses one bench from the first argument and leaves unmatched command lines to BenchmarkDotNet.
 * The switch uses list patterns, so a mode is taken on an exact first word and, where a pattern
 * has no "..", on an exact argument count too. Optional figures fall back to the defaults written
 * beside them and are parsed with the invariant culture. The window modes also set the process
 * exit code.
 */
using BenchmarkDotNet.Running;

namespace Bench;

public static class BenchProgram
{
    public static void Main(string[] args)
    {
        // Stopwatch modes for figures that BenchmarkDotNet would take too long to gather.
        switch (args)
        {
            // Matches a lone argument: with anything after it, the command line falls through to
            // the switcher below.
            case ["--quick-frame"]:
                FrameBenchmark.Quick();
                return;
            case ["--link-stopwatch", ..]:
                LinkRoundTripBench.RunStopwatch(Console.Out, args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 4000);
                return;
            case ["--merge-stopwatch", ..]:
                MergeBench.RunStopwatch(Console.Out, args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 20);
                return;
            case ["--bot-stopwatch", ..]:
                BotBench.RunStopwatch(Console.Out, args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 20,
                    args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 200);
                return;
            case ["--server-load", ..]:
                ServerLoadBench.RunAsync(Console.Out, args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 200,
                    args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 60).GetAwaiter().GetResult();
                return;
            case ["--guess-stopwatch", ..]:
                GuessingBench.RunStopwatch(Console.Out, args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10);
                return;
            case ["--window", ..]:
                Environment.ExitCode = WindowBench.RunAsync(Console.Out, args[1..]).GetAwaiter().GetResult();
                return;
            // Needs both a scenario and a games count. "--window-child room 100 --edition 1" gives
            // scenario "room", 100 games and the rest as ["--edition", "1"]; with three arguments
            // the rest is empty.
            case ["--window-child", var scenario, var games, ..]:
                Environment.ExitCode = WindowBenchChild.Run(scenario, int.Parse(games, System.Globalization.CultureInfo.InvariantCulture), args[3..]);
                return;
            case ["--rules-stopwatch", ..]:
                RulesBench.RunStopwatch(Console.Out);
                return;
        }
        // Reached with no arguments as well, since no pattern above matches an empty array.
        BenchmarkSwitcher.FromAssembly(typeof(BenchProgram).Assembly).Run(args);
    }
}
