using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;

namespace Bench;

/// <summary>
/// One whole headless frame of a screen-sized tree: about 500 nodes (10 masked, faded panels of 20 rows, each
/// row an image, a button and a text label, plus filled and sliced decorations), 200 text labels and 50
/// running tweens. Covers behaviours, tweens, layout and building the draw list.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private HeadlessHost _host = null!;

    public int NodeCount { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var font = Fonts.Default ?? throw new InvalidOperationException("The UI font was not found; run from the repository.");
        var panelSprite = new Sprite(new Texture(64, 64), border: SpriteBorder.All(16));
        var rowSprite = new Sprite(new Texture(32, 32));
        var labels = new List<Text>();
        int tweens = 0;

        for (int p = 0; p < 10; p++)
        {
            var panel = new Node("Panel" + p, _host.Scene.Root) { SizeDelta = new(1000, 1800), AnchoredPosition = new(p * 4, 0) };
            panel.AddBehaviour<CanvasGroup>().Alpha = 0.95f;
            panel.AddBehaviour<RectMask>();
            var bg = panel.AddBehaviour<Image>();
            bg.Sprite = panelSprite;
            bg.Type = ImageType.Sliced;

            for (int r = 0; r < 20; r++)
            {
                var row = new Node("Row" + r, panel)
                {
                    AnchorMin = new(0, 1),
                    AnchorMax = new(1, 1),
                    Pivot = new(0.5f, 1),
                    SizeDelta = new(-40, 80),
                    AnchoredPosition = new(0, -20 - r * 88),
                };
                row.AddBehaviour<Image>().Sprite = rowSprite;
                row.AddBehaviour<Button>();
                var labelNode = new Node("Label", row);
                labelNode.SetFullStretch();
                var label = labelNode.AddBehaviour<Text>();
                label.Font = font;
                label.FontSize = 36;
                label.Content = $"Người chơi {p * 20 + r} · 帥 將 車 馬";
                labels.Add(label);
                if (tweens < 50 && r % 4 == 0)
                {
                    row.AnchorMoveTo(new Vector2(30, row.AnchoredPosition.Y), 0.8 + tweens * 0.01).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
                    tweens++;
                }
            }
            for (int d = 0; d < 9; d++)
            {
                var deco = new Node("Deco" + d, panel) { SizeDelta = new(60, 60), AnchoredPosition = new(d * 70 - 280, 850) };
                var ring = deco.AddBehaviour<Image>();
                ring.Type = ImageType.Filled;
                ring.FillMethod = FillMethod.Radial360;
                ring.FillAmount = 0.1f * d + 0.05f;
            }
        }
        NodeCount = CountNodes(_host.Scene.Root);
        if (labels.Count != 200 || tweens != 50) throw new InvalidOperationException("Benchmark scene is not the agreed size.");
        for (int i = 0; i < 120; i++) Step();
    }

    private static int CountNodes(Node n)
    {
        int c = 1;
        foreach (var child in n.Children) c += CountNodes(child);
        return c;
    }

    private void Step()
    {
        _host.Tick();
    }

    /// <summary>A steady frame: tweens move 50 rows, layout follows, every label and image is drawn.</summary>
    [Benchmark]
    public void Frame() => Step();

    /// <summary>Number of quads in the last frame (printed by the manual run for the report).</summary>
    public int QuadCount => _host.LastDrawList.Count;

    /// <summary>A quick look without the harness: average CPU time and bytes allocated per steady frame.</summary>
    public static void Quick(int frames = 3000)
    {
        var b = new FrameBenchmark();
        b.Setup();
        var proc = System.Diagnostics.Process.GetCurrentProcess();
        for (int i = 0; i < 600; i++) b.Frame();
        var wall = new System.Diagnostics.Stopwatch();
        var cpu = proc.TotalProcessorTime;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        wall.Start();
        for (int i = 0; i < frames; i++) b.Frame();
        wall.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        proc.Refresh();
        double cpuMs = (proc.TotalProcessorTime - cpu).TotalMilliseconds / frames;
        Console.WriteLine(FormattableString.Invariant(
            $"nodes {b.NodeCount}, quads {b.QuadCount}: {wall.Elapsed.TotalMilliseconds * 1000 / frames:0.0} us wall, {cpuMs * 1000:0.0} us CPU, {(double)allocated / frames:0.##} bytes allocated per frame"));
    }
}
