namespace Platform;

/// <summary>
/// Stands where a video would play: it shows <see cref="Still"/> (aspect kept) and reports playing. No decoding.
/// With a positive <see cref="Duration"/> it stops by itself after that many seconds (or restarts when looping).
/// </summary>
public class VideoSurface : Graphic
{
    private double _elapsed;

    public Sprite? Still { get; set; }
    public double Duration { get; set; }
    public bool Loop { get; set; }
    public bool IsPlaying { get; private set; }
    public double PlaybackTime => _elapsed;

    /// <summary>Raised when playing starts.</summary>
    public event Action? OnPlayed;
    /// <summary>Raised when playing reaches its end (not on <see cref="Stop"/>).</summary>
    public event Action? OnFinished;

    public void Play()
    {
        if (IsPlaying) return;
        IsPlaying = true;
        _elapsed = 0;
        OnPlayed?.Invoke();
    }

    public void Stop()
    {
        IsPlaying = false;
        _elapsed = 0;
    }

    protected override void OnFrame()
    {
        if (!IsPlaying || Duration <= 0) return;
        _elapsed += Time.DeltaTime;
        if (_elapsed < Duration) return;
        if (Loop)
        {
            _elapsed = 0;
            return;
        }
        IsPlaying = false;
        OnFinished?.Invoke();
    }

    protected internal override void Draw(DrawContext ctx)
    {
        var r = Node.LocalRect;
        if (r.Width <= 0 || r.Height <= 0) return;
        var tex = Still?.Texture ?? Texture.White;
        var tl = Still?.Uv(0, 0) ?? System.Numerics.Vector2.Zero;
        var br = Still?.Uv(Still.Width, Still.Height) ?? System.Numerics.Vector2.One;
        if (Still != null && Still.Height > 0)
        {
            float aspect = Still.Width / Still.Height;
            float w = r.Width, h = r.Height;
            if (w / h > aspect) w = h * aspect; else h = w / aspect;
            r = new Rect(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
        }
        ctx.AddQuad(tex, r.Min, r.Max, tl, br, DrawColor);
    }
}
