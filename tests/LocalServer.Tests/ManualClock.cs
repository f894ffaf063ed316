/*
 * Lets a test decide when time passes: code given this TimeProvider reads a time that stands still
 * until Advance moves it. CreateTimer hands out timers that share the clock's lock, time and list,
 * and Advance picks those whose time has come and runs their callbacks before it returns.
 */
namespace LocalServer.Tests;

/// <summary>A clock that moves only when told; its timers fire as it passes their time.</summary>
public sealed class ManualClock : TimeProvider
{
    private readonly object gate = new();
    private readonly List<ManualTimer> timers = [];
    private DateTimeOffset now = DateTimeOffset.UtcNow;

    public override DateTimeOffset GetUtcNow()
    {
        lock (gate)
        {
            return now;
        }
    }

    public void Advance(TimeSpan by)
    {
        List<ManualTimer> due;
        lock (gate)
        {
            now += by;
            due = timers.Where(t => t.Due <= now).ToList();
            // Due timers are disarmed before any callback runs, so a callback that calls Change
            // keeps the new time it sets.
            foreach (var timer in due)
            {
                timer.Due = DateTimeOffset.MaxValue;
            }
        }

        // The callbacks run outside the lock, so one that waits for another thread using this
        // clock does not block that thread.
        foreach (var timer in due)
        {
            timer.Fire();
        }
    }

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new ManualTimer(this, callback, state);
        timer.Change(dueTime, period);
        lock (gate)
        {
            timers.Add(timer);
        }

        return timer;
    }

    private sealed class ManualTimer(ManualClock clock, TimerCallback callback, object? state) : ITimer
    {
        public DateTimeOffset Due { get; set; } = DateTimeOffset.MaxValue;

        public void Fire() => callback(state);

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            bool fireNow;
            lock (clock.gate)
            {
                // With the clock at 12:00:00, five seconds gives 12:00:05, while zero gives the
                // present moment and so fires straight away on the thread pool.
                Due = dueTime == Timeout.InfiniteTimeSpan ? DateTimeOffset.MaxValue : clock.now + dueTime;
                fireNow = dueTime != Timeout.InfiniteTimeSpan && Due <= clock.now;
                if (fireNow)
                {
                    Due = DateTimeOffset.MaxValue;
                }
            }

            if (fireNow)
            {
                ThreadPool.QueueUserWorkItem(_ => Fire());
            }

            return true;
        }

        public void Dispose()
        {
            lock (clock.gate)
            {
                clock.timers.Remove(this);
            }
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
