/*
 * Drives a headless host with simulated clicks, drags, text and keys, and checks which nodes hear
 * them. A test builds nodes under the scene root, sends input through the host, then compares a
 * list of recorded names or events, so order and repeats count as well as presence. Positions are
 * canvas pixels with y down on a 1080 x 1920 canvas, so (540, 960) is the centre, where nodes land
 * unless they are moved. Input and the current scene are static, hence the "Global" collection.
 */
using System.Numerics;

namespace Platform.Tests;

[Collection("Global")]
public class InputTests
{
    /// <summary>
    /// The Image gives the node something for the pointer to hit and the Button turns the hit into
    /// a click. Tests pass one shared list, so it shows both who was clicked and in what order.
    /// </summary>
    private static (Node node, Button button) AddButton(Node parent, string name, Vector2 size, List<string> clicks)
    {
        var n = new Node(name, parent) { SizeDelta = size };
        n.AddBehaviour<Image>();
        var b = n.AddBehaviour<Button>();
        b.OnClick += () => clicks.Add(name);
        return (n, b);
    }

    [Fact]
    public void Click_goes_to_the_topmost_element_and_bubbles_from_child_graphics()
    {
        var host = new HeadlessHost();
        var clicks = new List<string>();
        AddButton(host.Scene.Root, "Back", new(400, 400), clicks);
        var (front, _) = AddButton(host.Scene.Root, "Front", new(200, 200), clicks);
        var label = new Node("Label", front) { SizeDelta = new(50, 50) };
        label.AddBehaviour<Image>(); // a child graphic without a handler: the click bubbles to Front

        host.Click("Label");
        // Back spans x 340 to 740 and Front 440 to 640, so x = 390 hits Back and misses Front.
        host.Click(new Vector2(540 - 150, 960)); // inside Back only
        Assert.Equal(["Front", "Back"], clicks);

        // Raising Back in front of Front makes it take the click.
        host.GetNode("Back").SetAsLastSibling();
        // This aims at Front's centre, which Back now covers, so Back is added a second time.
        host.Click("Front");
        Assert.Equal(["Front", "Back", "Back"], clicks);
    }

    [Fact]
    public void Non_raycast_graphics_and_hidden_nodes_let_the_pointer_through()
    {
        var host = new HeadlessHost();
        var clicks = new List<string>();
        AddButton(host.Scene.Root, "Under", new(200, 200), clicks);
        var overlay = new Node("Overlay", host.Scene.Root) { SizeDelta = new(300, 300) };
        var img = overlay.AddBehaviour<Image>();
        img.RaycastTarget = false;
        var (cover, _) = AddButton(host.Scene.Root, "Cover", new(300, 300), clicks);
        // Cover is the last sibling and would win the click if hidden nodes could still be hit.
        cover.SetActive(false);

        host.Click("Under");
        Assert.Equal(["Under"], clicks);

        img.RaycastTarget = true; // now the overlay swallows the click
        // The overlay has no click handler and Under is its sibling, not its parent, so the click
        // does not bubble there and the list stays as it was.
        host.Click(new Vector2(540, 960));
        Assert.Equal(["Under"], clicks);
    }

    /// <summary>
    /// The two flags of the group act separately. Interactable decides whether controls react,
    /// while BlocksRaycasts decides whether the pointer hits the group at all. Turning off the
    /// first alone still shields Under.
    /// </summary>
    [Fact]
    public void Canvas_groups_pass_or_block_the_pointer_and_disable_controls()
    {
        var host = new HeadlessHost();
        var clicks = new List<string>();
        AddButton(host.Scene.Root, "Under", new(200, 200), clicks);
        var group = new Node("Group", host.Scene.Root) { SizeDelta = new(300, 300) };
        var cg = group.AddBehaviour<CanvasGroup>();
        var (_, top) = AddButton(group, "Top", new(300, 300), clicks);

        host.Click(new Vector2(540, 960));
        Assert.Equal(["Top"], clicks);

        cg.Interactable = false; // Top still catches the pointer but ignores it
        host.Click(new Vector2(540, 960));
        Assert.Equal(["Top"], clicks);
        Assert.False(top.IsInteractable());

        cg.BlocksRaycasts = false; // the pointer passes through to Under
        host.Click(new Vector2(540, 960));
        Assert.Equal(["Top", "Under"], clicks);

        // With the group fully on again, the button's own flag gives the same result: Top swallows
        // the click without reporting it.
        cg.Interactable = true;
        cg.BlocksRaycasts = true;
        top.Interactable = false;
        host.Click(new Vector2(540, 960));
        Assert.Equal(["Top", "Under"], clicks);
    }

    [Fact]
    public void Rect_mask_clips_what_can_be_hit()
    {
        var host = new HeadlessHost();
        var clicks = new List<string>();
        // Under and Wide both span x 240 to 840, while the mask shows 440 to 640. The second click
        // at x = 790 lies on both, and Under gets it because Wide is clipped there.
        AddButton(host.Scene.Root, "Under", new(600, 600), clicks);
        var viewport = new Node("Viewport", host.Scene.Root) { SizeDelta = new(200, 200) };
        viewport.AddBehaviour<RectMask>();
        AddButton(viewport, "Wide", new(600, 100), clicks); // sticks out left and right of the mask

        host.Click(new Vector2(540, 960));       // inside the mask
        host.Click(new Vector2(540 + 250, 960)); // on Wide, but outside the mask
        Assert.Equal(["Wide", "Under"], clicks);
    }

    /// <summary>
    /// Logs a short word for each pointer callback, so a test can compare the whole sequence in one
    /// assertion.
    /// </summary>
    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerLeaveHandler
    {
        public List<string> Events = [];
        public void OnPointerDown(PointerEvent e) => Events.Add("down");
        public void OnPointerUp(PointerEvent e) => Events.Add("up");
        public void OnPointerClick(PointerEvent e) => Events.Add("click");
        public void OnBeginDrag(PointerEvent e) => Events.Add("begin");
        public void OnDrag(PointerEvent e) => Events.Add("drag");
        public void OnEndDrag(PointerEvent e) => Events.Add("end");
        public void OnPointerEnter(PointerEvent e) => Events.Add("enter");
        public void OnPointerLeave(PointerEvent e) => Events.Add("leave");
    }

    [Fact]
    public void Every_handler_on_the_target_node_hears_the_event()
    {
        var host = new HeadlessHost();
        var clicks = new List<string>();
        // Button and Recorder sit on the same node. The event must reach both and not stop at the
        // first handler found.
        var (piece, _) = AddButton(host.Scene.Root, "Piece", new(100, 100), clicks);
        var extra = piece.AddBehaviour<Recorder>();
        host.Click("Piece");
        Assert.Equal(["Piece"], clicks);
        Assert.Equal(["enter", "down", "up", "click"], extra.Events);
    }

    [Fact]
    public void Drag_on_the_same_element_reports_click_before_drag_end()
    {
        var host = new HeadlessHost();
        var n = new Node("Piece", host.Scene.Root) { SizeDelta = new(300, 300) };
        n.AddBehaviour<Image>();
        var r = n.AddBehaviour<Recorder>();

        // Two steps visit x = 540 and 580, both inside the node (390 to 690). The drag begins on
        // the first move, and the release still counts as a click because it happens over the
        // pressed element.
        host.Drag(new Vector2(500, 960), new Vector2(580, 960), steps: 2);
        Assert.Equal(["enter", "down", "begin", "drag", "drag", "up", "click", "end"], r.Events);

        // Releasing outside: no click, and the pointer has left.
        r.Events.Clear();
        // No "enter" is expected first, because the previous drag ended inside the node and the
        // pointer never left. The single step jumps outside, so "leave" comes before "begin", yet
        // the drag still goes to the node that was pressed.
        host.Drag(new Vector2(540, 960), new Vector2(900, 960), steps: 1);
        Assert.Equal(["down", "leave", "begin", "drag", "up", "end"], r.Events);
    }

    [Fact]
    public void A_scroll_view_taking_the_drag_cancels_the_click_of_a_button_inside()
    {
        var host = new HeadlessHost();
        var clicks = new List<string>();
        var (view, content) = ScrollViewTests.MakeScrollView(host, new(400, 400), new(400, 1200));
        var (cell, _) = AddButton(content, "Cell", new(400, 100), clicks);
        cell.SetAnchor(new Vector2(0.5f, 1)); // top row, inside the view
        var sv = view.GetBehaviour<ScrollView>()!;

        // Canvas y points down, so -60 drags upwards and scrolls towards the end. Position 1 is
        // the top, which is why it must fall below 1.
        host.Drag(host.CentreOf(host.GetNode("Cell")), host.CentreOf(host.GetNode("Cell")) + new Vector2(0, -60), steps: 3);
        Assert.Empty(clicks);
        Assert.True(sv.VerticalNormalizedPosition < 1f);

        // Stop any leftover motion before resetting, so that the cell is not moving when the tap
        // arrives.
        sv.StopMovement();
        sv.VerticalNormalizedPosition = 1f;
        host.Click("Cell"); // a tap still clicks
        Assert.Equal(["Cell"], clicks);
    }

    /// <summary>
    /// A minimal text field. It adds whatever text it is given without filtering, so a control
    /// character that got through would show up in Text.
    /// </summary>
    private sealed class Field : Behaviour, IFocusHandler, IKeyDownHandler, ITextInputHandler
    {
        public string Text = "";
        public List<string> Events = [];
        public void OnFocusGained() => Events.Add("focus");
        public void OnFocusLost() => Events.Add("blur");
        public void OnKeyDown(Key key)
        {
            // The length check matters: the range ..^1 throws on an empty string.
            if (key == Key.Backspace && Text.Length > 0) Text = Text[..^1];
        }
        public void OnTextInput(string text) => Text += text;
    }

    [Fact]
    public void Typed_text_and_keys_go_to_the_focused_field_and_a_press_elsewhere_blurs_it()
    {
        var host = new HeadlessHost();
        var fieldNode = new Node("Field", host.Scene.Root) { SizeDelta = new(400, 80), AnchoredPosition = new(0, 300) };
        fieldNode.AddBehaviour<Image>();
        var field = fieldNode.AddBehaviour<Field>();
        var other = new Node("Other", host.Scene.Root) { SizeDelta = new(100, 100) };
        other.AddBehaviour<Image>();

        host.TypeText("ignored"); // nothing focused yet
        host.Click("Field");
        Assert.Same(field, Input.Focused);
        // The trailing control character must be dropped before it reaches the field. Otherwise
        // the first Backspace below would remove it, and the text would end as "Xin chà" instead
        // of "Xin ch".
        host.TypeText("Xin chào\u0007");
        host.InputQueue.KeyDown(Key.Backspace);
        host.InputQueue.KeyDown(Key.Backspace); // a repeat still reaches the field
        host.InputQueue.KeyUp(Key.Backspace);
        host.Tick();
        Assert.Equal("Xin ch", field.Text);

        // Other has no focus handler, but pressing it still clears the focus, so the text typed
        // next goes nowhere.
        host.Click("Other");
        Assert.Null(Input.Focused);
        host.TypeText("more");
        Assert.Equal("Xin ch", field.Text);
        Assert.Equal(["focus", "blur"], field.Events);
    }

    /// <summary>
    /// Counts the frames in which the back key reads as pressed, not the key events, so a flag that
    /// stayed up for two frames would count twice.
    /// </summary>
    private sealed class BackWatcher : Behaviour
    {
        public int Presses;
        protected override void OnFrame()
        {
            if (Input.BackKeyDown) Presses++;
        }
    }

    [Fact]
    public void Escape_is_the_back_key_for_exactly_one_frame()
    {
        var host = new HeadlessHost();
        var w = new Node("W", host.Scene.Root).AddBehaviour<BackWatcher>();
        host.Tick();
        host.PressEscape();
        // Three frames give a flag that lingers the chance to be counted again.
        host.Tick(3);
        Assert.Equal(1, w.Presses);
        Assert.False(Input.GetKey(Key.Escape));

        // Holding the key: the system's repeats are not new presses.
        host.InputQueue.KeyDown(Key.Escape);
        host.Tick();
        host.InputQueue.KeyDown(Key.Escape);
        host.Tick();
        host.InputQueue.KeyDown(Key.Escape);
        // Three key-downs with no release between them add one press, which takes the total from 1
        // to 2.
        host.InputQueue.KeyUp(Key.Escape);
        host.Tick();
        Assert.Equal(2, w.Presses);
    }
}
