/*
 * Drives a dropdown through a headless host the way a user would, with clicks on named nodes and
 * Escape, and checks its expanded state, value, caption and change events. Make builds a fresh
 * scene with three options and a list that records what OnValueChanged reports. It also assigns
 * the static Fonts.Default, and the class sits in the Global collection, whose tests xUnit does
 * not run in parallel with one another.
 */
using System.Numerics;
using Platform.Tests.Text;

namespace Platform.Tests.UI;

[Collection("Global")]
public class DropdownTests
{
    /// <summary>
    /// The handler is attached after AddOptions, so Changes holds nothing that filling the list
    /// might raise. The tick runs one frame before a test clicks or measures.
    /// </summary>
    private static (HeadlessHost Host, Dropdown Dropdown, List<int> Changes) Make()
    {
        var host = new HeadlessHost();
        Fonts.Default = TestFonts.Ui;
        var node = new Node("Choice", host.Scene.Root) { SizeDelta = new Vector2(400, 90) };
        node.AddBehaviour<Image>();
        var dropdown = node.AddBehaviour<Dropdown>();
        dropdown.AddOptions(["Tiếng Việt", "English", "中文"]);
        var changes = new List<int>();
        dropdown.OnValueChanged += changes.Add;
        host.Tick();
        return (host, dropdown, changes);
    }

    [Fact]
    public void PickingAnOptionChangesTheValueOnce()
    {
        var (host, dropdown, changes) = Make();
        Assert.Equal("Tiếng Việt", dropdown.CaptionText!.Content);
        host.Click("Choice");
        Assert.True(dropdown.IsExpanded);
        // The list opens just below the field, as wide as it, in front of everything.
        var field = dropdown.Node.CanvasRect;
        var list = host.GetNode("Dropdown List");
        Assert.Equal(field.YMax, list.CanvasRect.YMin, 1);
        Assert.Equal((field.XMin, field.Width), (list.CanvasRect.XMin, list.CanvasRect.Width));
        Assert.Equal(3 * dropdown.ItemHeight, list.CanvasRect.Height, 1);
        Assert.Same(host.Scene.Root.GetChild(host.Scene.Root.ChildCount - 1), list);
        host.Click("Option 2");
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal([2], changes);
        Assert.Equal("中文", dropdown.CaptionText.Content);

        // Picking the option that is already selected must not raise a second event, so the record
        // stays at one entry.
        host.Click("Choice");
        host.Click("Option 2");
        Assert.Equal([2], changes);
    }

    [Fact]
    public void ClosingWithoutPickingKeepsTheValue()
    {
        var (host, dropdown, changes) = Make();
        host.Click("Choice");
        // The field is 400 wide around x = 540, so x = 50 lies well outside it and its list.
        host.Click(new Vector2(50, 1800));
        Assert.False(dropdown.IsExpanded);
        host.Click("Choice");
        host.PressEscape();
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(0, dropdown.Value);
        Assert.Empty(changes);
        // The node lookup waits for one more frame, so the list only has to be gone by then, not
        // at the moment of closing.
        host.Tick();
        Assert.Null(host.Scene.FindNode("Dropdown List"));
    }

    [Fact]
    public void ANonInteractableDropdownStaysClosed()
    {
        var (host, dropdown, _) = Make();
        dropdown.Interactable = false;
        host.Click("Choice");
        Assert.False(dropdown.IsExpanded);
    }

    [Fact]
    public void ValueIsClampedAndCanBeSetQuietly()
    {
        var (_, dropdown, changes) = Make();
        dropdown.SetValueWithoutNotify(1);
        Assert.Empty(changes);
        Assert.Equal("English", dropdown.CaptionText!.Content);
        // Three options make 2 the last index, so 10 is clamped to 2, and the event carries the
        // clamped value rather than 10.
        dropdown.Value = 10;
        Assert.Equal(2, dropdown.Value);
        Assert.Equal([2], changes);
        dropdown.ClearOptions();
        Assert.Equal(0, dropdown.Value);
        Assert.Equal("", dropdown.CaptionText.Content);
    }
}
