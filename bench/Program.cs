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
        BenchmarkSwitcher.FromAssembly(typeof(BenchProgram).Assembly).Run(args);
    }
}
