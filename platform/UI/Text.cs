using System.Numerics;

namespace Platform;

/// <summary>
/// A label: lays its content out in the node's rectangle (lazily, when the content, style or size changed)
/// and draws the glyphs from the shared atlas. Colour changes (fades) do not relayout: glyphs without a
/// colour tag take the current <see cref="Graphic.Color"/> when drawn.
/// Markup is read only with <see cref="RichText"/> on; leave it off for text players wrote.
/// </summary>
public class Text : Graphic
{
    /// <summary>Slant of synthesised italics (x shift per pixel of height).</summary>
    private const float ItalicSlant = 0.2f;

    private string _content = "";
    private FontFace? _font;
    private float _fontSize = 36;
    private TextAlign _alignment = TextAlign.UpperLeft;
    private bool _wrap = true;
    private bool _richText = true;
    private float _lineSpacing = 1;
    private TextOverflow _overflow = TextOverflow.Overflow;
    private bool _bold;
    private bool _italic;
    private float _minFontSize;
    private float _laidOutSize;

    private TextLayoutResult _layout = new();
    private bool _dirty = true;
    private FontFace? _laidOutFont;
    private int _laidOutRectVersion = -1;
    private AtlasGlyph[] _atlasGlyphs = [];
    private int _atlasGeneration = -1;
    private int _atlasCount;

    public string Content
    {
        get => _content;
        set => Set(ref _content, value ?? "");
    }

    /// <summary>The face; null means <see cref="Fonts.Default"/>.</summary>
    public FontFace? Font
    {
        get => _font;
        set { if (_font != value) { _font = value; _dirty = true; } }
    }

    public float FontSize { get => _fontSize; set => Set(ref _fontSize, value); }
    public TextAlign Alignment { get => _alignment; set => Set(ref _alignment, value); }
    /// <summary>Wrap lines at the rectangle's width; off lets them run past it.</summary>
    public bool Wrap { get => _wrap; set => Set(ref _wrap, value); }
    public bool RichText { get => _richText; set => Set(ref _richText, value); }
    public float LineSpacing { get => _lineSpacing; set => Set(ref _lineSpacing, value); }
    public TextOverflow VerticalOverflow { get => _overflow; set => Set(ref _overflow, value); }
    public bool Bold { get => _bold; set => Set(ref _bold, value); }
    public bool Italic { get => _italic; set => Set(ref _italic, value); }

    /// <summary>
    /// Shrink-to-fit: when above 0 and the content does not fit the rectangle at <see cref="FontSize"/>, the
    /// largest size down to this one that fits is used (labels whose translation runs longer).
    /// </summary>
    public float MinFontSize { get => _minFontSize; set => Set(ref _minFontSize, value); }

    /// <summary>The size the current layout was made with (below <see cref="FontSize"/> when shrunk to fit).</summary>
    public float EffectiveFontSize
    {
        get
        {
            EnsureLayout();
            return _laidOutSize;
        }
    }

    public int LineCount => EnsureLayout().LineCount;
    public float FirstLineWidth => EnsureLayout().FirstLineWidth;
    /// <summary>Width the content needs on one line per paragraph (no wrapping).</summary>
    public float PreferredWidth => EnsureLayout().PreferredWidth;
    /// <summary>Height the content needs as wrapped at the current width.</summary>
    public float PreferredHeight => EnsureLayout().PreferredHeight;
    /// <summary>The current layout (glyphs, lines), brought up to date first.</summary>
    public TextLayoutResult Layout => EnsureLayout();

    /// <summary>The face actually used.</summary>
    public FontFace? ResolvedFont => _font ?? Fonts.Default;

    /// <summary>Lays the text out now if anything changed.</summary>
    public TextLayoutResult EnsureLayout()
    {
        var font = ResolvedFont;
        int rectVersion = Node != null ? Node.RectVersion : 0;
        if (!_dirty && font == _laidOutFont && rectVersion == _laidOutRectVersion)
            return _layout;
        var size = Node != null ? Node.RectSize : Vector2.Zero;
        LayoutAt(font, _fontSize, size);
        if (_minFontSize > 0 && _minFontSize < _fontSize && !Fits(size))
        {
            // Largest whole size that fits (whole sizes keep the glyph atlas small); the smallest allowed when
            // nothing does. The full size is known not to fit, so the search runs below it.
            int low = (int)MathF.Ceiling(_minFontSize), high = (int)MathF.Ceiling(_fontSize);
            LayoutAt(font, low, size);
            if (Fits(size))
            {
                while (high - low > 1)
                {
                    var middle = (low + high) / 2;
                    LayoutAt(font, middle, size);
                    if (Fits(size)) low = middle;
                    else high = middle;
                }
                if (_laidOutSize != low) LayoutAt(font, low, size);
            }
        }
        _dirty = false;
        _laidOutFont = font;
        _laidOutRectVersion = rectVersion;
        _atlasGeneration = -1;
        return _layout;
    }

    private bool Fits(Vector2 size) =>
        _layout.PreferredHeight <= size.Y + 0.5f && (_wrap ? !BreaksInsideAWord() : _layout.PreferredWidth <= size.X + 0.5f);

    /// <summary>Whether wrapping had to cut a word in two (a word wider than the rectangle): that does not fit.</summary>
    private bool BreaksInsideAWord()
    {
        var text = _layout.Text;
        var lines = _layout.Lines;
        for (var i = 0; i + 1 < lines.Count; i++)
        {
            var end = lines[i].CharEnd;
            if (end <= 0 || end >= text.Length || lines[i + 1].CharStart != end) continue;
            if (IsWordChar(text[end - 1]) && IsWordChar(text[end])) return true;
        }
        return false;
    }

    // letters and digits of scripts that break at spaces; ideographs may break anywhere
    private static bool IsWordChar(char c) => c < '\u2E80' && char.IsLetterOrDigit(c);

    private void LayoutAt(FontFace? font, float fontSize, Vector2 size)
    {
        var style = new TextStyle(font, fontSize, size.X, size.Y)
        {
            Color = Color,
            Rich = _richText,
            Wrap = _wrap,
            Alignment = _alignment,
            LineSpacing = _lineSpacing,
            Overflow = _overflow,
            Bold = _bold,
            Italic = _italic,
        };
        TextLayouter.Layout(_content, style, _layout);
        _laidOutSize = fontSize;
    }

    protected override void OnCopied(Behaviour original)
    {
        _layout = new TextLayoutResult();
        _atlasGlyphs = [];
        _atlasGeneration = -1;
        _dirty = true;
    }

    protected internal override void Draw(DrawContext context)
    {
        var layout = EnsureLayout();
        var glyphs = layout.Glyphs;
        if (glyphs.Count == 0)
            return;
        var atlas = GlyphAtlas.Shared;
        if (_atlasGeneration != atlas.Generation || _atlasCount != glyphs.Count)
            CacheAtlasGlyphs(atlas, glyphs);

        var rect = Node.LocalRect;
        var baseColor = DrawColor;
        var tint = Tint;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            var color = g.HasMarkupColor ? g.Color * tint * new Color(1, 1, 1, Color.A) : baseColor;
            var a = _atlasGlyphs[i];
            if (!a.IsEmpty)
            {
                GlyphAtlas.GlyphRect(g, a, out float left, out float top, out float right, out float bottom);
                float x0 = rect.XMin + left, x1 = rect.XMin + right;
                float yTop = rect.YMax - top, yBottom = rect.YMax - bottom;
                float slantTop = 0, slantBottom = 0;
                if (g.Italic)
                {
                    slantTop = (g.Y - top) * ItalicSlant;
                    slantBottom = (g.Y - bottom) * ItalicSlant;
                }
                context.AddQuad(a.Page!,
                    new Vector2(x0 + slantTop, yTop), new Vector2(x1 + slantTop, yTop),
                    new Vector2(x1 + slantBottom, yBottom), new Vector2(x0 + slantBottom, yBottom),
                    new Vector2(a.U0, a.V0), new Vector2(a.U1, a.V0), new Vector2(a.U1, a.V1), new Vector2(a.U0, a.V1),
                    color);
            }
            if (g.Strikethrough)
            {
                // A bar through the middle of the lower-case letters, the glyph's advance long.
                float thickness = MathF.Max(1f, g.PixelSize / 16f);
                float y = rect.YMax - (g.Y - g.Font.AscentPx(g.PixelSize) * 0.3f);
                float x = rect.XMin + g.X;
                context.AddQuad(Texture.White, new Vector2(x, y - thickness / 2), new Vector2(x + g.Advance, y + thickness / 2),
                    Vector2.Zero, Vector2.One, color);
            }
        }
    }

    private void CacheAtlasGlyphs(GlyphAtlas atlas, List<PlacedGlyph> glyphs)
    {
        if (_atlasGlyphs.Length < glyphs.Count)
            _atlasGlyphs = new AtlasGlyph[Math.Max(glyphs.Count, _atlasGlyphs.Length * 2)];
        for (int i = 0; i < glyphs.Count; i++)
            _atlasGlyphs[i] = glyphs[i].IsWhitespace ? default : atlas.Get(glyphs[i]);
        _atlasGeneration = atlas.Generation;
        _atlasCount = glyphs.Count;
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        _dirty = true;
    }
}
