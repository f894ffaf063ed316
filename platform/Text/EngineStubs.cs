/*
 * Holds two small drawing types: a colour compared component by component, and a texture that owns
 * a buffer of four bytes per pixel.
 */
namespace Platform;

// Placeholder until the engine core's Color arrives; removed on merge.
public readonly struct Color(float r, float g, float b, float a = 1f) : IEquatable<Color>
{
    public float R { get; } = r;
    public float G { get; } = g;
    public float B { get; } = b;
    public float A { get; } = a;
    public static Color White => new(1, 1, 1);
    public static Color Black => new(0, 0, 0);
    public bool Equals(Color o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override bool Equals(object? obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(R, G, B, A);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);
}

// Placeholder until the engine core's Texture arrives; removed on merge.
public sealed class Texture
{
    private static int _nextId;

    public Texture(int width, int height)
    {
        // The atomic increment gives textures made on different threads different ids; the first
        // id is 1, so 0 is not handed out at the start.
        Id = Interlocked.Increment(ref _nextId);
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Id { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public int Version { get; private set; }
    /// <summary>
    /// Writing into Pixels leaves Version as it was, so code that edits them must call this for a
    /// change to show in Version.
    /// </summary>
    public void MarkChanged() => Version++;
    public string Name { get; set; } = "";
}
