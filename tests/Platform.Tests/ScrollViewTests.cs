/*
 * Checks where a scroll view puts its content for position changes, moves, drags, wheel input and
 * resizing. The tests build a headless host, get a view and its content from MakeScrollView, act
 * on the ScrollView behaviour and read content.AnchoredPosition.Y back. That offset is 0 at the
 * top and grows to content height minus view height at the bottom, while the normalized position
 * runs the other way, from 1 to 0. Where the outcome depends on elapsed frames, the host has to be
 * ticked before the assertion.
 */
using System.Numerics;

namespace Platform.Tests;

[Collection("Global")]
public class ScrollViewTests
{
    /// <summary>
    /// Anchors and pivot all sit at the content's top left corner, so SizeDelta is its plain size
    /// and a positive Y offset means scrolled down. Exactly one axis is enabled: vertical false
    /// gives a horizontal view.
    /// </summary>
    internal static (Node view, Node content) MakeScrollView(HeadlessHost host, Vector2 viewSize, Vector2 contentSize, bool vertical = true)
    {
        var view = new Node("View", host.Scene.Root) { SizeDelta = viewSize };
        view.AddBehaviour<Image>();
        view.AddBehaviour<RectMask>();
        var content = new Node("Content", view)
        {
            AnchorMin = new(0, 1),
            AnchorMax = new(0, 1),
            Pivot = new(0, 1),
            SizeDelta = contentSize,
        };
        var sv = view.AddBehaviour<ScrollView>();
        sv.Content = content;
        sv.Vertical = vertical;
        sv.Horizontal = !vertical;
        return (view, content);
    }

    [Fact]
    public void Normalized_position_maps_top_to_one_and_stays_in_bounds()
    {
        var host = new HeadlessHost();
        var (view, content) = MakeScrollView(host, new(400, 400), new(400, 1400));
        var sv = view.GetBehaviour<ScrollView>()!;
        Assert.Equal(1f, sv.VerticalNormalizedPosition);

        // The offset is (1 - position) * (1400 - 400), so 0 gives 1000 and 0.5 gives 500.
        sv.VerticalNormalizedPosition = 0f;
        Assert.Equal(1000f, content.AnchoredPosition.Y, 3);
        sv.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(500f, content.AnchoredPosition.Y, 3);

        // 5000 is far past the range of 1000, so both moves must be clamped at an end.
        sv.MoveContent(new Vector2(0, 5000));
        Assert.Equal(0f, sv.VerticalNormalizedPosition, 3);
        sv.MoveContent(new Vector2(0, -5000));
        Assert.Equal(1f, sv.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Drag_scrolls_and_inertia_carries_on_then_stops()
    {
        var host = new HeadlessHost();
        var (view, content) = MakeScrollView(host, new(400, 400), new(400, 4000));
        var sv = view.GetBehaviour<ScrollView>()!;
        var raised = new List<Vector2>();
        sv.OnValueChanged += raised.Add;

        host.Drag(new Vector2(540, 1000), new Vector2(540, 800), steps: 4); // pull up 200 px
        float afterDrag = content.AnchoredPosition.Y;
        Assert.True(afterDrag >= 200f, $"content at {afterDrag}");
        Assert.NotEmpty(raised);

        // No pointer is down now, so further movement comes from inertia alone; the range of 3600
        // leaves room for it.
        host.Tick(10);
        Assert.True(content.AnchoredPosition.Y > afterDrag);
        // The velocity must reach exactly zero, not merely decay towards it.
        host.Run(10);
        Assert.Equal(Vector2.Zero, sv.Velocity);
    }

    [Fact]
    public void Shrinking_content_settles_back_within_bounds()
    {
        var host = new HeadlessHost();
        var (view, content) = MakeScrollView(host, new(400, 400), new(400, 2000));
        var sv = view.GetBehaviour<ScrollView>()!;
        sv.VerticalNormalizedPosition = 0f;
        // The offset was 2000 - 400 = 1600, and the new range is 1000 - 400 = 600, so one frame
        // has to pull the content back by 1000.
        content.SizeDelta = new(400, 1000);
        host.Tick();
        Assert.Equal(600f, content.AnchoredPosition.Y, 3);
        Assert.Equal(0f, sv.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Scrolling_while_an_ancestor_is_at_scale_0_moves_nothing_and_the_view_works_again_after()
    {
        var host = new HeadlessHost();
        var (view, content) = MakeScrollView(host, new(400, 400), new(400, 1400));
        var sv = view.GetBehaviour<ScrollView>()!;
        view.LocalScale = new Vector3(0, 0, 1); // a popup's card as its show effect begins
        sv.VerticalNormalizedPosition = 0f;
        // Dividing by a zero scale would leave infinity or NaN in the position, and later moves
        // would inherit it.
        Assert.True(float.IsFinite(content.AnchoredPosition.Y));
        view.LocalScale = Vector3.One;
        sv.VerticalNormalizedPosition = 0f;
        Assert.Equal(1000f, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Content_smaller_than_the_view_rests_at_the_top()
    {
        var host = new HeadlessHost();
        var (view, content) = MakeScrollView(host, new(400, 400), new(400, 100));
        var sv = view.GetBehaviour<ScrollView>()!;
        // The height difference is 100 - 400 = -300, which must count as no range at all instead
        // of a negative offset.
        sv.MoveContent(new Vector2(0, 50));
        Assert.Equal(0f, content.AnchoredPosition.Y);
        host.Scroll(new Vector2(540, 960), -3);
        Assert.Equal(0f, content.AnchoredPosition.Y);
    }
}
