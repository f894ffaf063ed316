using System.Numerics;

namespace Platform;

/// <summary>
/// A host for tests: a manual clock and input injection through the real routing. Creating one resets the
/// engine's static state (<see cref="EngineHost.ResetStatics"/>) and makes exceptions propagate.
/// Every input helper queues its events and runs frames so that handlers have run when it returns.
/// </summary>
public class HeadlessHost : EngineHost
{
    public const double DefaultDelta = 1.0 / 60.0;

    public HeadlessHost() : this(resetStatics: true) { }

    private HeadlessHost(bool resetStatics) : base()
    {
        if (resetStatics)
        {
            ResetStatics();
            MakeCurrent();
        }
        RethrowExceptions = true;
    }

    public void Tick(double deltaSeconds = DefaultDelta) => Frame(deltaSeconds);

    public void Tick(int frames, double deltaSeconds = DefaultDelta)
    {
        for (int i = 0; i < frames; i++) Frame(deltaSeconds);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void Run(double seconds, double deltaSeconds = DefaultDelta)
    {
        int frames = (int)Math.Ceiling(seconds / deltaSeconds - 1e-9);
        Tick(frames, deltaSeconds);
    }

    /// <summary>
    /// Ticks frames until the condition holds or <paramref name="timeoutSeconds"/> of real time pass; false on time-out.
    /// Frame time never runs ahead of real time, so frame-clock limits (time-outs against a real server) give a
    /// slow machine as long as a real one would have.
    /// </summary>
    public bool TickInRealTimeUntil(Func<bool> condition, double timeoutSeconds)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var last = TimeSpan.Zero;
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > timeoutSeconds) return false;
            Thread.Sleep(1);
            var now = watch.Elapsed;
            Frame(Math.Min(DefaultDelta, (now - last).TotalSeconds));
            last = now;
        }
        return true;
    }

    /// <summary>The draw list of the latest frame.</summary>
    public DrawList LastDrawList => DrawList;

    /// <summary>An active node by path ("Popup/Ok") or by name anywhere; throws with a clear message when absent.</summary>
    public Node GetNode(string nameOrPath) =>
        Scene.FindNode(nameOrPath) ?? throw new InvalidOperationException($"No active node \"{nameOrPath}\" in the scene.");

    /// <summary>Clicks the centre of an active node through real routing (what lies on top gets the click).
    /// Returns the node the press hit.</summary>
    public Node? Click(string nameOrPath) => Click(CentreOf(GetNode(nameOrPath)));

    public Node? Click(Node node) => Click(CentreOf(node));

    public Node? Click(Vector2 canvasPoint)
    {
        InputQueue.PointerMove(canvasPoint);
        InputQueue.PointerDown(canvasPoint);
        InputQueue.PointerUp(canvasPoint);
        Tick();
        return LastPressTarget;
    }

    /// <summary>The centre of a node in canvas pixels, after the layout behaviours have run.</summary>
    public Vector2 CentreOf(Node node)
    {
        UpdateLayout();
        return node.CanvasRect.Center;
    }

    /// <summary>Press at <paramref name="from"/>, move in <paramref name="steps"/> frames to <paramref name="to"/>, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5, double deltaSeconds = DefaultDelta)
    {
        steps = Math.Max(1, steps);
        InputQueue.PointerMove(from);
        InputQueue.PointerDown(from);
        Tick(deltaSeconds);
        for (int i = 1; i <= steps; i++)
        {
            InputQueue.PointerMove(Vector2.Lerp(from, to, i / (float)steps));
            Tick(deltaSeconds);
        }
        InputQueue.PointerUp(to);
        Tick(deltaSeconds);
    }

    public void Drag(string nameOrPath, Vector2 by, int steps = 5)
    {
        var from = CentreOf(GetNode(nameOrPath));
        Drag(from, from + by, steps);
    }

    public void Scroll(Vector2 canvasPoint, float notches)
    {
        InputQueue.Scroll(canvasPoint, notches);
        Tick();
    }

    /// <summary>Types text into the focused behaviour.</summary>
    public void TypeText(string text)
    {
        InputQueue.Text(text);
        Tick();
    }

    /// <summary>Key down and up within one frame: <see cref="Input.GetKeyDown"/> is true during it.</summary>
    public void PressKey(Key key)
    {
        InputQueue.KeyDown(key);
        InputQueue.KeyUp(key);
        Tick();
    }

    public void PressEscape() => PressKey(Key.Escape);
}
