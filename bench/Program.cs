using BenchmarkDotNet.Running;

namespace Bench;

public static class BenchProgram
{
    public static void Main(string[] args)
    {
        if (args is ["--quick-frame"])
        {
            FrameBenchmark.Quick();
            return;
        }
        if (args.Length > 0 && args[0] == "--rules-stopwatch")
        {
            RulesBench.RunStopwatch(Console.Out);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(BenchProgram).Assembly).Run(args);
    }
}
