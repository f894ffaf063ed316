using System.Numerics;

namespace Platform;

/// <summary>
/// Handed to <see cref="Graphic.Draw"/> for the node being drawn. Widgets give corners in the node's local
/// layout space (y up, origin at the pivot; <see cref="Node.LocalRect"/> is the node's rectangle there) and the
/// context maps them to canvas pixels, multiplies in the canvas-group alpha and applies the mask clip.
/// Text placed in a rectangle's y-down space converts with localY = rect.YMax - y.
/// </summary>
public sealed class DrawContext
{
    internal DrawList List = null!;
    internal Matrix3x2 LocalToCanvas;
    internal float Alpha = 1f;
    internal bool HasClip;
    internal Rect Clip;

    public DrawList DrawList => List;
    /// <summary>Product of the alphas of the enclosing canvas groups.</summary>
    public float GroupAlpha => Alpha;
    public Matrix3x2 Transform => LocalToCanvas;
    public bool IsClipped => HasClip;
    public Rect ClipRect => Clip;

    /// <summary>An axis-aligned quad from <paramref name="min"/> to <paramref name="max"/> (local, y up).
    /// <paramref name="uvTopLeft"/> belongs to the corner (min.X, max.Y).</summary>
    public void AddQuad(Texture texture, Vector2 min, Vector2 max, Vector2 uvTopLeft, Vector2 uvBottomRight, Color color)
    {
        AddQuad(texture,
            new Vector2(min.X, max.Y), new Vector2(max.X, max.Y), new Vector2(max.X, min.Y), new Vector2(min.X, min.Y),
            uvTopLeft, new Vector2(uvBottomRight.X, uvTopLeft.Y), uvBottomRight, new Vector2(uvTopLeft.X, uvBottomRight.Y),
            color);
    }

    /// <summary>A general quad, corners in local space (top-left, top-right, bottom-right, bottom-left).</summary>
    public void AddQuad(Texture texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
        Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color color)
    {
        float a = color.A * Alpha;
        if (a <= 0f) return;
        var q = new DrawQuad
        {
            Texture = texture,
            P0 = Vector2.Transform(p0, LocalToCanvas),
            P1 = Vector2.Transform(p1, LocalToCanvas),
            P2 = Vector2.Transform(p2, LocalToCanvas),
            P3 = Vector2.Transform(p3, LocalToCanvas),
            Uv0 = uv0,
            Uv1 = uv1,
            Uv2 = uv2,
            Uv3 = uv3,
            Color = new Color(color.R, color.G, color.B, a),
            HasClip = HasClip,
            ClipRect = Clip,
        };
        if (HasClip && !Overlaps(q, Clip)) return;
        List.Add(q);
    }

    public void AddTriangle(Texture texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 uv0, Vector2 uv1, Vector2 uv2, Color color) =>
        AddQuad(texture, p0, p1, p2, p2, uv0, uv1, uv2, uv2, color);

    private static bool Overlaps(in DrawQuad q, Rect clip)
    {
        float x0 = MathF.Min(MathF.Min(q.P0.X, q.P1.X), MathF.Min(q.P2.X, q.P3.X));
        float x1 = MathF.Max(MathF.Max(q.P0.X, q.P1.X), MathF.Max(q.P2.X, q.P3.X));
        float y0 = MathF.Min(MathF.Min(q.P0.Y, q.P1.Y), MathF.Min(q.P2.Y, q.P3.Y));
        float y1 = MathF.Max(MathF.Max(q.P0.Y, q.P1.Y), MathF.Max(q.P2.Y, q.P3.Y));
        return x1 > clip.XMin && x0 < clip.XMax && y1 > clip.YMin && y0 < clip.YMax;
    }
}
