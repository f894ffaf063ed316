/*
 * Pins down the desktop host's command line and its display check on Linux. DesktopOptions.Parse
 * returns the options and reports a problem through its out parameter, which stays null on
 * success. DisplayCheck.Problem reads the environment through a lookup function, so each case can
 * be tried without touching the real variables.
 */
namespace Desktop.Tests;

public class HostOptionsTests
{
    /// <summary>
    /// A screenshot without a frame count defaults to 60 frames. Any positive count, given or
    /// defaulted, also turns throttling off.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null, 0, 540, 960)]
    [InlineData(new[] { "--screenshot", "out.png" }, "out.png", 60, 540, 960)]
    [InlineData(new[] { "--screenshot", "out.png", "--frames", "5", "--size", "720x1280" }, "out.png", 5, 720, 1280)]
    [InlineData(new[] { "--frames", "3" }, null, 3, 540, 960)]
    public void Parses_host_options(string[] args, string? screenshot, int frames, int width, int height)
    {
        var o = DesktopOptions.Parse(args, out var error);
        Assert.Null(error);
        Assert.Equal(screenshot, o.ScreenshotPath);
        Assert.Equal(frames, o.Frames);
        Assert.Equal((width, height), (o.Width, o.Height));
        Assert.Equal(frames > 0, o.Unthrottled);
    }

    [Fact]
    public void Unthrottled_runs_without_a_frame_count_until_the_tool_ends_them()
    {
        var o = DesktopOptions.Parse(["--unthrottled"], out var error);
        Assert.Null(error);
        Assert.Equal((0, true), (o.Frames, o.Unthrottled));
    }

    /// <summary>
    /// The message must name the offending option. "10x10" is well formed and still refused, so a
    /// size has a lower bound as well as a format.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-2")]
    [InlineData("--frames", "ten")]
    [InlineData("--size", "540")]
    [InlineData("--size", "10x10")]
    [InlineData("--screenshot")]
    public void Rejects_bad_values_with_a_message(params string[] args)
    {
        DesktopOptions.Parse(args, out var error);
        Assert.False(string.IsNullOrEmpty(error));
        Assert.Contains(args[0], error);
    }

    [Fact]
    public void Leaves_unknown_arguments_for_the_game_in_order()
    {
        var o = DesktopOptions.Parse(["--server", "127.0.0.1:9000", "--stats", "-v"], out var error);
        Assert.Null(error);
        Assert.True(o.Stats);
        Assert.Equal(["--server", "127.0.0.1:9000", "-v"], o.Rest);
    }

    /// <summary>
    /// With both displays set, the chosen value lists wayland before x11. An SDL_VIDEODRIVER that
    /// is already set passes the check and leaves the choice null, so nothing replaces it.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, false, null)]
    [InlineData(":0", null, null, true, "x11")]
    [InlineData(null, "wayland-0", null, true, "wayland")]
    [InlineData(":1", "wayland-0", null, true, "wayland,x11")]
    [InlineData(null, null, "offscreen", true, null)]
    public void Display_check_on_linux(string? display, string? wayland, string? sdlDriver, bool ok, string? driver)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland, ["SDL_VIDEODRIVER"] = sdlDriver };
        var problem = DisplayCheck.Problem(k => env.GetValueOrDefault(k), isLinux: true, out var chosen);
        Assert.Equal(ok, problem is null);
        Assert.Equal(driver, chosen);
        if (!ok)
            Assert.Contains("xvfb-run", problem);
    }
}
