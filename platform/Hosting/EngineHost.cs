namespace Platform;

/// <summary>When a registered frame step runs within <see cref="EngineHost.Frame"/>.</summary>
public enum FramePhase
{
    /// <summary>After input, before first-frame and frame calls.</summary>
    BeforeBehaviours,
    /// <summary>After frame calls, before after-frame calls (tweens, scheduler).</summary>
    AfterBehaviours,
    /// <summary>After after-frame calls, before destroys are applied and the draw list is built.</summary>
    AfterFrame,
}

/// <summary>
/// Owns a scene and runs its frames. One frame: advance <see cref="Time"/>; route queued input; steps of
/// <see cref="FramePhase.BeforeBehaviours"/>; first-frame calls; frame calls; steps of
/// <see cref="FramePhase.AfterBehaviours"/>; after-frame calls; steps of <see cref="FramePhase.AfterFrame"/>;
/// pending destroys; layout and the draw list.
/// </summary>
public class EngineHost
{
    private readonly List<Action>[] _steps = [[], [], []];
    private readonly InputRouter _router = new();
    private readonly DrawListBuilder _drawBuilder = new();
    private bool _quit;

    /// <summary>The host that ran the latest frame (or was created last).</summary>
    public static EngineHost? Current { get; private set; }

    /// <summary>When set, exceptions from behaviours, handlers and steps propagate instead of being reported
    /// (the headless host sets it so that tests fail loudly).</summary>
    public static bool RethrowExceptions { get; set; }

    /// <summary>An exception that a behaviour callback, input handler, frame step or draw threw; the frame goes on.
    /// Without subscribers it goes to <see cref="EngineLog.Exception(System.Exception, string)"/>.</summary>
    public static event Action<Exception, string>? ExceptionReported;

    /// <summary>Raised once per host after its behaviours heard <c>OnApplicationQuitting</c>.</summary>
    public static event Action? ApplicationQuitting;

    public Scene Scene { get; }
    public InputQueue InputQueue { get; } = new();
    /// <summary>The draw list of the latest frame; the host reuses it, so read it before the next frame.</summary>
    public DrawList DrawList { get; } = new();
    public bool HasQuit => _quit;
    /// <summary>The frame rate the application asks for; the desktop host honours it.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Raised once by <see cref="Quit"/>; the desktop host closes its window on it.</summary>
    public event Action? Quitting;

    public EngineHost()
    {
        Scene = new Scene();
        Current = this;
        EngineServices.Attach(this);
    }

    /// <summary>Makes this host and its scene the current ones (a host does this at the start of every frame).</summary>
    public void MakeCurrent()
    {
        Current = this;
        Scene.Current = Scene;
    }

    public void AddFrameStep(FramePhase phase, Action step) => _steps[(int)phase].Add(step ?? throw new ArgumentNullException(nameof(step)));

    public bool RemoveFrameStep(FramePhase phase, Action step) => _steps[(int)phase].Remove(step);

    public void Frame(double deltaSeconds)
    {
        MakeCurrent();
        Time.Advance(deltaSeconds);
        Input.BeginFrame();
        var events = InputQueue.TakeAll();
        if (events.Count > 0)
        {
            UpdateLayout(); // nodes made or changed since the last frame are hit where they will be drawn
            _router.Dispatch(Scene, events);
        }
        RunSteps(FramePhase.BeforeBehaviours);
        Scene.RunFirstFrames();
        Scene.RunFrames();
        RunSteps(FramePhase.AfterBehaviours);
        Scene.RunAfterFrames();
        RunSteps(FramePhase.AfterFrame);
        Scene.ApplyPendingDestroys();
        Scene.Compact();
        UpdateLayout();
        _drawBuilder.Build(Scene, DrawList);
    }

    private void RunSteps(FramePhase phase)
    {
        var list = _steps[(int)phase];
        for (int i = 0; i < list.Count; i++) Guard.Run(list[i], "frame step");
    }

    /// <summary>Announces the end: every created behaviour hears <c>OnApplicationQuitting</c> once, then
    /// <see cref="Quitting"/> and <see cref="ApplicationQuitting"/> are raised. Later calls do nothing.</summary>
    public void Quit()
    {
        if (_quit) return;
        _quit = true;
        Scene.RunQuitting();
        Guard.Run(() => Quitting?.Invoke(), "quitting handler");
        Guard.Run(() => ApplicationQuitting?.Invoke(), "quitting handler");
    }

    /// <summary>Runs the layout behaviours (stacks, fitters) now; the frame does this before drawing.</summary>
    public void UpdateLayout() => LayoutPass.Run(Scene.Root);

    /// <summary>The node hit by the latest pointer press (for tests and debugging).</summary>
    public Node? LastPressTarget => _router.LastPressTarget;

    /// <summary>The node whose graphic is topmost at a canvas point, as pointer routing sees it.</summary>
    public Node? HitTest(System.Numerics.Vector2 canvasPoint) => InputRouter.Raycast(Scene.Root, canvasPoint);

    /// <summary>Resets the engine's process-wide state: time, key state and focus, the sprite cache,
    /// exception handling and the quitting event's subscribers.</summary>
    public static void ResetStatics()
    {
        Time.Reset();
        Input.Reset();
        EngineServices.ResetFrameState();
        SpriteLoader.ClearCache();
        RethrowExceptions = false;
        ExceptionReported = null;
        ApplicationQuitting = null;
        Current = null;
        Scene.Current = null;
    }

    internal static void Report(Exception e, object context)
    {
        string where = context is Behaviour b ? b.ToString() : context.ToString() ?? "engine";
        var handler = ExceptionReported;
        if (handler != null) handler(e, where);
        else EngineLog.Exception(e, where);
    }
}
