using System.Collections.Concurrent;

namespace Platform;

/// <summary>
/// Hands work from worker threads (socket, HTTP) to the main thread: <see cref="Post"/> from any thread, and
/// the host runs the queued actions once a frame. Actions posted while the queue runs wait for the next frame.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> Queue = new();
    private static int _mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>True on the thread that last called <see cref="Attach"/> (the host's thread).</summary>
    public static bool IsCurrent => Environment.CurrentManagedThreadId == _mainThreadId;

    public static int PendingCount => Queue.Count;

    /// <summary>Marks the calling thread as the main thread.</summary>
    public static void Attach() => _mainThreadId = Environment.CurrentManagedThreadId;

    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Queue.Enqueue(action);
    }

    /// <summary>Runs the actions queued so far; a failing action is logged and the rest still run.</summary>
    public static int Drain()
    {
        var count = Queue.Count;
        var ran = 0;
        while (ran < count && Queue.TryDequeue(out var action))
        {
            ran++;
            try
            {
                action();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e, "Main-thread action failed");
            }
        }
        return ran;
    }

    /// <summary>Drops queued actions (tests).</summary>
    public static void Reset() => Queue.Clear();
}
