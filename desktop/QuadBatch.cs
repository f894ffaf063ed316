using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Desktop;

/// <summary>
/// Draws textured quads with arbitrary corners (so rotated and scaled quads work) in window pixels.
/// Consecutive quads that share a texture and a clip rectangle form one draw call; all of a frame's
/// vertices go to the GPU in one upload. Textures and vertex colours are premultiplied alpha.
/// </summary>
public sealed class QuadBatch : IDisposable
{
    private const int MaxQuadsPerDraw = 8192; // 16-bit indices; each draw starts at its own base vertex

    private struct Batch
    {
        public Texture2D Texture;
        public Vector2? WhiteTexel;
        public Rectangle Clip;
        public int FirstQuad;
        public int QuadCount;
        /// <summary>Holds only plain-colour quads, so it can move to the next quad's texture.</summary>
        public bool SolidOnly;
    }

    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly IndexBuffer _indices;
    private readonly RasterizerState _scissorOn = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[4096 * 4];
    private DynamicVertexBuffer? _vertexBuffer;
    private Batch[] _batches = new Batch[256];
    private int _batchCount;
    private int _quads;
    private Rectangle _screen;

    public int DrawCallsThisFrame { get; private set; }

    public QuadBatch(GraphicsDevice device)
    {
        _device = device;
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        var indices = new short[MaxQuadsPerDraw * 6];
        for (int q = 0, v = 0, i = 0; q < MaxQuadsPerDraw; q++, v += 4, i += 6)
        {
            indices[i] = (short)v;
            indices[i + 1] = (short)(v + 1);
            indices[i + 2] = (short)(v + 2);
            indices[i + 3] = (short)v;
            indices[i + 4] = (short)(v + 2);
            indices[i + 5] = (short)(v + 3);
        }
        _indices = new IndexBuffer(device, IndexElementSize.SixteenBits, indices.Length, BufferUsage.WriteOnly);
        _indices.SetData(indices);
    }

    public void Begin(int backBufferWidth, int backBufferHeight)
    {
        _screen = new Rectangle(0, 0, backBufferWidth, backBufferHeight);
        _effect.World = Matrix.Identity;
        _effect.View = Matrix.Identity;
        _effect.Projection = Matrix.CreateOrthographicOffCenter(0, backBufferWidth, backBufferHeight, 0, 0, 1);
        _quads = 0;
        _batchCount = 0;
        DrawCallsThisFrame = 0;
    }

    /// <summary>
    /// A textured quad. Corners in window pixels in order (p0, p1, p2, p3) around the quad; clip in window
    /// pixels; <paramref name="whiteTexel"/> as <see cref="TextureCache.Get(Platform.Texture, out Vector2?)"/> gives it.
    /// </summary>
    public void Add(Texture2D texture, Vector2? whiteTexel, in Vector2 p0, in Vector2 p1, in Vector2 p2, in Vector2 p3,
        in Vector2 uv0, in Vector2 uv1, in Vector2 uv2, in Vector2 uv3, Color premultiplied, Rectangle clip)
    {
        clip = Rectangle.Intersect(clip, _screen);
        if (clip.Width <= 0 || clip.Height <= 0)
            return;
        if (_batchCount > 0)
        {
            ref var last = ref _batches[_batchCount - 1];
            if (last.SolidOnly && !ReferenceEquals(texture, last.Texture) && whiteTexel is { } w && clip == last.Clip)
            {
                // The plain quads so far can be drawn from this texture's white texel: one draw call, not two.
                for (var v = last.FirstQuad * 4; v < _quads * 4; v++)
                    _vertices[v].TextureCoordinate = w;
                last.Texture = texture;
                last.WhiteTexel = w;
            }
        }
        Append(texture, whiteTexel, clip, solid: false);
        Put(p0, p1, p2, p3, uv0, uv1, uv2, uv3, premultiplied);
    }

    /// <summary>A plain-colour quad: it joins the current batch when that batch's texture has a white texel.</summary>
    public void AddSolid(Texture2D white, in Vector2 p0, in Vector2 p1, in Vector2 p2, in Vector2 p3, Color premultiplied, Rectangle clip)
    {
        clip = Rectangle.Intersect(clip, _screen);
        if (clip.Width <= 0 || clip.Height <= 0)
            return;
        Vector2 uv;
        if (_batchCount > 0 && _batches[_batchCount - 1] is { WhiteTexel: { } w } last && last.Clip == clip && last.QuadCount < MaxQuadsPerDraw)
        {
            uv = w;
            _batches[_batchCount - 1].QuadCount++;
        }
        else
        {
            uv = new Vector2(0.5f, 0.5f);
            Append(white, uv, clip, solid: true);
        }
        Put(p0, p1, p2, p3, uv, uv, uv, uv, premultiplied);
    }

    private void Append(Texture2D texture, Vector2? whiteTexel, Rectangle clip, bool solid)
    {
        if (_batchCount > 0)
        {
            ref var last = ref _batches[_batchCount - 1];
            if (ReferenceEquals(texture, last.Texture) && clip == last.Clip && last.QuadCount < MaxQuadsPerDraw)
            {
                last.QuadCount++;
                last.SolidOnly &= solid;
                return;
            }
        }
        if (_batchCount == _batches.Length)
            Array.Resize(ref _batches, _batches.Length * 2);
        _batches[_batchCount++] = new Batch { Texture = texture, WhiteTexel = whiteTexel, Clip = clip, FirstQuad = _quads, QuadCount = 1, SolidOnly = solid };
    }

    private void Put(in Vector2 p0, in Vector2 p1, in Vector2 p2, in Vector2 p3,
        in Vector2 uv0, in Vector2 uv1, in Vector2 uv2, in Vector2 uv3, Color premultiplied)
    {
        var v = _quads * 4;
        if (v + 4 > _vertices.Length)
            Array.Resize(ref _vertices, _vertices.Length * 2);
        _vertices[v] = new VertexPositionColorTexture(new Vector3(p0, 0), premultiplied, uv0);
        _vertices[v + 1] = new VertexPositionColorTexture(new Vector3(p1, 0), premultiplied, uv1);
        _vertices[v + 2] = new VertexPositionColorTexture(new Vector3(p2, 0), premultiplied, uv2);
        _vertices[v + 3] = new VertexPositionColorTexture(new Vector3(p3, 0), premultiplied, uv3);
        _quads++;
    }

    public void End()
    {
        if (_quads == 0)
            return;
        var vertexCount = _quads * 4;
        if (_vertexBuffer == null || _vertexBuffer.VertexCount < vertexCount)
        {
            _vertexBuffer?.Dispose();
            _vertexBuffer = new DynamicVertexBuffer(_device, VertexPositionColorTexture.VertexDeclaration,
                Math.Max(vertexCount, _vertices.Length), BufferUsage.WriteOnly);
        }
        _vertexBuffer.SetData(_vertices, 0, vertexCount, SetDataOptions.Discard);

        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = _scissorOn;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        _device.SetVertexBuffer(_vertexBuffer);
        _device.Indices = _indices;
        for (var i = 0; i < _batchCount; i++)
        {
            ref var b = ref _batches[i];
            _device.ScissorRectangle = b.Clip;
            _effect.Texture = b.Texture;
            _effect.CurrentTechnique.Passes[0].Apply();
            _device.DrawIndexedPrimitives(PrimitiveType.TriangleList, b.FirstQuad * 4, 0, b.QuadCount * 2);
            DrawCallsThisFrame++;
        }
        // Texture references must not keep last frame's pictures alive.
        for (var i = 0; i < _batchCount; i++)
            _batches[i].Texture = null!;
    }

    public void Dispose()
    {
        _effect.Dispose();
        _indices.Dispose();
        _vertexBuffer?.Dispose();
        _scissorOn.Dispose();
    }
}
