/*
 * Checks that the gallery lays out text alike in both hosts. The headless scene is built in this
 * process, while the desktop one runs as a child process that prints its metrics; Parse reads both
 * into the same dictionary, keyed by node name. The static engine state behind the headless host
 * is why the class is in the "Global" collection.
 */
using System.Text.RegularExpressions;
using Gallery;
using Platform;

namespace Desktop.Tests;

[Collection("Global")]
public class TextParityTests
{
    private static Dictionary<string, (int Lines, string Width)> Parse(IEnumerable<string> lines)
    {
        var result = new Dictionary<string, (int, string)>();
        foreach (var line in lines)
        {
            // Other output lines do not match and are ignored. The width stays a string, so hosts
            // are compared on the printed tenth without a tolerance.
            var m = Regex.Match(line, @"^text (\S+) lines=(\d+) width=(\S+)$");
            if (m.Success)
                result[m.Groups[1].Value] = (int.Parse(m.Groups[2].Value), m.Groups[3].Value);
        }
        return result;
    }

    [Fact]
    public void Wrapped_vietnamese_text_has_the_same_lines_in_the_headless_and_the_desktop_host()
    {
        var host = new HeadlessHost();
        var scene = GalleryScene.Build(host);
        host.Tick(3);
        var headless = Parse(scene.TextMetrics());
        // If the sentence fitted on one line, equal counts would prove nothing about wrapping.
        Assert.True(headless["VietnameseText"].Lines > 2, "the sentence should wrap over several lines");

        if (!HostProcess.CanOpenWindow(out var xvfb))
            return; // no display and no xvfb-run: the desktop half cannot run here (CI installs xvfb)
        var run = HostProcess.Run("Xiangqi.Gallery.dll", ["--frames", "3", Gallery.Program.PrintMetricsFlag], underXvfb: xvfb);
        Assert.True(run.ExitCode == 0, $"gallery exited {run.ExitCode}: {run.Errors}");
        // A trailing carriage return would keep the pattern from matching up to the end of the
        // line.
        var desktop = Parse(run.Output.Split('\n').Select(l => l.TrimEnd('\r')));

        // Comparing the names first means the lookup below cannot miss a key.
        Assert.Equal(headless.Keys.Order(), desktop.Keys.Order());
        foreach (var (name, metrics) in headless)
            Assert.True(metrics == desktop[name], $"{name}: headless {metrics}, desktop {desktop[name]}");
    }

    [Fact]
    public void A_picture_too_large_for_the_gpu_is_skipped_with_a_warning()
    {
        if (!HostProcess.CanOpenWindow(out var xvfb))
            return;
        var run = HostProcess.Run("Xiangqi.Gallery.dll", ["--frames", "3", Gallery.Program.OversizedFlag], underXvfb: xvfb);
        Assert.True(run.ExitCode == 0, $"gallery exited {run.ExitCode}: {run.Errors}");
        Assert.Contains("\"oversized\" (40000x2) cannot be shown", run.Output + run.Errors);
    }
}
