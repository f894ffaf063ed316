namespace Platform;

/// <summary>Slice borders of a sprite in pixels, measured inwards from each edge.</summary>
public readonly record struct SpriteBorder(float Left, float Bottom, float Right, float Top)
{
    public static readonly SpriteBorder None = default;
    public bool IsZero => Left == 0 && Bottom == 0 && Right == 0 && Top == 0;
    public static SpriteBorder All(float v) => new(v, v, v, v);
}

/// <summary>A region of a texture. <see cref="Source"/> is in texture pixels with the origin at the top-left.</summary>
public sealed class Sprite
{
    public Texture Texture { get; }
    public Rect Source { get; }
    /// <summary>Borders for sliced drawing: the corners keep their size, the edges and middle stretch.</summary>
    public SpriteBorder Border { get; }
    public float PixelsPerUnit { get; } = 1f;
    public string Name { get; set; }

    public Sprite(Texture texture, Rect? source = null, SpriteBorder border = default, string name = "")
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        Source = source ?? new Rect(0, 0, texture.Width, texture.Height);
        Border = border;
        Name = name;
    }

    public float Width => Source.Width;
    public float Height => Source.Height;

    /// <summary>Same texture region with other slice borders (the loader's sprites have none).</summary>
    public Sprite WithBorder(SpriteBorder border) => new(Texture, Source, border, Name);

    /// <summary>Texture coordinates 0..1 (v down) of a point given in sprite pixels from its top-left.</summary>
    internal System.Numerics.Vector2 Uv(float px, float py) =>
        new((Source.X + px) / Texture.Width, (Source.Y + py) / Texture.Height);

    public static Sprite White { get; } = new(Texture.White, name: "white");

    public override string ToString() => $"Sprite {Name} {Source}";
}
