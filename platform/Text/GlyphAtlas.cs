namespace Platform;

/// <summary>Where a rasterised glyph sits in the atlas. Sizes and offsets are in raster pixels.</summary>
public readonly struct AtlasGlyph
{
    public AtlasGlyph(Texture? page, float u0, float v0, float u1, float v1, int width, int height,
        int offsetX, int offsetY, int rasterSize)
    {
        Page = page;
        U0 = u0;
        V0 = v0;
        U1 = u1;
        V1 = v1;
        Width = width;
        Height = height;
        OffsetX = offsetX;
        OffsetY = offsetY;
        RasterSize = rasterSize;
    }

    /// <summary>The atlas page; null for a glyph with nothing to draw (a space).</summary>
    public Texture? Page { get; }
    public float U0 { get; }
    public float V0 { get; }
    public float U1 { get; }
    public float V1 { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>From the pen on the baseline to the bitmap's top-left, y down.</summary>
    public int OffsetX { get; }
    public int OffsetY { get; }
    /// <summary>The whole-pixel em size the glyph was rasterised at.</summary>
    public int RasterSize { get; }
    public bool IsEmpty => Page == null;
}

/// <summary>
/// Rasterises glyphs into RGBA atlas pages: white with the coverage in alpha (not premultiplied), so a
/// quad's colour tints them. Sizes are quantised to whole pixels; a drawn glyph is scaled from its raster
/// size to its layout size. Bold without a bold face is synthesised by thickening the coverage.
/// </summary>
public sealed class GlyphAtlas
{
    public const int DefaultPageSize = 1024;
    public const int MaxRasterSize = 256;
    private const int Padding = 1;

    private static GlyphAtlas? _shared;
    private static int _generations;

    private readonly Dictionary<Key, AtlasGlyph> _cache = new();
    private readonly List<Texture> _pages = new();
    private byte[] _scratch = new byte[64 * 64];
    private int _x, _y, _rowHeight;
    private float _rasterScale = 1f;

    public GlyphAtlas(int pageSize = DefaultPageSize)
    {
        if (pageSize < 64)
            throw new ArgumentOutOfRangeException(nameof(pageSize));
        PageSize = pageSize;
    }

    /// <summary>The atlas both hosts draw text from.</summary>
    public static GlyphAtlas Shared => _shared ??= new GlyphAtlas();

    public int PageSize { get; }
    public IReadOnlyList<Texture> Pages => _pages;
    public int GlyphCount => _cache.Count;
    /// <summary>Unique among atlases and changed when one is cleared: entries handed out before are then stale.</summary>
    public int Generation { get; private set; } = Interlocked.Increment(ref _generations);

    public static int RasterSizeFor(float pixelSize) =>
        Math.Clamp((int)MathF.Round(pixelSize), 1, MaxRasterSize);

    /// <summary>Pixels by which synthesised bold widens a glyph at a size.</summary>
    public static int BoldStrength(float pixelSize) => Math.Max(1, (int)MathF.Round(pixelSize / 24f));

    /// <summary>
    /// Device pixels per layout pixel that glyphs are rasterised for. The desktop host sets it to the
    /// canvas-to-window scale, so text is sharp in a small window; quads still come out in layout units.
    /// </summary>
    public float RasterScale
    {
        get => _rasterScale;
        set
        {
            value = Math.Clamp(float.IsFinite(value) ? value : 1f, 0.1f, 8f);
            if (value == _rasterScale)
                return;
            _rasterScale = value;
            Generation = Interlocked.Increment(ref _generations);
        }
    }

    /// <summary>The atlas entry that draws a placed glyph at the current <see cref="RasterScale"/>.</summary>
    public AtlasGlyph Get(in PlacedGlyph glyph) => Get(glyph.Font, glyph.GlyphIndex, glyph.PixelSize * _rasterScale, glyph.Bold);

    public AtlasGlyph Get(FontFace font, int glyphIndex, float pixelSize, bool bold = false)
    {
        int size = RasterSizeFor(pixelSize);
        var key = new Key(font, glyphIndex, size, bold);
        lock (_cache)
        {
            if (_cache.TryGetValue(key, out var found))
                return found;
            var entry = Rasterize(font, glyphIndex, size, bold);
            _cache[key] = entry;
            return entry;
        }
    }

    /// <summary>
    /// The glyph's bitmap rectangle in the layout's space for a placed glyph (scaled from the raster size).
    /// </summary>
    public static void GlyphRect(in PlacedGlyph glyph, in AtlasGlyph atlas, out float left, out float top, out float right, out float bottom)
    {
        float scale = atlas.RasterSize > 0 ? glyph.PixelSize / atlas.RasterSize : 1f;
        left = glyph.X + atlas.OffsetX * scale;
        top = glyph.Y + atlas.OffsetY * scale;
        right = left + atlas.Width * scale;
        bottom = top + atlas.Height * scale;
    }

    /// <summary>Drops every page and cached glyph (tests; or after a font change).</summary>
    public void Clear()
    {
        lock (_cache)
        {
            _cache.Clear();
            _pages.Clear();
            _x = _y = _rowHeight = 0;
            Generation = Interlocked.Increment(ref _generations);
        }
    }

    public static void ResetShared() => _shared = null;

    private AtlasGlyph Rasterize(FontFace font, int glyphIndex, int size, bool bold)
    {
        var (x0, y0, x1, y1) = font.GlyphBitmapBox(glyphIndex, size);
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0 || font.IsGlyphEmpty(glyphIndex))
            return new AtlasGlyph(null, 0, 0, 0, 0, 0, 0, 0, 0, size);
        int extra = bold ? BoldStrength(size) : 0;
        int outW = w + extra;
        if (outW + 2 * Padding > PageSize || h + 2 * Padding > PageSize)
            return new AtlasGlyph(null, 0, 0, 0, 0, 0, 0, 0, 0, size);

        if (_scratch.Length < w * h)
            _scratch = new byte[Math.Max(w * h, _scratch.Length * 2)];
        var coverage = _scratch.AsSpan(0, w * h);
        coverage.Clear();
        font.RasterizeGlyph(glyphIndex, size, coverage, w, h, w);

        var (page, px, py) = Allocate(outW + 2 * Padding, h + 2 * Padding);
        px += Padding;
        py += Padding;
        var pixels = page.Pixels;
        int stride = PageSize * 4;
        for (int row = 0; row < h; row++)
        {
            int src = row * w;
            int dst = (py + row) * stride + px * 4;
            for (int col = 0; col < outW; col++)
            {
                // Synthesised bold: each pixel takes the strongest coverage among the `extra` pixels to its left.
                int a = 0;
                for (int k = 0; k <= extra; k++)
                {
                    int sx = col - k;
                    if (sx >= 0 && sx < w)
                        a = Math.Max(a, coverage[src + sx]);
                }
                int o = dst + col * 4;
                pixels[o] = 255;
                pixels[o + 1] = 255;
                pixels[o + 2] = 255;
                pixels[o + 3] = (byte)a;
            }
        }
        page.MarkChanged();
        float inv = 1f / PageSize;
        return new AtlasGlyph(page, px * inv, py * inv, (px + outW) * inv, (py + h) * inv, outW, h, x0, y0, size);
    }

    private (Texture Page, int X, int Y) Allocate(int w, int h)
    {
        if (_pages.Count > 0 && _x + w > PageSize)
        {
            _x = 0;
            _y += _rowHeight;
            _rowHeight = 0;
        }
        if (_pages.Count == 0 || _y + h > PageSize)
        {
            _pages.Add(NewPage());
            _x = _y = _rowHeight = 0;
        }
        var at = (_pages[^1], _x, _y);
        _x += w;
        _rowHeight = Math.Max(_rowHeight, h);
        return at;
    }

    private Texture NewPage()
    {
        var page = new Texture(PageSize, PageSize) { Name = $"glyph page {_pages.Count}" };
        // Transparent white, so filtering at glyph edges blends towards white rather than black.
        var p = page.Pixels;
        for (int i = 0; i < p.Length; i += 4)
        {
            p[i] = 255;
            p[i + 1] = 255;
            p[i + 2] = 255;
        }
        return page;
    }

    private readonly record struct Key(FontFace Font, int Glyph, int Size, bool Bold);
}
