using Platform;

namespace Desktop;

/// <summary>
/// Tells whether a frame would draw what the window already shows: the same quads with the same textures at
/// the same texture versions, in a window of the same size. The host then skips drawing and presenting, which
/// is nearly all of a frame's cost on a still screen, but still redraws every <see cref="RefreshFrames"/>
/// frames so that a window uncovered without a compositor is painted again soon.
/// </summary>
public sealed class StillFrame
{
    /// <summary>A still screen is drawn again this often (twice a second at 60 frames a second).</summary>
    public const int RefreshFrames = 30;

    private DrawQuad[] _last = [];
    private int[] _versions = [];
    private int _count = -1;
    private int _width, _height;
    private int _skipped;

    /// <summary>Whether this frame can be skipped; when not, it becomes the frame to compare the next ones with.</summary>
    public bool CanSkip(DrawList list, int width, int height)
    {
        if (_skipped < RefreshFrames && Same(list, width, height))
        {
            _skipped++;
            return true;
        }
        Remember(list, width, height);
        _skipped = 0;
        return false;
    }

    /// <summary>Forget the last frame (the window was resized, shown again, or its device was reset).</summary>
    public void Invalidate() => _count = -1;

    private bool Same(DrawList list, int width, int height)
    {
        if (list.Count != _count || width != _width || height != _height)
            return false;
        var quads = list.Quads;
        for (var i = 0; i < quads.Length; i++)
        {
            ref readonly var a = ref quads[i];
            ref readonly var b = ref _last[i];
            if (!ReferenceEquals(a.Texture, b.Texture) || a.Texture.Version != _versions[i]
                || a.P0 != b.P0 || a.P1 != b.P1 || a.P2 != b.P2 || a.P3 != b.P3
                || a.Uv0 != b.Uv0 || a.Uv1 != b.Uv1 || a.Uv2 != b.Uv2 || a.Uv3 != b.Uv3
                || a.Color != b.Color || a.HasClip != b.HasClip || a.ClipRect != b.ClipRect)
                return false;
        }
        return true;
    }

    private void Remember(DrawList list, int width, int height)
    {
        var quads = list.Quads;
        if (_last.Length < quads.Length)
        {
            _last = new DrawQuad[quads.Length];
            _versions = new int[quads.Length];
        }
        quads.CopyTo(_last);
        for (var i = 0; i < quads.Length; i++)
            _versions[i] = quads[i].Texture.Version;
        _count = quads.Length;
        _width = width;
        _height = height;
    }
}
