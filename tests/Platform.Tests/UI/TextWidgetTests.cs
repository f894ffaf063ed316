/*
 * Checks a text label in two ways: by reading its layout properties and by inspecting the quads a
 * headless host draws after a tick. The Label helper builds one label with a fixed font at size 40
 * and does not tick, so tests that look at LastDrawList must tick first. Layout values are read
 * straight after a property changes, which requires the label to lay itself out again on demand.
 * The last test alters static font and asset settings and restores them when it ends.
 */
using System.Numerics;
using Platform.Tests.Text;

namespace Platform.Tests.UI;

[Collection("Global")]
public class TextWidgetTests
{
    private const string Sentence = "Xin chào, hôm nay bạn có muốn chơi cờ tướng với tôi không?";

    private static (HeadlessHost Host, Platform.Text Label) Label(string content, float width = 500, float height = 300)
    {
        var host = new HeadlessHost();
        var node = new Node("Label", host.Scene.Root) { SizeDelta = new Vector2(width, height) };
        var label = node.AddBehaviour<Platform.Text>();
        label.Font = TestFonts.Ui;
        label.FontSize = 40;
        label.Content = content;
        return (host, label);
    }

    [Fact]
    public void MeasuresLikeTheLayouterAndRelaysOutWhenTheRectChanges()
    {
        var (_, label) = Label(Sentence);
        // The layouter is called directly with the same font, size and box, so its result is the
        // yardstick for the label.
        var direct = TextLayouter.Layout(Sentence, new TextStyle(TestFonts.Ui, 40, 500, 300));
        Assert.Equal(3, label.LineCount);
        Assert.Equal(direct.FirstLineWidth, label.FirstLineWidth);
        Assert.Equal(direct.PreferredHeight, label.PreferredHeight);

        // No tick follows the resize: reading LineCount alone must notice the new width.
        label.Node.SizeDelta = new Vector2(2000, 300);
        Assert.Equal(1, label.LineCount);
        // With wrapping off, a rect of 100 no longer breaks the line, and the first line is as
        // wide as the whole text prefers to be.
        label.Wrap = false;
        label.Node.SizeDelta = new Vector2(100, 300);
        Assert.Equal(1, label.LineCount);
        Assert.Equal(label.PreferredWidth, label.FirstLineWidth, 2);
    }

    /// <summary>
    /// An expected size of 0 means the exact number depends on font metrics, so the test checks the
    /// properties of the result instead of a value.
    /// </summary>
    [Theory]
    [InlineData(false, 1600, 60, 40)] // fits: stays at its size
    [InlineData(false, 1000, 60, 0)] // a single line too wide shrinks until it fits the width
    [InlineData(true, 500, 110, 0)] // wrapped text too tall shrinks until its lines fit the height
    [InlineData(false, 40, 60, 24)] // nothing fits: the smallest allowed size
    [InlineData(true, 150, 300, 0, "Not available")] // a word cut in two does not fit, however low the lines
    public void ShrinksToTheLargestWholeSizeThatFits(bool wrap, float width, float height, float expected, string content = Sentence)
    {
        var (_, label) = Label(content, width, height);
        label.Wrap = wrap;
        label.MinFontSize = 24;
        var size = label.EffectiveFontSize;
        if (expected > 0)
        {
            Assert.Equal(expected, size);
            return;
        }
        // The upper end is 39 because these cases do not fit at 40 and must really shrink.
        Assert.InRange(size, 24, 39);
        Assert.Equal(MathF.Floor(size), size);
        Assert.True(label.PreferredHeight <= height + 0.5f && (wrap || label.PreferredWidth <= width + 0.5f), "fits");
        Assert.All(label.Layout.Lines, line => Assert.True(line.Width <= width + 0.5f));
        Assert.True(WholeWords(label, content), "no word cut in two");
        // Proves the size is the largest that fits. Raising the minimum to one above the result,
        // for example 31 after 30, forces the label to that size, where the height, the width or a
        // whole word must then fail.
        label.FontSize = 40;
        label.MinFontSize = size + 1;
        var larger = label.EffectiveFontSize;
        Assert.True(label.PreferredHeight > height + 0.5f || !wrap && label.PreferredWidth > width + 0.5f
            || !WholeWords(label, content), "one size larger does not fit");
        Assert.Equal(size + 1, larger);
    }

    /// <summary>
    /// Cuts each line out of the laid-out text by its character range and looks its pieces up among
    /// the words of the content. A word broken over two lines leaves fragments that are not in that
    /// set.
    /// </summary>
    private static bool WholeWords(Platform.Text label, string content)
    {
        var words = content.Split(' ').ToHashSet();
        var layout = label.Layout;
        return layout.Lines.All(line => layout.Text[line.CharStart..line.CharEnd].Split(' ', StringSplitOptions.RemoveEmptyEntries).All(words.Contains));
    }

    [Fact]
    public void DrawsOneQuadPerVisibleGlyphInsideTheRect()
    {
        var (host, label) = Label("Cờ tướng 帥", width: 600, height: 100);
        label.Color = Color.Black;
        host.Tick();
        var quads = host.LastDrawList.Quads.ToArray().Where(q => q.Texture != Texture.White).ToList();
        // Spaces produce no quad, so the expected count comes from the same text without them:
        // eight glyphs.
        Assert.Equal("Cờtướng帥".Length, quads.Count);
        var rect = label.Node.CanvasRect;
        foreach (var q in quads)
        {
            Assert.Equal(Color.Black, q.Color);
            Assert.Same(GlyphAtlas.Shared.Pages[0], q.Texture);
            Assert.True(q.P0.X >= rect.XMin - 1 && q.P1.X <= rect.XMax && q.P0.Y >= rect.YMin && q.P2.Y <= rect.YMax,
                $"quad {q.P0}-{q.P2} outside {rect}");
        }
        // Left to right in reading order, on one baseline row.
        Assert.True(quads.Zip(quads.Skip(1)).All(p => p.First.P0.X < p.Second.P0.X));
    }

    [Fact]
    public void MarkupColoursStayAndFadesReachEveryGlyph()
    {
        var (host, label) = Label("<color=red>A</color>B<s>C</s>");
        label.Color = Color.Black;
        host.Tick();
        // Remembered to show later that a change of colour leaves the node's rect version alone.
        int version = label.Node.RectVersion;
        var first = host.LastDrawList.Quads.ToArray();
        Assert.Equal(new Color(1, 0, 0), first[0].Color);
        Assert.Equal(Color.Black, first[1].Color);
        Assert.Contains(first, q => q.Texture == Texture.White);  // the strike bar

        // Only the alpha differs from before. It must reach the "A" as well, although its red
        // comes from the markup and not from the label.
        label.Color = new Color(0, 0, 0, 0.5f);
        host.Tick();
        var faded = host.LastDrawList.Quads.ToArray();
        Assert.Equal(0.5f, faded[0].Color.A, 3);
        Assert.Equal(0.5f, faded[1].Color.A, 3);
        Assert.Equal(version, label.Node.RectVersion);

        label.RichText = false;
        host.Tick();
        // With markup off the tags are ordinary characters. The string has no spaces, so each of
        // its 29 characters gives one quad, and no strike bar is added.
        Assert.Equal("<color=red>A</color>B<s>C</s>".Length, host.LastDrawList.Count);
    }

    [Fact]
    public void CopiesOfATemplateLayOutOnTheirOwn()
    {
        var (host, label) = Label("one");
        var copy = Node.Instantiate(label, host.Scene.Root);
        Assert.Equal(1, copy.LineCount);
        // The copy must have its own layout: changing its content gives it two lines while the
        // template keeps one.
        copy.Content = "one\ntwo";
        Assert.Equal(2, copy.LineCount);
        Assert.Equal(1, label.LineCount);
    }

    [Fact]
    public void WithoutAFontNothingIsDrawn()
    {
        Fonts.Reset();
        // Points the asset lookup at the temp folder, so that no default font is found there.
        AppPaths.AssetsOverride = Path.GetTempPath();
        var warnings = new List<string>();
        Fonts.Warning += warnings.Add;
        try
        {
            var (host, label) = Label("abc");
            label.Font = null;
            host.Tick();
            Assert.Equal(0, label.LineCount);
            Assert.Equal(0, host.LastDrawList.Count);
            // One warning is expected in total, although the label is both drawn and asked for its
            // line count.
            Assert.Single(warnings);
        }
        finally
        {
            // Both settings are static, so they are put back even when an assertion fails.
            // Otherwise later tests would run without their assets.
            AppPaths.AssetsOverride = null;
            Fonts.Reset();
        }
    }
}
