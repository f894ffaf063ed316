/*
 * Turns a draw list into batched quads, in list order, for a back buffer of the given size. Each
 * quad's corners and clip go from canvas to window pixels through one viewport, computed afresh on
 * each call. The texture cache supplies the texture to draw with, and quads with an empty clip or
 * no texture are skipped.
 */
using Microsoft.Xna.Framework;
using Platform;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Desktop;

/// <summary>Draws an engine <see cref="DrawList"/> (canvas pixels) into the letterboxed window area.</summary>
public sealed class DrawListRenderer
{
    private readonly QuadBatch _batch;
    private readonly TextureCache _textures;

    public DrawListRenderer(QuadBatch batch, TextureCache textures)
    {
        _batch = batch;
        _textures = textures;
    }

    public void Render(DrawList list, int backBufferWidth, int backBufferHeight)
    {
        var view = Canvas.GetViewport(backBufferWidth, backBufferHeight);
        // Bounds every clip, so that quads reaching past the canvas do not paint the letterbox
        // bars.
        var canvasArea = ToWindowPixels(new Rect(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight), view);
        _batch.Begin(backBufferWidth, backBufferHeight);
        foreach (ref readonly var q in list.Quads)
        {
            var clip = q.HasClip ? XnaRectangle.Intersect(ToWindowPixels(q.ClipRect, view), canvasArea) : canvasArea;
            if (clip.Width <= 0 || clip.Height <= 0)
                continue;
            var texture = _textures.Get(q.Texture, out var whiteTexel);
            if (texture == null)
                continue;
            var a = q.Color.A;
            // Premultiplies the colour: at alpha 0.5, red, green and blue are halved.
            var color = new XnaColor(q.Color.R * a, q.Color.G * a, q.Color.B * a, a);
            if (ReferenceEquals(q.Texture, Texture.White))
            {
                _batch.AddSolid(texture, W(q.P0, view), W(q.P1, view), W(q.P2, view), W(q.P3, view), color, clip);
                continue;
            }
            _batch.Add(texture, whiteTexel,
                W(q.P0, view), W(q.P1, view), W(q.P2, view), W(q.P3, view),
                X(q.Uv0), X(q.Uv1), X(q.Uv2), X(q.Uv3), color, clip);
        }
        // The batch ends before the cache's frame does, because its quads use textures obtained
        // from the cache.
        _batch.End();
        _textures.EndFrame();
    }

    private static XnaVector2 W(System.Numerics.Vector2 canvas, CanvasViewport view) =>
        new(canvas.X * view.Scale + view.Offset.X, canvas.Y * view.Scale + view.Offset.Y);

    private static XnaVector2 X(System.Numerics.Vector2 v) => new(v.X, v.Y);

    /// <summary>A canvas rectangle in whole window pixels; edges are rounded so that neighbouring masks meet.</summary>
    public static XnaRectangle ToWindowPixels(Rect canvas, CanvasViewport view)
    {
        // Rounds edges, not sizes: at scale 1.5 and offset 0, spans 0–33 and 33–67 become 0–50 and
        // 50–100, sharing edge 50.
        var x0 = (int)MathF.Round(canvas.XMin * view.Scale + view.Offset.X);
        var y0 = (int)MathF.Round(canvas.YMin * view.Scale + view.Offset.Y);
        var x1 = (int)MathF.Round(canvas.XMax * view.Scale + view.Offset.X);
        var y1 = (int)MathF.Round(canvas.YMax * view.Scale + view.Offset.Y);
        // An inverted rectangle gets size zero, which Render skips when it is a clip.
        return new XnaRectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
