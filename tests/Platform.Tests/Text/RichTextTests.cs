/*
 * Checks the RichText markup reader, which turns tagged text into runs that point into the source
 * string and carry the colour, size and style in force there. The tests compare the text the runs
 * leave visible, the styles they resolve to, and the colour parser and Strip on their own. What is
 * not a recognised tag must survive as typed, because players can write such text themselves.
 */
namespace Platform.Tests.Text;

public class RichTextTests
{
    private static readonly Color Base = Color.White;

    /// <summary>
    /// Starts from white at size 20, so those values in a run mean that no tag changed them.
    /// </summary>
    private static List<TextRun> Parse(string text)
    {
        var runs = new List<TextRun>();
        RichText.Parse(text, Base, 20, runs);
        return runs;
    }

    /// <summary>
    /// Joins the source slices that the runs cover; whatever is missing from the result was
    /// consumed as a tag.
    /// </summary>
    private static string Seen(string text, List<TextRun> runs) =>
        string.Concat(runs.Select(r => text.Substring(r.Start, r.Length)));

    /// <summary>
    /// An opening tag is consumed even if nothing closes it, but a closing tag needs an open
    /// partner. In the last case two closers match the two openers and the third stays as text.
    /// </summary>
    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("<b>bold</b> and <i>it</i><s>x</s>", "bold and itx")]
    [InlineData("<color=red>r</color><color=#00FF00>g</color>", "rg")]
    [InlineData("<size=30>big</size>", "big")]
    // Unknown, malformed and unmatched tags stay as they were typed.
    [InlineData("<u>under</u>", "<u>under</u>")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("<color=>x</color>", "<color=>x</color>")]
    [InlineData("<color=notacolour>x", "<color=notacolour>x")]
    [InlineData("<color=#12345>x", "<color=#12345>x")]
    [InlineData("<size=abc>x<size=-3>y<size=0>z", "<size=abc>x<size=-3>y<size=0>z")]
    [InlineData("</b>close first", "</b>close first")]
    [InlineData("<b>never closed", "never closed")]
    [InlineData("<b", "<b")]
    [InlineData("<b=1>x</b=1>", "<b=1>x</b=1>")]
    [InlineData("<b><b>x</b></b></b>", "x</b>")]
    public void TagsAreRemovedAndEverythingElseStaysLiteral(string text, string seen) =>
        Assert.Equal(seen, Seen(text, Parse(text)));

    [Fact]
    public void NestedTagsCombineAndCloseInnermostFirst()
    {
        const string text = "a<color=red>b<b>c<size=40><color=#0000FF>d</color>e</size></b>f</color>g";
        var runs = Parse(text);
        // Each letter appears in one run only, which the dictionary needs: it throws on a
        // duplicate key.
        var byText = runs.ToDictionary(r => text.Substring(r.Start, r.Length));
        var red = new Color(1, 0, 0);
        Assert.Equal(["a", "b", "c", "d", "e", "f", "g"], runs.Select(r => text.Substring(r.Start, r.Length)));
        Assert.Equal((Base, 20f, false), (byText["a"].Color, byText["a"].Size, byText["a"].Bold));
        Assert.Equal((red, 20f, false), (byText["b"].Color, byText["b"].Size, byText["b"].Bold));
        Assert.Equal((red, 20f, true), (byText["c"].Color, byText["c"].Size, byText["c"].Bold));
        // By d all four tags are open, and the inner blue wins over red.
        Assert.Equal((new Color(0, 0, 1), 40f, true), (byText["d"].Color, byText["d"].Size, byText["d"].Bold));
        // Closing the inner colour brings back red, not the base colour, while size 40 and bold
        // stay until their own tags close.
        Assert.Equal((red, 40f, true), (byText["e"].Color, byText["e"].Size, byText["e"].Bold));
        Assert.Equal((red, 20f, false), (byText["f"].Color, byText["f"].Size, byText["f"].Bold));
        Assert.Equal((Base, 20f, false), (byText["g"].Color, byText["g"].Size, byText["g"].Bold));
    }

    [Fact]
    public void CrossedTagsEachEndTheirOwnKind()
    {
        const string text = "<b>x<i>y</b>z</i>w";
        var runs = Parse(text);
        Assert.Equal("xyzw", Seen(text, runs));
        // The </b> arrives while <i> is still open and ends bold alone, so y has both styles and z
        // is italic only.
        Assert.Equal([(true, false), (true, true), (false, true), (false, false)], runs.Select(r => (r.Bold, r.Italic)));
    }

    [Fact]
    public void StylesReachTheRuns()
    {
        var runs = Parse("<i>i</i><s>s</s><color=#FF000080>h</color>");
        Assert.True(runs[0].Italic && !runs[0].Strikethrough);
        Assert.True(runs[1].Strikethrough && !runs[1].Italic);
        // Eight hex digits end in alpha: 80 is 128 of 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), runs[2].Color);
    }

    /// <summary>
    /// Three-digit colours double each digit, so 8 becomes 88, which is 136. In the six-digit form
    /// 33 is 51, and 51 / 255 = 0.2. Names match in any case.
    /// </summary>
    [Theory]
    [InlineData("red", 1, 0, 0)]
    [InlineData("#0F8", 0, 1, 136 / 255f)]
    [InlineData("#336699", 0.2f, 0.4f, 0.6f)]
    [InlineData("YELLOW", 1, 1, 0)]
    public void ColoursByNameAndHex(string value, float r, float g, float b)
    {
        Assert.True(RichText.TryParseColor(value, out var c));
        Assert.Equal(new Color(r, g, b), c);
    }

    /// <summary>
    /// The tag &lt;x&gt; is unknown and has to stay, as it does in Parse.
    /// </summary>
    [Fact]
    public void StripRemovesOnlyRecognisedTags() =>
        Assert.Equal("Win 5 <x>coins", RichText.Strip("<b>Win</b> <color=yellow>5</color> <x>coins"));
}
