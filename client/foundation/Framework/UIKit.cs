using System.Numerics;
using Common;
using Platform;
using Tavrin.MiniLocalization;

namespace Tavrin.MiniUI;

/// <summary>Which built-in look a control takes; every screen picks from these, so the game reads as one.</summary>
public enum ButtonStyle
{
    /// <summary>The main action of a screen or popup (confirm, play, buy).</summary>
    Primary,
    /// <summary>A second action beside the main one (cancel, back, later).</summary>
    Secondary,
    /// <summary>An action that loses something (resign, delete, kick, ban).</summary>
    Danger,
    /// <summary>Rewards and purchases (claim, receive, spin).</summary>
    Gold,
    /// <summary>A quiet action on paper (a tab that is off, a row action).</summary>
    Quiet,
}

/// <summary>Text sizes on the 1080 x 1920 canvas (half of it in pixels at the default 540 x 960 window).</summary>
public static class TypeScale
{
    public const float Display = 72;
    public const float Title = 56;
    public const float Heading = 46;
    public const float Body = 40;
    public const float Label = 36;
    public const float Small = 32;

    /// <summary>The smallest size a label may shrink to when its translation runs long.</summary>
    public const float Minimum = 28;
}

/// <summary>
/// The house look: the palette, the edition's accent and the building blocks every screen is made of (screens,
/// top bars, popup cards, buttons, fields, tabs, lists, avatars, currency chips, badges, spinners). Screens build
/// their templates from these in their <c>.Layout.cs</c> files and keep references to the parts they drive.
/// </summary>
public static class UIKit
{
    // Palette. Paper cards on a night-blue table, ink text, wood and jade for actions, cinnabar for Red and alarms.
    public static readonly Color Night = Color.FromBytes(30, 40, 52);
    public static readonly Color NightSoft = Color.FromBytes(44, 58, 74);
    public static readonly Color Paper = UIBuild.Paper;
    public static readonly Color PaperDeep = Color.FromBytes(238, 224, 196);
    public static readonly Color Line = Color.FromBytes(214, 194, 160);
    public static readonly Color Ink = UIBuild.Ink;
    public static readonly Color InkSoft = Color.FromBytes(122, 102, 84);
    public static readonly Color OnDark = Color.FromBytes(244, 236, 220);
    public static readonly Color OnDarkSoft = Color.FromBytes(168, 180, 192);
    public static readonly Color Wood = UIBuild.Wood;
    public static readonly Color Jade = UIBuild.Jade;
    public static readonly Color Cinnabar = Color.FromBytes(192, 52, 40);
    public static readonly Color Gold = Color.FromBytes(214, 160, 40);
    public static readonly Color Sky = Color.FromBytes(52, 128, 190);
    public static readonly Color Disabled = Color.FromBytes(168, 160, 150);
    public static readonly Color Dim = UIBuild.Dim;

    /// <summary>Second edition's accent; the first edition's is wood.</summary>
    public static readonly Color Indigo = Color.FromBytes(58, 78, 150);

    private static ChineseChessSkinType edition;

    /// <summary>The edition the templates are being built for (set once at start-up from the configuration).</summary>
    public static ChineseChessSkinType Edition => edition;

    /// <summary>Header bands, titles and secondary buttons: wood in the first edition, indigo in the second.</summary>
    public static Color Accent => edition == ChineseChessSkinType.DIZuvo ? Indigo : Wood;

    public static void UseEdition(ChineseChessSkinType skin) => edition = skin;

    public static Color ColourOf(ButtonStyle style) => style switch
    {
        ButtonStyle.Primary => Jade,
        ButtonStyle.Secondary => Accent,
        ButtonStyle.Danger => Cinnabar,
        ButtonStyle.Gold => Gold,
        _ => PaperDeep,
    };

    private static Color LabelColourOf(ButtonStyle style) => style == ButtonStyle.Quiet ? Ink : Color.White;

    // ---- pictures ----

    /// <summary>A white icon from assets/ui/icons, for tinting (null when missing: the image draws a square).</summary>
    public static Sprite? IconSprite(string icon) => UIBuild.Picture(Path.Combine("icons", icon + ".png"));

    /// <summary>An icon of the given colour, centred on its parent.</summary>
    public static Image Icon(Node parent, string name, string icon, float size, Color colour, float x = 0, float y = 0)
    {
        var node = UIBuild.Centred(name, parent, size, size, x, y);
        var image = UIBuild.Image(node, colour, IconSprite(icon), raycast: false);
        image.PreserveAspect = true;
        return image;
    }

    // ---- placement ----

    /// <summary>A node of a fixed size anchored at a point of its parent (0..1 each way, y up), at an offset.</summary>
    public static Node Place(string name, Node parent, float anchorX, float anchorY, float width, float height, float x = 0, float y = 0)
    {
        var node = UIBuild.Node(name, parent);
        node.AnchorMin = node.AnchorMax = node.Pivot = new Vector2(anchorX, anchorY);
        node.SizeDelta = new Vector2(width, height);
        node.AnchoredPosition = new Vector2(x, y);
        return node;
    }

    /// <summary>A band across the whole width of its parent, <paramref name="height"/> tall, its top at <paramref name="top"/> below the parent's top.</summary>
    public static Node Band(string name, Node parent, float top, float height, float inset = 0)
    {
        var node = UIBuild.Node(name, parent);
        node.AnchorMin = new Vector2(0, 1);
        node.AnchorMax = Vector2.One;
        node.Pivot = new Vector2(0.5f, 1);
        node.OffsetMin = new Vector2(inset, -top - height);
        node.OffsetMax = new Vector2(-inset, -top);
        return node;
    }

    /// <summary>A node filling its parent less the given margins (left, top, right, bottom).</summary>
    public static Node Inset(string name, Node parent, float left, float top, float right, float bottom)
    {
        var node = UIBuild.Stretch(name, parent);
        node.OffsetMin = new Vector2(left, bottom);
        node.OffsetMax = new Vector2(-right, -top);
        return node;
    }

    // ---- text ----

    /// <summary>
    /// A label on the given node; with a key it follows the language (LocalizationComponent), otherwise it shows
    /// <paramref name="text"/>. Labels shrink to fit down to <see cref="TypeScale.Minimum"/>, so both languages fit.
    /// Plain text unless <paramref name="rich"/>: player text must never be read as markup.
    /// </summary>
    public static Text Text(Node node, string? key, float size, Color colour, TextAlign alignment = TextAlign.MiddleCenter,
        string text = "", bool wrap = true, bool rich = false, bool bold = false)
    {
        var label = UIBuild.Label(node, text, size, colour, alignment, wrap);
        label.RichText = rich;
        label.Bold = bold;
        label.MinFontSize = Math.Min(size, TypeScale.Minimum);
        label.VerticalOverflow = TextOverflow.Truncate;
        if (!string.IsNullOrEmpty(key))
        {
            var component = rich ? node.AddBehaviour<RichLocalizationComponent>() : node.AddBehaviour<LocalizationComponent>();
            component._key = key;
        }
        return label;
    }

    /// <summary>A label on a new node of its own, placed like <see cref="Place"/>.</summary>
    public static Text Label(Node parent, string name, string? key, float size, Color colour, float anchorX, float anchorY,
        float width, float height, float x = 0, float y = 0, TextAlign alignment = TextAlign.MiddleCenter, bool bold = false)
    {
        var node = Place(name, parent, anchorX, anchorY, width, height, x, y);
        return Text(node, key, size, colour, alignment, bold: bold);
    }

    // ---- surfaces ----

    /// <summary>The root of a screen: covers the canvas with the table colour and blocks input to what lies behind.</summary>
    public static Node Screen(string name, Color? background = null)
    {
        var root = UIBuild.Stretch(name, null);
        UIBuild.Image(root, background ?? Night);
        return root;
    }

    /// <summary>A rounded card (sliced panel picture) of a colour.</summary>
    public static Image Card(Node node, Color colour) => UIBuild.Image(node, colour, UIBuild.Picture("panel.png", 24));

    /// <summary>A thin separating line across its parent at a distance from the top.</summary>
    public static Node Divider(Node parent, float top, float inset = 0, Color? colour = null)
    {
        var line = Band("Divider", parent, top, 3, inset);
        UIBuild.Image(line, colour ?? Line, raycast: false);
        return line;
    }

    /// <summary>
    /// A screen's top bar: accent band with a back button on the left and a centred title. Returns the bar; the
    /// back button is <paramref name="back"/> (its click is the screen's to wire, usually to its back-key action).
    /// </summary>
    public static Node TopBar(Node screen, string? titleKey, out Button back, float height = 150)
    {
        var bar = Band("TopBar", screen, 0, height);
        UIBuild.Image(bar, Accent);
        back = IconButton(bar, "BackButton", "back", 110, Color.White.WithAlpha(0.16f), Color.White);
        var node = back.Node;
        node.AnchorMin = node.AnchorMax = node.Pivot = new Vector2(0, 0.5f);
        node.AnchoredPosition = new Vector2(24, 0);
        var title = Inset("Title", bar, 160, 0, 160, 0);
        Text(title, titleKey, TypeScale.Title, Color.White, bold: true);
        return bar;
    }

    // ---- buttons ----

    /// <summary>A rounded button in one of the house styles, with a label that follows the language when a key is given.</summary>
    public static Button Button(Node parent, string name, string? labelKey, ButtonStyle style, float width, float height,
        float x = 0, float y = 0, float fontSize = TypeScale.Heading)
    {
        var node = UIBuild.Centred(name, parent, width, height, x, y);
        var image = UIBuild.Image(node, Color.White, UIBuild.ColouredPicture("button.png", ColourOf(style), 20));
        var button = node.AddBehaviour<Button>();
        button.TargetGraphic = image;
        button.DisabledColor = new Color(0.75f, 0.75f, 0.75f, 0.7f);
        var caption = Inset("Label", node, 20, 6, 20, 10);
        Text(caption, labelKey, fontSize, LabelColourOf(style), bold: style != ButtonStyle.Quiet);
        return button;
    }

    /// <summary>The label of a button made by <see cref="Button"/>.</summary>
    public static Text LabelOf(Button button) => button.Node.Find("Label")!.GetBehaviour<Text>()!;

    /// <summary>A round button with an icon on a disc of <paramref name="background"/>.</summary>
    public static Button IconButton(Node parent, string name, string icon, float size, Color background, Color iconColour, float x = 0, float y = 0)
    {
        var node = UIBuild.Centred(name, parent, size, size, x, y);
        var disc = UIBuild.Image(node, background, UIBuild.Picture("dot.png"));
        var button = node.AddBehaviour<Button>();
        button.TargetGraphic = disc;
        Icon(node, "Icon", icon, size * 0.56f, iconColour);
        return button;
    }

    /// <summary>A round close button for the top right corner of a card.</summary>
    public static Button CloseButton(Node card, float size = 100)
    {
        var close = IconButton(card, "CloseButton", "close", size, Cinnabar, Color.White);
        var node = close.Node;
        node.AnchorMin = node.AnchorMax = node.Pivot = Vector2.One;
        node.AnchoredPosition = new Vector2(-18, -18);
        return close;
    }

    /// <summary>
    /// A text link: a label in the information colour that takes presses over its whole box (forgot password,
    /// terms of service). <paramref name="alignment"/> places the text in the box.
    /// </summary>
    public static Button Link(Node parent, string name, string? labelKey, float width, float height = 80, float x = 0, float y = 0,
        TextAlign alignment = TextAlign.MiddleCenter, float fontSize = TypeScale.Label)
    {
        var node = UIBuild.Centred(name, parent, width, height, x, y);
        // Nearly clear, so the whole box takes the press and not just the glyphs.
        var hit = UIBuild.Image(node, Color.White.WithAlpha(0.001f));
        var button = node.AddBehaviour<Button>();
        var caption = Inset("Label", node, 8, 0, 8, 0);
        var label = Text(caption, labelKey, fontSize, Sky, alignment, bold: true);
        button.TargetGraphic = label;
        hit.RaycastTarget = true;
        return button;
    }

    /// <summary>
    /// A check box with its label to the right (terms accepted, remember me): a white rounded square that shows a
    /// check mark in the main-action colour while on. The label takes presses too.
    /// </summary>
    public static Toggle Checkbox(Node parent, string name, string? labelKey, float width, float height = 100, float x = 0, float y = 0,
        float fontSize = TypeScale.Small)
    {
        var node = UIBuild.Centred(name, parent, width, height, x, y);
        UIBuild.Image(node, Color.White.WithAlpha(0.001f));
        var toggle = node.AddBehaviour<Toggle>();
        var boxSize = Math.Min(height, 72);
        var box = Place("Box", node, 0, 0.5f, boxSize, boxSize, 4);
        var boxImage = UIBuild.Image(box, Color.White, UIBuild.Picture("panel.png", 16), raycast: false);
        var border = Inset("Border", box, -3, -3, -3, -3);
        UIBuild.Image(border, Line, UIBuild.Picture("panel.png", 16), raycast: false);
        border.SetAsFirstSibling();
        var mark = Icon(box, "Check", "check", boxSize * 0.8f, Jade);
        toggle.TargetGraphic = boxImage;
        toggle.Checkmark = mark;
        var caption = Inset("Label", node, boxSize + 24, 0, 0, 0);
        Text(caption, labelKey, fontSize, Ink, TextAlign.MiddleLeft);
        return toggle;
    }

    // ---- popups ----

    /// <summary>The parts of a popup card made by <see cref="Popup"/>.</summary>
    public readonly record struct PopupParts(Node Root, Node Card, Text Title, Button? Close, Node Body, Node Footer, BaseEffect Effect);

    /// <summary>
    /// A popup: dimmed backdrop over the whole canvas (it takes every press, so nothing behind reacts), a paper
    /// card with an accent title band and a close button, a body to fill and a footer row for buttons (centred
    /// side by side). The card scales in when shown. The popup's behaviour goes on <see cref="PopupParts.Root"/>.
    /// </summary>
    public static PopupParts Popup(string name, float width, float height, string? titleKey, bool closeButton = true, float footerHeight = 150)
    {
        var root = UIBuild.Stretch(name, null);
        root.SetActive(false);
        UIBuild.Image(UIBuild.Stretch("Backdrop", root), Dim);
        var card = UIBuild.Centred("Card", root, width, height);
        Card(card, Paper);
        var effect = card.AddBehaviour<ScaleShowEffect>();
        effect._time = 0.25f;

        var header = Band("Header", card, 0, 130);
        UIBuild.Image(header, Accent, UIBuild.Picture("panel.png", 24), raycast: false);
        // Square off the header's lower corners where it meets the body.
        var seam = UIBuild.Node("Seam", header);
        seam.AnchorMin = Vector2.Zero;
        seam.AnchorMax = new Vector2(1, 0);
        seam.OffsetMin = Vector2.Zero;
        seam.OffsetMax = new Vector2(0, 30);
        UIBuild.Image(seam, Accent, raycast: false);
        var titleNode = Inset("Title", header, 130, 0, 130, 0);
        var title = Text(titleNode, titleKey, TypeScale.Title, Color.White, bold: true);
        var close = closeButton ? CloseButton(header, 96) : null;
        if (close != null) close.Node.AnchoredPosition = new Vector2(-17, -17);

        var footer = UIBuild.Node("Footer", card);
        footer.AnchorMin = Vector2.Zero;
        footer.AnchorMax = new Vector2(1, 0);
        footer.Pivot = new Vector2(0.5f, 0);
        footer.OffsetMin = new Vector2(30, 30);
        footer.OffsetMax = new Vector2(-30, 30 + footerHeight - 30);
        footer.AddBehaviour<HorizontalRow>().spacing = 36;
        var body = Inset("Body", card, 40, 160, 40, footerHeight > 0 ? footerHeight + 20 : 40);
        return new PopupParts(root, card, title, close, body, footer, effect);
    }

    /// <summary>A button in a popup's footer row (the row centres its buttons side by side).</summary>
    public static Button FooterButton(PopupParts popup, string name, string? labelKey, ButtonStyle style, float width = 380) =>
        Button(popup.Footer, name, labelKey, style, width, 120);

    // ---- inputs ----

    /// <summary>
    /// A text field: white rounded box with ink text and a soft placeholder that follows the language. Passwords
    /// and PINs are masked by the content type.
    /// </summary>
    public static TextInput Field(Node parent, string name, string? placeholderKey, float width, float height = 120,
        ContentType contentType = ContentType.Standard, float x = 0, float y = 0, int characterLimit = 0)
    {
        var node = UIBuild.Centred(name, parent, width, height, x, y);
        var box = UIBuild.Image(node, Color.White, UIBuild.Picture("panel.png", 24));
        var input = node.AddBehaviour<TextInput>();
        input.TargetGraphic = box;
        var textNode = Inset("Text", node, 30, 8, 30, 8);
        var text = UIBuild.Label(textNode, "", TypeScale.Body, Ink, TextAlign.MiddleLeft, wrap: false);
        text.RichText = false;
        var placeholderNode = Inset("Placeholder", node, 30, 8, 30, 8);
        var placeholder = Text(placeholderNode, placeholderKey, TypeScale.Body, InkSoft.WithAlpha(0.8f), TextAlign.MiddleLeft, wrap: false);
        placeholder.Italic = true;
        input.TextComponent = text;
        input.Placeholder = placeholder;
        input.ContentType = contentType;
        input.CaretColor = Ink;
        if (characterLimit > 0) input.CharacterLimit = characterLimit;
        return input;
    }

    /// <summary>
    /// A choice among texts: a white rounded box like a field showing the chosen option and an arrow; a press opens
    /// the options over everything in the paper colours.
    /// </summary>
    public static Dropdown Dropdown(Node parent, string name, IEnumerable<string> options, float width, float height = 120, float x = 0, float y = 0)
    {
        var node = UIBuild.Centred(name, parent, width, height, x, y);
        var box = UIBuild.Image(node, Color.White, UIBuild.Picture("panel.png", 24));
        var captionNode = Inset("Label", node, 30, 8, 30 + TypeScale.Body, 8);
        Text(captionNode, null, TypeScale.Body, Ink, TextAlign.MiddleLeft, wrap: false);
        var dropdown = node.AddBehaviour<Dropdown>();
        dropdown.TargetGraphic = box;
        dropdown.ItemHeight = 100;
        dropdown.ItemFontSize = TypeScale.Body;
        dropdown.ListColor = Paper;
        dropdown.ItemTextColor = Ink;
        dropdown.SelectedItemColor = PaperDeep;
        dropdown.AddOptions(options);
        return dropdown;
    }

    // ---- tabs ----

    /// <summary>
    /// A row of tabs that share the width of the node they are made on (a segmented control): the chosen one in the
    /// accent colour, the others quiet. <see cref="TabBar.OnSelect"/> reports the index; screens map it to pages.
    /// </summary>
    public static TabBar Tabs(Node node, IReadOnlyList<string> keys, float fontSize = TypeScale.Label)
    {
        var bar = node.AddBehaviour<TabBar>();
        UIBuild.Image(node, PaperDeep, UIBuild.Picture("panel.png", 24));
        for (var i = 0; i < keys.Count; i++)
        {
            // Equal shares of the width, whatever size the bar is given later.
            var tab = UIBuild.Node("Tab" + i, node);
            tab.AnchorMin = new Vector2((float)i / keys.Count, 0);
            tab.AnchorMax = new Vector2((float)(i + 1) / keys.Count, 1);
            tab.OffsetMin = new Vector2(i == 0 ? 8 : 4, 8);
            tab.OffsetMax = new Vector2(i == keys.Count - 1 ? -8 : -4, -8);
            var image = UIBuild.Image(tab, Color.White, UIBuild.Picture("panel.png", 20));
            var button = tab.AddBehaviour<Button>();
            button.TargetGraphic = image;
            var caption = Inset("Label", tab, 12, 4, 12, 4);
            var label = Text(caption, keys[i], fontSize, Ink, bold: true);
            var index = i;
            button.OnClick += () => bar.Select(index);
            bar.Add(image, label);
        }
        return bar;
    }

    // ---- lists ----

    /// <summary>The parts of a list area made by <see cref="List"/>.</summary>
    public readonly record struct ListParts(ScrollView Scroll, RecyclingList List, Text Empty, Spinner Loading);

    /// <summary>
    /// A scrolling, recycling list filling <paramref name="node"/>, clipped to it, with a centred empty-state text
    /// (hidden until the screen shows it) and a loading spinner (hidden likewise).
    /// </summary>
    public static ListParts List(Node node, string? emptyKey = null, float spacing = 12)
    {
        node.AddBehaviour<RectMask>();
        UIBuild.Image(node, Color.White.WithAlpha(0.001f));
        var scroll = node.AddBehaviour<ScrollView>();
        scroll.Vertical = true;
        scroll.Horizontal = false;
        var content = UIBuild.Node("Content", node);
        scroll.Content = content;
        var list = node.AddBehaviour<RecyclingList>();
        list.Spacing = spacing;
        var emptyNode = Inset("Empty", node, 40, 0, 40, 0);
        var empty = Text(emptyNode, emptyKey, TypeScale.Body, InkSoft);
        emptyNode.SetActive(false);
        var loading = Spinner(node, 120);
        loading.Node.SetActive(false);
        return new ListParts(scroll, list, empty, loading);
    }

    /// <summary>A list row's background: a card in paper or the deeper paper, stretched over the row.</summary>
    public static Image RowBackground(Node row, bool alternate = false) =>
        UIBuild.Image(UIBuild.Stretch("Background", row), alternate ? PaperDeep : Color.White, UIBuild.Picture("panel.png", 20));

    // ---- small parts ----

    /// <summary>A turning three-quarter ring.</summary>
    public static Spinner Spinner(Node parent, float size, Color? colour = null)
    {
        var node = UIBuild.Centred("Spinner", parent, size, size);
        var ring = UIBuild.Image(node, colour ?? Accent, UIBuild.Picture("ring.png"), raycast: false);
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 0.75f;
        return node.AddBehaviour<Spinner>();
    }

    /// <summary>A red count badge (hidden at 0, "99+" above 99) placed at the top right of its parent.</summary>
    public static BadgeView Badge(Node parent, float size = 56)
    {
        var node = Place("Badge", parent, 1, 1, size, size, -size * 0.1f, -size * 0.1f);
        UIBuild.Image(node, Cinnabar, UIBuild.Picture("dot.png"), raycast: false);
        var label = UIBuild.Label(UIBuild.Stretch("Count", node), "", size * 0.55f, Color.White);
        label.Bold = true;
        label.RichText = false;
        var badge = node.AddBehaviour<BadgeView>();
        badge.countTxt = label;
        node.SetActive(false);
        return badge;
    }

    /// <summary>
    /// A balance chip: a dark pill with the currency's icon (from the configuration's pictures) and the amount.
    /// The amount text is returned for the screen to drive (usually from the animated balance events).
    /// </summary>
    public static Text CurrencyChip(Node node, Sprite? icon, Color? background = null)
    {
        UIBuild.Image(node, background ?? Color.Black.WithAlpha(0.3f), UIBuild.Picture("button.png", 20), raycast: false);
        var height = node.SizeDelta.Y;
        var iconNode = Place("Icon", node, 0, 0.5f, height * 0.9f, height * 0.9f, height * 0.05f);
        var image = UIBuild.Image(iconNode, Color.White, icon, raycast: false);
        image.PreserveAspect = true;
        var amountNode = Inset("Amount", node, height * 1.05f, 0, 24, 0);
        var amount = UIBuild.Label(amountNode, "0", TypeScale.Label, OnDark, TextAlign.MiddleRight, wrap: false);
        amount.Bold = true;
        amount.RichText = false;
        amount.MinFontSize = TypeScale.Minimum - 4;
        return amount;
    }

    /// <summary>
    /// A horizontal progress bar on <paramref name="node"/>: a rounded track with a fill inset in it. Drive the
    /// returned image's fill amount (0..1).
    /// </summary>
    public static Image ProgressBar(Node node, Color fill, Color? track = null)
    {
        UIBuild.Image(node, track ?? Color.Black.WithAlpha(0.25f), UIBuild.Picture("button.png", 20), raycast: false);
        var inset = Math.Min(8, node.SizeDelta.Y / 5);
        var bar = UIBuild.Image(Inset("Fill", node, inset, inset, inset, inset), fill, raycast: false);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillOrigin = FillOrigin.Left;
        bar.FillAmount = 0;
        return bar;
    }

    /// <summary>
    /// An avatar: the round picture, the frame ring drawn over it (a little larger, as frames are) and an optional
    /// level disc at the lower right. Fill it through the returned view.
    /// </summary>
    public static AvatarView Avatar(Node node, bool withLevel = false)
    {
        var size = Math.Min(node.SizeDelta.X, node.SizeDelta.Y);
        var view = node.AddBehaviour<AvatarView>();
        var picture = UIBuild.Centred("Picture", node, size * 0.84f, size * 0.84f);
        view.avatarImg = UIBuild.Image(picture, Color.White, null, raycast: false);
        view.avatarImg.PreserveAspect = true;
        var frame = UIBuild.Stretch("Frame", node);
        view.frameImg = UIBuild.Image(frame, Color.White, null, raycast: false);
        view.frameImg.PreserveAspect = true;
        view.frameImg.Enabled = false;
        if (withLevel)
        {
            var level = Place("Level", node, 1, 0, size * 0.36f, size * 0.36f);
            UIBuild.Image(level, Gold, UIBuild.Picture("dot.png"), raycast: false);
            view.levelTxt = UIBuild.Label(UIBuild.Stretch("Text", level), "", size * 0.18f, Color.White);
            view.levelTxt.Bold = true;
            view.levelTxt.RichText = false;
        }
        return view;
    }
}

/// <summary>A segmented control of tabs: one selected at a time, shown in the accent colour.</summary>
public class TabBar : Behaviour
{
    private readonly List<Image> backgrounds = new();
    private readonly List<Text> labels = new();
    private Color? selectedFill;
    private Color idleFill = Color.White.WithAlpha(0);
    private Color selectedLabel = Color.White;
    private Color? idleLabel;

    /// <summary>Raised when a tab is pressed (also when it is already selected, so a screen can refresh).</summary>
    public event Action<int>? OnSelect;

    public int Selected { get; private set; } = -1;

    public int Count => backgrounds.Count;

    internal void Add(Image background, Text label)
    {
        backgrounds.Add(background);
        labels.Add(label);
        Paint();
    }

    /// <summary>Selects a tab and reports it.</summary>
    public void Select(int index)
    {
        SetSelectedWithoutNotify(index);
        OnSelect?.Invoke(index);
    }

    /// <summary>Shows a tab as selected without reporting it (a screen restoring its page).</summary>
    public void SetSelectedWithoutNotify(int index)
    {
        Selected = index;
        Paint();
    }

    /// <summary>The node of a tab (for badges and tests).</summary>
    public Node TabNode(int index) => backgrounds[index].Node;

    /// <summary>The button of a tab.</summary>
    public Button ButtonOf(int index) => backgrounds[index].Node.GetBehaviour<Button>()!;

    /// <summary>The caption of a tab.</summary>
    public Text LabelOf(int index) => labels[index];

    /// <summary>
    /// Other colours for the chosen tab and the rest (a bar on a dark band, say): fills, captions and the track
    /// behind them. By default the chosen tab is the accent with a white caption on a paper track.
    /// </summary>
    public void SetColours(Color selectedFill, Color idleFill, Color selectedLabel, Color idleLabel, Color? track = null)
    {
        this.selectedFill = selectedFill;
        this.idleFill = idleFill;
        this.selectedLabel = selectedLabel;
        this.idleLabel = idleLabel;
        if (track is { } colour && Node.GetBehaviour<Image>() is { } image) image.Color = colour;
        Paint();
    }

    private void Paint()
    {
        for (var i = 0; i < backgrounds.Count; i++)
        {
            var on = i == Selected;
            backgrounds[i].Color = on ? selectedFill ?? UIKit.Accent : idleFill;
            labels[i].Color = on ? selectedLabel : idleLabel ?? UIKit.InkSoft;
        }
    }
}

/// <summary>Turns its node steadily (loading rings).</summary>
public class Spinner : Behaviour
{
    public float degreesPerSecond = -360;

    protected override void OnFrame() => Node.LocalRotationZ = (float)((Node.LocalRotationZ + degreesPerSecond * Time.UnscaledDeltaTime) % 360);
}

/// <summary>A count badge: hidden at 0, the number up to 99, then "99+".</summary>
public class BadgeView : Behaviour
{
    public Text? countTxt;

    public int Count { get; private set; }

    public void SetCount(int count)
    {
        Count = Math.Max(0, count);
        Node.SetActive(Count > 0);
        if (countTxt != null) countTxt.Content = Count > 99 ? "99+" : Count.ToString();
    }
}

/// <summary>An avatar with its frame and optional level, as every seat, row and profile shows it.</summary>
public class AvatarView : Behaviour
{
    public Image? avatarImg;
    public Image? frameImg;
    public Text? levelTxt;

    public void SetAvatar(Sprite? sprite)
    {
        if (avatarImg != null) avatarImg.Sprite = sprite;
    }

    /// <summary>The frame picture; none hides the ring.</summary>
    public void SetFrame(Sprite? sprite)
    {
        if (frameImg == null) return;
        frameImg.Sprite = sprite;
        frameImg.Enabled = sprite != null;
    }

    public void SetLevel(int level)
    {
        if (levelTxt != null) levelTxt.Content = level.ToString();
    }
}

/// <summary>Count-down texts shared by every timer of the game (next free pack, next spin, invitations, events).</summary>
public static class CountdownText
{
    /// <summary>
    /// "HH:mm:ss" below a day ("mm:ss" without hours when <paramref name="withHours"/> is off and under an hour), and
    /// "1d 02:03:04" from a day on: days are never dropped. Negative times read as zero.
    /// </summary>
    public static string Format(double seconds, bool withHours = true)
    {
        if (!(seconds > 0)) seconds = 0;
        var total = (long)Math.Floor(Math.Min(seconds, 1e12));
        var days = total / 86400;
        var hours = total / 3600 % 24;
        var minutes = total / 60 % 60;
        var secs = total % 60;
        if (days > 0) return $"{days}d {hours:00}:{minutes:00}:{secs:00}";
        if (!withHours && hours == 0) return $"{minutes:00}:{secs:00}";
        return $"{hours:00}:{minutes:00}:{secs:00}";
    }
}
