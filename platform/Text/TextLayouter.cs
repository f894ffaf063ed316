/*
 * Lays out a string by feeding its code points, run by run, to a Builder that writes into the
 * shared TextLayoutResult. Builder.Add measures each character, remembers the latest break
 * opportunity and closes a line when the next glyph would not fit. Until the end, glyph positions
 * are relative to their own line. Finish must follow the last Add: it closes the open line and
 * calls PlaceLines, which sets heights, baselines and alignment and drops truncated lines.
 */
using System.Text;

namespace Platform;

/// <summary>
/// Breaks text into lines and places every glyph. Lines break at spaces and after hyphens, anywhere between
/// CJK characters (except before closing and after opening punctuation), at U+200B (which has no width), and
/// inside a word that alone is wider than the line. Both hosts use this, so they measure alike.
/// </summary>
public static class TextLayouter
{
    /// <summary>
    /// Slack in pixels for rounding in summed advances, so text measured at some width still fits a
    /// rect of that width. Line heights get the same slack under truncation.
    /// </summary>
    private const float Epsilon = 0.01f;

    /// <summary>
    /// A result passed as reuse is cleared, refilled and returned, so whatever it held before is
    /// lost. With no font, no text or a size of zero or less, the result has its Text but no lines
    /// and zero measurements.
    /// </summary>
    public static TextLayoutResult Layout(string? text, in TextStyle style, TextLayoutResult? reuse = null)
    {
        var result = reuse ?? new TextLayoutResult();
        result.Clear();
        text ??= "";
        var font = style.Font;
        if (font == null || text.Length == 0 || style.Size <= 0)
        {
            result.Text = text;
            return result;
        }
        // Must come before the markup is split, because composing can shorten the string and every
        // run, glyph and line index refers to the composed text.
        if (NeedsComposition(text))
            text = text.Normalize(NormalizationForm.FormC);
        result.Text = text;

        var runs = result.Runs;
        var baseRun = new TextRun { Color = style.Color, Size = style.Size, Bold = style.Bold, Italic = style.Italic };
        if (style.Rich)
            RichText.Parse(text, baseRun, runs);
        else
            RichText.Plain(text, baseRun, runs);

        var b = new Builder(result, font, style);
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            int end = run.Start + run.Length;
            for (int i = run.Start; i < end; i++)
            {
                int cp = text[i];
                int ci = i;
                // Joins a surrogate pair that lies within one run. For a pair at 4 and 5, Add gets
                // charIndex 4 and nextChar 6; an unpaired half goes through under its own value.
                if (char.IsHighSurrogate(text[i]) && i + 1 < end && char.IsLowSurrogate(text[i + 1]))
                {
                    cp = char.ConvertToUtf32(text[i], text[i + 1]);
                    i++;
                }
                b.Add(cp, ci, i + 1, in run);
            }
        }
        b.Finish(text.Length);
        return result;
    }

    /// <summary>
    /// A cheap scan for combining marks in U+0300 to U+036F, which spares other strings the cost of
    /// Normalize.
    /// </summary>
    private static bool NeedsComposition(string text)
    {
        foreach (char c in text)
        {
            if (c is >= '\u0300' and <= '\u036F')
                return true;
        }
        return false;
    }

    /// <summary>Extra advance of synthesised bold, matching how much the atlas thickens the glyph.</summary>
    public static float BoldExtra(float pixelSize) => GlyphAtlas.BoldStrength(pixelSize);

    internal static bool IsCjk(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF      // radicals, CJK symbols and punctuation, kana, bopomofo, ideographs
            or >= 0xAC00 and <= 0xD7AF     // Hangul syllables
            or >= 0xF900 and <= 0xFAFF     // compatibility ideographs
            or >= 0xFE30 and <= 0xFE4F     // compatibility forms
            or >= 0xFF00 and <= 0xFFEF     // full-width forms
            or >= 0x20000 and <= 0x3FFFF;  // supplementary ideographs

    // Characters a line may not start with (closing punctuation, small kana, prolonged sound mark).
    internal static bool NoBreakBefore(int cp) => cp switch
    {
        '!' or '%' or ')' or ',' or '.' or ':' or ';' or '?' or ']' or '}' => true,
        0x2019 or 0x201D or 0x2026 or 0x3001 or 0x3002 or 0x3009 or 0x300B or 0x300D or 0x300F or 0x3011 or 0x3015
            or 0x3017 or 0x3019 or 0x301B or 0x301E or 0x30FC or 0x3005 or 0x309D or 0x309E or 0x30FD or 0x30FE
            or 0xFF01 or 0xFF09 or 0xFF0C or 0xFF0E or 0xFF1A or 0xFF1B or 0xFF1F or 0xFF3D or 0xFF5D or 0xFF05 => true,
        0x3041 or 0x3043 or 0x3045 or 0x3047 or 0x3049 or 0x3063 or 0x3083 or 0x3085 or 0x3087 or 0x308E
            or 0x30A1 or 0x30A3 or 0x30A5 or 0x30A7 or 0x30A9 or 0x30C3 or 0x30E3 or 0x30E5 or 0x30E7 or 0x30EE => true,
        _ => false,
    };

    // Characters a line may not end with (opening punctuation).
    internal static bool NoBreakAfter(int cp) => cp switch
    {
        '(' or '[' or '{' or 0x2018 or 0x201C or 0x3008 or 0x300A or 0x300C or 0x300E or 0x3010 or 0x3014
            or 0x3016 or 0x3018 or 0x301A or 0x301D or 0xFF08 or 0xFF3B or 0xFF5B => true,
        _ => false,
    };

    /// <summary>
    /// The no-break space U+00A0 is left out on purpose of the rules in Add: it offers no break and
    /// counts towards the line's visible width.
    /// </summary>
    private static bool IsSpace(int cp) => cp is ' ' or '\t' or 0x3000 or 0x2002 or 0x2003 or 0x2009;

    /// <summary>
    /// These produce no glyph and leave the previous character untouched, so kerning carries on
    /// across them. Of the set, only U+200B also marks a break.
    /// </summary>
    private static bool IsInvisible(int cp) => cp is 0x200B or 0x200C or 0x200D or 0x2060 or 0xFEFF or 0x00AD;

    /// <summary>
    /// Holds the state of one layout in a mutable struct. Use a single variable for it, as a copy
    /// would carry its own pen and break state while sharing the same lists.
    /// </summary>
    private ref struct Builder
    {
        private readonly TextLayoutResult _r;
        private readonly List<PlacedGlyph> _glyphs;
        private readonly FontFace _font;
        private readonly TextStyle _style;
        /// <summary>
        /// Positive infinity when wrapping is off or the width is not positive, so the overflow
        /// test in Add never succeeds.
        /// </summary>
        private readonly float _maxWidth;

        /// <summary>
        /// Index of the open line's first glyph. The line is empty while this equals the glyph
        /// count.
        /// </summary>
        private int _lineFirstGlyph;
        private int _lineCharStart;
        private float _penX;
        // A break opportunity: glyphs from _breakGlyph on may move to the next line, which then starts at _breakChar.
        private int _breakGlyph;
        private int _breakChar;
        private float _breakX;
        /// <summary>
        /// -1 at the start of a line, meaning nothing precedes. The CJK, hyphen and kerning rules
        /// all rely on that.
        /// </summary>
        private int _prevCp;
        private int _prevGlyph;
        private FontFace? _prevFace;
        private float _prevSize;
        /// <summary>
        /// Pen position as if no line were wrapped. _naturalVisible is the same up to the last
        /// non-space glyph; both reset only at hard breaks and feed PreferredWidth.
        /// </summary>
        private float _naturalPen;
        private float _naturalVisible;
        /// <summary>
        /// Set for every character, even those that draw nothing, so an empty last line can take
        /// the height of the text before it.
        /// </summary>
        private float _lastRunSize;

        public Builder(TextLayoutResult r, FontFace font, in TextStyle style)
        {
            _r = r;
            _glyphs = r.Glyphs;
            _font = font;
            _style = style;
            _maxWidth = style.Wrap && style.Width > 0 ? style.Width : float.PositiveInfinity;
            _lineFirstGlyph = 0;
            _lineCharStart = 0;
            _penX = 0;
            _breakGlyph = -1;
            _breakChar = 0;
            _breakX = 0;
            _prevCp = -1;
            _prevGlyph = -1;
            _prevFace = null;
            _prevSize = 0;
            _naturalPen = 0;
            _naturalVisible = 0;
            _lastRunSize = style.Size;
        }

        public void Add(int cp, int charIndex, int nextChar, in TextRun run)
        {
            _lastRunSize = run.Size;
            // Dropped without a glyph, so "\r\n" makes one line break, not two.
            if (cp == '\r')
                return;
            if (cp == '\n')
            {
                EndLine(_glyphs.Count, charIndex, nextChar, hard: true);
                return;
            }
            if (IsInvisible(cp))
            {
                if (cp == 0x200B)
                    MarkBreak(nextChar);
                return;
            }

            float size = run.Size;
            bool space = IsSpace(cp);
            FontFace face;
            int glyph;
            float advance;
            // A tab is a fixed four spaces wide; it does not align to tab stops.
            if (cp == '\t')
            {
                face = Fonts.Resolve(_font, ' ', out glyph);
                advance = face.Advance(glyph, size) * 4;
            }
            else
            {
                face = Fonts.Resolve(_font, cp, out glyph);
                // Glyph 0 means the font lacks the character. The no-break space then borrows the
                // space glyph, but the space flag stays false and it still does not break.
                if (glyph == 0 && cp == 0x00A0)
                    face = Fonts.Resolve(_font, ' ', out glyph);
                advance = face.Advance(glyph, size);
            }
            if (run.Bold && !space)
                advance += BoldExtra(size);

            // Kerning needs the same face and size on both sides. A change of colour alone does
            // not interrupt it.
            float kern = face == _prevFace && size == _prevSize && _prevGlyph >= 0 ? face.Kerning(_prevGlyph, glyph, size) : 0;
            _naturalPen += kern + advance;
            if (!space)
                _naturalVisible = _naturalPen;

            bool hasGlyphsOnLine = _glyphs.Count > _lineFirstGlyph;
            // Marks the break before this glyph is added, so the glyph itself can move to the next
            // line. One CJK neighbour on either side is enough.
            if (!space && hasGlyphsOnLine && _prevCp >= 0 && !IsSpace(_prevCp)
                && (IsCjk(cp) || IsCjk(_prevCp)) && !NoBreakAfter(_prevCp) && !NoBreakBefore(cp))
                MarkBreak(charIndex);

            float x = _penX + kern;
            // With 10 px glyphs and a width of 50, "ab cdefgh" overflows at 'e': "cd" moves down
            // and 'e' lands at 20. 'h' would then end at 60 with no break left, so the word is
            // split, giving "ab ", "cdefg" and "h". Spaces never trigger a wrap, and requiring a
            // glyph on the line ends the loop even when one glyph is wider than the rect.
            while (!space && _glyphs.Count > _lineFirstGlyph && x + advance > _maxWidth + Epsilon)
            {
                // A break at the very start of the line is no use, as it would leave an empty
                // line; the unset value -1 fails this test too.
                if (_breakGlyph > _lineFirstGlyph)
                {
                    // Read before WrapAtBreak resets the break. If glyphs move down, the previous
                    // one still precedes this one and the kerning holds; otherwise this glyph
                    // starts the line unkerned.
                    bool keepsPrevious = _breakGlyph < _glyphs.Count;
                    WrapAtBreak();
                    x = keepsPrevious ? _penX + kern : _penX;
                }
                else
                {
                    EndLine(_glyphs.Count, charIndex, charIndex, hard: false);  // a word longer than the line
                    x = _penX;
                }
            }
            // Only a hyphen after a letter allows a break, so "-5" and "3-4" stay whole. Code
            // points above U+FFFF clamp to U+FFFF, which is not a letter.
            bool hyphenBreak = cp == '-' && _prevCp >= 0 && char.IsLetter((char)Math.Min(_prevCp, 0xFFFF));

            // Y and Line are left unset here, since the baseline is unknown until the whole line
            // is; PlaceLines fills them in.
            _glyphs.Add(new PlacedGlyph
            {
                Font = face,
                GlyphIndex = glyph,
                PixelSize = size,
                X = x,
                Advance = advance,
                Color = run.Color,
                Bold = run.Bold,
                Italic = run.Italic,
                Strikethrough = run.Strikethrough,
                IsWhitespace = space,
                HasMarkupColor = run.HasColor,
                CharIndex = charIndex,
            });
            _penX = x + advance;
            _prevCp = cp;
            _prevGlyph = glyph;
            _prevFace = face;
            _prevSize = size;
            // Runs after the glyph is added, so the space or hyphen stays on this line and the
            // break lies behind it.
            if (space || hyphenBreak)
                MarkBreak(nextChar);
        }

        /// <summary>
        /// A later mark replaces the earlier one, so each line is filled as far as it can be.
        /// </summary>
        private void MarkBreak(int nextChar)
        {
            _breakGlyph = _glyphs.Count;
            _breakChar = nextChar;
            _breakX = _penX;
        }

        private void WrapAtBreak()
        {
            int moveFrom = _breakGlyph;
            // The new line starts at its first glyph: kerning across the break is dropped.
            float shift = moveFrom < _glyphs.Count ? _glyphs[moveFrom].X : _breakX;
            // EndLine resets these, yet the moved glyphs still precede the next character, so they
            // are saved here and restored below.
            int prevCp = _prevCp, prevGlyph = _prevGlyph;
            var prevFace = _prevFace;
            // Spaces before the break hang at the line's end: their chars stay with it, their width is not counted.
            EndLine(moveFrom, _breakChar, _breakChar, hard: false);
            for (int g = moveFrom; g < _glyphs.Count; g++)
            {
                var pg = _glyphs[g];
                pg.X -= shift;
                _glyphs[g] = pg;
            }
            if (moveFrom < _glyphs.Count)
            {
                var last = _glyphs[^1];
                _penX = last.X + last.Advance;
                _prevCp = prevCp;
                _prevGlyph = prevGlyph;
                _prevFace = prevFace;
            }
        }

        private void EndLine(int endGlyph, int charEnd, int nextLineCharStart, bool hard)
        {
            float width = 0;
            // Walks back over trailing spaces to the last visible glyph. A line of spaces only has
            // width 0.
            for (int g = endGlyph - 1; g >= _lineFirstGlyph; g--)
            {
                var pg = _glyphs[g];
                if (!pg.IsWhitespace)
                {
                    width = pg.X + pg.Advance;
                    break;
                }
            }
            _r.Lines.Add(new TextLine
            {
                FirstGlyph = _lineFirstGlyph,
                GlyphCount = endGlyph - _lineFirstGlyph,
                CharStart = _lineCharStart,
                CharEnd = Math.Max(_lineCharStart, charEnd),
                Width = width,
            });
            _lineFirstGlyph = endGlyph;
            _lineCharStart = nextLineCharStart;
            _penX = 0;
            // The remembered break belongs to the line just closed and must not be used for the
            // next one.
            _breakGlyph = -1;
            _prevCp = -1;
            _prevGlyph = -1;
            _prevFace = null;
            // Soft wraps skip this, so PreferredWidth measures whole paragraphs: the example "ab
            // cdefgh" counts as 90 px although it wraps at 50.
            if (hard)
            {
                _r.PreferredWidth = Math.Max(_r.PreferredWidth, _naturalVisible);
                _naturalPen = 0;
                _naturalVisible = 0;
            }
        }

        /// <summary>
        /// Passing the full text length lets the last line's CharEnd cover trailing tags or
        /// invisible characters. Text ending in '\n' gets an empty line after it.
        /// </summary>
        public void Finish(int textLength)
        {
            // The last line exists if it has glyphs, or if the text ended with a line break.
            if (_glyphs.Count > _lineFirstGlyph || _r.Lines.Count > 0)
                EndLine(_glyphs.Count, textLength, textLength, hard: true);
            else
                _r.PreferredWidth = Math.Max(_r.PreferredWidth, _naturalVisible);
            PlaceLines();
        }

        private void PlaceLines()
        {
            var lines = _r.Lines;
            var glyphs = _glyphs;
            if (lines.Count == 0)
                return;
            int total = lines.Count;
            float top = 0;
            float contentWidth = 0;
            for (int li = 0; li < lines.Count; li++)
            {
                var line = lines[li];
                float asc = 0, desc = 0, gap = 0;
                // Takes the largest metrics on the line, so glyphs of mixed sizes or fallback
                // faces share one baseline.
                for (int g = line.FirstGlyph; g < line.FirstGlyph + line.GlyphCount; g++)
                {
                    var pg = glyphs[g];
                    asc = Math.Max(asc, pg.Font.AscentPx(pg.PixelSize));
                    desc = Math.Max(desc, pg.Font.DescentPx(pg.PixelSize));
                    gap = Math.Max(gap, pg.Font.LineGapPx(pg.PixelSize));
                }
                if (line.GlyphCount == 0)
                {
                    // An empty line has no glyphs to measure: the last one uses the size of the
                    // final character, the others the style's size.
                    float s = li == lines.Count - 1 ? _lastRunSize : _style.Size;
                    asc = _font.AscentPx(s);
                    desc = _font.DescentPx(s);
                    gap = _font.LineGapPx(s);
                }
                line.Ascent = asc;
                line.Descent = desc;
                line.Height = asc + desc + gap;
                line.Top = top;
                line.Baseline = top + asc;
                // Spacing scales the step between tops, not the height of a line. Three 20 px
                // lines at 1.5 have tops 0, 30 and 60 and a total height of 80, not 90.
                top += line.Height * _style.LineSpacing;
                contentWidth = Math.Max(contentWidth, line.Width);
                lines[li] = line;
            }

            int visible = lines.Count;
            if (_style.Overflow == TextOverflow.Truncate && _style.Height > 0)
            {
                // Starts at 1 so the first line is kept however small the rect. With those tops
                // and a height of 50, the second line ends at exactly 50 and stays, while the
                // third is cut.
                visible = 1;
                while (visible < lines.Count && lines[visible].Top + lines[visible].Height <= _style.Height + Epsilon)
                    visible++;
            }
            var lastVisible = lines[visible - 1];
            // Alignment uses only the lines that remain visible, while PreferredHeight reports all
            // of them.
            float blockHeight = lastVisible.Top + lastVisible.Height;
            float allHeight = lines[^1].Top + lines[^1].Height;

            int align = (int)_style.Alignment;
            // Depends on the order of TextAlign, three columns to a row: MiddleRight is 5, so
            // column 2 and row 1. Reordering the enum would change the alignment.
            int column = align % 3, row = align / 3;
            // A non-finite width counts as 0, which keeps the offsets finite.
            float rectW = float.IsFinite(_style.Width) ? _style.Width : 0;
            float offsetY = row switch
            {
                0 => 0,
                1 => (_style.Height - blockHeight) / 2,
                _ => _style.Height - blockHeight,
            };
            for (int li = 0; li < visible; li++)
            {
                var line = lines[li];
                // Offsets turn negative when a line is wider than the rect, so centred text spills
                // evenly on both sides. Trailing spaces are not in Width and do not shift the
                // line.
                float offsetX = column switch
                {
                    0 => 0,
                    1 => (rectW - line.Width) / 2,
                    _ => rectW - line.Width,
                };
                line.X = offsetX;
                line.Top += offsetY;
                line.Baseline += offsetY;
                lines[li] = line;
                for (int g = line.FirstGlyph; g < line.FirstGlyph + line.GlyphCount; g++)
                {
                    var pg = glyphs[g];
                    pg.X += offsetX;
                    pg.Y = line.Baseline;
                    pg.Line = li;
                    glyphs[g] = pg;
                }
            }
            if (visible < lines.Count)
            {
                // Glyphs are stored in line order, so one range removes all hidden ones. It goes
                // first because it reads the hidden line's FirstGlyph.
                glyphs.RemoveRange(lines[visible].FirstGlyph, glyphs.Count - lines[visible].FirstGlyph);
                lines.RemoveRange(visible, lines.Count - visible);
            }

            // The count was taken before truncation, and ContentWidth likewise includes the hidden
            // lines.
            _r.LineCount = total;
            _r.FirstLineWidth = lines.Count > 0 ? lines[0].Width : 0;
            _r.PreferredHeight = allHeight;
            _r.ContentWidth = contentWidth;
        }
    }
}
