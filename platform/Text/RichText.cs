/*
 * Turns tag markup into a flat list of styled runs that index the source string, so the recognised
 * tags are simply the gaps between runs. Parse scans once from left to right, asks TryReadTag at
 * each '<', and lets Emit close the span before a tag whenever that tag takes effect. Nesting is
 * held in counters for bold, italic and strikethrough and in stacks for colour and size. Strip
 * joins the runs back into text, while Plain skips the scan and returns one run. The stacks are
 * kept per thread between calls, so Parse clears them before use.
 */
using System.Globalization;

namespace Platform;

/// <summary>A stretch of source text drawn in one style. Start/Length index the original string.</summary>
public struct TextRun
{
    public int Start;
    public int Length;
    public Color Color;
    public float Size;
    public bool Bold;
    public bool Italic;
    public bool Strikethrough;
    /// <summary>The colour came from a colour tag (not the base colour).</summary>
    public bool HasColor;

    /// <summary>
    /// Compares everything but Start and Length. HasColor counts as style, so text tagged with a
    /// colour equal to the base colour still differs from untagged text.
    /// </summary>
    internal readonly bool SameStyle(in TextRun o) =>
        Color == o.Color && Size == o.Size && Bold == o.Bold && Italic == o.Italic && Strikethrough == o.Strikethrough
        && HasColor == o.HasColor;
}

/// <summary>
/// The markup the client writes: &lt;color=red&gt;, &lt;color=#RRGGBB&gt; (also #RGB and #RRGGBBAA),
/// &lt;size=N&gt;, &lt;b&gt;, &lt;i&gt;, &lt;s&gt; and their closing tags. Tags nest; a closing tag ends the
/// innermost open tag of its kind. Anything else, including unknown tags, bad values and closing tags with
/// nothing open, stays literal text. Unclosed tags run to the end.
/// </summary>
public static class RichText
{
    /// <summary>
    /// Counted from '&lt;' up to and including '&gt;', so the '&gt;' can sit at most 39 chars after
    /// the '&lt;'. This also bounds the lookahead made for a stray '&lt;'.
    /// </summary>
    private const int MaxTagLength = 40;
    private const float MaxSize = 1000f;

    /// <summary>
    /// A field initialiser on a ThreadStatic field runs for one thread only, so Parse creates these
    /// lists on first use in each thread.
    /// </summary>
    [ThreadStatic] private static List<Color>? _colors;
    [ThreadStatic] private static List<float>? _sizes;

    /// <summary>
    /// The comparer makes names case-insensitive and also supports lookup by span. TryParseColor
    /// depends on that: GetAlternateLookup throws for a comparer without span support.
    /// </summary>
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = Rgb(0x00FFFF),
        ["black"] = Rgb(0x000000),
        ["blue"] = Rgb(0x0000FF),
        ["brown"] = Rgb(0xA52A2A),
        ["cyan"] = Rgb(0x00FFFF),
        ["darkblue"] = Rgb(0x0000A0),
        ["fuchsia"] = Rgb(0xFF00FF),
        ["green"] = Rgb(0x008000),
        ["grey"] = Rgb(0x808080),
        ["gray"] = Rgb(0x808080),
        ["lightblue"] = Rgb(0xADD8E6),
        ["lime"] = Rgb(0x00FF00),
        ["magenta"] = Rgb(0xFF00FF),
        ["maroon"] = Rgb(0x800000),
        ["navy"] = Rgb(0x000080),
        ["olive"] = Rgb(0x808000),
        ["orange"] = Rgb(0xFFA500),
        ["purple"] = Rgb(0x800080),
        ["red"] = Rgb(0xFF0000),
        ["silver"] = Rgb(0xC0C0C0),
        ["teal"] = Rgb(0x008080),
        ["white"] = Rgb(0xFFFFFF),
        ["yellow"] = Rgb(0xFFFF00),
    };

    private enum Kind { None, Bold, Italic, Strike, Color, Size }

    /// <summary>Splits <paramref name="text"/> into styled runs (tags removed). <paramref name="runs"/> is cleared first.</summary>
    public static void Parse(string text, Color baseColor, float baseSize, List<TextRun> runs) =>
        Parse(text, new TextRun { Color = baseColor, Size = baseSize }, runs);

    /// <summary>As above, with a base style (e.g. a label that is bold as a whole).</summary>
    public static void Parse(string text, in TextRun baseStyle, List<TextRun> runs)
    {
        Color baseColor = baseStyle.Color;
        float baseSize = baseStyle.Size;
        runs.Clear();
        var colors = _colors ??= new List<Color>();
        var sizes = _sizes ??= new List<float>();
        colors.Clear();
        sizes.Clear();
        // Depths start at 1 for a style the base already has, and that start is the floor for
        // closing tags. In a bold label a lone "</b>" finds bold == baseBold == 1, so it stays
        // literal and the label stays bold.
        int bold = baseStyle.Bold ? 1 : 0, italic = baseStyle.Italic ? 1 : 0, strike = baseStyle.Strikethrough ? 1 : 0;
        int baseBold = bold, baseItalic = italic, baseStrike = strike;
        int runStart = 0;
        var style = baseStyle;
        style.HasColor = false;

        int i = 0;
        while (i < text.Length)
        {
            if (text[i] != '<' || !TryReadTag(text, i, out int end, out Kind kind, out bool closing, out Color color, out float size))
            {
                // Stepping one char without moving runStart leaves the '<' in the current span as
                // literal text. In "<<b>" the first '<' fails and the scan then finds the tag at
                // the second.
                i++;
                continue;
            }
            bool applies = !closing || kind switch
            {
                Kind.Bold => bold > baseBold,
                Kind.Italic => italic > baseItalic,
                Kind.Strike => strike > baseStrike,
                Kind.Color => colors.Count > 0,
                Kind.Size => sizes.Count > 0,
                _ => false,
            };
            if (!applies)
            {
                i++;
                continue;
            }
            // Must run before the style changes, because the text up to the tag still has the old
            // style. For "a<color=red>b</color>c" the runs become (0,1), (12,1) and (21,1).
            Emit(runs, ref style, runStart, i);
            int d = closing ? -1 : 1;
            switch (kind)
            {
                case Kind.Bold: bold += d; break;
                case Kind.Italic: italic += d; break;
                case Kind.Strike: strike += d; break;
                case Kind.Color:
                    if (closing) colors.RemoveAt(colors.Count - 1); else colors.Add(color);
                    break;
                case Kind.Size:
                    if (closing) sizes.RemoveAt(sizes.Count - 1); else sizes.Add(size);
                    break;
            }
            style.Bold = bold > 0;
            style.Italic = italic > 0;
            style.Strikethrough = strike > 0;
            // The top of the stack is the innermost open tag. Closing it brings back the enclosing
            // tag's value, or the base value once the stack is empty.
            style.Color = colors.Count > 0 ? colors[^1] : baseColor;
            style.HasColor = colors.Count > 0;
            style.Size = sizes.Count > 0 ? sizes[^1] : baseSize;
            i = end;
            runStart = end;
        }
        // Emits the tail after the last tag, in whatever style is still open.
        Emit(runs, ref style, runStart, text.Length);
    }

    /// <summary>One run covering the whole text: how player-written text is drawn.</summary>
    public static void Plain(string text, Color color, float size, List<TextRun> runs) =>
        Plain(text, new TextRun { Color = color, Size = size }, runs);

    /// <summary>
    /// Tags are not looked for, so "&lt;b&gt;" is drawn as typed. Empty text gives an empty list
    /// rather than a run of length zero, and HasColor is cleared even if the base style sets it.
    /// </summary>
    public static void Plain(string text, in TextRun baseStyle, List<TextRun> runs)
    {
        runs.Clear();
        if (text.Length == 0)
            return;
        var run = baseStyle;
        run.Start = 0;
        run.Length = text.Length;
        run.HasColor = false;
        runs.Add(run);
    }

    /// <summary>The text with recognised tags removed (what a reader sees).</summary>
    public static string Strip(string text)
    {
        // Without a '<' there can be no tag, so the same string comes back with no parsing or
        // allocation.
        if (text.IndexOf('<') < 0)
            return text;
        var runs = new List<TextRun>();
        Parse(text, Color.White, 1, runs);
        var sb = new System.Text.StringBuilder(text.Length);
        foreach (var r in runs)
            sb.Append(text, r.Start, r.Length);
        return sb.ToString();
    }

    /// <summary>A colour name from the markup's table or #RGB, #RGBA, #RRGGBB, #RRGGBBAA.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if (value.Length == 0)
            return false;
        if (value[0] != '#')
        {
            var lookup = Named.GetAlternateLookup<ReadOnlySpan<char>>();
            return lookup.TryGetValue(value, out color);
        }
        var hex = value[1..];
        // The length check limits input to eight digits, which fit a uint. AllowHexSpecifier
        // admits digits only: a sign, a space or a "0x" prefix fails.
        if (hex.Length is not (3 or 4 or 6 or 8)
            || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v))
            return false;
        uint r, g, b, a = 255;
        switch (hex.Length)
        {
            // Multiplying a hex digit by 17 repeats it, as the short form requires: "#f80" gives
            // 15*17=255, 8*17=136 and 0, the same as "#ff8800".
            case 3: r = (v >> 8 & 0xF) * 17; g = (v >> 4 & 0xF) * 17; b = (v & 0xF) * 17; break;
            case 4: r = (v >> 12 & 0xF) * 17; g = (v >> 8 & 0xF) * 17; b = (v >> 4 & 0xF) * 17; a = (v & 0xF) * 17; break;
            case 6: r = v >> 16 & 0xFF; g = v >> 8 & 0xFF; b = v & 0xFF; break;
            default: r = v >> 24; g = v >> 16 & 0xFF; b = v >> 8 & 0xFF; a = v & 0xFF; break;
        }
        color = new Color(r / 255f, g / 255f, b / 255f, a / 255f);
        return true;
    }

    private static void Emit(List<TextRun> runs, ref TextRun style, int start, int end)
    {
        if (end <= start)
            return;
        if (runs.Count > 0)
        {
            var last = runs[^1];
            // Adjacent spans in the same style (e.g. "<b></b>" between them) read as one run.
            if (last.Start + last.Length == start && last.SameStyle(style))
            {
                last.Length += end - start;
                runs[^1] = last;
                return;
            }
        }
        // The list stores a copy of the struct, so Parse can go on changing its style without
        // touching runs already added.
        style.Start = start;
        style.Length = end - start;
        runs.Add(style);
    }

    /// <summary>
    /// The out values count only when this returns true; end, kind and closing may already be set
    /// when a tag is refused. On success end is the index just past '&gt;'.
    /// </summary>
    private static bool TryReadTag(string text, int open, out int end, out Kind kind, out bool closing, out Color color, out float size)
    {
        end = 0;
        kind = Kind.None;
        closing = false;
        color = default;
        size = 0;
        int limit = Math.Min(text.Length, open + MaxTagLength);
        int close = -1;
        for (int j = open + 1; j < limit; j++)
        {
            char c = text[j];
            if (c == '>') { close = j; break; }
            // Another '<' or a line break ends the attempt, so in "a < b <i>" the first '<' cannot
            // swallow the real tag.
            if (c == '<' || c == '\n') return false;
        }
        if (close < 0)
            return false;
        var body = text.AsSpan(open + 1, close - open - 1);
        end = close + 1;
        if (body.Length > 0 && body[0] == '/')
        {
            closing = true;
            body = body[1..];
        }
        int eq = body.IndexOf('=');
        var name = eq < 0 ? body : body[..eq];
        if (closing)
        {
            // A closing tag takes no value: "</color=red>" stays literal.
            if (eq >= 0) return false;
            kind = KindOf(name);
            return kind != Kind.None;
        }
        if (eq < 0)
        {
            kind = KindOf(name);
            // Color and size need a value, so a bare "<color>" is not a tag.
            return kind is Kind.Bold or Kind.Italic or Kind.Strike;
        }
        var value = Unquote(body[(eq + 1)..]);
        kind = KindOf(name);
        switch (kind)
        {
            case Kind.Color:
                return TryParseColor(value, out color);
            case Kind.Size:
                // Only digits and a decimal point are allowed, in the invariant culture, so "+5"
                // and "1e3" are refused. The range test also rejects zero, NaN and infinity.
                return float.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out size)
                       && size > 0 && size <= MaxSize;
            default:
                return false;
        }
    }

    /// <summary>
    /// Strips one matching pair of quotes. The length test keeps a lone quote from serving as both
    /// ends.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    /// <summary>
    /// Names must match exactly apart from case. Spaces are not trimmed, so "&lt;b &gt;" is no tag.
    /// </summary>
    private static Kind KindOf(ReadOnlySpan<char> name)
    {
        if (name.Length == 1)
        {
            return char.ToLowerInvariant(name[0]) switch
            {
                'b' => Kind.Bold,
                'i' => Kind.Italic,
                's' => Kind.Strike,
                _ => Kind.None,
            };
        }
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase)) return Kind.Color;
        if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) return Kind.Size;
        return Kind.None;
    }

    private static Color Rgb(int hex) =>
        new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f, 1f);
}
