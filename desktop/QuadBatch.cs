using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Desktop;

/// <summary>
/// Draws textured quads with arbitrary corners (so rotated and scaled quads work) in window pixels,
/// batching consecutive quads that share a texture and a clip rectangle. Textures and vertex colours
/// are premultiplied alpha.
/// </summary>
public sealed class QuadBatch : IDisposable
{
    private const int MaxQuads = 8192; // 16-bit indices

    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxQuads * 4];
    private readonly short[] _indices = new short[MaxQuads * 6];
    private readonly RasterizerState _scissorOn = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private int _quads;
    private Texture2D? _texture;
    private Rectangle _clip;
    private Rectangle _screen;

    public int DrawCallsThisFrame { get; private set; }

    public QuadBatch(GraphicsDevice device)
    {
        _device = device;
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        for (int q = 0, v = 0, i = 0; q < MaxQuads; q++, v += 4, i += 6)
        {
            _indices[i] = (short)v;
            _indices[i + 1] = (short)(v + 1);
            _indices[i + 2] = (short)(v + 2);
            _indices[i + 3] = (short)v;
            _indices[i + 4] = (short)(v + 2);
            _indices[i + 5] = (short)(v + 3);
        }
    }

    public void Begin(int backBufferWidth, int backBufferHeight)
    {
        _screen = new Rectangle(0, 0, backBufferWidth, backBufferHeight);
        _effect.World = Matrix.Identity;
        _effect.View = Matrix.Identity;
        _effect.Projection = Matrix.CreateOrthographicOffCenter(0, backBufferWidth, backBufferHeight, 0, 0, 1);
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = _scissorOn;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        _quads = 0;
        _texture = null;
        DrawCallsThisFrame = 0;
    }

    /// <summary>Corners in window pixels in order (p0, p1, p2, p3) around the quad; clip in window pixels.</summary>
    public void Add(Texture2D texture, in Vector2 p0, in Vector2 p1, in Vector2 p2, in Vector2 p3,
        in Vector2 uv0, in Vector2 uv1, in Vector2 uv2, in Vector2 uv3, Color premultiplied, Rectangle clip)
    {
        clip = Rectangle.Intersect(clip, _screen);
        if (clip.Width <= 0 || clip.Height <= 0)
            return;
        if (_quads > 0 && (!ReferenceEquals(texture, _texture) || clip != _clip || _quads == MaxQuads))
            Flush();
        _texture = texture;
        _clip = clip;
        var v = _quads * 4;
        _vertices[v] = new VertexPositionColorTexture(new Vector3(p0, 0), premultiplied, uv0);
        _vertices[v + 1] = new VertexPositionColorTexture(new Vector3(p1, 0), premultiplied, uv1);
        _vertices[v + 2] = new VertexPositionColorTexture(new Vector3(p2, 0), premultiplied, uv2);
        _vertices[v + 3] = new VertexPositionColorTexture(new Vector3(p3, 0), premultiplied, uv3);
        _quads++;
    }

    public void End() => Flush();

    private void Flush()
    {
        if (_quads == 0 || _texture is null)
            return;
        _device.ScissorRectangle = _clip;
        _effect.Texture = _texture;
        foreach (var pass in _effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _quads * 4, _indices, 0, _quads * 2);
        }
        DrawCallsThisFrame++;
        _quads = 0;
    }

    public void Dispose()
    {
        _effect.Dispose();
        _scissorOn.Dispose();
    }
}
