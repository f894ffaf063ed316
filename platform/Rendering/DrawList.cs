using System.Numerics;

namespace Platform;

/// <summary>
/// One textured quad in canvas pixels (origin top-left, y down). Corners go P0 top-left, P1 top-right,
/// P2 bottom-right, P3 bottom-left of the unrotated source; draw as triangles (P0,P1,P2) and (P0,P2,P3).
/// A triangle is sent as a quad whose P3 equals P2. UVs are 0..1 with v down. <see cref="Color"/> has
/// straight (not premultiplied) alpha and already includes canvas-group alpha; the texture's colour is
/// multiplied by it. When <see cref="HasClip"/> is set, only the part inside <see cref="ClipRect"/>
/// (canvas pixels) is drawn (a scissor rectangle).
/// </summary>
public struct DrawQuad
{
    public Texture Texture;
    public Vector2 P0, P1, P2, P3;
    public Vector2 Uv0, Uv1, Uv2, Uv3;
    public Color Color;
    public bool HasClip;
    public Rect ClipRect;
}

/// <summary>The quads of one frame in draw order (back to front). Reused frame after frame; it only grows.</summary>
public sealed class DrawList
{
    private DrawQuad[] _quads = new DrawQuad[256];

    public int Count { get; private set; }
    public ReadOnlySpan<DrawQuad> Quads => new(_quads, 0, Count);
    public ref readonly DrawQuad this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref _quads[index];
        }
    }

    public void Clear() => Count = 0;

    public void Add(in DrawQuad quad)
    {
        if (Count == _quads.Length) Array.Resize(ref _quads, _quads.Length * 2);
        _quads[Count++] = quad;
    }
}
