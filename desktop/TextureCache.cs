using Microsoft.Xna.Framework.Graphics;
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
    }

    private readonly GraphicsDevice _device;
    private readonly Dictionary<int, Entry> _entries = [];
    private readonly List<int> _dead = [];
    private byte[] _scratch = [];
    private int _sweepCountdown = SweepInterval;
    private const int SweepInterval = 600;

    public int Uploads { get; private set; }

    public TextureCache(GraphicsDevice device) => _device = device;

    public Texture2D Get(EngineTexture texture)
    {
        if (_entries.TryGetValue(texture.Id, out var e))
        {
            if (e.Version != texture.Version || e.Gpu.Width != texture.Width || e.Gpu.Height != texture.Height)
            {
                if (e.Gpu.Width != texture.Width || e.Gpu.Height != texture.Height)
                {
                    e.Gpu.Dispose();
                    e.Gpu = new Texture2D(_device, texture.Width, texture.Height, false, SurfaceFormat.Color);
                }
                Upload(e.Gpu, texture);
                e.Version = texture.Version;
            }
            return e.Gpu;
        }
        var gpu = new Texture2D(_device, texture.Width, texture.Height, false, SurfaceFormat.Color);
        Upload(gpu, texture);
        _entries[texture.Id] = new Entry { Source = new WeakReference<EngineTexture>(texture), Gpu = gpu, Version = texture.Version };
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

    private void Upload(Texture2D gpu, EngineTexture texture)
    {
        var src = texture.Pixels;
        var n = texture.Width * texture.Height * 4;
        if (_scratch.Length < n)
            _scratch = new byte[n];
        Premultiply(src.AsSpan(0, n), _scratch.AsSpan(0, n));
        gpu.SetData(_scratch, 0, n);
        Uploads++;
    }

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
