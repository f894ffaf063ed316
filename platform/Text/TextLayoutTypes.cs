namespace Platform;

public enum TextAlign
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>What happens to lines below the rect's height.</summary>
public enum TextOverflow
{
    /// <summary>All lines are placed, even past the bottom.</summary>
    Overflow,
    /// <summary>Only lines that fit the height are placed (the first line always is).</summary>
    Truncate,
}

/// <summary>Everything that shapes a layout. Width/Height are the rect's size in pixels.</summary>
public struct TextStyle
{
    public FontFace? Font;
    /// <summary>Em size in pixels.</summary>
    public float Size;
    public Color Color;
    /// <summary>Interpret markup tags. Off for text players wrote.</summary>
    public bool Rich;
    /// <summary>Break lines at <see cref="Width"/>; off lets lines run past the rect.</summary>
    public bool Wrap;
    public float Width;
    public float Height;
    public TextAlign Alignment;
    /// <summary>Multiplier of the line height.</summary>
    public float LineSpacing;
    public TextOverflow Overflow;
    /// <summary>Whole-text styles; markup adds to them.</summary>
    public bool Bold;
    public bool Italic;

    public TextStyle()
    {
        Size = 14;
        Color = Color.White;
        Wrap = true;
        LineSpacing = 1;
    }

    public TextStyle(FontFace? font, float size, float width = 0, float height = 0) : this()
    {
        Font = font;
        Size = size;
        Width = width;
        Height = height;
    }
}

/// <summary>
/// A glyph ready to draw. X is the pen position and Y the baseline, in the rect's space (pixels, y down
/// from the rect's top-left). The glyph bitmap's offset from the pen comes from the atlas.
/// </summary>
public struct PlacedGlyph
{
    public FontFace Font;
    public int GlyphIndex;
    public float PixelSize;
    public float X;
    public float Y;
    public float Advance;
    public Color Color;
    public bool Bold;
    public bool Italic;
    public bool Strikethrough;
    public bool IsWhitespace;
    /// <summary>Coloured by a colour tag; other glyphs take the label's current colour when drawn.</summary>
    public bool HasMarkupColor;
    /// <summary>Index of the glyph's first char in <see cref="TextLayoutResult.Text"/>.</summary>
    public int CharIndex;
    public int Line;
}

public struct TextLine
{
    public int FirstGlyph;
    public int GlyphCount;
    /// <summary>Chars [CharStart, CharEnd) of the laid-out text that this line shows (line break excluded).</summary>
    public int CharStart;
    public int CharEnd;
    /// <summary>Width without trailing spaces.</summary>
    public float Width;
    /// <summary>Left edge after alignment.</summary>
    public float X;
    public float Top;
    public float Baseline;
    public float Height;
    public float Ascent;
    public float Descent;
}

/// <summary>Output of <see cref="TextLayouter.Layout"/>; reuse one per label so layout does not allocate.</summary>
public sealed class TextLayoutResult
{
    internal readonly List<TextRun> Runs = new();

    public List<PlacedGlyph> Glyphs { get; } = new();
    public List<TextLine> Lines { get; } = new();
    /// <summary>The text that was laid out (after composing decomposed accents); char indexes refer to it.</summary>
    public string Text { get; internal set; } = "";
    /// <summary>All lines, including any that truncation left out of <see cref="Lines"/>.</summary>
    public int LineCount { get; internal set; }
    public float FirstLineWidth { get; internal set; }
    /// <summary>Width of the widest line without wrapping.</summary>
    public float PreferredWidth { get; internal set; }
    /// <summary>Height of all lines as wrapped at the style's width.</summary>
    public float PreferredHeight { get; internal set; }
    /// <summary>Widest line as wrapped.</summary>
    public float ContentWidth { get; internal set; }

    internal void Clear()
    {
        Glyphs.Clear();
        Lines.Clear();
        Runs.Clear();
        Text = "";
        LineCount = 0;
        FirstLineWidth = 0;
        PreferredWidth = 0;
        PreferredHeight = 0;
        ContentWidth = 0;
    }

    /// <summary>The line showing a char index (a caret position); the last line for the end of the text.</summary>
    public int LineOfChar(int charIndex)
    {
        for (int i = 0; i < Lines.Count; i++)
        {
            if (charIndex < Lines[i].CharEnd || (charIndex == Lines[i].CharEnd && (i == Lines.Count - 1 || Lines[i + 1].CharStart > charIndex)))
                return i;
        }
        return Lines.Count - 1;
    }

    /// <summary>X of a caret placed before char <paramref name="charIndex"/> on its line.</summary>
    public float CaretX(int charIndex)
    {
        int li = LineOfChar(charIndex);
        if (li < 0)
            return 0;
        var line = Lines[li];
        float x = line.X;
        for (int g = line.FirstGlyph; g < line.FirstGlyph + line.GlyphCount; g++)
        {
            var pg = Glyphs[g];
            if (pg.CharIndex >= charIndex)
                return pg.X;
            x = pg.X + pg.Advance;
        }
        return x;
    }

    /// <summary>The char index nearest to a point in the rect's space (for placing the caret by a click).</summary>
    public int CharIndexAt(float x, float y)
    {
        if (Lines.Count == 0)
            return 0;
        int li = Lines.Count - 1;
        for (int i = 0; i < Lines.Count; i++)
        {
            if (y < Lines[i].Top + Lines[i].Height)
            {
                li = i;
                break;
            }
        }
        var line = Lines[li];
        for (int g = line.FirstGlyph; g < line.FirstGlyph + line.GlyphCount; g++)
        {
            var pg = Glyphs[g];
            if (x < pg.X + pg.Advance / 2)
                return pg.CharIndex;
        }
        return line.CharEnd;
    }
}
