using System.Globalization;
using Microsoft.Xna.Framework.Graphics;
using Platform;

namespace Desktop;

/// <summary>
/// Entry point shared by the game and the widget gallery: parses the host options, checks for a display,
/// opens the window and runs <paramref name="compose"/> once to build the start-up scene.
/// </summary>
public static class DesktopApp
{
    /// <summary>
    /// Exit codes: 0 done (also after --help), 1 failed while running, 2 bad options, 3 no display or no graphics.
    /// <paramref name="programOptions"/> are the program's own rows beside the host's: --help lists both and any
    /// other argument is refused.
    /// </summary>
    public static int Run(string[] args, Action<EngineHost>? compose, string title = "Xiangqi", Action<DesktopGame>? configure = null,
        CommandLineTable? programOptions = null) =>
        Run(args, compose == null ? null : (host, _) => compose(host), title, configure, programOptions);

    /// <summary>As above; <paramref name="compose"/> also gets the arguments the host did not take for itself.</summary>
    public static int Run(string[] args, Action<EngineHost, IReadOnlyList<string>>? compose, string title = "Xiangqi", Action<DesktopGame>? configure = null,
        CommandLineTable? programOptions = null)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;

        var table = DesktopOptions.Table();
        if (programOptions != null)
            table.Include(programOptions);
        var usage = table.Usage($"usage: {AppDomain.CurrentDomain.FriendlyName} [options]");
        if (CommandLineTable.AsksForHelp(args))
        {
            Console.WriteLine(usage);
            return 0;
        }
        var options = DesktopOptions.Parse(args, out var error);
        error ??= table.Check(args);
        if (error != null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(usage);
            return 2;
        }

        var problem = DisplayCheck.Problem(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux(), out var driver);
        if (problem != null)
        {
            Console.Error.WriteLine(problem);
            return 3;
        }
        if (driver != null)
            NativeEnvironment.Set("SDL_VIDEODRIVER", driver);
        // Without sound cards ALSA can only fail, and it does so loudly on stderr; sound servers still get tried.
        if (OperatingSystem.IsLinux() && !Directory.Exists("/dev/snd") && Environment.GetEnvironmentVariable("ALSOFT_DRIVERS") is null)
            NativeEnvironment.Set("ALSOFT_DRIVERS", "-alsa,-oss");

        DesktopGame game;
        try
        {
            game = new DesktopGame(options, compose == null ? null : host => compose(host, options.Rest), title);
        }
        catch (Exception e) when (IsWindowFailure(e))
        {
            Console.Error.WriteLine($"Could not open a window: {e.Message}");
            return 3;
        }
        using (game)
        {
            configure?.Invoke(game);
            try
            {
                game.Run();
            }
            catch (Exception e) when (IsWindowFailure(e) && game.FrameCount == 0)
            {
                var display = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") ?? Environment.GetEnvironmentVariable("DISPLAY");
                Console.Error.WriteLine($"Could not open a window with OpenGL on display \"{display}\" (is it running and reachable?): {e.Message}");
                return 3;
            }
            catch (Exception e)
            {
                Console.Error.WriteLine($"The desktop host stopped on an error: {e}");
                return 1;
            }
            if (options.Stats)
                Console.WriteLine(game.StatsReport());
            if (Environment.GetEnvironmentVariable(FrameStats.FileVariable) is { Length: > 0 } statsFile)
                WriteStats(statsFile, game.StatsReport());
            if (game.Failure != null)
            {
                Console.Error.WriteLine(game.Failure);
                return 1;
            }
        }
        return 0;
    }

    /// <summary>The frame figures for whoever measures the run; a file that cannot be written is only reported.</summary>
    private static void WriteStats(string path, string report)
    {
        try
        {
            File.WriteAllText(path, report + Environment.NewLine);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"could not write the frame figures to {path}: {e.Message}");
        }
    }

    private static bool IsWindowFailure(Exception e) =>
        e is NoSuitableGraphicsDeviceException or DllNotFoundException or PlatformNotSupportedException
        || e.GetType().Name.Contains("Sdl", StringComparison.OrdinalIgnoreCase)
        || e.InnerException is { } inner && IsWindowFailure(inner);
}
