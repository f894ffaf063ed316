using System.Numerics;
using Platform;
using Tavrin.MiniPopup;
using Tavrin.MiniUI;

/// <summary>
/// The shared look of the staff screens, built from the UI kit: popup cards with a plain title, fixed-text buttons
/// (staff screens show fixed texts, not localized ones), labelled fields, lists and list rows.
/// </summary>
public static class StaffLayout
{
    public const float CardWidth = 1000;
    public const float CardHeight = 1760;
    public const float RowWidth = 900;

    /// <summary>A kit button whose label is a fixed text.</summary>
    public static Button Button(Node parent, string name, string text, ButtonStyle style, float width, float height = 110,
        float x = 0, float y = 0, float fontSize = TypeScale.Label)
    {
        var button = UIKit.Button(parent, name, null, style, width, height, x, y, fontSize);
        UIKit.LabelOf(button).Content = text;
        return button;
    }

    /// <summary>A staff popup card: its title shows plain text (the popup's own titles carry player data and counts).</summary>
    public static UIKit.PopupParts Popup(string name, float width = CardWidth, float height = CardHeight, float footerHeight = 150)
    {
        var parts = UIKit.Popup(name, width, height, null, footerHeight: footerHeight);
        parts.Title.RichText = false;
        parts.Title.FontSize = TypeScale.Heading;
        return parts;
    }

    /// <summary>The popup's own loading overlay, over its whole card.</summary>
    public static UILoadingBaseController Loading(Node card)
    {
        var loading = UILoadingController.Build("Loading", card);
        loading.SetFullBoard();
        return loading;
    }

    /// <summary>A label in front of a field, on one line.</summary>
    public static TextInput Field(Node parent, string name, string label, float top, float width = 900, float labelWidth = 260,
        ContentType type = ContentType.Standard, int limit = 0, float height = 110)
    {
        var line = UIKit.Band(name + "Line", parent, top, height);
        FieldLabel(line, label, labelWidth, height);
        var field = UIKit.Field(line, name, null, width - labelWidth - 10, height - 10, type, 0, 0, limit);
        var node = field.Node;
        node.AnchorMin = node.AnchorMax = node.Pivot = new Vector2(1, 0.5f);
        node.AnchoredPosition = Vector2.Zero;
        return field;
    }

    /// <summary>The month and year fields of the player logs, side by side in a band at the top of <paramref name="band"/>.</summary>
    public static (TextInput Month, TextInput Year) MonthYear(Node band)
    {
        var dates = UIKit.Band("Dates", band, 0, 110);
        return Pair(dates, ("Month", 180, 2), ("Year", 160, 4));
    }

    /// <summary>Two number fields side by side on one line, with a gap between the first field and the second label.</summary>
    public static (TextInput Left, TextInput Right) Pair(Node line, (string Label, float LabelWidth, int Limit) left,
        (string Label, float LabelWidth, int Limit) right)
    {
        const float half = 460, gap = 30;
        var first = Field(UIKit.Inset(left.Label, line, 0, 0, half + gap, 0), left.Label + "Field", left.Label, 0, half - gap, left.LabelWidth,
            ContentType.IntegerNumber, left.Limit);
        var second = Field(UIKit.Inset(right.Label, line, half, 0, 0, 0), right.Label + "Field", right.Label, 0, half, right.LabelWidth,
            ContentType.IntegerNumber, right.Limit);
        return (first, second);
    }

    // the label from the line's left edge up to the field, shrinking to fit its width
    private static void FieldLabel(Node line, string label, float labelWidth, float height) =>
        UIKit.Label(line, "Label", null, TypeScale.Label, UIKit.Ink, 0, 0.5f, labelWidth - 16, height, 0, 0, TextAlign.MiddleLeft).Content = label;

    /// <summary>A drop-down of fixed options after a label, on one line.</summary>
    public static Dropdown Choice(Node parent, string name, string label, float top, IEnumerable<string> options, float width = 900,
        float labelWidth = 260, float height = 110)
    {
        var line = UIKit.Band(name + "Line", parent, top, height);
        FieldLabel(line, label, labelWidth, height);
        var dropdown = UIKit.Dropdown(line, name, options, width - labelWidth - 10, height - 10);
        var node = dropdown.Node;
        node.AnchorMin = node.AnchorMax = node.Pivot = new Vector2(1, 0.5f);
        node.AnchoredPosition = Vector2.Zero;
        return dropdown;
    }

    /// <summary>A check box with a fixed label.</summary>
    public static Toggle Check(Node parent, string name, string label, float top, float width = 900, float height = 100)
    {
        var line = UIKit.Band(name + "Line", parent, top, height);
        var toggle = UIKit.Checkbox(line, name, null, width, height);
        toggle.Node.Find("Label")!.GetBehaviour<Text>()!.Content = label;
        return toggle;
    }

    /// <summary>A row of buttons across the top of a body, each a share of the width.</summary>
    public static List<Button> Toolbar(Node body, float top, float height, params (string Name, string Text)[] buttons)
    {
        var bar = UIKit.Band("Toolbar", body, top, height);
        var list = new List<Button>();
        var share = StaffWidth(body) / buttons.Length;
        for (var i = 0; i < buttons.Length; i++)
        {
            var b = Button(bar, buttons[i].Name, buttons[i].Text, ButtonStyle.Secondary, share - 12, height, -StaffWidth(body) / 2 + share * (i + 0.5f),
                0, TypeScale.Small);
            list.Add(b);
        }

        return list;
    }

    private static float StaffWidth(Node body) => CardWidth - 80;

    /// <summary>The parts of a staff list row made by <see cref="Row"/>.</summary>
    public sealed record RowParts(Node Root, AvatarView? Avatar, Text? Name, Text[] Lines, Button[] Buttons);

    /// <summary>
    /// A list row: a card with (optionally) the player's avatar with its level disc and name, then text lines, and
    /// round buttons at the right.
    /// </summary>
    public static RowParts Row<TRow>(Node content, string name, int lines, bool player, out TRow row, params (string Name, string Icon)[] buttons)
        where TRow : Behaviour, new() => Row(content, name, lines, player, 0, out row, buttons);

    /// <summary>A row with room at its left edge for a place, an icon or a picture of the row's own.</summary>
    public static RowParts Row<TRow>(Node content, string name, int lines, bool player, float leftPad, out TRow row,
        params (string Name, string Icon)[] buttons) where TRow : Behaviour, new()
    {
        const float lineHeight = 46;
        var height = Math.Max(player ? 150 : 90, (player ? 64 : 20) + lines * lineHeight + 20);
        var root = UIKit.Place(name, content, 0.5f, 1, RowWidth, height);
        UIKit.RowBackground(root);
        row = root.AddBehaviour<TRow>();
        AvatarView? avatar = null;
        Text? displayName = null;
        var left = 28f + leftPad;
        if (player)
        {
            var avatarNode = UIKit.Place("Avatar", root, 0, 1, 120, 120, 20 + leftPad, -16);
            avatar = UIKit.Avatar(avatarNode, withLevel: true);
            left = 160 + leftPad;
        }

        var right = 24 + buttons.Length * 104f;
        if (player)
        {
            var nameNode = UIKit.Band("DisplayName", root, 12, 52);
            nameNode.OffsetMin = new Vector2(left, nameNode.OffsetMin.Y);
            nameNode.OffsetMax = new Vector2(-right, nameNode.OffsetMax.Y);
            displayName = UIKit.Text(nameNode, null, TypeScale.Label, UIKit.Ink, TextAlign.MiddleLeft, wrap: false, bold: true);
        }

        var texts = new Text[lines];
        for (var i = 0; i < lines; i++)
        {
            var lineNode = UIKit.Band("Line" + i, root, (player ? 64 : 20) + i * lineHeight, lineHeight);
            lineNode.OffsetMin = new Vector2(left, lineNode.OffsetMin.Y);
            lineNode.OffsetMax = new Vector2(-right, lineNode.OffsetMax.Y);
            texts[i] = UIKit.Text(lineNode, null, TypeScale.Small, UIKit.InkSoft, TextAlign.MiddleLeft, wrap: false);
        }

        var made = new Button[buttons.Length];
        for (var i = 0; i < buttons.Length; i++)
        {
            var b = UIKit.IconButton(root, buttons[i].Name, buttons[i].Icon, 90, UIKit.Accent, Color.White);
            b.Node.AnchorMin = b.Node.AnchorMax = b.Node.Pivot = new Vector2(1, 0.5f);
            b.Node.AnchoredPosition = new Vector2(-20 - i * 104, 0);
            made[i] = b;
        }

        return new RowParts(root, avatar, displayName, texts, made);
    }

    /// <summary>Fills a row's player binding from its parts.</summary>
    public static StaffPlayerBinding Player(RowParts parts, bool withLevel = true)
    {
        var binding = parts.Root.AddBehaviour<StaffPlayerBinding>();
        binding.withLevel = withLevel;
        binding.avatarImg = parts.Avatar;
        binding.displayNameTxt = parts.Name;
        binding.levelTxt = parts.Avatar?.levelTxt;
        return binding;
    }

    /// <summary>A list popup while it is being built: the popup, its card parts, the band at the top and the list area.</summary>
    public readonly record struct ListBuild<TPopup>(TPopup Popup, UIKit.PopupParts Parts, Node Band, Node ListArea);

    /// <summary>
    /// A list popup: the title, an optional band at the top of the body (filters, buttons, fields), the list area
    /// under it; <see cref="Finish"/> adds the list, the row template, the refresh button and the loading overlay.
    /// </summary>
    public static ListBuild<TPopup> ListPopup<TPopup>(string name, float bandHeight, Common.AdminToolCmd gate) where TPopup : UIAdminToolPopupBase, new()
    {
        var parts = Popup(name);
        var popup = parts.Root.AddBehaviour<TPopup>();
        popup.adminToolCmd = gate;
        popup.baseEffect = parts.Effect;
        parts.Close!.OnClick += popup.PressClose;
        var band = UIKit.Band("Band", parts.Body, 0, bandHeight);
        var listArea = UIKit.Inset("ListArea", parts.Body, 0, bandHeight > 0 ? bandHeight + 16 : 0, 0, 0);
        UIBuild.Image(listArea, UIKit.PaperDeep, UIBuild.Picture("panel.png", 24), raycast: false);
        return new ListBuild<TPopup>(popup, parts, band, listArea);
    }

    public static Node Finish<TPopup, TItem, TRow>(ListBuild<TPopup> build, Func<Node, TRow> buildRow)
        where TPopup : UIAdminToolEnhanceScrollerBasePopup<TItem, TRow>
        where TItem : class
        where TRow : UICellViewItemController<TItem>
    {
        var (popup, parts, _, listArea) = build;
        var list = UIKit.List(UIKit.Inset("List", listArea, 10, 10, 10, 10), null, spacing: 12);
        popup.listView = list.List;
        popup.cellItem = buildRow(list.Scroll.Content!);
        popup.titleTxt = parts.Title;
        var refresh = UIKit.FooterButton(parts, "RefreshButton", null, ButtonStyle.Primary);
        UIKit.LabelOf(refresh).Content = "Refresh";
        refresh.OnClick += popup.PressRefresh;
        popup.uiLoadingController = Loading(parts.Card);
        return parts.Root;
    }
}
