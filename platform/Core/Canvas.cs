using System.Numerics;

namespace Platform;

/// <summary>Where the canvas lies inside a window: canvas pixels times <see cref="Scale"/> plus <see cref="Offset"/>.</summary>
public readonly record struct CanvasViewport(Vector2 Offset, float Scale)
{
    public float Width => Canvas.ReferenceWidth * Scale;
    public float Height => Canvas.ReferenceHeight * Scale;
}

/// <summary>
/// The reference canvas: 1080 x 1920 canvas pixels, fitted into the window with letterboxing (uniform scale,
/// centred, bars on the long side). Canvas pixels have their origin at the top-left and y growing down.
/// </summary>
public static class Canvas
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;
    public static Vector2 ReferenceSize => new(ReferenceWidth, ReferenceHeight);

    /// <summary>The whole canvas: the desktop has no notches, so the safe area is everything.</summary>
    public static Rect SafeArea => new(0, 0, ReferenceWidth, ReferenceHeight);

    public static CanvasViewport GetViewport(float windowWidth, float windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new CanvasViewport(Vector2.Zero, 1f);
        float scale = MathF.Min(windowWidth / ReferenceWidth, windowHeight / ReferenceHeight);
        var offset = new Vector2((windowWidth - ReferenceWidth * scale) * 0.5f, (windowHeight - ReferenceHeight * scale) * 0.5f);
        return new CanvasViewport(offset, scale);
    }

    /// <summary>Maps a window pixel (origin top-left) to a canvas pixel; points in the bars fall outside 0..size.</summary>
    public static Vector2 WindowToCanvas(Vector2 windowPoint, float windowWidth, float windowHeight)
    {
        var v = GetViewport(windowWidth, windowHeight);
        return (windowPoint - v.Offset) / v.Scale;
    }

    public static Vector2 CanvasToWindow(Vector2 canvasPoint, float windowWidth, float windowHeight)
    {
        var v = GetViewport(windowWidth, windowHeight);
        return canvasPoint * v.Scale + v.Offset;
    }

    /// <summary>World (layout) space is y-up with its origin at the canvas centre.</summary>
    public static Vector2 WorldToCanvas(Vector2 world) => new(world.X + ReferenceWidth * 0.5f, ReferenceHeight * 0.5f - world.Y);

    public static Vector2 CanvasToWorld(Vector2 canvas) => new(canvas.X - ReferenceWidth * 0.5f, ReferenceHeight * 0.5f - canvas.Y);
}
