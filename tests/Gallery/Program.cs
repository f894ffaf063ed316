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

    /// <summary>Shows the house UI kit instead of the widgets ("--kit 1" in the second edition's accent).</summary>
    public const string KitFlag = "--kit";

    public static int Main(string[] args)
    {
        var print = args.Contains(PrintMetricsFlag);
        var oversized = args.Contains(OversizedFlag);
        var kit = Array.IndexOf(args, KitFlag);
        var secondEdition = kit >= 0 && kit + 1 < args.Length && args[kit + 1] == "1";
        var hostArgs = args.Where((a, i) => a != PrintMetricsFlag && a != OversizedFlag && a != KitFlag && !(secondEdition && i == kit + 1)).ToArray();
        GalleryScene? scene = null;
        var code = DesktopApp.Run(hostArgs, host =>
        {
            if (kit >= 0)
            {
                KitSample.Build(host, secondEdition);
                return;
            }
            scene = GalleryScene.Build(host);
            if (oversized)
                scene.AddOversizedPicture();
        }, "Widget gallery", programOptions: new Platform.CommandLineTable()
            .Option(PrintMetricsFlag, null, "after the last frame, print the measured line counts of the gallery's texts")
            .Option(OversizedFlag, null, "add a picture wider than any GPU takes")
            .Option(KitFlag, null, "show the house UI kit instead of the widgets (--kit 1: the second edition's accent)"));
        if (print && scene != null && code == 0)
            foreach (var line in scene.TextMetrics())
                Console.WriteLine(line);
        return code;
    }
}
