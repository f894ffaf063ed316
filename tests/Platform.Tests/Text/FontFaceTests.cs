/*
 * Exercises FontFace, which reads TrueType, CFF and collection fonts, on both sound and damaged
 * data. Sound fonts are checked for glyph lookup, metrics and face selection. Damaged ones must
 * either raise FontLoadException or survive layout and rasterising, so some tests go on through
 * TextLayouter and GlyphAtlas to reach the outline data.
 */
namespace Platform.Tests.Text;

public class FontFaceTests
{
    [Fact]
    public void CffOutlinesLoadMeasureAndKernLikeTheTrueTypeFace()
    {
        var cff = TestFonts.Cff;
        var ui = TestFonts.Ui;
        foreach (char c in "AVaW帥")
        {
            Assert.NotEqual(0, cff.GlyphIndex(c));
            // Compares raw font units, not pixels, so the two faces must agree before any scaling.
            Assert.Equal(ui.AdvanceUnits(ui.GlyphIndex(c)), cff.AdvanceUnits(cff.GlyphIndex(c)));
        }
        Assert.True(cff.KerningUnits(cff.GlyphIndex('A'), cff.GlyphIndex('V')) < 0);
        var (x0, y0, x1, y1) = cff.GlyphBitmapBox(cff.GlyphIndex('帥'), 32);
        Assert.True(x1 - x0 > 20 && y1 - y0 > 20, $"box {x0},{y0},{x1},{y1}");
        // The fixture has no Z, and index 0 stands for a missing glyph.
        Assert.Equal(0, cff.GlyphIndex('Z'));
    }

    [Fact]
    public void MetricsScaleWithTheEmSize()
    {
        var ui = TestFonts.Ui;
        // Font units count upwards from the baseline, which makes the descent negative.
        Assert.True(ui.Ascent > 0 && ui.Descent < 0);
        Assert.Equal(2 * ui.LineHeight(20), ui.LineHeight(40), 3);
        Assert.Equal(ui.AscentPx(20) + ui.DescentPx(20) + ui.LineGapPx(20), ui.LineHeight(20), 3);
        Assert.Equal(ui.AdvanceUnits(ui.GlyphIndex('W')) * ui.EmScale * 30, ui.Advance(ui.GlyphIndex('W'), 30), 3);
    }

    [Fact]
    public void CollectionFaceIsChosenByIndex()
    {
        // Face 0 has digits and no CJK, face 1 the reverse, so picking the wrong face fails both
        // ways. Index 2 is one past the last face.
        byte[] data = File.ReadAllBytes(TestFonts.Fixture("two-faces.ttc"));
        Assert.Equal(2, FontFace.FaceCount(data));
        using var digits = FontFace.FromBytes(data, 0);
        using var cjk = FontFace.FromBytes(data, 1);
        Assert.True(digits.HasGlyph('5'));
        Assert.False(digits.HasGlyph('帥'));
        Assert.True(cjk.HasGlyph('帥'));
        Assert.False(cjk.HasGlyph('5'));
        Assert.Throws<FontLoadException>(() => FontFace.FromBytes(data, 2));
    }

    public static TheoryData<string, byte[]> DamagedFiles()
    {
        byte[] font = File.ReadAllBytes(FontFiles.DefaultFontPath!);
        var badTable = (byte[])font.Clone();
        // An sfnt header takes 12 bytes, and a table record holds a 4-byte tag and a 4-byte
        // checksum before its offset. Byte 20 is therefore the offset's high byte, which pushes it
        // to at least 0x7F000000.
        badTable[12 + 8] = 0x7F;  // first table's offset far past the end
        // The last case is a 16-byte collection header that announces nine faces but carries one
        // offset, and that offset is 16, exactly the end of the data.
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "not a font", "hello, this is not a font file at all"u8.ToArray() },
            { "truncated", font[..2000] },
            { "table outside", badTable },
            { "collection header only", [(byte)'t', (byte)'t', (byte)'c', (byte)'f', 0, 1, 0, 0, 0, 0, 0, 9, 0, 0, 0, 16] },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedDataIsRefusedWithAClearError(string what, byte[] data)
    {
        var e = Assert.Throws<FontLoadException>(() => FontFace.FromBytes(data, 0, what));
        // The name passed to FromBytes has to appear in the message, so that a user can tell which
        // font failed.
        Assert.Contains(what, e.Message);
    }

    // The font reader follows offsets without bounds checks: a damaged file must be refused or read safely,
    // never take the process down.
    [Theory]
    [InlineData("ui", 20)]
    [InlineData("ui", 2)]
    [InlineData("cff", 3)]
    public void RandomlyDamagedFontsAreRefusedOrReadSafely(string which, int flipsPerCopy)
    {
        byte[] original = File.ReadAllBytes(which == "ui" ? FontFiles.DefaultFontPath! : TestFonts.Fixture("cff-sample.otf"));
        // A fixed seed per row makes a failure repeatable: "ui" with 20 flips always starts from
        // 20 * 7919 + 2 = 158382.
        var random = new Random(flipsPerCopy * 7919 + which.Length);
        int loaded = 0;
        for (int copy = 0; copy < 150; copy++)
        {
            byte[] data = (byte[])original.Clone();
            // Positions may repeat and a byte may be given the value it had, so flipsPerCopy is an
            // upper bound on the damage.
            for (int k = 0; k < flipsPerCopy; k++)
                data[random.Next(data.Length)] = (byte)random.Next(256);
            FontFace face;
            try
            {
                face = FontFace.FromBytes(data, 0, "damaged");
            }
            catch (FontLoadException)
            {
                continue;
            }
            using (face)
            {
                loaded++;
                // Loading alone does not draw anything. Laying out mixed scripts and rasterising
                // each glyph makes the reader follow the damaged offsets too.
                var layout = TextLayouter.Layout("Xin chào AV 帥將 ệ", new TextStyle(face, 30, 200));
                var atlas = new GlyphAtlas(256);
                foreach (var g in layout.Glyphs)
                    atlas.Get(g);
            }
        }
        Assert.True(loaded > 0, "every copy was refused; the test no longer reaches the reader");
    }

    [Fact]
    public void ACompositeGlyphMadeOfItselfDrawsNothingInsteadOfRecursingForever()
    {
        using var face = FontFace.FromFile(TestFonts.Fixture("composite-cycle.ttf"));
        var atlas = new GlyphAtlas();
        // The glyph for '1' refers to itself and comes back empty; '2' must still draw, so one bad
        // glyph does not spoil the face.
        Assert.True(atlas.Get(face, face.GlyphIndex('1'), 30).IsEmpty);
        Assert.False(atlas.Get(face, face.GlyphIndex('2'), 30).IsEmpty);
    }

    [Fact]
    public void MissingFileIsAFontLoadError() =>
        Assert.Throws<FontLoadException>(() => FontFace.FromFile(Path.Combine(Path.GetTempPath(), "no-such-font.ttf")));
}
