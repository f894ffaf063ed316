using Microsoft.Xna.Framework.Graphics;
using Platform;
using EngineTexture = Platform.Texture;

namespace Desktop;

/// <summary>
/// GPU copies of engine textures, uploaded premultiplied. A texture whose Version or size changed (a
/// glyph atlas page that gained glyphs) is uploaded again; copies of textures nobody holds any more are
/// released from time to time.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private sealed class Entry
    {
        public required WeakReference<EngineTexture> Source;
        public required Texture2D Gpu;
        public int Version;
        public Microsoft.Xna.Framework.Vector2? WhiteTexel;
    }

    private readonly GraphicsDevice _device;
    private readonly Dictionary<int, Entry> _entries = [];
    private readonly List<int> _dead = [];
    private readonly HashSet<int> _refused = [];
    private byte[] _scratch = [];
    private int _sweepCountdown = SweepInterval;
    private const int SweepInterval = 600;

    public int Uploads { get; private set; }

    public TextureCache(GraphicsDevice device) => _device = device;

    /// <summary>The GPU copy, or null when the texture cannot live on this GPU (logged once; nothing is drawn).</summary>
    public Texture2D? Get(EngineTexture texture) => Get(texture, out _);

    /// <summary>
    /// As <see cref="Get(EngineTexture)"/>, also giving the UV of a texel centre that is opaque white with opaque
    /// white neighbours (null if there is none): plain-colour quads sampled there can join this texture's batch.
    /// </summary>
    public Texture2D? Get(EngineTexture texture, out Microsoft.Xna.Framework.Vector2? whiteTexel)
    {
        whiteTexel = null;
        if (_refused.Contains(texture.Id))
            return null;
        try
        {
            var gpu = GetOrUpload(texture);
            whiteTexel = _entries[texture.Id].WhiteTexel;
            return gpu;
        }
        catch (Exception e) when (e is NotSupportedException or ArgumentException or InvalidOperationException)
        {
            _refused.Add(texture.Id);
            EngineLog.Warning($"Texture \"{texture.Name}\" ({texture.Width}x{texture.Height}) cannot be shown: {e.Message}");
            if (_entries.Remove(texture.Id, out var stale))
                stale.Gpu.Dispose();
            return null;
        }
    }

    /// <summary>The side length every desktop GL driver we meet accepts; larger uploads fail silently in GL.</summary>
    public const int MaxSize = 16384;

    private Texture2D GetOrUpload(EngineTexture texture)
    {
        if (texture.Width > MaxSize || texture.Height > MaxSize)
            throw new NotSupportedException($"larger than {MaxSize} pixels on a side");
        if (_entries.TryGetValue(texture.Id, out var e))
        {
            if (e.Version != texture.Version || e.Gpu.Width != texture.Width || e.Gpu.Height != texture.Height)
            {
                if (e.Gpu.Width != texture.Width || e.Gpu.Height != texture.Height)
                {
                    e.Gpu.Dispose();
                    e.Gpu = new Texture2D(_device, texture.Width, texture.Height, false, SurfaceFormat.Color);
                }
                e.WhiteTexel = Upload(e.Gpu, texture);
                e.Version = texture.Version;
            }
            return e.Gpu;
        }
        var gpu = new Texture2D(_device, texture.Width, texture.Height, false, SurfaceFormat.Color);
        var white = Upload(gpu, texture);
        _entries[texture.Id] = new Entry { Source = new WeakReference<EngineTexture>(texture), Gpu = gpu, Version = texture.Version, WhiteTexel = white };
        return gpu;
    }

    /// <summary>Once a frame: now and then drop GPU copies whose engine texture was collected.</summary>
    public void EndFrame()
    {
        if (--_sweepCountdown > 0)
            return;
        _sweepCountdown = SweepInterval;
        foreach (var (id, e) in _entries)
            if (!e.Source.TryGetTarget(out _))
                _dead.Add(id);
        foreach (var id in _dead)
        {
            _entries[id].Gpu.Dispose();
            _entries.Remove(id);
        }
        _dead.Clear();
    }

    private Microsoft.Xna.Framework.Vector2? Upload(Texture2D gpu, EngineTexture texture)
    {
        var src = texture.Pixels;
        var n = texture.Width * texture.Height * 4;
        if (_scratch.Length < n)
            _scratch = new byte[n];
        Premultiply(src.AsSpan(0, n), _scratch.AsSpan(0, n));
        gpu.SetData(_scratch, 0, n);
        Uploads++;
        return FindWhiteTexel(_scratch.AsSpan(0, n), texture.Width, texture.Height);
    }

    /// <summary>UV of the centre of the first texel that, with its eight neighbours, is opaque white; the 1x1
    /// white texture's single texel counts. Bilinear sampling exactly there returns pure white.</summary>
    public static Microsoft.Xna.Framework.Vector2? FindWhiteTexel(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width == 1 && height == 1)
            return rgba[0] == 255 && rgba[1] == 255 && rgba[2] == 255 && rgba[3] == 255
                ? new Microsoft.Xna.Framework.Vector2(0.5f, 0.5f) : null;
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba);
        for (var y = 1; y < height - 1; y++)
        {
            var row = y * width;
            for (var x = 1; x < width - 1; x++)
            {
                if (words[row + x] != uint.MaxValue)
                    continue;
                if (IsWhite(words, row + x) && IsWhite(words, row - width + x) && IsWhite(words, row + width + x))
                    return new Microsoft.Xna.Framework.Vector2((x + 0.5f) / width, (y + 0.5f) / height);
            }
        }
        return null;
    }

    private static bool IsWhite(ReadOnlySpan<uint> words, int centre) =>
        words[centre - 1] == uint.MaxValue && words[centre] == uint.MaxValue && words[centre + 1] == uint.MaxValue;

    /// <summary>Straight RGBA to premultiplied RGBA (rounded), so that filtering at transparent edges stays clean.</summary>
    public static void Premultiply(ReadOnlySpan<byte> straight, Span<byte> premultiplied)
    {
        for (var i = 0; i + 3 < straight.Length; i += 4)
        {
            int a = straight[i + 3];
            if (a == 255)
            {
                premultiplied[i] = straight[i];
                premultiplied[i + 1] = straight[i + 1];
                premultiplied[i + 2] = straight[i + 2];
            }
            else
            {
                premultiplied[i] = (byte)((straight[i] * a + 127) / 255);
                premultiplied[i + 1] = (byte)((straight[i + 1] * a + 127) / 255);
                premultiplied[i + 2] = (byte)((straight[i + 2] * a + 127) / 255);
            }
            premultiplied[i + 3] = (byte)a;
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
            e.Gpu.Dispose();
        _entries.Clear();
    }
}
