using System.Globalization;
using System.Runtime.CompilerServices;

[CollectionDefinition("Global", DisableParallelization = true)]
public class GlobalCollection
{
}

internal static class TestCulture
{
    [ModuleInitializer]
    internal static void UseInvariantCulture()
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
        // The stand-in server runs in this process beside tests that block threads while they drive frames;
        // a pool that has to grow one thread at a time would hold its socket work back on a busy machine.
        ThreadPool.GetMinThreads(out var workers, out var io);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(io, 64));
    }
}
