using System.Globalization;
using Platform;

namespace Desktop;

/// <summary>
/// Command-line options of the desktop host. Arguments it does not know are left for the game; the host refuses
/// those that neither its <see cref="Table"/> nor the game's rows name before it gets here.
/// </summary>
public sealed class DesktopOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int DefaultScreenshotFrames = 60;

    /// <summary>Save the window to this PNG file after <see cref="Frames"/> frames, then exit.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Exit after this many frames (0 = run until the window closes).</summary>
    public int Frames { get; init; }

    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;

    /// <summary>Print frame-time figures when the host exits.</summary>
    public bool Stats { get; init; }

    /// <summary>Fixed 1/60 s steps as fast as the machine allows without a frame count (tools that end the run themselves).</summary>
    public bool FixedStep { get; init; }

    /// <summary>Arguments the host did not consume, in their order.</summary>
    public IReadOnlyList<string> Rest { get; init; } = [];

    /// <summary>
    /// Runs as fast as the machine allows, with a fixed 1/60 s engine step, when frames are counted
    /// (screenshots and timing runs), so that the result does not depend on the machine's speed.
    /// </summary>
    public bool Unthrottled => Frames > 0 || FixedStep;

    public static DesktopOptions Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        string? screenshot = null;
        int? frames = null;
        int width = DefaultWidth, height = DefaultHeight;
        var stats = false;
        var fixedStep = false;
        var rest = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            if (a is "--screenshot" or "--frames" or "--size" && i + 1 >= args.Count)
                return Fail(out error, $"{a} needs a value");
            switch (a)
            {
                case "--screenshot":
                    screenshot = args[++i];
                    break;
                case "--frames":
                    var f = args[++i];
                    if (!int.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
                        return Fail(out error, $"--frames needs a positive whole number, not \"{f}\"");
                    frames = n;
                    break;
                case "--size":
                    var s = args[++i];
                    if (!TryParseSize(s, out width, out height))
                        return Fail(out error, $"--size needs WIDTHxHEIGHT (for example 540x960), not \"{s}\"");
                    break;
                case "--stats":
                    stats = true;
                    break;
                case "--unthrottled":
                    fixedStep = true;
                    break;
                default:
                    rest.Add(a);
                    break;
            }
        }
        return new DesktopOptions
        {
            ScreenshotPath = screenshot,
            Frames = frames ?? (screenshot is null ? 0 : DefaultScreenshotFrames),
            Width = width,
            Height = height,
            Stats = stats,
            FixedStep = fixedStep,
            Rest = rest,
        };
    }

    private static DesktopOptions Fail(out string? error, string message)
    {
        error = message;
        return new DesktopOptions();
    }

    private static bool TryParseSize(string s, out int width, out int height)
    {
        width = height = 0;
        var x = s.IndexOf('x', StringComparison.OrdinalIgnoreCase);
        return x > 0
            && int.TryParse(s.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(s.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= 8192 && height is >= 64 and <= 8192;
    }

    /// <summary>The host's options and the environment it reads; a program adds its own rows to these.</summary>
    public static CommandLineTable Table() => new CommandLineTable()
        .Option("--screenshot", "FILE", "save the window as PNG after --frames frames (default 60) and exit")
        .Option("--frames", "N", "exit after N frames, stepping the engine by exactly 1/60 s as fast as it can")
        .Option("--size", "WIDTHxHEIGHT", "initial window size (default 540x960; the canvas is letterboxed into any size)")
        .Option("--stats", null, "print frame times at exit")
        .Option("--unthrottled", null, "step the engine by exactly 1/60 s as fast as it can, with no frame count (tools)")
        .Variable(FrameStats.FileVariable, "FILE: write the frame times (main thread CPU p50/p99/max) there at exit")
        .Variable("DISPLAY", "the X display to open the window on (Linux)")
        .Variable("WAYLAND_DISPLAY", "the Wayland display, tried before DISPLAY (Linux)")
        .Variable("SDL_VIDEODRIVER", "the window system driver; set, it skips the display check")
        .Variable("ALSOFT_DRIVERS", "the sound back ends to try; without /dev/snd ALSA and OSS are left out");
}
