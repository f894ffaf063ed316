/*
 * Turns a node's rectangle into textured quads or triangles, whole, cut into nine border slices,
 * or cropped to a fill fraction. Draw reads the public properties afresh on each call and picks
 * one path by Type. The simple and filled paths first pass the rectangle through Fit, while the
 * sliced path uses it whole. Positions run upwards in y but texture v runs downwards, so the
 * helpers pair the rectangle's top with the sprite's top v. The radial path works in a unit square
 * and maps its points to position and uv only at the end.
 */
using System.Numerics;

namespace Platform;

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Fill origins: Horizontal uses Left/Right, Vertical Bottom/Top, Radial360 Bottom/Right/Top/Left.</summary>
public static class FillOrigin
{
    /// <summary>
    /// The same integer is read according to the fill method: 1 means right, top or radial right.
    /// Changing the method without resetting the origin therefore changes which side the value
    /// selects.
    /// </summary>
    public const int Left = 0, Right = 1;
    public const int Bottom = 0, Top = 1;
    public const int RadialBottom = 0, RadialRight = 1, RadialTop = 2, RadialLeft = 3;
}

/// <summary>A sprite (or a plain rectangle when none) drawn into the node's rectangle.</summary>
public class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;
    /// <summary>See <see cref="Platform.FillOrigin"/>.</summary>
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    public float FillAmount
    {
        get => _fillAmount;
        // NaN needs its own case because Math.Clamp returns it unchanged, and it would then pass
        // both range checks in DrawFilled.
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
    /// <summary>Simple and filled images keep the sprite's aspect ratio, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }
    /// <summary>Sliced images draw the middle part too.</summary>
    public bool FillCenter { get; set; } = true;

    /// <summary>Sizes the node to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite != null) Node.SetSize(new Vector2(Sprite.Width, Sprite.Height));
    }

    protected internal override void Draw(DrawContext ctx)
    {
        var rect = Node.LocalRect;
        // An empty rectangle draws nothing, and Fit can rely on a positive height when it divides
        // by it.
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var color = DrawColor;
        switch (Type)
        {
            // Without a sprite or a border there is nothing to slice, so such an image drops to
            // the default case and is drawn simple, where PreserveAspect applies again.
            case ImageType.Sliced when Sprite != null && !Sprite.Border.IsZero:
                DrawSliced(ctx, rect, Sprite, color);
                break;
            case ImageType.Filled:
                // Fitting comes before filling, so the fill fraction is measured on the fitted
                // rectangle, not on the node's.
                DrawFilled(ctx, Fit(rect), color);
                break;
            default:
                DrawSimple(ctx, Fit(rect), color);
                break;
        }
    }

    private Rect Fit(Rect rect)
    {
        if (!PreserveAspect || Sprite == null || Sprite.Width <= 0 || Sprite.Height <= 0) return rect;
        float aspect = Sprite.Width / Sprite.Height;
        float w = rect.Width, h = rect.Height;
        // The side that is too long is cut down. A square sprite in a 200 by 100 rectangle has
        // aspect 1 against 2, so the width becomes 100 and the rectangle starts 50 further right.
        if (w / h > aspect) w = h * aspect;
        else h = w / aspect;
        return new Rect(rect.X + (rect.Width - w) * 0.5f, rect.Y + (rect.Height - h) * 0.5f, w, h);
    }

    private void UvBounds(out Vector2 uvTopLeft, out Vector2 uvBottomRight)
    {
        if (Sprite == null)
        {
            // With no sprite the uvs span the full texture, matching the white texture that Tex
            // supplies.
            uvTopLeft = Vector2.Zero;
            uvBottomRight = Vector2.One;
            return;
        }
        uvTopLeft = Sprite.Uv(0, 0);
        uvBottomRight = Sprite.Uv(Sprite.Width, Sprite.Height);
    }

    private Texture Tex => Sprite?.Texture ?? Texture.White;

    private void DrawSimple(DrawContext ctx, Rect r, Color color)
    {
        UvBounds(out var tl, out var br);
        ctx.AddQuad(Tex, r.Min, r.Max, tl, br, color);
    }

    private void DrawSliced(DrawContext ctx, Rect r, Sprite s, Color color)
    {
        var b = s.Border;
        float left = b.Left, right = b.Right, bottom = b.Bottom, top = b.Top;
        // A rectangle smaller than the borders shrinks them proportionally.
        if (left + right > r.Width && left + right > 0)
        {
            // With borders 30 and 10 in a width of 20, k is 0.5 and they become 15 and 5, leaving
            // no middle column.
            float k = r.Width / (left + right);
            left *= k;
            right *= k;
        }
        if (bottom + top > r.Height && bottom + top > 0)
        {
            float k = r.Height / (bottom + top);
            bottom *= k;
            top *= k;
        }
        Span<float> xs = [r.XMin, r.XMin + left, r.XMax - right, r.XMax];
        Span<float> ys = [r.YMin, r.YMin + bottom, r.YMax - top, r.YMax];
        // The uv cuts use the sprite's own borders, not the shrunken ones, so a small rectangle
        // squeezes the whole corner art instead of cropping it.
        Span<float> us = [s.Uv(0, 0).X, s.Uv(b.Left, 0).X, s.Uv(s.Width - b.Right, 0).X, s.Uv(s.Width, 0).X];
        // ys go up; texture v goes down from the sprite's top.
        Span<float> vs = [s.Uv(0, s.Height).Y, s.Uv(0, s.Height - b.Bottom).Y, s.Uv(0, b.Top).Y, s.Uv(0, 0).Y];
        var tex = s.Texture;
        for (int yi = 0; yi < 3; yi++)
        {
            // Rows and columns with no extent are skipped, as happens for a zero border or a
            // middle that has been squeezed out.
            if (ys[yi + 1] - ys[yi] <= 0) continue;
            for (int xi = 0; xi < 3; xi++)
            {
                if (xs[xi + 1] - xs[xi] <= 0) continue;
                if (xi == 1 && yi == 1 && !FillCenter) continue;
                // Row yi lies between ys[yi] and ys[yi + 1], so its upper v is vs[yi + 1], which
                // goes first as the top left uv.
                ctx.AddQuad(tex, new Vector2(xs[xi], ys[yi]), new Vector2(xs[xi + 1], ys[yi + 1]),
                    new Vector2(us[xi], vs[yi + 1]), new Vector2(us[xi + 1], vs[yi]), color);
            }
        }
    }

    private void DrawFilled(DrawContext ctx, Rect r, Color color)
    {
        float f = _fillAmount;
        if (f <= 0f) return;
        UvBounds(out var tl, out var br);
        // A full fill is one plain quad whatever the method, so DrawRadial only receives fractions
        // strictly between 0 and 1.
        if (f >= 1f)
        {
            ctx.AddQuad(Tex, r.Min, r.Max, tl, br, color);
            return;
        }
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                {
                    // Position and uv shrink by the same fraction, so the sprite is cropped, not
                    // squeezed: 0.25 of a width of 200 shows 50 units and a quarter of the u span.
                    float w = r.Width * f, du = (br.X - tl.X) * f;
                    // The qualified name is needed because the property FillOrigin hides the class
                    // of that name here. Any value other than Right fills from the left.
                    if (FillOrigin == Platform.FillOrigin.Right)
                        ctx.AddQuad(Tex, new Vector2(r.XMax - w, r.YMin), r.Max, new Vector2(br.X - du, tl.Y), br, color);
                    else
                        ctx.AddQuad(Tex, r.Min, new Vector2(r.XMin + w, r.YMax), tl, new Vector2(tl.X + du, br.Y), color);
                    break;
                }
            case FillMethod.Vertical:
                {
                    float h = r.Height * f, dv = (br.Y - tl.Y) * f;
                    if (FillOrigin == Platform.FillOrigin.Top)
                        ctx.AddQuad(Tex, new Vector2(r.XMin, r.YMax - h), r.Max, tl, new Vector2(br.X, tl.Y + dv), color);
                    else
                        ctx.AddQuad(Tex, r.Min, new Vector2(r.XMax, r.YMin + h), new Vector2(tl.X, br.Y - dv), br, color);
                    break;
                }
            default:
                DrawRadial(ctx, r, tl, br, f, color);
                break;
        }
    }

    // The sweep is cut at the rectangle's corners (45° + k·90° in unit-square terms): each piece's two rim
    // points then lie on one edge, so the triangle (centre, a, b) covers that piece exactly.
    private void DrawRadial(DrawContext ctx, Rect r, Vector2 tl, Vector2 br, float f, Color color)
    {
        // Angles are in degrees, counterclockwise from the right, since unit y goes up. Unknown
        // origins start at the bottom.
        float start = FillOrigin switch
        {
            Platform.FillOrigin.RadialRight => 0f,
            Platform.FillOrigin.RadialTop => 90f,
            Platform.FillOrigin.RadialLeft => 180f,
            _ => 270f,
        };
        float dir = FillClockwise ? -1f : 1f;
        float remaining = f * 360f;
        float a = start;
        var centre = new Vector2(0.5f, 0.5f);
        var tex = Tex;
        int guard = 0;
        // The origins are edge midpoints, so even a nearly full sweep needs about five pieces (45,
        // three of 90, then 45). The tolerance drops rounding leftovers, and the guard bounds the
        // loop.
        while (remaining > 1e-4f && guard++ < 8)
        {
            // Finds the next corner angle beyond a in the sweep direction. Clockwise from 270
            // gives 225, then 135. The small epsilon stops an angle that rounding left just short
            // of a corner from yielding that same corner and a sliver.
            float next = dir > 0
                ? 45f + 90f * MathF.Floor((a - 45f) / 90f + 1f + 1e-5f)
                : 45f + 90f * MathF.Ceiling((a - 45f) / 90f - 1f - 1e-5f);
            float step = MathF.Min(remaining, MathF.Abs(next - a));
            float b = a + dir * step;
            var pa = Rim(a);
            var pb = Rim(b);
            // The corner order follows the sweep, so the triangles' winding flips with
            // FillClockwise.
            ctx.AddTriangle(tex, ToLocal(r, centre), ToLocal(r, pa), ToLocal(r, pb),
                ToUv(tl, br, centre), ToUv(tl, br, pa), ToUv(tl, br, pb), color);
            remaining -= step;
            a = b;
        }
    }

    private static Vector2 Rim(float degrees)
    {
        float rad = degrees * (MathF.PI / 180f);
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        // Scales the direction until its larger component is 0.5, which puts the point on the
        // square's edge: 0 degrees gives (1, 0.5) and 45 gives (1, 1). Sine and cosine are never
        // both near zero, so the divisor stays at about 0.7 or more.
        float k = 0.5f / MathF.Max(MathF.Abs(c), MathF.Abs(s));
        return new Vector2(0.5f + c * k, 0.5f + s * k);
    }

    private static Vector2 ToLocal(Rect r, Vector2 unit) => new(r.XMin + unit.X * r.Width, r.YMin + unit.Y * r.Height);

    // unit y goes up; texture v goes down.
    private static Vector2 ToUv(Vector2 tl, Vector2 br, Vector2 unit) =>
        new(tl.X + (br.X - tl.X) * unit.X, br.Y + (tl.Y - br.Y) * unit.Y);
}
