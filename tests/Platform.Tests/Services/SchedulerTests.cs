/*
 * Tests the coroutine scheduler with a hand-driven clock, and the queue that carries work to the
 * main thread. No host is involved: Frame advances the clock and then steps the scheduler, so a
 * test decides exactly how much game time and real time passes. Most routines come from Steps,
 * whose log shows how far they have got. MainThread is static, so its test sits apart in the
 * "Global" collection and empties the queue first.
 */
using System.Collections;

namespace Platform.Tests.Services;

public sealed class SchedulerTests
{
    private readonly ManualFrameClock _clock = new();
    private readonly CoroutineScheduler _scheduler;

    public SchedulerTests() => _scheduler = new CoroutineScheduler(_clock);

    /// <summary>
    /// The clock must move before the step, as waits are compared with the new time. Unless given,
    /// real time advances as much as game time; Frame(0, 0.25) acts as a paused game.
    /// </summary>
    private void Frame(double dt = 0.25, double? unscaled = null)
    {
        _clock.Advance(dt, unscaled ?? dt);
        _scheduler.Step();
    }

    /// <summary>
    /// Yields the given values in turn and logs "after i" once value i has been waited for. A lone
    /// null argument would be taken as the array itself and fail on Length, so pass at least two
    /// values or an explicit array.
    /// </summary>
    private static IEnumerator Steps(List<string> log, params object?[] yields)
    {
        log.Add("begin");
        for (var i = 0; i < yields.Length; i++)
        {
            yield return yields[i];
            log.Add("after " + i);
        }
        log.Add("end");
    }

    [Fact]
    public void Runs_at_once_up_to_the_first_yield_and_waits_a_frame_for_null()
    {
        var log = new List<string>();
        // Start runs the routine to its first yield before returning; two nulls then take two
        // frames.
        var handle = _scheduler.Start(Steps(log, null, null));
        Assert.Equal(new[] { "begin" }, log);
        Frame();
        Assert.Equal(new[] { "begin", "after 0" }, log);
        Frame();
        Assert.Equal("end", log[^1]);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void Wait_seconds_counts_game_time_and_unscaled_wait_counts_real_time_under_time_scale_zero()
    {
        var log = new List<string>();
        _scheduler.Start(Steps(log, new WaitSeconds(1)));
        var unscaledLog = new List<string>();
        _scheduler.Start(Steps(unscaledLog, new WaitSecondsUnscaled(1)));

        // Eight frames of 0.25 give two real seconds and no game time, so just the unscaled wait
        // can end.
        for (var i = 0; i < 8; i++) Frame(0, 0.25); // paused game
        Assert.DoesNotContain("end", log);
        Assert.Contains("end", unscaledLog);

        Frame(0.5);
        Assert.DoesNotContain("end", log);
        Frame(0.5);
        Assert.Contains("end", log);
    }

    [Fact]
    public void Wait_seconds_resumes_on_the_frame_that_reaches_the_time_at_sixty_frames_per_second()
    {
        var log = new List<string>();
        _scheduler.Start(Steps(log, new WaitSeconds(1)));
        // Sixty additions of 1/60 need not make exactly 1 in floating point. The wait must still
        // end on frame 60, neither one frame early nor one late.
        for (var i = 0; i < 59; i++) Frame(1 / 60.0);
        Assert.DoesNotContain("end", log);
        Frame(1 / 60.0);
        Assert.Contains("end", log);
    }

    [Fact]
    public void Wait_until_is_checked_once_a_frame_from_the_next_frame_on()
    {
        var log = new List<string>();
        var open = true;
        var checks = 0;
        _scheduler.Start(Steps(log, new WaitUntil(() =>
        {
            checks++;
            return open;
        })));
        // The condition is true already, yet Start must not look at it.
        Assert.Equal(0, checks);
        open = false;
        Frame();
        Frame();
        Assert.Equal(2, checks);
        Assert.DoesNotContain("end", log);
        open = true;
        Frame();
        Assert.Contains("end", log);
    }

    [Fact]
    public void Nested_routines_run_inside_their_parent_and_a_handle_can_be_awaited()
    {
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner begin");
            yield return new WaitSeconds(0.5);
            log.Add("inner end");
        }

        IEnumerator Empty()
        {
            log.Add("empty");
            yield break;
        }

        IEnumerator Outer()
        {
            yield return Empty(); // finishes without waiting
            log.Add("after empty");
            yield return Inner();
            log.Add("outer end");
        }

        var outer = _scheduler.Start(Outer());
        // Empty finishes inside Start without costing a frame, so the outer routine goes straight
        // on to Inner and stops at its wait.
        Assert.Equal(new[] { "empty", "after empty", "inner begin" }, log);
        var waiterLog = new List<string>();
        _scheduler.Start(Steps(waiterLog, outer));
        Frame();
        Assert.DoesNotContain("inner end", log);
        // The second 0.25 s frame completes the 0.5 s wait, and the outer routine goes on in the
        // same frame as its inner one ends.
        Frame();
        Assert.Equal(new[] { "empty", "after empty", "inner begin", "inner end", "outer end" }, log);
        Assert.Contains("end", waiterLog); // same frame: the waiter comes after the awaited routine
    }

    [Fact]
    public void Stopping_ends_the_routine_runs_its_finally_blocks_and_stops_only_that_owner()
    {
        var cleaned = new List<string>();
        var log = new List<string>();
        IEnumerator Guarded(string name)
        {
            try
            {
                while (true)
                {
                    log.Add(name);
                    yield return null;
                }
            }
            finally
            {
                // The loop never ends by itself, so this runs only when the scheduler disposes of
                // the stopped routine.
                cleaned.Add(name);
            }
        }

        var ownerA = new object();
        var ownerB = new object();
        var a = _scheduler.Start(Guarded("a"), ownerA);
        _scheduler.Start(Guarded("a2"), ownerA);
        var b = _scheduler.Start(Guarded("b"), ownerB);
        var call = _scheduler.Delay(1, () => log.Add("call"), owner: ownerA);
        Frame();
        _scheduler.StopAll(ownerA);
        Assert.False(a.IsRunning);
        Assert.False(call.IsPending);
        // Sorted, so the order in which an owner's routines are stopped does not matter.
        Assert.Equal(new[] { "a", "a2" }, cleaned.Order());
        log.Clear();
        // Goes past the 1 s at which the cancelled call was due; just the other owner's routine
        // may log.
        Frame(1);
        Assert.Equal(new[] { "b" }, log);
        b.Stop();
        Frame();
        Assert.Equal(new[] { "b" }, log);
        Assert.Equal(0, _scheduler.RunningCount);
    }

    [Fact]
    public void A_routine_may_stop_itself_and_a_throwing_routine_is_logged_and_stopped()
    {
        var log = new List<string>();
        CoroutineHandle? self = null;
        IEnumerator StopsItself()
        {
            // Waiting a frame first lets Start return and self be assigned before it is used.
            yield return null;
            self!.Stop();
            log.Add("after stop"); // runs to the next yield, as the stop is seen there
            yield return null;
            log.Add("never");
        }

        IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("broken routine");
        }

        self = _scheduler.Start(StopsItself());
        using var capture = EngineLog.Capture();
        var broken = _scheduler.Start(Throws());
        Frame();
        // The second frame would log "never" if the stop had been ignored.
        Frame();
        Assert.Equal(new[] { "after stop" }, log);
        Assert.False(broken.IsRunning);
        Assert.True(capture.Contains(LogLevel.Exception, "broken routine"));
    }

    [Fact]
    public void Delayed_and_repeated_calls()
    {
        var log = new List<string>();
        _scheduler.Delay(0, () => log.Add("zero"));
        _scheduler.Delay(0.5, () => log.Add("half"));
        _scheduler.Delay(0.5, () => log.Add("real half"), unscaled: true);
        var repeat = _scheduler.Repeat(1, () => log.Add("tick"));
        var cancelled = _scheduler.Delay(0.25, () => log.Add("cancelled"));
        cancelled.Cancel();
        Assert.Empty(log); // nothing runs before the next frame

        // Game time stands still while half a real second passes, so the zero delay and the
        // unscaled call are due and "half" is not.
        Frame(0, 0.5);
        Assert.Equal(new[] { "zero", "real half" }, log);
        log.Clear();
        Frame(0.5);
        // Game time reaches 0.5 and then 1, which brings "half" and the first repeat. The
        // cancelled call's 0.25 s is also past.
        Frame(0.5);
        Assert.Equal(new[] { "half", "tick" }, log);
        log.Clear();
        Frame(3.5); // a long frame runs a repeat once, not once per missed interval
        Assert.Equal(new[] { "tick" }, log);
        Frame(0.5);
        // One more second of game time brings exactly one further tick, so the missed ones are not
        // made up later.
        Frame(0.5);
        Assert.Equal(new[] { "tick", "tick" }, log);
        repeat.Cancel();
        Frame(2);
        Assert.Equal(2, log.Count);
        // The cancelled calls must be gone from the list too, not just silent.
        Assert.Equal(0, _scheduler.PendingCallCount);
    }
}

[Collection("Global")]
public sealed class MainThreadTests
{
    [Fact]
    public void Main_thread_queue_runs_posts_from_workers_once_per_drain()
    {
        // The queue is shared by the whole process; posts left by another test would change the
        // counts.
        MainThread.Reset();
        var ran = new System.Collections.Concurrent.ConcurrentBag<int>();
        var late = 0;
        // The loop returns after all its posts are queued, so the drain below sees the full 100.
        Parallel.For(0, 100, i => MainThread.Post(() =>
        {
            ran.Add(i);
            if (i == 0) MainThread.Post(() => late++);
        }));
        using var capture = EngineLog.Capture();
        MainThread.Post(() => throw new InvalidOperationException("bad post"));
        // The 100 posts and the failing one make 101. The exception is logged and does not leave
        // Drain, and the failed post is still counted.
        Assert.Equal(101, MainThread.Drain());
        Assert.Equal(100, ran.Count);
        Assert.Equal(0, late); // posted while draining: next frame
        Assert.True(capture.Contains(LogLevel.Exception, "bad post"));
        MainThread.Drain();
        Assert.Equal(1, late);
    }
}
