using System.Globalization;
using System.Runtime.CompilerServices;

[CollectionDefinition("Global", DisableParallelization = true)]
public sealed class GlobalCollection
{
}

internal static class TestProcess
{
    [ModuleInitializer]
    internal static void Prepare()
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
        // The server runs in this process beside tests that block threads while they drive frames; a pool
        // that has to grow one thread at a time would hold its socket work back for seconds on a busy machine.
        ThreadPool.GetMinThreads(out var workers, out var io);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(io, 64));
    }
}
