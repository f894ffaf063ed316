namespace Desktop;

/// <summary>
/// Decides before any window is made whether there is a display to open one on. Without this SDL may fall
/// back to an invisible driver (or fail deep inside the GL set-up with an unhelpful error).
/// </summary>
public static class DisplayCheck
{
    /// <summary>
    /// Returns null when a window can be tried, else the message to print. On Linux it also returns the
    /// SDL video driver list to use (only when the user has not chosen one).
    /// </summary>
    public static string? Problem(Func<string, string?> env, bool isLinux, out string? videoDriver)
    {
        videoDriver = null;
        if (!isLinux)
            return null;
        if (!string.IsNullOrEmpty(env("SDL_VIDEODRIVER")))
            return null; // the user picked a driver on purpose
        var wayland = !string.IsNullOrEmpty(env("WAYLAND_DISPLAY"));
        var x11 = !string.IsNullOrEmpty(env("DISPLAY"));
        if (wayland)
        {
            videoDriver = x11 ? "wayland,x11" : "wayland";
            return null;
        }
        if (x11)
        {
            videoDriver = "x11";
            return null;
        }
        return "No display: neither DISPLAY nor WAYLAND_DISPLAY is set, so no window can be opened.\n" +
               "Run from a desktop session, or under a virtual display, e.g.: xvfb-run -a dotnet run --project desktop";
    }
}
