namespace Platform;

/// <summary>Wires the services into a host's frame and offers their test resets.</summary>
public static class EngineServices
{
    private sealed class EngineClock : IFrameClock
    {
        public double Time => Platform.Time.TimeSinceStart;
        public double UnscaledTime => Platform.Time.UnscaledTimeSinceStart;
        public long Frame => Platform.Time.FrameCount;
    }

    private static readonly EngineClock Clock = new();

    /// <summary>The clock of the engine's frame: scaled and unscaled time and the frame count.</summary>
    public static IFrameClock FrameClock => Clock;

    /// <summary>
    /// Runs worker-thread posts before the behaviours, tweens and the scheduler after them, saves the
    /// preferences when the host quits, and lets <see cref="Device.Quit"/> quit this host.
    /// </summary>
    internal static void Attach(EngineHost host)
    {
        MainThread.Attach();
        Scheduler.Main.Clock = Clock;
        Tweens.IsTargetGone ??= IsGone;
        host.AddFrameStep(FramePhase.BeforeBehaviours, DrainMainThread);
        host.AddFrameStep(FramePhase.AfterBehaviours, StepTweensAndScheduler);
        host.Quitting += Preferences.SaveIfOpen;
        Device.QuitHandler = host.Quit;
    }

    private static void DrainMainThread() => MainThread.Drain();

    private static void StepTweensAndScheduler()
    {
        Tweens.Step(Time.DeltaTime, Time.UnscaledDeltaTime);
        Scheduler.Main.Step();
    }

    private static bool IsGone(object target) =>
        target is Node { IsDestroyed: true } || target is Behaviour { IsDestroyed: true };

    /// <summary>Drops running tweens, coroutines, timed calls and queued posts (a new host, tests).</summary>
    public static void ResetFrameState()
    {
        Tweens.Reset();
        Scheduler.Reset(Clock);
        MainThread.Reset();
    }

    /// <summary>Every service back to its start state: frame state, preferences, audio, device, platform
    /// services. Tests pair it with <see cref="AppPaths.Override"/>.</summary>
    public static void Reset()
    {
        ResetFrameState();
        Preferences.Reset();
        Audio.Reset();
        AudioClips.Reset();
        Device.Reset();
        PlatformServices.Reset();
    }
}
