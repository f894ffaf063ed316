using System.Collections;

namespace Platform;

public abstract partial class Behaviour
{
    private bool _ownsScheduledWork;

    /// <summary>
    /// Starts a coroutine owned by this behaviour: it runs at once to its first yield and stops when the
    /// behaviour is disabled, its node is deactivated, or it is destroyed. Refused (logged, not running) on a
    /// behaviour that is not active and enabled.
    /// </summary>
    public CoroutineHandle StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!IsActiveAndEnabled)
        {
            EngineLog.Warning("Coroutine not started: " + this + " is not active.");
            var refused = Scheduler.Main.Start(Empty(), this);
            return refused;
        }
        _ownsScheduledWork = true;
        return Scheduler.Main.Start(routine, this);
    }

    public void StopCoroutine(CoroutineHandle? handle)
    {
        if (handle != null && ReferenceEquals(handle.Owner, this)) handle.Stop();
    }

    /// <summary>Stops this behaviour's coroutines and cancels its scheduled calls.</summary>
    public void StopAllCoroutines()
    {
        if (!_ownsScheduledWork) return;
        Scheduler.Main.StopAll(this);
    }

    /// <summary>Runs the action once after the seconds (game time, or real time when unscaled), unless the
    /// behaviour is disabled or destroyed first.</summary>
    public ScheduledCall ScheduleCall(double seconds, Action action, bool unscaled = false)
    {
        _ownsScheduledWork = true;
        var call = Scheduler.Main.Delay(seconds, action, unscaled, this);
        if (!IsActiveAndEnabled) call.Cancel();
        return call;
    }

    /// <summary>Runs the action every interval while the behaviour stays active and enabled.</summary>
    public ScheduledCall ScheduleRepeating(double interval, Action action, double? firstDelay = null, bool unscaled = false)
    {
        _ownsScheduledWork = true;
        var call = Scheduler.Main.Repeat(interval, action, firstDelay, unscaled, this);
        if (!IsActiveAndEnabled) call.Cancel();
        return call;
    }

    private void StopScheduledWork()
    {
        if (!_ownsScheduledWork) return;
        _ownsScheduledWork = false;
        Scheduler.Main.StopAll(this);
    }

    private static IEnumerator Empty()
    {
        yield break;
    }
}
