using StbTrueTypeSharp;
using static StbTrueTypeSharp.StbTrueType;

namespace Platform;

/// <summary>
/// One face of a TrueType/OpenType file (TrueType or CFF outlines; a collection needs the face index).
/// Sizes are em sizes in pixels. Metrics and advances are read once and cached, so layout stays cheap.
/// Safe to share between threads (test hosts run in parallel); the main thread is the usual user.
/// </summary>
public sealed unsafe class FontFace : IDisposable
{
    private readonly stbtt_fontinfo _info;
    private readonly FontData _data;
    private readonly Dictionary<int, int> _glyphByCodePoint = new();
    private readonly Dictionary<int, short> _advanceByGlyph = new();
    private readonly Dictionary<long, short> _kernByPair = new();
    private readonly bool _hasKerning;
    private readonly Lock _lock = new();
    private bool _disposed;

    private FontFace(FontData data, stbtt_fontinfo info, string name, int faceIndex)
    {
        _data = data;
        _info = info;
        Name = name;
        FaceIndex = faceIndex;
        int ascent, descent, lineGap;
        stbtt_GetFontVMetrics(info, &ascent, &descent, &lineGap);
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;
        // Scale for an em of 1 pixel: 1 / unitsPerEm.
        EmScale = stbtt_ScaleForMappingEmToPixels(info, 1f);
        _hasKerning = info.kern != 0 || info.gpos != 0;
        GlyphCount = info.numGlyphs;
    }

    /// <summary>Name given at load (file name without extension unless told otherwise).</summary>
    public string Name { get; }
    public int FaceIndex { get; }
    public int GlyphCount { get; }
    /// <summary>Ascent above the baseline in font units (positive).</summary>
    public int Ascent { get; }
    /// <summary>Descent below the baseline in font units (negative, as the font stores it).</summary>
    public int Descent { get; }
    public int LineGap { get; }
    /// <summary>Pixels per font unit at an em size of one pixel.</summary>
    public float EmScale { get; }

    public static FontFace FromFile(string path, int faceIndex = 0, string? name = null)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FontLoadException($"cannot read font file '{path}': {e.Message}", e);
        }
        return FromBytes(data, faceIndex, name ?? Path.GetFileNameWithoutExtension(path));
    }

    public static FontFace FromBytes(byte[] data, int faceIndex = 0, string name = "font")
    {
        ArgumentNullException.ThrowIfNull(data);
        int count = FaceCount(data);
        if (count == 0)
            throw new FontLoadException($"'{name}' is not a TrueType/OpenType font or collection");
        if (faceIndex < 0 || faceIndex >= count)
            throw new FontLoadException($"'{name}' has {count} face(s); face {faceIndex} does not exist");
        int offset;
        fixed (byte* p = data)
            offset = IsCollection(data) ? (12 + 4 * (faceIndex + 1) <= data.Length ? stbtt_GetFontOffsetForIndex(p, faceIndex) : -1) : 0;
        if (offset < 0)
            throw new FontLoadException($"'{name}' is damaged (face {faceIndex} outside the file)");
        var (fontData, info) = FontData.Open(data, offset, name);
        return new FontFace(fontData, info, name, faceIndex);
    }

    /// <summary>Faces in the data: 1 for a plain font file, N for a collection, 0 if it is no font.</summary>
    public static int FaceCount(byte[] data)
    {
        if (data.Length < 12)
            return 0;
        if (IsCollection(data))
            return (int)Math.Min(Be32(data, 8), (uint)((data.Length - 12) / 4));
        fixed (byte* p = data)
        {
            int n = stbtt_GetNumberOfFonts(p);
            return n < 0 ? 0 : n;
        }
    }

    private static bool IsCollection(byte[] d) => d.Length >= 4 && d[0] == 't' && d[1] == 't' && d[2] == 'c' && d[3] == 'f';

    private static uint Be32(byte[] d, int at) => (uint)(d[at] << 24 | d[at + 1] << 16 | d[at + 2] << 8 | d[at + 3]);

    /// <summary>Pixels per font unit at the given em size.</summary>
    public float Scale(float pixelSize) => EmScale * pixelSize;

    public float AscentPx(float pixelSize) => Ascent * Scale(pixelSize);
    /// <summary>Descent below the baseline in pixels, positive.</summary>
    public float DescentPx(float pixelSize) => -Descent * Scale(pixelSize);
    public float LineGapPx(float pixelSize) => LineGap * Scale(pixelSize);
    /// <summary>Baseline-to-baseline distance in pixels.</summary>
    public float LineHeight(float pixelSize) => (Ascent - Descent + LineGap) * Scale(pixelSize);

    /// <summary>Glyph index for a code point; 0 (the missing glyph) when the face lacks it.</summary>
    public int GlyphIndex(int codePoint)
    {
        lock (_lock)
        {
            if (_glyphByCodePoint.TryGetValue(codePoint, out int g))
                return g;
            ThrowIfDisposed();
            g = codePoint is < 0 or > 0x10FFFF ? 0 : stbtt_FindGlyphIndex(_info, codePoint);
            if (g < 0 || g >= GlyphCount)
                g = 0;  // a damaged character map
            _glyphByCodePoint[codePoint] = g;
            return g;
        }
    }

    public bool HasGlyph(int codePoint) => GlyphIndex(codePoint) != 0;

    /// <summary>Advance width in font units.</summary>
    public int AdvanceUnits(int glyphIndex)
    {
        if ((uint)glyphIndex >= (uint)GlyphCount)
            glyphIndex = 0;
        lock (_lock)
        {
            if (_advanceByGlyph.TryGetValue(glyphIndex, out short a))
                return a;
            ThrowIfDisposed();
            int advance, lsb;
            stbtt_GetGlyphHMetrics(_info, glyphIndex, &advance, &lsb);
            a = (short)Math.Clamp(advance, short.MinValue, short.MaxValue);
            _advanceByGlyph[glyphIndex] = a;
            return a;
        }
    }

    public float Advance(int glyphIndex, float pixelSize) => AdvanceUnits(glyphIndex) * Scale(pixelSize);

    /// <summary>Kerning adjustment between two glyphs in font units (kern table or pair positioning).</summary>
    public int KerningUnits(int leftGlyph, int rightGlyph)
    {
        if (!_hasKerning || leftGlyph <= 0 || rightGlyph <= 0 || leftGlyph >= GlyphCount || rightGlyph >= GlyphCount)
            return 0;
        long key = ((long)leftGlyph << 32) | (uint)rightGlyph;
        lock (_lock)
        {
            if (_kernByPair.TryGetValue(key, out short k))
                return k;
            ThrowIfDisposed();
            k = (short)Math.Clamp(stbtt_GetGlyphKernAdvance(_info, leftGlyph, rightGlyph), short.MinValue, short.MaxValue);
            _kernByPair[key] = k;
            return k;
        }
    }

    public float Kerning(int leftGlyph, int rightGlyph, float pixelSize) =>
        KerningUnits(leftGlyph, rightGlyph) * Scale(pixelSize);

    /// <summary>Pixel box of a glyph's bitmap at a size, relative to the pen on the baseline (y down).</summary>
    public (int X0, int Y0, int X1, int Y1) GlyphBitmapBox(int glyphIndex, float pixelSize)
    {
        float s = Scale(pixelSize);
        int x0, y0, x1, y1;
        lock (_lock)
        {
            ThrowIfDisposed();
            if (!_data.IsDrawable(glyphIndex))
                return (0, 0, 0, 0);
            stbtt_GetGlyphBitmapBox(_info, glyphIndex, s, s, &x0, &y0, &x1, &y1);
        }
        return (x0, y0, x1, y1);
    }

    public bool IsGlyphEmpty(int glyphIndex)
    {
        lock (_lock)
        {
            ThrowIfDisposed();
            return !_data.IsDrawable(glyphIndex) || stbtt_IsGlyphEmpty(_info, glyphIndex) != 0;
        }
    }

    /// <summary>Renders a glyph's coverage (0..255) into <paramref name="output"/>, sized as its bitmap box.</summary>
    public void RasterizeGlyph(int glyphIndex, float pixelSize, Span<byte> output, int width, int height, int stride)
    {
        if (width <= 0 || height <= 0)
            return;
        if (stride < width || output.Length < (height - 1) * stride + width)
            throw new ArgumentException("output is smaller than the glyph bitmap", nameof(output));
        float s = Scale(pixelSize);
        lock (_lock)
        {
            ThrowIfDisposed();
            if (!_data.IsDrawable(glyphIndex))
                return;
            fixed (byte* p = output)
                stbtt_MakeGlyphBitmap(_info, p, width, height, stride, s, s, glyphIndex);
        }
    }

    public override string ToString() => FaceIndex == 0 ? Name : $"{Name}#{FaceIndex}";

    public void Dispose()
    {
        lock (_lock)
        {
            if (_disposed)
                return;
            _disposed = true;
            _info.Dispose();
            _data.Dispose();
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);
}

public sealed class FontLoadException : Exception
{
    public FontLoadException(string message, Exception? inner = null) : base(message, inner) { }
}
