/*
 * Starts the real desktop program as a child process and checks that start-up failures end in a
 * fixed exit code and a readable message: 3 when no window can be opened, 2 for bad options.
 */
namespace Desktop.Tests;

public class NoDisplayTests
{
    [Theory]
    [InlineData(null, "No display")]
    [InlineData(":97", "Could not open a window")] // set, but no server behind it
    public void Without_a_display_the_host_exits_non_zero_with_a_clear_message(string? display, string message)
    {
        if (!OperatingSystem.IsLinux())
            return;
        var r = HostProcess.Run("Xiangqi.Desktop.dll", ["--frames", "1"], env =>
        {
            env["DISPLAY"] = display;
            // Cleared so that the Wayland or SDL settings of the machine running the tests cannot
            // provide a display after all.
            env.Remove("WAYLAND_DISPLAY");
            env.Remove("SDL_VIDEODRIVER");
        });
        Assert.Equal(3, r.ExitCode);
        Assert.Contains(message, r.Errors);
        Assert.DoesNotContain("Unhandled exception", r.Errors);
    }

    [Fact]
    public void Bad_options_exit_with_usage()
    {
        var r = HostProcess.Run("Xiangqi.Desktop.dll", ["--frames", "soon"]);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--frames needs a positive whole number", r.Errors);
        Assert.Contains("--screenshot FILE", r.Errors);
    }
}
