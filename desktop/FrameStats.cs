using System.Diagnostics;
using System.Globalization;

namespace Desktop;

/// <summary>CPU time of each host frame (engine frame plus drawing), for the --stats report.</summary>
public sealed class FrameStats
{
    /// <summary>Frames left out of the figures: they include JIT compilation and the first glyph rasterising.</summary>
    public const int WarmUpFrames = 10;

    private readonly List<double> _ms = new(4096);
    private readonly List<double> _engineMs = new(4096);
    private long _start;
    private double _engine;
    private readonly Stopwatch _wall = new();

    public void BeginFrame()
    {
        if (!_wall.IsRunning)
            _wall.Start();
        _start = Stopwatch.GetTimestamp();
    }

    /// <summary>The engine's part of the frame (input, behaviours, layout, draw list) ended.</summary>
    public void EngineDone() => _engine = Stopwatch.GetElapsedTime(_start).TotalMilliseconds;

    public void EndFrame()
    {
        _ms.Add(Stopwatch.GetElapsedTime(_start).TotalMilliseconds);
        _engineMs.Add(_engine);
    }

    /// <summary>The frame showed what the window already showed, so it was not drawn.</summary>
    public void SkipDraw()
    {
        _undrawn++;
        EndFrame();
    }

    /// <summary>Texture uploads to the GPU during the run (glyph pages re-uploaded count each time).</summary>
    public int Uploads { get; set; }

    private long _drawCalls, _quads, _counted;
    private int _undrawn;

    public void CountDraws(int drawCalls, int quads)
    {
        _drawCalls += drawCalls;
        _quads += quads;
        _counted++;
    }

    public int Frames => _ms.Count;

    public string Report()
    {
        var inv = CultureInfo.InvariantCulture;
        if (_ms.Count == 0)
            return "frames: 0";
        var steady = _ms.Count > WarmUpFrames ? _ms.Skip(WarmUpFrames).ToList() : [.. _ms];
        steady.Sort();
        double P(double q) => steady[Math.Min(steady.Count - 1, (int)(q * steady.Count))];
        var fps = _ms.Count / Math.Max(1e-9, _wall.Elapsed.TotalSeconds);
        var engine = _engineMs.Count > WarmUpFrames ? _engineMs.Skip(WarmUpFrames).Average() : _engineMs.Average();
        return string.Format(inv,
            "frames: {0} (first {1} left out: {2:0.0} ms in all); frame CPU ms: mean {3:0.000} (engine {8:0.000}, drawing {9:0.000}), median {4:0.000}, p95 {5:0.000}, max {6:0.000}; {7:0.0} frames/s over the run; {10} texture uploads; per drawn frame {11:0} quads in {12:0} draw calls; {13} still frames not drawn",
            _ms.Count, Math.Min(WarmUpFrames, _ms.Count), _ms.Take(WarmUpFrames).Sum(), steady.Average(), P(0.5), P(0.95), steady[^1], fps,
            engine, steady.Average() - engine, Uploads, _quads / (double)Math.Max(1, _counted), _drawCalls / (double)Math.Max(1, _counted), _undrawn);
    }
}
