namespace Platform;

/// <summary>
/// An RGBA8 picture in memory (row 0 is the top row). The desktop uploads it to the GPU and uploads it again
/// whenever <see cref="Version"/> changes, so code that edits <see cref="Pixels"/> calls <see cref="MarkChanged"/>.
/// </summary>
public sealed class Texture
{
    private static int _nextId;

    public int Id { get; } = Interlocked.Increment(ref _nextId);
    public int Width { get; private set; }
    public int Height { get; private set; }
    /// <summary>Width * Height * 4 bytes, R G B A, straight alpha.</summary>
    public byte[] Pixels { get; private set; }
    public int Version { get; private set; }
    /// <summary>For logs and debugging (a file path, "glyph page 2", ...).</summary>
    public string Name { get; set; }

    public Texture(int width, int height, byte[]? pixels = null, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        if (pixels != null && pixels.Length != width * height * 4)
            throw new ArgumentException($"Expected {width * height * 4} bytes of RGBA, got {pixels.Length}.", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
        Name = name;
    }

    public void MarkChanged() => Version++;

    /// <summary>Replaces the whole picture, possibly with a new size (glyph atlas growth).</summary>
    public void Replace(int width, int height, byte[] pixels)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height * 4)
            throw new ArgumentException("Size and pixel count do not match.");
        Width = width;
        Height = height;
        Pixels = pixels;
        Version++;
    }

    /// <summary>A 1x1 opaque white texture for plain rectangles.</summary>
    public static Texture White { get; } = new(1, 1, [255, 255, 255, 255], "white");

    public override string ToString() => $"Texture #{Id} {Name} {Width}x{Height}";
}
