/*
 * Keeps a chosen index, its caption and a pop-up list of options in step. Show builds two
 * temporary nodes under the scene root, a transparent blocker and then the list with one row per
 * option, and Hide destroys both. A row's click goes through Pick and the blocker's click goes
 * straight to Hide. Picked and assigned indexes meet in SetValue, which clamps, stores, refreshes
 * the caption and only then raises the event. Rows are a snapshot of Options and the style
 * properties, so changes made while the list is open show at the next opening.
 */
using System.Numerics;

namespace Platform;

/// <summary>
/// A choice among texts. A click opens a list of the options on top of everything (under the scene root,
/// below the field, or above it when there is no room below); clicking an option picks it, clicking outside
/// or the back key closes the list. <see cref="OnValueChanged"/> is raised only when the value changes.
/// The caption label is a child node "Label", made when missing.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    private int _value;
    private Text? _caption;
    private Node? _list;
    private Node? _blocker;

    public event Action<int>? OnValueChanged;

    public List<string> Options { get; } = new();

    /// <summary>The label that shows the chosen option (made on creation when not set).</summary>
    public Text? CaptionText
    {
        get => _caption;
        set { _caption = value; RefreshShownValue(); }
    }

    /// <summary>Index of the chosen option; set values are clamped to the options.</summary>
    public int Value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    /// <summary>
    /// Null when the index has no option: Options is a public list and can shrink without _value
    /// being clamped again.
    /// </summary>
    public string? SelectedText => _value >= 0 && _value < Options.Count ? Options[_value] : null;

    public float ItemHeight { get; set; } = 90;
    public float ItemFontSize { get; set; } = 40;
    public Color ListColor { get; set; } = new(0.97f, 0.97f, 0.97f);
    public Color ItemTextColor { get; set; } = new(0.1f, 0.1f, 0.1f);
    public Color SelectedItemColor { get; set; } = new(0.85f, 0.9f, 1f);

    /// <summary>
    /// The list hangs under the scene root, so it can be destroyed without Hide running; the
    /// IsDestroyed test keeps a stale reference from counting as open.
    /// </summary>
    public bool IsExpanded => _list != null && !_list.IsDestroyed;

    public void SetValueWithoutNotify(int value) => SetValue(value, notify: false);

    public void AddOptions(IEnumerable<string> options)
    {
        Options.AddRange(options);
        RefreshShownValue();
    }

    /// <summary>
    /// Resets the index to 0 without raising OnValueChanged, even if another option was chosen.
    /// </summary>
    public void ClearOptions()
    {
        Options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option in the caption (call after changing <see cref="Options"/> directly).</summary>
    public void RefreshShownValue()
    {
        EnsureCaption();
        if (_caption != null)
            _caption.Content = SelectedText ?? "";
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        RefreshShownValue();
    }

    protected override void OnFrame()
    {
        if (IsExpanded && Input.BackKeyDown)
            Hide();
    }

    /// <summary>
    /// The list is not a child of this node, so disabling the field must close it explicitly.
    /// </summary>
    protected override void OnDisabled()
    {
        base.OnDisabled();
        Hide();
    }

    void IPointerClickHandler.OnPointerClick(PointerEvent e)
    {
        if (!IsInteractable())
            return;
        if (IsExpanded)
            Hide();
        else
            Show();
    }

    /// <summary>Opens the option list.</summary>
    public void Show()
    {
        if (IsExpanded || !IsInteractable() || Options.Count == 0)
            return;
        var root = Node.Scene?.Root;
        if (root == null)
            return;

        // Made before the list, so the list is the later child of the root and its rows lie over
        // the blocker.
        _blocker = new Node("Dropdown Blocker", root);
        _blocker.SetFullStretch();
        _blocker.AddBehaviour<Image>().Color = Color.Clear;
        _blocker.AddBehaviour<DropdownCloser>().Owner = this;

        var field = Node.WorldRect;
        var rootRect = root.LocalRect;
        float height = Options.Count * ItemHeight;
        // Opens above only when the list does not fit below and does fit above. With a root from
        // -500 to 500, a field from -300 to -210 and four 90-high options, below would reach -660
        // and above only 150, so it opens above. If neither side fits, it opens below.
        bool below = field.YMin - height >= rootRect.YMin || field.YMax + height > rootRect.YMax;
        _list = new Node("Dropdown List", root)
        {
            AnchorMin = new Vector2(0.5f, 0.5f),
            AnchorMax = new Vector2(0.5f, 0.5f),
            Pivot = new Vector2(0, below ? 1 : 0),
            SizeDelta = new Vector2(field.Width, height),
            AnchoredPosition = new Vector2(field.XMin - rootRect.Center.X, (below ? field.YMin : field.YMax) - rootRect.Center.Y),
        };
        _list.AddBehaviour<Image>().Color = ListColor;
        for (int i = 0; i < Options.Count; i++)
        {
            // Rows hang from the list's top edge: at height 90, option 2 starts 180 below it.
            var item = new Node($"Option {i}", _list)
            {
                AnchorMin = new Vector2(0, 1),
                AnchorMax = new Vector2(1, 1),
                Pivot = new Vector2(0.5f, 1),
                SizeDelta = new Vector2(0, ItemHeight),
                AnchoredPosition = new Vector2(0, -i * ItemHeight),
            };
            item.AddBehaviour<Image>().Color = i == _value ? SelectedItemColor : ListColor;
            item.AddBehaviour<DropdownItem>().Set(this, i);
            var label = new Node("Label", item);
            label.SetFullStretch();
            label.OffsetMin = new Vector2(24, 0);
            label.OffsetMax = new Vector2(-24, 0);
            var text = label.AddBehaviour<Text>();
            text.RichText = false;
            text.Wrap = false;
            text.Alignment = TextAlign.MiddleLeft;
            text.FontSize = ItemFontSize;
            text.Color = ItemTextColor;
            // Keeps the label from taking the click meant for the row node, which holds the
            // handler.
            text.RaycastTarget = false;
            text.Content = Options[i];
        }
    }

    /// <summary>Closes the option list.</summary>
    public void Hide()
    {
        _list?.Destroy();
        _blocker?.Destroy();
        _list = null;
        _blocker = null;
    }

    /// <summary>
    /// Drops the references without destroying the nodes: an open list belongs to the original, and
    /// Hide on the copy must not close it.
    /// </summary>
    protected override void OnCopied(Behaviour original)
    {
        _list = null;
        _blocker = null;
    }

    internal void Pick(int index)
    {
        // Closes first, so OnValueChanged handlers run with the list already gone.
        Hide();
        SetValue(index, notify: true);
    }

    private void SetValue(int value, bool notify)
    {
        // Math.Clamp throws when the maximum is below the minimum, so an empty list is handled
        // apart. With three options, 7 becomes 2 and -1 becomes 0; the change test below uses the
        // clamped value, so setting 7 while 2 is chosen raises nothing.
        value = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        bool changed = value != _value;
        _value = value;
        RefreshShownValue();
        if (changed && notify)
            OnValueChanged?.Invoke(value);
    }

    /// <summary>
    /// Does its work only while no caption is set, so a caption assigned beforehand also means no
    /// arrow is made here.
    /// </summary>
    private void EnsureCaption()
    {
        if (_caption != null || Node == null)
            return;
        var node = Node.Find("Label");
        if (node == null)
        {
            node = new Node("Label", Node);
            node.SetFullStretch();
            node.OffsetMin = new Vector2(24, 0);
            // Leaves room for the arrow: at font size 40 the label ends 64 from the right edge,
            // and the arrow spans 60 to 20 from it.
            node.OffsetMax = new Vector2(-24 - ItemFontSize, 0);
        }
        if (Node.Find("Arrow") == null)
        {
            var arrowNode = new Node("Arrow", Node)
            {
                AnchorMin = new Vector2(1, 0),
                AnchorMax = new Vector2(1, 1),
                Pivot = new Vector2(1, 0.5f),
                SizeDelta = new Vector2(ItemFontSize, 0),
                AnchoredPosition = new Vector2(-20, 0),
            };
            var arrow = arrowNode.AddBehaviour<Text>();
            arrow.Content = "\u25BC";
            arrow.FontSize = ItemFontSize * 0.6f;
            arrow.Alignment = TextAlign.MiddleCenter;
            arrow.Color = ItemTextColor;
            arrow.RichText = false;
            arrow.RaycastTarget = false;
        }
        _caption = node.GetBehaviour<Text>();
        if (_caption == null)
        {
            // Styled only when added here; a Text already on the "Label" node keeps its own look.
            _caption = node.AddBehaviour<Text>();
            _caption.RichText = false;
            _caption.Wrap = false;
            _caption.Alignment = TextAlign.MiddleLeft;
            _caption.FontSize = ItemFontSize;
            _caption.Color = ItemTextColor;
        }
    }

    internal sealed class DropdownItem : Behaviour, IPointerClickHandler
    {
        private Dropdown? _owner;
        private int _index;

        internal void Set(Dropdown owner, int index)
        {
            _owner = owner;
            _index = index;
        }

        void IPointerClickHandler.OnPointerClick(PointerEvent e) => _owner?.Pick(_index);
    }

    internal sealed class DropdownCloser : Behaviour, IPointerClickHandler
    {
        internal Dropdown? Owner;

        void IPointerClickHandler.OnPointerClick(PointerEvent e) => Owner?.Hide();
    }
}
