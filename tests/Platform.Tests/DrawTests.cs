/*
 * Checks the quads that UI behaviours produce, without a window: each test builds nodes under a
 * HeadlessHost scene, calls Tick to run a frame, and reads LastDrawList. A change to a node or
 * image shows only after another Tick. Nodes without an offset sit centred at (540, 960) with y
 * running down, and the expected coordinates are worked out from that point. Area lets the tests
 * check coverage without fixing how a shape is cut into quads. The last test also measures that
 * running frames allocates no managed memory.
 */
using System.Numerics;

namespace Platform.Tests;

[Collection("Global")]
public class DrawTests
{
    /// <summary>
    /// Without a sprite the image still draws its rect, which the fill tests rely on.
    /// </summary>
    private static Image AddImage(HeadlessHost host, Vector2 size, Sprite? sprite = null)
    {
        var n = new Node("Img", host.Scene.Root) { SizeDelta = size };
        var img = n.AddBehaviour<Image>();
        img.Sprite = sprite;
        return img;
    }

    /// <summary>
    /// Splits the quad along P0-P2 and adds both triangles, so slanted pieces of a radial fill are
    /// measured correctly too. Each area is taken as an absolute value, so a piece turned inside
    /// out adds to the sum instead of cancelling out.
    /// </summary>
    private static float Area(in DrawQuad q)
    {
        static float Tri(Vector2 a, Vector2 b, Vector2 c) => MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        return Tri(q.P0, q.P1, q.P2) + Tri(q.P0, q.P2, q.P3);
    }

    [Fact]
    public void Simple_image_is_one_quad_in_canvas_pixels_with_sprite_uvs()
    {
        var host = new HeadlessHost();
        var tex = new Texture(64, 32);
        AddImage(host, new(100, 50), new Sprite(tex, new Rect(16, 0, 32, 16)));
        host.Tick();
        var q = Assert.Single(host.LastDrawList.Quads.ToArray());
        Assert.Same(tex, q.Texture);
        // P0 is the top-left and P2 the bottom-right corner: 540 ± 50 gives 490 and 590, and 960 ±
        // 25 gives 935 and 985. The sprite starts at x 16 and is 32 wide in a 64 wide texture, so
        // its u runs from 16/64 = 0.25 to 48/64 = 0.75.
        Assert.Equal(new Vector2(490, 935), q.P0);
        Assert.Equal(new Vector2(590, 985), q.P2);
        Assert.Equal(new Vector2(0.25f, 0), q.Uv0);
        Assert.Equal(new Vector2(0.75f, 0.5f), q.Uv2);

        // Keeping the 2:1 aspect in a 100x100 rect: 100x50, centred.
        var square = AddImage(host, new(100, 100), new Sprite(tex));
        square.PreserveAspect = true;
        host.Tick();
        // The second image was added later under the same parent, so its quad comes second.
        var fitted = host.LastDrawList[1];
        Assert.Equal(new Vector2(490, 935), fitted.P0);
        Assert.Equal(new Vector2(590, 985), fitted.P2);
    }

    [Fact]
    public void Sliced_image_keeps_corners_and_stretches_the_middle()
    {
        var host = new HeadlessHost();
        var sprite = new Sprite(new Texture(30, 30), border: SpriteBorder.All(10));
        var img = AddImage(host, new(100, 60), sprite);
        img.Type = ImageType.Sliced;
        host.Tick();
        var quads = host.LastDrawList.Quads.ToArray();
        Assert.Equal(9, quads.Length);
        // Three columns have six edges but only four distinct values. Distinct compares floats
        // exactly, so this also requires neighbouring pieces to share the very same edge, with no
        // gap between them.
        var xs = quads.SelectMany(q => new[] { q.P0.X, q.P2.X }).Distinct().Order().ToArray();
        Assert.Equal(new[] { 490f, 500f, 580f, 590f }, xs);
        var us = quads.SelectMany(q => new[] { q.Uv0.X, q.Uv2.X }).Distinct().Order().ToArray();
        Assert.Equal(new[] { 0f, 1f / 3, 2f / 3, 1f }, us, new FloatComparer());
        // A sum equal to the full rect shows that the nine pieces neither overlap nor leave holes.
        Assert.Equal(100 * 60, quads.Sum(q => Area(q)), 1);
        // The top-left corner piece shows the top-left of the picture (texture rows run downwards).
        var corner = quads.Single(q => q.P0 == new Vector2(490, 930));
        Assert.Equal(new Vector2(10, 10), corner.P2 - corner.P0);
        Assert.Equal(Vector2.Zero, corner.Uv0);
        Assert.Equal(1f / 3, corner.Uv2.X, 4);
        Assert.Equal(1f / 3, corner.Uv2.Y, 4);

        // Smaller than its borders: borders shrink, nothing turns inside out.
        img.Node.SizeDelta = new(10, 10);
        host.Tick();
        // With borders left at 10, the column edges would run 0, 10, 0, 10: three widths of 10 in
        // size, and the same for the rows. Area would then add up to 30 × 30 = 900 instead of 100.
        Assert.Equal(100, host.LastDrawList.Quads.ToArray().Sum(q => Area(q)), 1);
    }

    /// <summary>
    /// Allows for rounding in thirds. The hash is constant because floats that count as equal here
    /// must not have different hashes.
    /// </summary>
    private sealed class FloatComparer : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;
        public int GetHashCode(float f) => 0;
    }

    /// <summary>
    /// The rect covers 20000, so a horizontal fill of 0.3 must cover 6000. A radial eighth must
    /// cover 2500, which is the triangle between the centre, the middle of an edge and a corner
    /// (100 × 50 / 2). The sweep therefore has to reach the corner at an eighth although the rect
    /// is not square; a true 45 degree ray would miss it.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.3f)]
    [InlineData(FillMethod.Vertical, 1, 0.6f)]
    [InlineData(FillMethod.Radial360, 0, 0.125f)]
    [InlineData(FillMethod.Radial360, 2, 0.375f)] // radial fills go by angle: eighths are exact area shares
    [InlineData(FillMethod.Radial360, 3, 0.625f)]
    [InlineData(FillMethod.Radial360, 1, 0.875f)]
    public void Filled_image_covers_the_fill_share_of_its_rect(FillMethod method, int origin, float amount)
    {
        var host = new HeadlessHost();
        var img = AddImage(host, new(200, 100));
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        host.Tick();
        Assert.Equal(200 * 100 * amount, host.LastDrawList.Quads.ToArray().Sum(q => Area(q)), 0);
    }

    [Fact]
    public void Radial_fill_sweeps_clockwise_from_its_origin()
    {
        var host = new HeadlessHost();
        var img = AddImage(host, new(100, 100));
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        img.FillOrigin = FillOrigin.RadialTop;
        img.FillAmount = 0.25f;
        host.Tick();
        // A quarter clockwise from the top is the top-right quadrant (canvas y down).
        foreach (var q in host.LastDrawList.Quads)
            foreach (var p in new[] { q.P0, q.P1, q.P2, q.P3 })
                Assert.True(p.X >= 540 - 0.01f && p.Y <= 960 + 0.01f, $"{p}");

        // With the same origin and amount, the opposite direction must give the top-left quadrant.
        // The 0.01 margin in both loops absorbs rounding in the computed corners.
        img.FillClockwise = false;
        host.Tick();
        foreach (var q in host.LastDrawList.Quads)
            foreach (var p in new[] { q.P0, q.P1, q.P2, q.P3 })
                Assert.True(p.X <= 540 + 0.01f && p.Y <= 960 + 0.01f, $"{p}");
    }

    [Fact]
    public void Group_alpha_multiplies_and_masks_clip_descendants()
    {
        var host = new HeadlessHost();
        var outer = new Node("Outer", host.Scene.Root) { SizeDelta = new(200, 200) };
        outer.AddBehaviour<CanvasGroup>().Alpha = 0.5f;
        outer.AddBehaviour<RectMask>();
        var inner = new Node("Inner", outer) { SizeDelta = new(400, 50) };
        inner.AddBehaviour<CanvasGroup>().Alpha = 0.5f;
        var img = inner.AddBehaviour<Image>();
        img.Color = Color.Red.WithAlpha(0.8f);
        // Spans x from 1015 to 1065, while the mask ends at 640.
        var away = new Node("Away", outer) { AnchoredPosition = new(500, 0), SizeDelta = new(50, 50) };
        away.AddBehaviour<Image>();

        host.Tick();
        var q = Assert.Single(host.LastDrawList.Quads.ToArray()); // "Away" lies wholly outside the mask
        // Both groups and the image's own alpha multiply: 0.5 × 0.5 × 0.8 = 0.2. Red stays at 1,
        // so the colour is not premultiplied by alpha.
        Assert.Equal(0.2f, q.Color.A, 5);
        Assert.Equal(1f, q.Color.R);
        Assert.True(q.HasClip);
        // The clip is the mask's own 200 × 200 rect, 540 - 100 = 440 and 960 - 100 = 860, although
        // the image inside is 400 wide.
        LayoutTests.AssertRect(new Rect(440, 860, 200, 200), q.ClipRect);

        outer.GetBehaviour<CanvasGroup>()!.Alpha = 0;
        host.Tick();
        // At zero alpha the quad is left out of the list altogether, not drawn transparent.
        Assert.Equal(0, host.LastDrawList.Count);
    }

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        var host = new HeadlessHost();
        var sprite = new Sprite(new Texture(30, 30), border: SpriteBorder.All(10));
        for (int i = 0; i < 100; i++)
        {
            var panel = new Node("P" + i, host.Scene.Root) { AnchoredPosition = new(i, i) };
            panel.AddBehaviour<CanvasGroup>();
            var img = panel.AddBehaviour<Image>();
            img.Sprite = sprite;
            // Cycles through three image types so that each one's drawing path is measured.
            img.Type = (ImageType)(i % 3);
            img.FillAmount = 0.4f;
            var b = new Node("B", panel);
            b.AddBehaviour<Image>();
            b.AddBehaviour<Button>();
            new Node("Mask", panel).AddBehaviour<RectMask>();
        }
        // Warm-up frames, so that one-time allocations happen before the counter is read.
        host.Tick(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            // Moves one panel per frame, so the measured frames include the work that follows a
            // change, not just repeats of an unchanged scene.
            host.Scene.Root.GetChild(i % 100).AnchoredPosition += new Vector2(1, 0);
            host.Tick();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Moving the pointer over buttons (hover changes, no press) allocates nothing either once warm.
        for (int i = 0; i < 20; i++) Hover(host, i);
        // Read afresh, because the assertion and the warm-up moves may have allocated. The
        // measured loop then visits only positions 0 to 6, which the warm-up has already passed
        // through.
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Hover(host, i % 7);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Queues one pointer move and runs one frame to process it. Positions start at the canvas
    /// centre, so i = 6 gives (558, 966).
    /// </summary>
    private static void Hover(HeadlessHost host, int i)
    {
        host.InputQueue.PointerMove(new Vector2(540 + i * 3, 960 + i));
        host.Tick();
    }
}
