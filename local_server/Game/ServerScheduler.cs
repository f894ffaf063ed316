using Microsoft.Extensions.Logging;

namespace LocalServer.Game;

/// <summary>A call the scheduler will make; cancelling it is safe at any time under the state lock.</summary>
public sealed class ScheduledCall
{
    internal ScheduledCall(DateTimeOffset due, Action action)
    {
        Due = due;
        Action = action;
    }

    public DateTimeOffset Due { get; }

    internal Action Action { get; }

    public bool IsCancelled { get; private set; }

    public void Cancel() => IsCancelled = true;
}

/// <summary>
/// Delayed calls (game clocks, the opponent's arrival, disconnect grace) on the server's clock. Each call runs
/// under the server's state lock, like an operation handler, so game state needs no locks of its own. Calls
/// are only scheduled under that lock. One timer of the clock is armed for the earliest call, so a test clock
/// that is moved by hand drives them all.
/// </summary>
public sealed class ServerScheduler : IDisposable
{
    private readonly ServerState server;
    private readonly PriorityQueue<ScheduledCall, (DateTimeOffset Due, long Order)> queue = new();
    private readonly ITimer timer;
    private long order;
    private volatile bool disposed;

    public ServerScheduler(ServerState server)
    {
        this.server = server;
        timer = server.Clock.CreateTimer(_ => _ = RunDueAsync(), null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
    }

    /// <summary>Calls waiting, cancelled ones included until their time passes.</summary>
    public int Pending => queue.Count;

    /// <summary>Whether a call's time has come and it has not run yet (read under the state lock).</summary>
    public bool HasDue => queue.TryPeek(out _, out var head) && head.Due <= server.Clock.GetUtcNow();

    public ScheduledCall After(TimeSpan delay, Action action) =>
        At(server.Clock.GetUtcNow() + (delay < TimeSpan.Zero ? TimeSpan.Zero : delay), action);

    public ScheduledCall AtMs(long unixMs, Action action) => At(DateTimeOffset.FromUnixTimeMilliseconds(unixMs), action);

    public ScheduledCall At(DateTimeOffset due, Action action)
    {
        var call = new ScheduledCall(due, action);
        var earliest = queue.TryPeek(out _, out var head) ? head.Due : DateTimeOffset.MaxValue;
        queue.Enqueue(call, (due, order++));
        if (due < earliest)
        {
            Arm(due);
        }

        return call;
    }

    private void Arm(DateTimeOffset due)
    {
        if (disposed)
        {
            return;
        }

        var wait = due - server.Clock.GetUtcNow();
        try
        {
            timer.Change(wait < TimeSpan.Zero ? TimeSpan.Zero : wait, Timeout.InfiniteTimeSpan);
        }
        catch (ObjectDisposedException)
        {
            // the server is stopping
        }
    }

    private async Task RunDueAsync()
    {
        if (disposed)
        {
            return;
        }

        try
        {
            await server.Lock.WaitAsync();
        }
        catch (ObjectDisposedException)
        {
            return;
        }

        try
        {
            var now = server.Clock.GetUtcNow();
            while (!disposed && queue.TryPeek(out var call, out var key) && key.Due <= now)
            {
                queue.Dequeue();
                if (call.IsCancelled)
                {
                    continue;
                }

                try
                {
                    call.Action();
                }
                catch (Exception e)
                {
                    server.Log.LogError(e, "A scheduled call failed");
                }
            }

            if (queue.TryPeek(out _, out var next))
            {
                Arm(next.Due);
            }
        }
        finally
        {
            server.Lock.Release();
        }
    }

    public void Dispose()
    {
        disposed = true;
        timer.Dispose();
    }
}
