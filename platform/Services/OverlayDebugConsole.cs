/*
 * Collects named actions and editable text properties, and on demand turns them into a
 * full-stretch overlay of rows under a given node. Registering only appends to two lists; Toggle
 * builds a new node tree from them each time it opens and destroys it when it closes, so an entry
 * added while the overlay is open appears only after reopening. Buttons find their action by name
 * through Invoke, which makes the name an option's key.
 */
using System.Numerics;

namespace Platform;

/// <summary>
/// The desktop's debug console: an overlay on top of everything listing the registered text properties (each
/// with an edit field) and option buttons. Nothing shows until it is enabled and opened.
/// </summary>
public sealed class OverlayDebugConsole : IDebugConsole
{
    private readonly List<(string Name, Action Action)> options = new();
    private readonly List<(string Name, Func<string> Get, Action<string> Set)> properties = new();

    public bool IsEnabled { get; private set; }

    /// <summary>The overlay while it is open.</summary>
    public Node? Overlay { get; private set; }

    public IReadOnlyList<string> OptionNames => options.Select(o => o.Name).ToArray();

    public IReadOnlyList<string> PropertyNames => properties.Select(p => p.Name).ToArray();

    public void Enable() => IsEnabled = true;

    public void AddOption(string name, Action action) => options.Add((name, action));

    public void AddProperty(string name, Func<string> get, Action<string> set) => properties.Add((name, get, set));

    /// <summary>Runs an option as its button would; a failing option is logged, never thrown.</summary>
    public bool Invoke(string name)
    {
        // The first option with this name runs, so names must be distinct for each button to reach
        // its own action.
        var found = options.FindIndex(o => o.Name == name);
        if (found < 0) return false;
        try
        {
            options[found].Action();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
        // True means the option was found, even when its action threw.
        return true;
    }

    /// <summary>Opens the overlay as the last child of <paramref name="parent"/>, or closes it when it is open.</summary>
    public void Toggle(Node parent)
    {
        if (Overlay != null)
        {
            Overlay.Destroy();
            Overlay = null;
            return;
        }
        if (!IsEnabled) return;
        Overlay = Build(parent);
    }

    private const float RowHeight = 64;

    private Node Build(Node parent)
    {
        var root = new Node("DebugConsole");
        root.SetParent(parent);
        root.SetFullStretch();
        var back = root.AddBehaviour<Image>();
        back.Color = new Color(0, 0, 0, 0.85f);

        // Offset of the next row's top edge from the overlay's top, growing downwards: rows start
        // at -20, -92, -164, and options continue where the properties end.
        float y = -20;
        foreach (var (name, get, set) in properties)
        {
            Row(root, name + "Label", y, 0, 0.45f).AddBehaviour<Text>().Also(t => Caption(t, name));
            var field = Row(root, name, y, 0.5f, 1f);
            field.AddBehaviour<Image>().Color = new Color(1, 1, 1, 0.2f);
            var input = field.AddBehaviour<TextInput>();
            // The value is read once, on opening; a later change made elsewhere does not reach the
            // field.
            input.Text = get();
            input.OnEndEdit += set;
            y -= RowHeight + 8;
        }
        foreach (var (name, action) in options)
        {
            var row = Row(root, name, y, 0, 1f);
            row.AddBehaviour<Image>().Color = new Color(0.25f, 0.35f, 0.6f, 1);
            // Goes through Invoke so that an exception is logged and does not reach the button's
            // event.
            row.AddBehaviour<Button>().OnClick += () => Invoke(name);
            var label = new Node("Label");
            label.SetParent(row);
            label.SetFullStretch();
            Caption(label.AddBehaviour<Text>(), name);
            y -= RowHeight + 8;
        }
        return root;
    }

    /// <summary>
    /// Both anchors sit on the parent's top edge, so RowHeight is the full height and the -40 trims
    /// the width by 20 on each side. In a parent 1000 wide, 0.5 to 1 gives a field from 520 to 980.
    /// </summary>
    private static Node Row(Node parent, string name, float y, float left, float right)
    {
        var node = new Node(name);
        node.SetParent(parent);
        node.AnchorMin = new Vector2(left, 1);
        node.AnchorMax = new Vector2(right, 1);
        node.Pivot = new Vector2(0.5f, 1);
        node.SizeDelta = new Vector2(-40, RowHeight);
        node.AnchoredPosition = new Vector2(0, y);
        return node;
    }

    private static void Caption(Text text, string content)
    {
        text.Content = content;
        text.FontSize = 36;
        text.Color = Color.White;
        text.Alignment = TextAlign.MiddleCenter;
        // An option's caption covers its whole row, so it must let the pointer through to the
        // button beneath.
        text.RaycastTarget = false;
    }
}

internal static class DebugConsoleExtensions
{
    public static T Also<T>(this T value, Action<T> act)
    {
        act(value);
        return value;
    }
}
