using System.Diagnostics;
using System.Globalization;

namespace Desktop;

/// <summary>
/// Times of each host frame (engine frame plus drawing): the main thread's CPU time and the wall time, for the
/// --stats report, the frame-figure file (<see cref="FileVariable"/>) and tools that measure spans of a run
/// (<see cref="Mark"/>, <see cref="Since"/>). Kept as counts per 10 µs, so a long run takes no more memory than a short one.
/// </summary>
public sealed class FrameStats
{
    /// <summary>Frames left out of the figures: they include JIT compilation and the first glyph rasterising.</summary>
    public const int WarmUpFrames = 10;

    /// <summary>Names a file the host writes its frame figures to when it exits (off when not set).</summary>
    public const string FileVariable = "XIANGQI_FRAME_STATS";

    private readonly Histogram _cpu = new();
    private readonly Histogram _wall = new();
    private readonly Histogram _engine = new();
    private long _startWall, _startCpu;
    private double _engineMs;
    private double _warmUpMs;
    private int _frames;
    private readonly Stopwatch _run = new();

    public void BeginFrame()
    {
        if (!_run.IsRunning)
            _run.Start();
        _startWall = Stopwatch.GetTimestamp();
        _startCpu = ThreadCpu.NowNanoseconds();
    }

    /// <summary>The engine's part of the frame (input, behaviours, layout, draw list) ended.</summary>
    public void EngineDone() => _engineMs = (ThreadCpu.NowNanoseconds() - _startCpu) / 1e6;

    public void EndFrame()
    {
        var cpu = (ThreadCpu.NowNanoseconds() - _startCpu) / 1e6;
        var wall = Stopwatch.GetElapsedTime(_startWall).TotalMilliseconds;
        _frames++;
        if (_frames <= WarmUpFrames)
        {
            _warmUpMs += wall;
            return;
        }
        _cpu.Add(cpu);
        _wall.Add(wall);
        _engine.Add(_engineMs);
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

    public int Frames => _frames;

    /// <summary>Where a span starts: pass it to <see cref="Since"/> to get the figures of the frames after it.</summary>
    public FrameMark Mark() => new(_cpu.Copy(), _wall.Copy(), _engine.Copy(), _undrawn, _run.Elapsed.TotalSeconds);

    /// <summary>The figures of the steady frames ended since <paramref name="mark"/>.</summary>
    public FrameFigures Since(FrameMark mark) => new(_cpu.Minus(mark.Cpu), _wall.Minus(mark.Wall), _engine.Minus(mark.Engine),
        _undrawn - mark.Undrawn, _run.Elapsed.TotalSeconds - mark.Seconds);

    /// <summary>The figures of every steady frame of the run.</summary>
    public FrameFigures All() => new(_cpu.Copy(), _wall.Copy(), _engine.Copy(), _undrawn, _run.Elapsed.TotalSeconds);

    public string Report()
    {
        var inv = CultureInfo.InvariantCulture;
        if (_frames == 0)
            return "frames: 0";
        var all = All();
        return string.Format(inv,
            "frames: {0} (first {1} left out: {2:0.0} ms in all); {3}; {4:0.0} frames/s over the run; {5} texture uploads; per drawn frame {6:0} quads in {7:0} draw calls",
            _frames, Math.Min(WarmUpFrames, _frames), _warmUpMs, all, _frames / Math.Max(1e-9, _run.Elapsed.TotalSeconds), Uploads,
            _quads / (double)Math.Max(1, _counted), _drawCalls / (double)Math.Max(1, _counted));
    }

    /// <summary>Counts of frame times per 10 µs up to 1 s; longer frames count in the last bucket, their exact maximum kept.</summary>
    public sealed class Histogram
    {
        private const double BucketMs = 0.01;
        private const int Buckets = 100_000;
        private readonly int[] _counts;

        public Histogram() => _counts = new int[Buckets];

        private Histogram(int[] counts, long count, double sum, double max)
        {
            _counts = counts;
            Count = count;
            Sum = sum;
            Max = max;
        }

        public long Count { get; private set; }
        public double Sum { get; private set; }
        public double Max { get; private set; }

        public void Add(double ms)
        {
            _counts[Math.Clamp((int)(ms / BucketMs), 0, Buckets - 1)]++;
            Count++;
            Sum += ms;
            Max = Math.Max(Max, ms);
        }

        public Histogram Copy() => new((int[])_counts.Clone(), Count, Sum, Max);

        /// <summary>The frames counted here and not in <paramref name="earlier"/> (a copy taken before); the maximum is the larger bucket's top.</summary>
        public Histogram Minus(Histogram earlier)
        {
            var counts = new int[Buckets];
            var top = -1;
            for (var i = 0; i < Buckets; i++)
            {
                counts[i] = _counts[i] - earlier._counts[i];
                if (counts[i] > 0)
                    top = i;
            }
            // the exact maximum is known only when the newest frames hold it; else the top bucket's upper edge
            var max = top < 0 ? 0 : Max > earlier.Max ? Max : Math.Min(Max, (top + 1) * BucketMs);
            return new Histogram(counts, Count - earlier.Count, Sum - earlier.Sum, max);
        }

        /// <summary>The time below which that share of the frames fell (the upper edge of its bucket).</summary>
        public double Quantile(double q)
        {
            if (Count == 0)
                return 0;
            var rank = (long)Math.Ceiling(q * Count);
            long seen = 0;
            for (var i = 0; i < Buckets; i++)
            {
                seen += _counts[i];
                if (seen >= Math.Max(1, rank))
                    return i == Buckets - 1 ? Max : Math.Min(Max, (i + 1) * BucketMs);
            }
            return Max;
        }

        public double Mean => Count == 0 ? 0 : Sum / Count;

        public long CountOver(double ms)
        {
            long n = 0;
            for (var i = (int)Math.Ceiling(ms / BucketMs); i < Buckets; i++)
                n += _counts[i];
            return n;
        }
    }
}

/// <summary>A point of a run that <see cref="FrameStats.Since"/> measures from.</summary>
public sealed class FrameMark
{
    internal FrameMark(FrameStats.Histogram cpu, FrameStats.Histogram wall, FrameStats.Histogram engine, int undrawn, double seconds)
    {
        Cpu = cpu;
        Wall = wall;
        Engine = engine;
        Undrawn = undrawn;
        Seconds = seconds;
    }

    internal FrameStats.Histogram Cpu { get; }
    internal FrameStats.Histogram Wall { get; }
    internal FrameStats.Histogram Engine { get; }
    internal int Undrawn { get; }
    internal double Seconds { get; }
}

/// <summary>Frame figures of a span of a run: the main thread's CPU time per frame (engine and drawing) and the wall time.</summary>
public sealed class FrameFigures
{
    internal FrameFigures(FrameStats.Histogram cpu, FrameStats.Histogram wall, FrameStats.Histogram engine, int undrawn, double seconds)
    {
        Frames = cpu.Count;
        CpuP50 = cpu.Quantile(0.5);
        CpuP99 = cpu.Quantile(0.99);
        CpuMax = cpu.Max;
        CpuMean = cpu.Mean;
        EngineMean = engine.Mean;
        WallP50 = wall.Quantile(0.5);
        WallP99 = wall.Quantile(0.99);
        WallMax = wall.Max;
        Over8Ms = cpu.CountOver(8);
        Undrawn = undrawn;
        Seconds = seconds;
    }

    public long Frames { get; }
    public double CpuP50 { get; }
    public double CpuP99 { get; }
    public double CpuMax { get; }
    public double CpuMean { get; }
    public double EngineMean { get; }
    public double WallP50 { get; }
    public double WallP99 { get; }
    public double WallMax { get; }

    /// <summary>Frames whose CPU time passed 8 ms (at 120 frames a second a frame has that much).</summary>
    public long Over8Ms { get; }

    public int Undrawn { get; }
    public double Seconds { get; }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "{0} frames; frame CPU ms{1}: p50 {2:0.00}, p99 {3:0.00}, max {4:0.00}, mean {5:0.00} (engine {6:0.00}), {7} over 8 ms; wall ms: p50 {8:0.00}, p99 {9:0.00}, max {10:0.00}; {11} still frames not drawn",
        Frames, ThreadCpu.Measures ? " (main thread)" : " (wall clock: no thread CPU clock here)", CpuP50, CpuP99, CpuMax, CpuMean, EngineMean, Over8Ms,
        WallP50, WallP99, WallMax, Undrawn);
}
