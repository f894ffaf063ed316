using System.Numerics;
using System.Text;

namespace Platform;

/// <summary>What a text field accepts from the keyboard, and whether it shows its text.</summary>
public enum ContentType
{
    Standard,
    /// <summary>ASCII letters and digits.</summary>
    Alphanumeric,
    /// <summary>Digits, with a minus sign first.</summary>
    IntegerNumber,
    /// <summary>Digits, one decimal point, a minus sign first.</summary>
    DecimalNumber,
    /// <summary>The characters of an e-mail address, one '@'.</summary>
    Email,
    /// <summary>Anything, shown masked.</summary>
    Password,
    /// <summary>Digits, shown masked.</summary>
    Pin,
}

/// <summary>
/// An editable text field. A press focuses it (placing the caret); typed text is filtered by
/// <see cref="ContentType"/> and cut at <see cref="CharacterLimit"/>. <see cref="OnValueChanged"/> is raised
/// for each change made by typing or by setting <see cref="Text"/>; <see cref="OnEndEdit"/> when editing
/// ends (Enter, Escape, focus moving away); <see cref="OnSubmit"/> after Enter. Players' text is shown plain.
/// The shown text, placeholder and caret are child nodes, made when missing.
/// </summary>
public class TextInput : Selectable, IFocusHandler, IKeyDownHandler, ITextInputHandler
{
    private string _text = "";
    private int _characterLimit;
    private ContentType _contentType;
    private int _caret;
    private bool _editing;
    private Text? _textComponent;
    private Text? _placeholder;
    private TextCaret? _caretGraphic;
    // Single-line fields slide their label left so the caret stays in view; the field clips it.
    private float _scroll;
    private float _labelBaseX;
    private Text? _scrolledLabel;

    public event Action<string>? OnValueChanged;
    public event Action<string>? OnEndEdit;
    public event Action<string>? OnSubmit;

    /// <summary>The label that shows the text (made on creation when not set).</summary>
    public Text? TextComponent
    {
        get => _textComponent;
        set { _textComponent = value; Refresh(); }
    }

    /// <summary>The label shown while the field is empty (made on creation when not set).</summary>
    public Text? Placeholder
    {
        get => _placeholder;
        set { _placeholder = value; Refresh(); }
    }

    public string PlaceholderText
    {
        get => _placeholder?.Content ?? "";
        set
        {
            EnsureParts();
            if (_placeholder != null)
                _placeholder.Content = value ?? "";
        }
    }

    /// <summary>The text; setting it cuts it at the limit and raises <see cref="OnValueChanged"/> on a change.</summary>
    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    /// <summary>Largest number of chars (0 = no limit).</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            if (_characterLimit > 0 && _text.Length > _characterLimit)
                SetText(_text, notify: false);
        }
    }

    public ContentType ContentType
    {
        get => _contentType;
        set { _contentType = value; Refresh(); }
    }

    /// <summary>Enter inserts a line break instead of ending the edit; the shown text wraps.</summary>
    public bool MultiLine { get; set; }
    public bool ReadOnly { get; set; }
    public char MaskChar { get; set; } = '*';
    public float CaretBlinkRate { get; set; } = 0.85f;
    public Color CaretColor { get; set; } = new(0.1f, 0.1f, 0.1f);

    public bool IsFocused => _editing && ReferenceEquals(Input.Focused, this);

    /// <summary>Caret position as a char index into <see cref="Text"/>.</summary>
    public int CaretPosition
    {
        get => _caret;
        set
        {
            _caret = Math.Clamp(value, 0, _text.Length);
            if (_caret > 0 && _caret < _text.Length && char.IsLowSurrogate(_text[_caret]))
                _caret--;
            _caretGraphic?.RestartBlink();
            UpdateScroll();
        }
    }

    public bool IsMasked => _contentType is ContentType.Password or ContentType.Pin;

    /// <summary>What the label shows: the text, or the mask.</summary>
    public string DisplayText => IsMasked ? new string(MaskChar, _text.Length) : _text;

    public void SetTextWithoutNotify(string? value) => SetText(value, notify: false);

    /// <summary>Takes the keyboard focus, as a press on the field does.</summary>
    public void Focus()
    {
        if (CanEdit)
            Input.SetFocus(this);
    }

    /// <summary>Ends editing (raising <see cref="OnEndEdit"/>) if the field has the focus.</summary>
    public void Unfocus()
    {
        if (ReferenceEquals(Input.Focused, this))
            Input.SetFocus(null);
    }

    private bool CanEdit => IsInteractable();

    protected override void OnCreated()
    {
        base.OnCreated();
        EnsureParts();
    }

    protected override void OnAfterFrame()
    {
        base.OnAfterFrame();
        // Turned non-interactable (itself or through a canvas group) while editing: the edit ends.
        if (_editing && !CanEdit && ReferenceEquals(Input.Focused, this))
            Input.SetFocus(null);
    }

    /// <summary>Makes the missing label, placeholder and caret children (also on a template before it is copied).</summary>
    private void EnsureParts()
    {
        if (Node == null)
            return;
        if (_textComponent == null)
        {
            var node = Child("Text");
            _textComponent = node.GetBehaviour<Text>() ?? node.AddBehaviour<Text>();
            _textComponent.Color = new Color(0.1f, 0.1f, 0.1f);
            _textComponent.Alignment = TextAlign.MiddleLeft;
        }
        if (_placeholder == null)
        {
            var node = Child("Placeholder");
            _placeholder = node.GetBehaviour<Text>() ?? node.AddBehaviour<Text>();
            _placeholder.Color = new Color(0.5f, 0.5f, 0.5f);
            _placeholder.Italic = true;
            _placeholder.Alignment = _textComponent.Alignment;
            _placeholder.FontSize = _textComponent.FontSize;
            _placeholder.RaycastTarget = false;
        }
        if (_caretGraphic == null)
        {
            var node = Child("Caret", inset: false);
            _caretGraphic = node.GetBehaviour<TextCaret>() ?? node.AddBehaviour<TextCaret>();
            _caretGraphic.RaycastTarget = false;
        }
        _caretGraphic.Field = this;
        if (Node.GetBehaviour<RectMask>() == null)
            Node.AddBehaviour<RectMask>();
        ApplyToParts();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        if (ReferenceEquals(Input.Focused, this))
            Input.SetFocus(null);
        else
            _editing = false;
    }

    /// <summary>Inset of the made label and placeholder from the field's sides.</summary>
    public const float TextPadding = 16;

    private Node Child(string name, bool inset = true)
    {
        var node = Node.Find(name);
        if (node == null)
        {
            node = new Node(name, Node);
            node.SetFullStretch();
            if (inset)
            {
                node.OffsetMin = new Vector2(TextPadding, 0);
                node.OffsetMax = new Vector2(-TextPadding, 0);
            }
        }
        return node;
    }

    void IFocusHandler.OnFocusGained()
    {
        if (!CanEdit)
        {
            Input.SetFocus(null);
            return;
        }
        _editing = true;
        if (_caret > _text.Length)
            _caret = _text.Length;
        _caretGraphic?.RestartBlink();
    }

    void IFocusHandler.OnFocusLost()
    {
        if (!_editing)
            return;
        _editing = false;
        OnEndEdit?.Invoke(_text);
    }

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (!CanEdit || _textComponent == null)
            return;
        var node = _textComponent.Node;
        var local = node.CanvasToLocal(e.Position);
        var rect = node.LocalRect;
        var layout = _textComponent.EnsureLayout();
        CaretPosition = _text.Length == 0 ? 0 : layout.CharIndexAt(local.X - rect.XMin, rect.YMax - local.Y);
    }

    void ITextInputHandler.OnTextInput(string typed) => Insert(typed);

    /// <summary>Inserts text at the caret as if typed (filtered and limited); pasting uses it too.</summary>
    private void Insert(string typed)
    {
        if (!IsFocused || ReadOnly || string.IsNullOrEmpty(typed))
            return;
        var sb = new StringBuilder(_text);
        int caret = _caret;
        bool changed = false;
        for (int i = 0; i < typed.Length; i++)
        {
            char c = typed[i];
            bool pair = char.IsHighSurrogate(c) && i + 1 < typed.Length && char.IsLowSurrogate(typed[i + 1]);
            int units = pair ? 2 : 1;
            if (!Accepts(c, pair, sb, caret) || (_characterLimit > 0 && sb.Length + units > _characterLimit))
            {
                if (pair) i++;
                continue;
            }
            sb.Insert(caret, typed.AsSpan(i, units));
            caret += units;
            changed = true;
            if (pair) i++;
        }
        if (!changed)
            return;
        string next = sb.ToString();
        if (HasCombiningMarks(next))
        {
            // Accents typed as separate marks join their letters, as the font draws them precomposed.
            string composed = next.Normalize(NormalizationForm.FormC);
            caret = Math.Max(0, caret - (next.Length - composed.Length));
            next = composed;
        }
        Apply(next, caret, notify: true);
    }

    void IKeyDownHandler.OnKeyDown(Key key)
    {
        if (!IsFocused)
            return;
        switch (key)
        {
            case Key.Backspace when !ReadOnly && _caret > 0:
                {
                    int n = _caret >= 2 && char.IsLowSurrogate(_text[_caret - 1]) && char.IsHighSurrogate(_text[_caret - 2]) ? 2 : 1;
                    Apply(_text.Remove(_caret - n, n), _caret - n, notify: true);
                    break;
                }
            case Key.Delete when !ReadOnly && _caret < _text.Length:
                {
                    int n = _caret + 1 < _text.Length && char.IsHighSurrogate(_text[_caret]) ? 2 : 1;
                    Apply(_text.Remove(_caret, n), _caret, notify: true);
                    break;
                }
            case Key.Left:
                CaretPosition = _caret - (_caret >= 2 && char.IsLowSurrogate(_text[_caret - 1]) ? 2 : 1);
                break;
            case Key.Right:
                CaretPosition = _caret + (_caret + 1 < _text.Length && char.IsHighSurrogate(_text[_caret]) ? 2 : 1);
                break;
            case Key.Up or Key.Down when MultiLine && _textComponent != null:
                {
                    // Same x on the line above or below (the shown text is never masked in a multi-line field).
                    var layout = _textComponent.EnsureLayout();
                    int line = layout.LineOfChar(_caret) + (key == Key.Up ? -1 : 1);
                    if (line >= 0 && line < layout.Lines.Count)
                        CaretPosition = layout.CharIndexAt(layout.CaretX(_caret), layout.Lines[line].Top + layout.Lines[line].Height / 2);
                    break;
                }
            case Key.Home:
                CaretPosition = 0;
                break;
            case Key.End:
                CaretPosition = _text.Length;
                break;
            case Key.Enter or Key.KeypadEnter when MultiLine && !ReadOnly:
                Insert("\n");
                break;
            case Key.V when Input.ControlHeld:
                Insert(Device.Clipboard.GetText()?.ReplaceLineEndings(MultiLine ? "\n" : " ") ?? "");
                break;
            case Key.C when Input.ControlHeld && !IsMasked:
                Device.Clipboard.SetText(_text);
                break;
            case Key.Enter or Key.KeypadEnter:
                {
                    string submitted = _text;
                    Input.SetFocus(null);
                    OnSubmit?.Invoke(submitted);
                    break;
                }
            case Key.Escape:
                Input.SetFocus(null);
                break;
        }
    }

    /// <summary>Whether a typed char may go in at <paramref name="at"/>.</summary>
    private bool Accepts(char c, bool surrogatePair, StringBuilder text, int at)
    {
        if (c == '\n')
            return MultiLine && _contentType is ContentType.Standard;
        if (char.IsControl(c))
            return false;
        switch (_contentType)
        {
            case ContentType.Standard:
            case ContentType.Password:
                return true;
            case ContentType.Alphanumeric:
                return char.IsAsciiLetterOrDigit(c);
            case ContentType.Pin:
                return char.IsAsciiDigit(c);
            case ContentType.IntegerNumber:
                return char.IsAsciiDigit(c) ? !(at == 0 && text.Length > 0 && text[0] == '-')
                    : c == '-' && at == 0 && (text.Length == 0 || text[0] != '-');
            case ContentType.DecimalNumber:
                if (char.IsAsciiDigit(c))
                    return !(at == 0 && text.Length > 0 && text[0] == '-');
                if (c == '-')
                    return at == 0 && (text.Length == 0 || text[0] != '-');
                return c == '.' && IndexOf(text, '.') < 0 && !(at == 0 && text.Length > 0 && text[0] == '-');
            case ContentType.Email:
                if (surrogatePair || c > 0x7F || c == ' ')
                    return false;
                if (c == '@')
                    return IndexOf(text, '@') < 0;
                if (c == '.')
                    return !(at > 0 && text[at - 1] == '.') && !(at < text.Length && text[at] == '.');
                return char.IsAsciiLetterOrDigit(c) || "!#$%&'*+-/=?^_`{|}~".Contains(c);
            default:
                return false;
        }
    }

    private static int IndexOf(StringBuilder sb, char c)
    {
        for (int i = 0; i < sb.Length; i++)
        {
            if (sb[i] == c)
                return i;
        }
        return -1;
    }

    private static bool HasCombiningMarks(string s)
    {
        foreach (char c in s)
        {
            if (c is >= '\u0300' and <= '\u036F')
                return true;
        }
        return false;
    }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (_characterLimit > 0 && value.Length > _characterLimit)
        {
            int cut = _characterLimit;
            if (char.IsLowSurrogate(value[cut]) && char.IsHighSurrogate(value[cut - 1]))
                cut--;
            value = value[..cut];
        }
        Apply(value, Math.Min(_caret, value.Length), notify);
        if (!IsFocused)
            _caret = _text.Length;
    }

    private void Apply(string value, int caret, bool notify)
    {
        bool changed = !string.Equals(value, _text, StringComparison.Ordinal);
        _text = value;
        _caret = Math.Clamp(caret, 0, value.Length);
        _caretGraphic?.RestartBlink();
        Refresh();
        UpdateScroll();
        if (changed && notify)
            OnValueChanged?.Invoke(value);
    }

    private void Refresh()
    {
        if (_textComponent == null || _placeholder == null || _caretGraphic == null)
            EnsureParts();
        ApplyToParts();
    }

    private void ApplyToParts()
    {
        if (_textComponent != null)
        {
            _textComponent.RichText = false;
            _textComponent.Wrap = MultiLine;
            _textComponent.Content = DisplayText;
        }
        if (_placeholder != null)
            _placeholder.Enabled = _text.Length == 0;
    }

    /// <summary>How far the label is slid left to keep the caret in view (single-line fields).</summary>
    public float ScrollOffset => _scroll;

    private void UpdateScroll()
    {
        var label = _textComponent;
        if (label == null || label.Node == null)
            return;
        if (!ReferenceEquals(label, _scrolledLabel))
        {
            _scrolledLabel = label;
            _labelBaseX = label.Node.AnchoredPosition.X;
            _scroll = 0;
        }
        float scroll = 0;
        if (!MultiLine && label.Layout.Lines.Count > 0)
        {
            var layout = label.Layout;
            float width = label.Node.Width;
            float caretX = layout.CaretX(_caret) - layout.Lines[0].X;
            float content = layout.Lines[0].Width;
            scroll = Math.Clamp(_scroll, 0, Math.Max(0, content - width));
            if (caretX - scroll > width)
                scroll = caretX - width;
            else if (caretX < scroll)
                scroll = caretX;
        }
        _scroll = scroll;
        var pos = label.Node.AnchoredPosition;
        float x = _labelBaseX - scroll;
        if (pos.X != x)
            label.Node.AnchoredPosition = new Vector2(x, pos.Y);
    }

    /// <summary>Caret of a focused field, a thin bar drawn from the shown text's layout.</summary>
    internal sealed class TextCaret : Graphic
    {
        internal TextInput? Field;
        private double _blinkStart;

        internal void RestartBlink() => _blinkStart = Time.UnscaledTimeSinceStart;

        protected internal override void Draw(DrawContext context)
        {
            var field = Field;
            if (field == null || !field.IsFocused || field._textComponent == null)
                return;
            double rate = field.CaretBlinkRate;
            if (rate > 0 && (Time.UnscaledTimeSinceStart - _blinkStart) % (2 * rate) >= rate)
                return;
            var label = field._textComponent;
            var font = label.ResolvedFont;
            if (font == null)
                return;
            var layout = label.EnsureLayout();
            var labelRect = label.Node.LocalRect;
            float x, top, height;
            if (layout.Lines.Count == 0)
            {
                // Empty field: where the first glyph would go.
                height = font.LineHeight(label.FontSize);
                int column = (int)label.Alignment % 3, row = (int)label.Alignment / 3;
                x = column * labelRect.Width / 2;
                top = row * (labelRect.Height - height) / 2;
            }
            else
            {
                var line = layout.Lines[layout.LineOfChar(field._caret)];
                x = layout.CaretX(field._caret);
                top = line.Top;
                height = line.Height;
            }
            // The caret belongs to the label's rectangle; map it through canvas space into this node.
            var canvasTop = Vector2.Transform(new Vector2(labelRect.XMin + x, labelRect.YMax - top), label.Node.LocalToCanvas);
            var canvasBottom = Vector2.Transform(new Vector2(labelRect.XMin + x, labelRect.YMax - top - height), label.Node.LocalToCanvas);
            var a = Node.CanvasToLocal(canvasTop);
            var b = Node.CanvasToLocal(canvasBottom);
            float w = MathF.Max(2f, label.FontSize / 16f);
            context.AddQuad(Texture.White, new Vector2(a.X - w / 2, b.Y), new Vector2(a.X + w / 2, a.Y), Vector2.Zero, Vector2.One,
                field.CaretColor * Color);
        }
    }
}
