/*
 * Checks TextLayouter, which breaks text into lines and places each glyph, together with the font
 * fallback it draws on. Most tests go through Lay and take their expected widths from Measure, so
 * they compare the layouter with itself and do not depend on pixel numbers of a particular font.
 * They cover line breaking, alignment, spacing, truncation, rich runs and caret lookup. The
 * fallback tests change the static Fonts state, so they sit in a separate class that resets it
 * after each test.
 */
namespace Platform.Tests.Text;

public class TextLayouterTests
{
    private static FontFace Ui => TestFonts.Ui;

    /// <summary>
    /// The defaults give plain, left-aligned, wrapped text at size 20; each test names just the
    /// settings it is about.
    /// </summary>
    private static TextLayoutResult Lay(string text, float width = 0, float size = 20, bool wrap = true, bool rich = false,
        TextAlign align = TextAlign.UpperLeft, float height = 0, TextOverflow overflow = TextOverflow.Overflow, float lineSpacing = 1) =>
        TextLayouter.Layout(text, new TextStyle(Ui, size, width, height)
        {
            Wrap = wrap,
            Rich = rich,
            Alignment = align,
            Overflow = overflow,
            LineSpacing = lineSpacing,
        });

    /// <summary>
    /// Width of the text on a single unwrapped line. Spaces at the end do not count towards it, so
    /// add them up with care.
    /// </summary>
    private static float Measure(string text, float size = 20) => Lay(text, size: size, wrap: false).FirstLineWidth;

    /// <summary>
    /// A line's character range can include the spaces it was broken at, hence the trim.
    /// </summary>
    private static string[] LineTexts(TextLayoutResult r) =>
        r.Lines.Select(l => r.Text[l.CharStart..l.CharEnd].TrimEnd()).ToArray();

    [Fact]
    public void WrappedVietnameseSentenceBreaksGreedilyAtSpaces()
    {
        const string sentence = "Xin chào, hôm nay bạn có muốn chơi cờ tướng với tôi không?";
        var r = Lay(sentence, width: 500, size: 40);

        Assert.Equal(["Xin chào, hôm nay bạn có", "muốn chơi cờ tướng với tôi", "không?"], LineTexts(r));
        Assert.Equal(3, r.LineCount);
        Assert.Equal(Measure("Xin chào, hôm nay bạn có", 40), r.FirstLineWidth, 3);
        // Greedy: the next word would not have fitted.
        Assert.True(Measure("Xin chào, hôm nay bạn có muốn", 40) > 500);
        // The preferred width is that of the sentence without wrapping, not of its widest wrapped
        // line; the preferred height does count the wrapped lines.
        Assert.Equal(Measure(sentence, 40), r.PreferredWidth, 2);
        Assert.Equal(3 * Ui.LineHeight(40), r.PreferredHeight, 3);
        Assert.All(r.Lines, l => Assert.True(l.Width <= 500));
        // Every letter is a glyph of the font (no missing-glyph boxes).
        Assert.DoesNotContain(r.Glyphs, g => g.GlyphIndex == 0);
    }

    [Fact]
    public void DecomposedAccentsMeasureLikePrecomposedLetters()
    {
        const string composed = "Tiếng Việt có dấu";
        // FormD splits each accented letter into a base letter and combining marks, so the string
        // grows while its drawn width must not.
        string decomposed = composed.Normalize(System.Text.NormalizationForm.FormD);
        Assert.NotEqual(composed.Length, decomposed.Length);
        Assert.Equal(Measure(composed), Measure(decomposed), 3);
    }

    [Fact]
    public void ZeroWidthSpaceHasNoWidthAndIsABreakOpportunity()
    {
        // The mark must add no width and must not disturb the letters around it either.
        Assert.Equal(Measure("abcdef"), Measure("abc\u200Bdef"), 3);
        Assert.Equal(0, Measure("\u200B\u200B"));

        // Too narrow for the whole word: without U+200B the word is split where it overflows, with it at the mark.
        float width = Measure("abcde");
        Assert.Equal(["abcde", "f"], LineTexts(Lay("abcdef", width)));
        // Five letters fit, but the line ends after three because the mark is preferred to
        // splitting the word further on.
        var marked = Lay("abc\u200Bdef", width);
        Assert.Equal(2, marked.LineCount);
        Assert.Equal(Measure("abc"), marked.FirstLineWidth, 3);
        Assert.Equal(Measure("def"), marked.Lines[1].Width, 3);
    }

    [Fact]
    public void CjkBreaksBetweenAnyCharactersButKeepsPunctuationAttached()
    {
        // CJK glyphs are one em wide here, so 3.5 em holds three and leaves a half that cannot
        // take a fourth.
        float em = Ui.Advance(Ui.GlyphIndex('帥'), 20);
        var r = Lay("帥將仕士相象傌馬俥車", width: 3.5f * em);
        Assert.Equal(["帥將仕", "士相象", "傌馬俥", "車"], LineTexts(r));

        // "。" may not begin a line: the character before it moves down with it.
        Assert.Equal(["帥將", "仕。"], LineTexts(Lay("帥將仕。", width: 3.5f * em)));
        // Latin next to CJK may break too; Latin words stay whole.
        Assert.Equal(["Xe 車", "馬 ok"], LineTexts(Lay("Xe 車馬 ok", width: Measure("Xe 車馬") - 1)));
    }

    [Fact]
    public void LongWordsSplitAndNothingIsLost()
    {
        const string word = "Supercalifragilisticexpialidocious";
        float width = Measure("Superca");
        var r = Lay(word, width);
        // The word has 34 letters and about seven fit on a line.
        Assert.True(r.LineCount >= 4);
        // The small allowance absorbs rounding from adding up the advances.
        Assert.All(r.Lines, l => Assert.True(l.Width <= width + 0.01f));
        Assert.Equal(word, string.Concat(LineTexts(r)));
        // One glyph for each character, so no letter is lost or repeated at a split.
        Assert.Equal(word.Length, r.Glyphs.Count);
    }

    [Fact]
    public void UnwrappedTextRunsPastTheWidth()
    {
        var r = Lay("one two three four five", width: 50, wrap: false);
        Assert.Equal(1, r.LineCount);
        Assert.True(r.FirstLineWidth > 50);
    }

    /// <summary>
    /// A carriage return with a newline is one break. A newline at the end opens an empty last
    /// line, so "\n" alone makes two, while empty text makes none and has no height.
    /// </summary>
    [Theory]
    [InlineData("a\nb", 2)]
    [InlineData("a\r\nb", 2)]
    [InlineData("a\n\nb", 3)]
    [InlineData("a\n", 2)]
    [InlineData("\n", 2)]
    [InlineData("", 0)]
    [InlineData("a", 1)]
    public void LineBreaksMakeLines(string text, int lines)
    {
        var r = Lay(text, 500);
        Assert.Equal(lines, r.LineCount);
        Assert.Equal(lines * Ui.LineHeight(20), r.PreferredHeight, 3);
    }

    [Fact]
    public void TrailingSpacesHangOutsideTheLineWidth()
    {
        Assert.Equal(Measure("ab"), Measure("ab   "), 3);
        var r = Lay("ab   ", width: 200, align: TextAlign.UpperRight);
        // Right alignment uses the width without the three spaces, so the b touches the edge and
        // the spaces hang past it.
        Assert.Equal(200 - Measure("ab"), r.Glyphs[0].X, 3);
    }

    /// <summary>
    /// Column and row count halves of the free space: 0 puts the text at the start, 1 in the middle
    /// and 2 at the end.
    /// </summary>
    [Theory]
    [InlineData(TextAlign.UpperLeft, 0, 0)]
    [InlineData(TextAlign.UpperCenter, 1, 0)]
    [InlineData(TextAlign.UpperRight, 2, 0)]
    [InlineData(TextAlign.MiddleLeft, 0, 1)]
    [InlineData(TextAlign.MiddleCenter, 1, 1)]
    [InlineData(TextAlign.MiddleRight, 2, 1)]
    [InlineData(TextAlign.LowerLeft, 0, 2)]
    [InlineData(TextAlign.LowerCenter, 1, 2)]
    [InlineData(TextAlign.LowerRight, 2, 2)]
    public void AlignmentOffsetsLinesInTheRect(TextAlign align, int column, int row)
    {
        const float w = 300, h = 200;
        var r = Lay("Hi there\nwide second line", width: w, height: h, align: align);
        float block = r.PreferredHeight;
        // For MiddleLeft, row 1 leaves half of the unused height above the block.
        float top = row * (h - block) / 2;
        Assert.Equal(top, r.Lines[0].Top, 3);
        // A glyph's Y is its baseline, one ascent below the top of its line.
        Assert.Equal(top + Ui.AscentPx(20), r.Glyphs[0].Y, 3);
        foreach (var line in r.Lines)
        {
            // Each line is shifted by its own free width, so lines of different length start at
            // different places when centred or right-aligned.
            Assert.Equal(column * (w - line.Width) / 2, line.X, 3);
            Assert.Equal(line.X, r.Glyphs[line.FirstGlyph].X, 3);
        }
    }

    [Fact]
    public void LineSpacingAndTruncation()
    {
        float lh = Ui.LineHeight(20);
        var spaced = Lay("a\nb\nc", 100, lineSpacing: 1.5f);
        // Spacing stretches the step from one line to the next but not the last line: 2 * 1.5 + 1
        // gives four line heights for three lines.
        Assert.Equal(2 * 1.5f * lh + lh, spaced.PreferredHeight, 3);
        Assert.Equal(1.5f * lh, spaced.Lines[1].Top, 3);

        var cut = Lay("a\nb\nc\nd", 100, height: 2.5f * lh, overflow: TextOverflow.Truncate);
        // Room for two and a half lines keeps the two that fit whole. LineCount still tells how
        // many the text needed, while Lines and Glyphs hold what remains.
        Assert.Equal(4, cut.LineCount);
        Assert.Equal(2, cut.Lines.Count);
        Assert.Equal("ab", string.Concat(cut.Glyphs.Select(g => cut.Text[g.CharIndex])));
    }

    [Fact]
    public void RichRunsStyleGlyphsAndPlayerTextStaysPlain()
    {
        const string text = "<b>Hi</b> <color=red>you</color> <size=40>X</size>";
        var rich = Lay(text, 500, rich: true);
        // Spaces get glyphs too, so indices follow the visible text: glyph 3 is the y of "you".
        Assert.Equal("Hi you X", new string(rich.Glyphs.Select(g => rich.Text[g.CharIndex]).ToArray()));
        Assert.True(rich.Glyphs[0].Bold);
        Assert.Equal(new Color(1, 0, 0), rich.Glyphs[3].Color);
        // Tells a colour set by a tag from one that merely comes from the style.
        Assert.Equal([false, true], new[] { rich.Glyphs[0].HasMarkupColor, rich.Glyphs[3].HasMarkupColor });
        Assert.Equal(40, rich.Glyphs[^1].PixelSize);
        // The big glyph sets the line's height and baseline.
        Assert.Equal(Ui.LineHeight(40), rich.PreferredHeight, 3);
        Assert.All(rich.Glyphs, g => Assert.Equal(Ui.AscentPx(40), g.Y, 3));

        // The width of 5000 keeps the long literal text on one line, so that its first line can be
        // compared with Measure.
        var plain = Lay(text, 5000, rich: false);
        Assert.Equal(text.Length, plain.Glyphs.Count);
        Assert.All(plain.Glyphs, g => Assert.False(g.Bold));
        Assert.Equal(Measure(text), plain.FirstLineWidth, 3);
    }

    [Fact]
    public void KerningNarrowsPairs()
    {
        // Size 100 makes the kerning large enough to stand clear of rounding.
        float pair = Measure("AV", 100);
        float apart = Measure("A", 100) + Measure("V", 100);
        Assert.True(pair < apart - 0.5f, $"{pair} vs {apart}");
    }

    [Fact]
    public void CaretPositionsFollowTheGlyphs()
    {
        // "ab cd" does not fit in the width of "ab c", so c, character 3, starts the second line
        // at X 0.
        var r = Lay("ab cd", width: Measure("ab c"));
        Assert.Equal(2, r.LineCount);
        Assert.Equal(0, r.CaretX(0));
        Assert.Equal(Measure("ab"), r.CaretX(2), 3);
        Assert.Equal(1, r.LineOfChar(3));
        Assert.Equal(0, r.CaretX(3));
        // Index 5 is past the last character and gives the caret position at the end of the text.
        Assert.Equal(Measure("cd"), r.CaretX(5), 3);
        // A point just right of c lands on the boundary before d, which is index 4.
        Assert.Equal(4, r.CharIndexAt(Measure("c") + 0.1f, r.Lines[1].Top + 1));
    }

    [Fact]
    public void NoFontOrNoSizeLaysOutNothing()
    {
        // A missing font or a size of zero gives an empty result instead of an exception.
        Assert.Equal(0, TextLayouter.Layout("abc", new TextStyle(null, 20, 100)).LineCount);
        Assert.Equal(0, TextLayouter.Layout("abc", new TextStyle(Ui, 0, 100)).LineCount);
    }

    [Fact]
    public void ReusedResultIsRefilled()
    {
        var reuse = new TextLayoutResult();
        TextLayouter.Layout("a\nb\nc", new TextStyle(Ui, 20, 100), reuse);
        var again = TextLayouter.Layout("xy", new TextStyle(Ui, 20, 100), reuse);
        // The passed result is cleared and returned, so a caller that keeps one must not expect
        // the earlier lines to survive.
        Assert.Same(reuse, again);
        Assert.Equal(1, again.LineCount);
        Assert.Equal(2, again.Glyphs.Count);
    }
}

[Collection("Global")]
public class FontFallbackTests : IDisposable
{
    /// <summary>
    /// xunit creates a new instance for each test and disposes it afterwards, so a fallback added
    /// by one test does not reach the next.
    /// </summary>
    public void Dispose() => Fonts.Reset();

    [Fact]
    public void MissingCodePointsComeFromTheFallbackChain()
    {
        byte[] data = File.ReadAllBytes(TestFonts.Fixture("two-faces.ttc"));
        var digits = FontFace.FromBytes(data, 0, "digits");
        var style = new TextStyle(digits, 20, 500);

        var before = TextLayouter.Layout("12帥", style);
        // Without a fallback the character keeps the requested font and its missing-glyph index 0.
        Assert.Equal(0, before.Glyphs[2].GlyphIndex);
        Assert.Same(digits, before.Glyphs[2].Font);

        Fonts.AddFallback(TestFonts.Cff);
        // The font is chosen per character: the digits stay with the first face and only the
        // ideograph moves, taking its advance from the fallback.
        var after = TextLayouter.Layout("12帥", style);
        Assert.Same(digits, after.Glyphs[0].Font);
        Assert.Same(TestFonts.Cff, after.Glyphs[2].Font);
        Assert.Equal(TestFonts.Cff.GlyphIndex('帥'), after.Glyphs[2].GlyphIndex);
        Assert.Equal(TestFonts.Cff.Advance(TestFonts.Cff.GlyphIndex('帥'), 20), after.Glyphs[2].Advance, 3);
    }

    [Fact]
    public void DefaultFontLoadsFromTheAssetsAndAMissingOneIsReported()
    {
        Fonts.Reset();
        Assert.NotNull(Fonts.Default);
        Assert.Same(Fonts.Default, Fonts.Get(Fonts.DefaultName));
        // An unknown name yields the default font, not null.
        Assert.Same(Fonts.Default, Fonts.Get("no such font"));

        // Forgets the font loaded above; otherwise the changed asset path would not be looked at.
        Fonts.Reset();
        var messages = new List<string>();
        Fonts.Warning += messages.Add;
        AppPaths.AssetsOverride = Path.GetTempPath();
        try
        {
            Assert.Null(Fonts.Default);
            // Asked twice on purpose: the second miss must stay silent, so a missing font is
            // reported once and not on each use.
            Assert.Null(Fonts.Default);
            Assert.Single(messages);
        }
        finally
        {
            // The override is static as well and is not covered by Dispose, which only resets
            // Fonts.
            AppPaths.AssetsOverride = null;
        }
    }
}
