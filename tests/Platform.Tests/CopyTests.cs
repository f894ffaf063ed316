/*
 * Pins down what Node.Instantiate does with a tree of nodes and behaviours. Each test builds a
 * template that has no parent, copies it, usually under a HeadlessHost scene root, and then
 * compares the two. The rule under test is that references to something inside the template are
 * redirected to its counterpart in the copy, while references to anything else are kept.
 * Collections and event listeners follow the same rule, and using the copy must leave the template
 * unchanged.
 */
namespace Platform.Tests;

/// <summary>
/// xUnit does not run classes of the same collection in parallel with each other.
/// </summary>
[Collection("Global")]
public class CopyTests
{
    /// <summary>
    /// Has one member for each kind of reference a copy must handle: single nodes and behaviours,
    /// an array, a list, a dictionary, a set and an event. The two keyed collections ignore case,
    /// so a lost comparer shows up as a failed lookup.
    /// </summary>
    private sealed class Panel : Behaviour
    {
        public Node? Title;
        public Label? Label;
        public Node? Outside;
        public Node[] Slots = [];
        public List<Label> Labels = [];
        public Dictionary<string, Node> ByName = new(StringComparer.OrdinalIgnoreCase);
        public HashSet<string> Tags = new(StringComparer.OrdinalIgnoreCase);
        public int Clicks;
        public event Action? Closed;
        /// <summary>
        /// C# lets only the declaring class raise an event, so the tests need this way in.
        /// </summary>
        public void RaiseClosed() => Closed?.Invoke();
        public void OnClose() => Clicks++;
    }

    private sealed class Label : Behaviour
    {
        public string Text = "";
    }

    [Fact]
    public void References_inside_the_template_point_inside_the_copy_and_outside_ones_stay()
    {
        var host = new HeadlessHost();
        var outside = new Node("Outside", host.Scene.Root);
        var template = new Node("Popup");
        var title = new Node("Title", template);
        var label = title.AddBehaviour<Label>();
        label.Text = "hello";
        var panel = template.AddBehaviour<Panel>();
        panel.Title = title;
        panel.Label = label;
        panel.Outside = outside;
        // Mixes an inner and an outer node, so the elements must be decided one by one: the copy
        // holds its own title but the same outside node.
        panel.Slots = [title, outside];
        panel.Labels = [label];
        panel.ByName["t"] = title;
        panel.Tags.Add("new");

        var copyNode = Node.Instantiate(template, host.Scene.Root);
        var copy = copyNode.GetBehaviour<Panel>()!;
        var copyTitle = copyNode.Find("Title")!;

        Assert.Same(copyTitle, copy.Title);
        Assert.Same(copyTitle.GetBehaviour<Label>(), copy.Label);
        Assert.Equal("hello", copy.Label!.Text);
        Assert.Same(outside, copy.Outside);
        Assert.Equal([copyTitle, outside], copy.Slots);
        Assert.NotSame(panel.Slots, copy.Slots);
        Assert.Same(copy.Label, Assert.Single(copy.Labels));
        Assert.Same(copyTitle, copy.ByName["T"]); // the comparer comes along
        Assert.Contains("NEW", copy.Tags);
        Assert.NotSame(panel.Tags, copy.Tags);

        copy.Labels.Clear();
        Assert.Single(panel.Labels); // collections are never shared with the template
    }

    [Fact]
    public void Listeners_wired_in_the_template_call_the_copy()
    {
        var host = new HeadlessHost();
        var template = new Node("Popup");
        var panel = template.AddBehaviour<Panel>();
        var closeNode = new Node("Close", template);
        var closeLabel = closeNode.AddBehaviour<Label>();
        panel.Closed += panel.OnClose;                   // method group on a tree behaviour
        panel.Closed += () => closeLabel.Text = "closed"; // lambda capturing a tree behaviour
        // An array rather than a plain int, so the count lives in an object of its own that the
        // copied listener must still reach by reference.
        var external = new int[1];
        panel.Closed += () => external[0]++;              // captured objects stay shared

        // Given a behaviour instead of a node, Instantiate copies the whole tree and returns the
        // matching behaviour of the copy.
        var copy = Node.Instantiate(panel, host.Scene.Root);
        copy.RaiseClosed();

        // One click on the copy and none on the template shows that the listener was moved to the
        // copy, not added beside the old one.
        Assert.Equal(1, copy.Clicks);
        Assert.Equal(0, panel.Clicks);
        Assert.Equal("closed", copy.Node.Find("Close")!.GetBehaviour<Label>()!.Text);
        Assert.Equal("", closeLabel.Text);
        Assert.Equal(1, external[0]);
    }

    [Fact]
    public void Copy_keeps_names_flags_rect_transform_and_sibling_order()
    {
        var host = new HeadlessHost();
        var template = new Node("Row") { AnchoredPosition = new(10, 20), SizeDelta = new(300, 40), LocalRotationZ = 15 };
        new Node("A", template);
        // An inactive child must still be copied, in its place between A and C, and stay inactive.
        new Node("B", template).SetActive(false);
        new Node("C", template);

        var copy = Node.Instantiate(template, host.Scene.Root);
        Assert.Equal(["A", "B", "C"], copy.Children.Select(c => c.Name));
        Assert.False(copy.Find("B")!.ActiveSelf);
        Assert.Equal(template.AnchoredPosition, copy.AnchoredPosition);
        Assert.Equal(template.SizeDelta, copy.SizeDelta);
        Assert.Equal(15, copy.LocalRotationZ);
        Assert.Same(host.Scene.Root, copy.Parent);
    }

    [Fact]
    public void Copying_a_destroyed_template_fails_clearly()
    {
        var template = new Node("Gone");
        template.Destroy();
        // Assert.Throws accepts only this exact exception type, and the message must name the
        // node.
        var e = Assert.Throws<InvalidOperationException>(() => Node.Instantiate(template));
        Assert.Contains("Gone", e.Message);
    }
}
