/*
 * Checks the geometry of nodes: how anchors, pivot, offsets, scale and rotation give a rectangle,
 * and how the canvas maps into a window. Two coordinate systems meet here. Anchors and positions
 * are y up, with the world origin at the canvas centre, while CanvasRect is y down from the
 * top-left corner. Most tests create a host first, because its scene root supplies the 1080 x 1920
 * parent rectangle. The tolerant asserts at the end also serve the recycling list tests.
 */
using System.Numerics;

namespace Platform.Tests;

[Collection("Global")]
public class LayoutTests
{
    /// <summary>
    /// Example, "bottom stretch": the width is 1080 - 100 = 980, centred at x = 50. The bottom edge
    /// lies 100 above the canvas bottom and the node is 80 high, so its top is at 1920 - 180 =
    /// 1740.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Cases => new()
    {
        // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, expected canvas rect (y down)
        { "centred", new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(100, 100), new Rect(490, 910, 100, 100) },
        { "top-left corner", new(0, 1), new(0, 1), new(0, 1), new(20, -30), new(200, 50), new Rect(20, 30, 200, 50) },
        { "bottom stretch", new(0, 0), new(1, 0), new(0.5f, 0), new(0, 100), new(-100, 80), new Rect(50, 1740, 980, 80) },
        { "pivot right-bottom", new(0.5f), new(0.5f), new(1, 0), Vector2.Zero, new(100, 50), new Rect(440, 910, 100, 50) },
        { "y up moves up", new(0.5f), new(0.5f), new(0.5f), new(0, 200), new(10, 10), new Rect(535, 755, 10, 10) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_pivot_and_position_place_the_rect(string name, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Rect expected)
    {
        // The name labels the case in the test output; the discard marks the parameter as used.
        _ = name;
        var host = new HeadlessHost();
        var n = new Node("N", host.Scene.Root) { AnchorMin = aMin, AnchorMax = aMax, Pivot = pivot, AnchoredPosition = pos, SizeDelta = size };
        AssertRect(expected, n.CanvasRect);
    }

    [Fact]
    public void Offsets_describe_corners_relative_to_anchors_and_round_trip()
    {
        var host = new HeadlessHost();
        var n = new Node("N", host.Scene.Root);
        n.SetFullStretch();
        n.OffsetMin = new Vector2(10, 20);
        n.OffsetMax = new Vector2(-30, -40);
        // OffsetMin is measured from the bottom-left and OffsetMax from the top-right. The top is
        // therefore 40 down, the width 1080 - 10 - 30 = 1040 and the height 1920 - 20 - 40 = 1860.
        AssertRect(new Rect(10, 40, 1040, 1860), n.CanvasRect);
        Assert.Equal(new Vector2(10, 20), n.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), n.OffsetMax);

        // Changing one corner keeps the other.
        n.OffsetMin = Vector2.Zero;
        Assert.Equal(new Vector2(-30, -40), n.OffsetMax);
        AssertRect(new Rect(0, 40, 1050, 1880), n.CanvasRect);
    }

    [Fact]
    public void Children_follow_parent_scale_rotation_and_resizing()
    {
        var host = new HeadlessHost();
        var parent = new Node("P", host.Scene.Root) { SizeDelta = new(400, 400), LocalScale = new Vector3(2, 2, 1) };
        var child = new Node("C", parent) { AnchorMin = Vector2.One, AnchorMax = Vector2.One, SizeDelta = new(10, 10) };
        // The parent's top-right corner lies at 540 + 2 * 200 = 940 and 960 - 400 = 560. The child
        // is centred on it and doubled to 20 x 20, so it starts at (930, 550).
        AssertRect(new Rect(930, 550, 20, 20), child.CanvasRect);

        // The version is a change marker, so the test asks for a different value and not for a
        // certain step.
        int version = child.RectVersion;
        child.SetFullStretch();
        parent.SizeDelta = new(100, 50);
        Assert.Equal(new Vector2(100, 50), child.RectSize);
        Assert.NotEqual(version, child.RectVersion);

        parent.LocalScale = Vector3.One;
        parent.LocalRotationZ = 90;
        var dot = new Node("D", parent) { AnchoredPosition = new(100, 0) };
        // A quarter turn is counter-clockwise with y up, so (100, 0) in the parent becomes (0,
        // 100) in the world.
        AssertVec(new Vector2(0, 100), dot.WorldPosition);
    }

    [Fact]
    public void Local_and_world_position_setters_move_the_anchored_position()
    {
        var host = new HeadlessHost();
        var parent = new Node("P", host.Scene.Root) { AnchoredPosition = new(100, 0), LocalScale = new Vector3(2, 2, 1), SizeDelta = new(200, 200) };
        var n = new Node("N", parent) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero };

        n.LocalPosition = new Vector3(0, 0, 5);
        Assert.Equal(new Vector2(100, 100), n.AnchoredPosition); // anchor (0,0) lies at (-100,-100) from the pivot

        n.WorldPosition = new Vector3(300, 40, 0);
        AssertVec(new Vector2(300, 40), n.WorldPosition);
        // The parent sits at x = 100 with scale 2, so the local position is ((300 - 100) / 2, 40 /
        // 2) = (100, 20).
        AssertVec(new Vector2(100, 20), n.LocalPosition);

        // Re-parenting keeps the world position when asked to.
        n.SetParent(host.Scene.Root, keepWorldPosition: true);
        AssertVec(new Vector2(300, 40), n.WorldPosition);
    }

    [Fact]
    public void Sibling_order_is_draw_order()
    {
        var host = new HeadlessHost();
        Node[] n = [.. Enumerable.Range(0, 3).Select(i => new Node("N" + i, host.Scene.Root))];
        // Each node gets its own texture, so the texture ids in the draw list tell which node drew
        // each quad.
        foreach (var node in n) node.AddBehaviour<Image>().Sprite = new Sprite(new Texture(1, 1), name: node.Name);
        n[0].SetAsLastSibling();
        // The order goes from 0,1,2 to 1,2,0 and then to 2,1,0.
        n[2].SetSiblingIndex(0);
        host.Tick();
        var order = host.LastDrawList.Quads.ToArray().Select(q => q.Texture.Id).ToArray();
        Assert.Equal([n[2], n[1], n[0]], host.Scene.Root.Children);
        Assert.Equal(new[] { n[2], n[1], n[0] }.Select(x => x.GetBehaviour<Image>()!.Sprite!.Texture.Id), order);
        Assert.Equal(2, n[0].SiblingIndex);
    }

    [Fact]
    public void Reparenting_under_an_own_descendant_is_refused()
    {
        var a = new Node("A");
        var b = new Node("B", a);
        Assert.Throws<ArgumentException>(() => a.SetParent(b));
        // The refusal must come before any link changes, or the tree would be left half moved or
        // form a loop.
        Assert.Same(a, b.Parent);
    }

    [Fact]
    public void Canvas_letterboxes_into_any_window()
    {
        // A wide window: bars left and right.
        var v = Canvas.GetViewport(1920, 1080);
        // The smaller ratio wins: 1080 / 1920 = 0.5625 fits the height, and the canvas takes 607.5
        // of the 1920 pixels across.
        Assert.Equal(1080f / 1920f, v.Scale, 5);
        AssertVec(new Vector2(0, 0), Canvas.WindowToCanvas(new Vector2((1920 - 1080 * v.Scale) / 2, 0), 1920, 1080));
        // The default portrait window is exactly half size.
        AssertVec(new Vector2(1080, 1920), Canvas.WindowToCanvas(new Vector2(540, 960), 540, 960));
        // A tall window: bars top and bottom; a point in a bar falls outside the canvas.
        Assert.True(Canvas.WindowToCanvas(new Vector2(270, 5), 540, 1200).Y < 0);
        // An odd window size makes scale and bars fractional, so the round trip is tested on
        // values that don't come out even.
        AssertVec(new Vector2(540, 960), Canvas.WindowToCanvas(Canvas.CanvasToWindow(new Vector2(540, 960), 777, 333), 777, 333));
    }

    /// <summary>
    /// Compares within 0.01, because scaling and rotating floats rarely gives exact values.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
                && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Drops Z, so world and local positions can be compared with plain 2D values.
    /// </summary>
    internal static void AssertVec(Vector2 expected, Vector3 actual) => AssertVec(expected, new Vector2(actual.X, actual.Y));

    internal static void AssertVec(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
}
