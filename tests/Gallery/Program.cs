using Desktop;

namespace Gallery;

/// <summary>
/// Shows every engine widget in the desktop window. Besides the host's options it takes
/// --print-text-metrics: after the last frame, print the measured line counts of the gallery's texts.
/// </summary>
public static class Program
{
    public const string PrintMetricsFlag = "--print-text-metrics";

    public static int Main(string[] args)
    {
        var print = args.Contains(PrintMetricsFlag);
        var hostArgs = args.Where(a => a != PrintMetricsFlag).ToArray();
        GalleryScene? scene = null;
        var code = DesktopApp.Run(hostArgs, host => scene = GalleryScene.Build(host), "Widget gallery");
        if (print && scene != null && code == 0)
            foreach (var line in scene.TextMetrics())
                Console.WriteLine(line);
        return code;
    }
}
