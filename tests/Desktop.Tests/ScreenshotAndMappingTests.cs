/*
 * Checks the pixel arithmetic around rendering with small inputs worked out by hand: PNG output,
 * the mapping of clip rectangles to window pixels, alpha premultiplication and the search for a
 * white texel. The tests share no state and open no window.
 */
using Platform;
using StbImageSharp;

namespace Desktop.Tests;

public class ScreenshotAndMappingTests
{
    [Fact]
    public void Png_writer_output_decodes_to_the_same_pixels()
    {
        const int w = 7, h = 5; // odd sizes catch stride mistakes
        var px = new byte[w * h * 4];
        // 251 is prime, so the 140 bytes are all different and any swapped channel, pixel or row
        // shows up.
        for (var i = 0; i < px.Length; i++)
            px[i] = (byte)(i * 37 % 251);
        using var ms = new MemoryStream();
        PngWriter.Write(ms, w, h, px);
        var img = ImageResult.FromMemory(ms.ToArray(), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((w, h), (img.Width, img.Height));
        Assert.Equal(px, img.Data);
    }

    [Theory]
    // window, canvas rect -> window pixels (the 1080x1920 canvas letterboxed)
    [InlineData(540, 960, 0, 0, 1080, 1920, 0, 0, 540, 960)]
    [InlineData(1080, 960, 0, 0, 1080, 1920, 270, 0, 540, 960)]     // wide window: bars left and right
    [InlineData(540, 1200, 100, 200, 400, 300, 50, 220, 200, 150)]  // tall window: bars above and below
    public void Clip_rects_map_into_the_letterboxed_area(int ww, int wh, float x, float y, float cw, float ch, int ex, int ey, int ew, int eh)
    {
        // In the tall case the scale is 540 / 1080 = 0.5 and the picture is 960 high, which leaves
        // bars of (1200 - 960) / 2 = 120. So y = 200 becomes 200 * 0.5 + 120 = 220.
        var r = DrawListRenderer.ToWindowPixels(new Rect(x, y, cw, ch), Canvas.GetViewport(ww, wh));
        Assert.Equal((ex, ey, ew, eh), (r.X, r.Y, r.Width, r.Height));
    }

    [Fact]
    public void Premultiplies_colour_by_alpha()
    {
        byte[] straight = [255, 128, 0, 128, 10, 20, 30, 255, 200, 200, 200, 0];
        var pm = new byte[straight.Length];
        TextureCache.Premultiply(straight, pm);
        // 128 * 128 / 255 is 64.25, stored as 64. Full alpha leaves a pixel as it was, and zero
        // alpha clears its colour.
        Assert.Equal(new byte[] { 128, 64, 0, 128, 10, 20, 30, 255, 0, 0, 0, 0 }, pm);
    }

    [Fact]
    public void White_texel_needs_opaque_white_neighbours_all_round()
    {
        static byte[] Image(int w, int h, params (int X, int Y)[] white)
        {
            var px = new byte[w * h * 4];
            foreach (var (x, y) in white)
                px.AsSpan((y * w + x) * 4, 4).Fill(255);
            return px;
        }
        var block = Enumerable.Range(0, 9).Select(i => (1 + i % 3, 1 + i / 3)).ToArray(); // 3x3 at (1..3, 1..3)

        Assert.Equal(new Microsoft.Xna.Framework.Vector2(0.5f, 0.5f), TextureCache.FindWhiteTexel(Image(1, 1, (0, 0)), 1, 1));
        Assert.Null(TextureCache.FindWhiteTexel(new byte[] { 255, 255, 255, 254 }, 1, 1));
        // The only texel with eight white neighbours is (2, 2), and the result is its centre: 2.5
        // / 5 across and 2.5 / 6 down. Unequal sides would expose swapped axes.
        Assert.Equal(new Microsoft.Xna.Framework.Vector2(2.5f / 5, 2.5f / 6), TextureCache.FindWhiteTexel(Image(5, 6, block), 5, 6));
        Assert.Null(TextureCache.FindWhiteTexel(Image(5, 6, block[..8]), 5, 6)); // one neighbour missing
        Assert.Null(TextureCache.FindWhiteTexel(Image(3, 3, (0, 0), (1, 0), (2, 0)), 3, 3)); // edges only
    }
}
