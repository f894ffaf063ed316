/*
 * Checks GlyphAtlas, which rasterises glyphs into shared RGBA pages and hands back their texture
 * coordinates, size and offset from the baseline. Some tests read the page pixels through Inspect,
 * others compare cached entries, and the last two follow a glyph from TextLayouter through Get to
 * GlyphRect. Between them they hold the atlas to whole-pixel raster sizes, to rectangles that
 * never overlap, and to drawn sizes that follow the layout and not the bitmap.
 */
namespace Platform.Tests.Text;

public class GlyphAtlasTests
{
    private static FontFace Ui => TestFonts.Ui;

    /// <summary>
    /// Turns the texture coordinates back into pixels and scans the glyph's rectangle plus a
    /// one-pixel border. The glyph must not be empty, since it needs a page, and must lie at least
    /// one pixel inside the page or the index leaves its row.
    /// </summary>
    private static (int Covered, int OutsideCovered, bool AllWhite) Inspect(AtlasGlyph g)
    {
        var page = g.Page!;
        int x0 = (int)MathF.Round(g.U0 * page.Width), y0 = (int)MathF.Round(g.V0 * page.Height);
        int covered = 0, outside = 0;
        bool white = true;
        for (int y = y0 - 1; y <= y0 + g.Height; y++)
        {
            for (int x = x0 - 1; x <= x0 + g.Width; x++)
            {
                // Four bytes a pixel, row by row, with alpha last.
                int o = (y * page.Width + x) * 4;
                bool inside = x >= x0 && x < x0 + g.Width && y >= y0 && y < y0 + g.Height;
                if (page.Pixels[o + 3] > 0)
                {
                    if (inside) covered++; else outside++;
                }
                // Checked on transparent pixels and on the border as well: coverage lives in alpha
                // alone, so colour must stay white where nothing is drawn.
                white &= page.Pixels[o] == 255 && page.Pixels[o + 1] == 255 && page.Pixels[o + 2] == 255;
            }
        }
        return (covered, outside, white);
    }

    [Fact]
    public void GlyphsRasteriseAsWhiteCoverageInsideTheirRect()
    {
        var atlas = new GlyphAtlas();
        foreach (var (face, ch) in new[] { (Ui, '帥'), (Ui, 'ệ'), (TestFonts.Cff, '將') })
        {
            var g = atlas.Get(face, face.GlyphIndex(ch), 32);
            Assert.False(g.IsEmpty);
            var (covered, outside, white) = Inspect(g);
            // At least an eighth of the box must be inked, enough to tell a real glyph from a few
            // stray pixels.
            Assert.True(covered > g.Width * g.Height / 8, $"{ch}: {covered} covered of {g.Width}x{g.Height}");
            Assert.Equal(0, outside);
            Assert.True(white);
            // Y grows downwards, so a negative offset starts above the baseline.
            Assert.True(g.OffsetY < 0, "the glyph rises above the baseline");
        }
        Assert.Single(atlas.Pages);
    }

    [Fact]
    public void SizesQuantiseToWholePixelsAndRepeatsComeFromTheCache()
    {
        var atlas = new GlyphAtlas();
        int a = Ui.GlyphIndex('a');
        var first = atlas.Get(Ui, a, 24.2f);
        // Taken before the second request. 24.2 and 23.8 both round to 24, so that request must
        // find the cached bitmap and leave the page untouched.
        int version = first.Page!.Version;
        var same = atlas.Get(Ui, a, 23.8f);
        Assert.Equal((first.U0, first.V0, first.RasterSize), (same.U0, same.V0, same.RasterSize));
        Assert.Equal(24, first.RasterSize);
        Assert.Equal(version, first.Page.Version);
        Assert.Equal(1, atlas.GlyphCount);
        // Size 30 needs its own bitmap, stored elsewhere on the page.
        Assert.NotEqual(first.U0, atlas.Get(Ui, a, 30).U0);
    }

    [Fact]
    public void SynthesisedBoldIsWiderAndSpacesAreEmpty()
    {
        var atlas = new GlyphAtlas();
        int h = Ui.GlyphIndex('H');
        var regular = atlas.Get(Ui, h, 48);
        var bold = atlas.Get(Ui, h, 48, bold: true);
        // Bold thickens the bitmap by exactly BoldStrength pixels in width, which depends on the
        // size.
        Assert.Equal(regular.Width + GlyphAtlas.BoldStrength(48), bold.Width);
        Assert.True(Inspect(bold).Covered > Inspect(regular).Covered);
        Assert.True(atlas.Get(Ui, Ui.GlyphIndex(' '), 48).IsEmpty);
    }

    [Fact]
    public void FullPagesRollOverWithoutOverlap()
    {
        // Thirty glyphs at 40 pixels cannot share a page of 128 by 128, so the atlas is forced to
        // open another.
        var atlas = new GlyphAtlas(pageSize: 128);
        var glyphs = "ABCDEFGHIJKLMNOPQRSTUVWXYZ帥將仕士".Select(c => atlas.Get(Ui, Ui.GlyphIndex(c), 40)).ToList();
        Assert.True(atlas.Pages.Count > 1);
        foreach (var g in glyphs)
            Assert.True(g.U1 <= 1 && g.V1 <= 1);
        for (int i = 0; i < glyphs.Count; i++)
            for (int j = i + 1; j < glyphs.Count; j++)
            {
                var (p, q) = (glyphs[i], glyphs[j]);
                // Two rectangles collide only on the same page and when they cross on both axes.
                // The strict comparisons let neighbours touch.
                bool overlap = p.Page == q.Page && p.U0 < q.U1 && q.U0 < p.U1 && p.V0 < q.V1 && q.V0 < p.V1;
                Assert.False(overlap, $"glyphs {i} and {j} overlap");
            }
    }

    [Fact]
    public void GlyphRectScalesFromTheRasterSize()
    {
        var atlas = new GlyphAtlas();
        var placed = TextLayouter.Layout("W", new TextStyle(Ui, 20.4f, 100)).Glyphs[0];
        var g = atlas.Get(placed);
        GlyphAtlas.GlyphRect(placed, g, out float left, out float top, out float right, out float bottom);
        // The bitmap is made at 20 pixels and drawn 1.02 times as large to match the requested
        // 20.4.
        float scale = 20.4f / 20;
        Assert.Equal(placed.X + g.OffsetX * scale, left, 3);
        Assert.Equal(placed.Y + g.OffsetY * scale, top, 3);
        Assert.Equal(g.Width * scale, right - left, 3);
        Assert.Equal(g.Height * scale, bottom - top, 3);
    }

    [Fact]
    public void RasterScaleRendersForTheWindowButKeepsLayoutSizes()
    {
        var atlas = new GlyphAtlas();
        var placed = TextLayouter.Layout("W", new TextStyle(Ui, 40, 100)).Glyphs[0];
        var full = atlas.Get(placed);
        GlyphAtlas.GlyphRect(placed, full, out float l1, out float t1, out float r1, out float b1);
        int generation = atlas.Generation;

        atlas.RasterScale = 0.5f;
        // A new scale makes earlier bitmaps the wrong size; the changed generation is how that can
        // be noticed.
        Assert.NotEqual(generation, atlas.Generation);
        var half = atlas.Get(placed);
        // 40 layout pixels at scale 0.5 give a 20-pixel bitmap, which GlyphRect doubles again when
        // placing it.
        Assert.Equal(20, half.RasterSize);
        GlyphAtlas.GlyphRect(placed, half, out float l2, out float t2, out float r2, out float b2);
        // Bitmap boxes round outwards by up to one raster pixel (two layout pixels here) on each side.
        Assert.InRange((r2 - l2) - (r1 - l1), -4f, 4f);
        Assert.InRange((b2 - t2) - (b1 - t1), -4f, 4f);
        Assert.InRange(l2 - l1, -2f, 2f);
    }
}
