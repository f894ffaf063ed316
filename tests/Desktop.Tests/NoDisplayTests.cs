namespace Desktop.Tests;

public class NoDisplayTests
{
    [Fact]
    public void Without_a_display_the_host_exits_non_zero_with_a_clear_message()
    {
        if (!OperatingSystem.IsLinux())
            return;
        var r = HostProcess.Run("Xiangqi.Desktop.dll", ["--frames", "1"], env =>
        {
            env.Remove("DISPLAY");
            env.Remove("WAYLAND_DISPLAY");
            env.Remove("SDL_VIDEODRIVER");
        });
        Assert.Equal(3, r.ExitCode);
        Assert.Contains("No display", r.Errors);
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
