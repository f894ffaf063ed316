using System.Collections;

namespace Platform;

/// <summary>The process-wide scheduler on the main thread; the host steps it once a frame.</summary>
public static class Scheduler
{
    private static readonly ManualFrameClock DefaultClock = new();

    public static CoroutineScheduler Main { get; private set; } = new(DefaultClock);

    /// <summary>Starts a coroutine that belongs to no behaviour (it runs until it ends or is stopped).</summary>
    public static CoroutineHandle Start(IEnumerator routine) => Main.Start(routine);

    public static ScheduledCall Delay(double seconds, Action action, bool unscaled = false) =>
        Main.Delay(seconds, action, unscaled);

    public static ScheduledCall Repeat(double interval, Action action, double? firstDelay = null, bool unscaled = false) =>
        Main.Repeat(interval, action, firstDelay, unscaled);

    public static void StopAll(object owner) => Main.StopAll(owner);

    /// <summary>Everything stopped, back on a fresh clock (tests); a host attaches its own clock after this.</summary>
    public static void Reset(IFrameClock? clock = null)
    {
        Main.Clear();
        Main = new CoroutineScheduler(clock ?? new ManualFrameClock());
    }
}
