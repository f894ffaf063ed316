using Desktop;

namespace Gallery;

/// <summary>
/// Shows every engine widget in the desktop window. Besides the host's options it takes
/// --print-text-metrics: after the last frame, print the measured line counts of the gallery's texts.
/// </summary>
public static class Program
{
    public const string PrintMetricsFlag = "--print-text-metrics";

    /// <summary>Adds a picture wider than any GPU takes, to show the host survives it.</summary>
    public const string OversizedFlag = "--oversized-texture";

    public static int Main(string[] args)
    {
        var print = args.Contains(PrintMetricsFlag);
        var oversized = args.Contains(OversizedFlag);
        var hostArgs = args.Where(a => a != PrintMetricsFlag && a != OversizedFlag).ToArray();
        GalleryScene? scene = null;
        var code = DesktopApp.Run(hostArgs, host =>
        {
            scene = GalleryScene.Build(host);
            if (oversized)
                scene.AddOversizedPicture();
        }, "Widget gallery");
        if (print && scene != null && code == 0)
            foreach (var line in scene.TextMetrics())
                Console.WriteLine(line);
        return code;
    }
}
