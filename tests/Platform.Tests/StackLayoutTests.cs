/*
 * Builds small node trees on a HeadlessHost and checks where StackLayout places the children and
 * how large it makes its own node. Two tests run a tick and compare rectangles; the third clicks
 * without a tick, so the layout has to be brought up to date by the click itself.
 */
using System.Numerics;

namespace Platform.Tests;

[Collection("Global")]
public class StackLayoutTests
{
    /// <summary>
    /// Reports whatever preferred size the test sets, so that a change of content can be imitated
    /// between two frames.
    /// </summary>
    private sealed class Fixed : Behaviour, ILayoutElement
    {
        public float PreferredWidth { get; set; }
        public float PreferredHeight { get; set; }
    }

    [Fact]
    public void Vertical_stack_lines_up_active_children_and_fits_nested_content_in_one_frame()
    {
        var host = new HeadlessHost();
        var list = new Node("List", host.Scene.Root) { SizeDelta = new(500, 100) };
        var stack = list.AddBehaviour<StackLayout>();
        stack.Spacing = 10;
        stack.PaddingTop = 20;
        stack.PaddingBottom = 5;
        stack.PaddingLeft = stack.PaddingRight = 15;
        stack.FitToContent = true;

        var a = new Node("A", list) { SizeDelta = new(50, 40) };
        // The height of 999 would be obvious in the list's total if inactive children were
        // counted.
        var hidden = new Node("Hidden", list) { SizeDelta = new(50, 999) };
        hidden.SetActive(false);
        var b = new Node("B", list);
        var bubble = b.AddBehaviour<Fixed>();
        bubble.PreferredHeight = 70; // a chat bubble sized by its content
        b.AddBehaviour<SizeFitter>();
        var c = new Node("C", list);
        c.SetFullStretch(); // a stretched child keeps the height it had
        // With no size delta, C takes the full height of its parent, which is 100 at this point.
        // That is the 100 in the sums below.
        c.SizeDelta = new(0, 0);

        host.Tick();
        // Width is 500 less 15 of padding on each side.
        Assert.Equal(new Vector2(470, 40), a.RectSize);
        Assert.Equal(70, b.RectSize.Y);
        LayoutTests.AssertRect(new Rect(list.CanvasRect.X + 15, list.CanvasRect.Y + 20, 470, 40), a.CanvasRect);
        Assert.Equal(a.CanvasRect.YMax + 10, b.CanvasRect.Y, 3);
        Assert.Equal(b.CanvasRect.YMax + 10, c.CanvasRect.Y, 3);
        // Adds up to 255: three visible children, two gaps and both paddings. The hidden child
        // brings neither height nor a gap.
        Assert.Equal(20 + 40 + 10 + 70 + 10 + 100 + 5, list.RectSize.Y, 3);

        bubble.PreferredHeight = 30;
        host.Tick();
        // Gives 215 after one tick. C still counts as 100 although its parent had grown to 255, so
        // fitting does not feed back into the stretched child.
        Assert.Equal(20 + 40 + 10 + 30 + 10 + 100 + 5, list.RectSize.Y, 3);
    }

    [Fact]
    public void A_click_right_after_building_lands_where_the_stack_puts_the_button()
    {
        var host = new HeadlessHost();
        var menu = new Node("Menu", host.Scene.Root) { SizeDelta = new(400, 600) };
        menu.AddBehaviour<StackLayout>().Spacing = 10;
        var clicked = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // Width 0 leaves nothing to hit until the stack has stretched the item across the
            // menu.
            var item = new Node("Item" + i, menu) { SizeDelta = new(0, 100) };
            item.AddBehaviour<Image>();
            item.AddBehaviour<Button>().OnClick += () => clicked.Add(item.Name);
        }
        host.Click("Item2"); // no frame has run yet
        Assert.Equal(["Item2"], clicked);
    }

    [Fact]
    public void Horizontal_stack_aligns_children_without_stretching()
    {
        var host = new HeadlessHost();
        var row = new Node("Row", host.Scene.Root) { SizeDelta = new(600, 200) };
        var stack = row.AddBehaviour<StackLayout>();
        stack.Direction = StackDirection.Horizontal;
        stack.StretchChildren = false;
        stack.Alignment = StackAlignment.Center;
        stack.Spacing = 20;
        var a = new Node("A", row) { SizeDelta = new(100, 50) };
        var b = new Node("B", row) { SizeDelta = new(80, 120) };

        host.Tick();
        var r = row.CanvasRect;
        // Centring puts each top edge half a child's height above the row's middle: 25 for A, 60
        // for B. B starts at 100 + 20 = 120.
        LayoutTests.AssertRect(new Rect(r.X, r.Center.Y - 25, 100, 50), a.CanvasRect);
        LayoutTests.AssertRect(new Rect(r.X + 120, r.Center.Y - 60, 80, 120), b.CanvasRect);
        // 100 + 20 + 80 along the row, and the tallest child across it; the node's own 600 by 200
        // plays no part.
        Assert.Equal(200, stack.PreferredWidth);
        Assert.Equal(120, stack.PreferredHeight);
    }
}
