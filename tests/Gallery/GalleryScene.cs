/*
 * Builds the widget gallery in whichever host it is given. Build creates the scene object, and
 * BuildInto loads the sprites, adds a background node and fills it section by section. Nodes are
 * mostly placed through Box, on which Label and Caption rest, so coordinates are fixed numbers and
 * nothing flows. Texts added to _measured feed TextMetrics, whose lines the tests compare between
 * hosts. A picture that cannot be loaded leaves its sprite null with a warning, and the rest of
 * the scene is still built.
 */
using System.Globalization;
using System.Numerics;
using Platform;

namespace Gallery;

/// <summary>
/// One screen with every widget: images (simple, sliced, filled, rotated), plain and rich text with
/// Vietnamese and the piece glyphs, button, toggle, slider, text input, drop-down, a masked scroll view,
/// a recycling list, a half-transparent canvas group and a mask clipping a large picture.
/// Positions are given from the canvas's top-left, y down, to read like the screenshot.
/// </summary>
public sealed class GalleryScene
{
    /// <summary>The wrapped sentence whose line count must be the same in every host.</summary>
    public const string VietnameseSentence =
        "Tiếng Việt: Những con đường quanh co dẫn về làng quê yên bình, nơi người già ngồi kể chuyện ngày xưa " +
        "bên ấm trà nóng, còn tiếng cười trẻ thơ vang khắp xóm nhỏ ven sông.";

    /// <summary>
    /// The order matters: BuildPieces colours even positions red and odd ones dark, so 帥 at 0 is
    /// red and 將 at 1 is dark. Each piece must also be a single UTF-16 unit, because the string is
    /// indexed by char.
    /// </summary>
    public const string Pieces = "帥將仕士相象傌馬俥車炮砲兵卒";

    private static readonly Color Ink = Color.FromHex("#1F2430");
    private static readonly Color Paper = Color.FromHex("#F4EBD9");
    private static readonly Color Accent = Color.FromHex("#B23A2E");
    private static readonly Color Teal = Color.FromHex("#2E7D7A");

    /// <summary>
    /// Filled while the scene is built; its order is the order of the TextMetrics lines.
    /// </summary>
    private readonly List<Text> _measured = [];
    /// <summary>
    /// Each stays null when its file cannot be loaded, so code that uses them must accept null.
    /// </summary>
    private Sprite? _panel, _button, _ring, _dot;

    /// <summary>
    /// Set by BuildInto, so it is usable only on a scene made through Build; AddOversizedPicture
    /// depends on it.
    /// </summary>
    public Node Root { get; private set; } = null!;

    /// <summary>Texts whose metrics are compared between hosts, by node name.</summary>
    public IReadOnlyList<Text> MeasuredTexts => _measured;

    public static GalleryScene Build(EngineHost host)
    {
        var g = new GalleryScene();
        g.BuildInto(host.Scene.Root);
        return g;
    }

    /// <summary>"text NAME lines=N width=W" for each measured text; the tests parse these lines.</summary>
    public IEnumerable<string> TextMetrics() => _measured.Select(t =>
        string.Create(CultureInfo.InvariantCulture, $"text {t.Node.Name} lines={t.LineCount} width={t.FirstLineWidth:0.0}"));

    private void BuildInto(Node canvas)
    {
        // The sprites come first because the sections below copy these fields into their images.
        // Panel and button get a border for nine-slice drawing; ring and dot are used whole.
        _panel = Load("panel.png", 24);
        _button = Load("button.png", 20);
        _ring = Load("ring.png", 0);
        _dot = Load("dot.png", 0);

        var bg = new Node("Background", canvas);
        bg.SetFullStretch();
        bg.AddBehaviour<Image>().Color = Paper;
        Root = bg;

        var title = Label(bg, "Title", 40, 30, 1000, 90,
            "<b>Bộ sưu tập thành phần</b> <color=#B23A2E>帥</color> <color=#1F2430>將</color>", 58, Ink, TextAlign.MiddleCenter, rich: true);
        _measured.Add(title);

        // The second argument is each section's top edge. A section that grows needs the later
        // ones moved by hand: the texts end at 400 + 220 + 130 = 750, just above the pieces at
        // 760, and the lists end at 1400 + 60 + 440 = 1900 on a canvas 1920 high.
        BuildImages(bg, 140);
        BuildTexts(bg, 400);
        BuildPieces(bg, 760);
        BuildControls(bg, 1070);
        BuildLists(bg, 1400);
    }

    private void BuildImages(Node parent, float top)
    {
        Caption(parent, 40, top, "Hình: đơn · cắt chín ô · tô · xoay");
        var simple = Box(parent, "ImageSimple", 40, top + 60, 170, 170);
        var s = simple.AddBehaviour<Image>();
        s.Sprite = _dot;
        s.Color = Teal;
        s.PreserveAspect = true;

        var sliced = Box(parent, "ImageSliced", 240, top + 60, 280, 170);
        var sl = sliced.AddBehaviour<Image>();
        sl.Sprite = _panel;
        sl.Type = ImageType.Sliced;
        sl.Color = Accent;

        var barBack = Box(parent, "BarBack", 550, top + 80, 240, 44);
        barBack.AddBehaviour<Image>().Color = new Color(0, 0, 0, 0.15f);
        // A child of the grey back, so (0, 0) is the back's own corner. Both are 240 wide, and a
        // fill of 0.65 covers 156 of that.
        var bar = Box(barBack, "ImageFilledBar", 0, 0, 240, 44);
        var b = bar.AddBehaviour<Image>();
        b.Color = Teal;
        b.Type = ImageType.Filled;
        b.FillMethod = FillMethod.Horizontal;
        b.FillAmount = 0.65f;

        var vbar = Box(parent, "ImageFilledVertical", 550, top + 150, 240, 80);
        var vb = vbar.AddBehaviour<Image>();
        vb.Color = Accent;
        vb.Type = ImageType.Filled;
        vb.FillMethod = FillMethod.Vertical;
        vb.FillAmount = 0.4f;

        var ring = Box(parent, "ImageFilledRadial", 820, top + 60, 170, 170);
        var r = ring.AddBehaviour<Image>();
        r.Sprite = _ring;
        r.Color = Accent;
        r.Type = ImageType.Filled;
        r.FillMethod = FillMethod.Radial360;
        r.FillOrigin = FillOrigin.RadialTop;
        // 0.7 of a full turn is 252 degrees, starting from the top.
        r.FillAmount = 0.7f;

        var rotated = Box(parent, "ImageRotated", 1000, top + 95, 60, 100);
        rotated.LocalRotationZ = 20;
        rotated.AddBehaviour<Image>().Color = Ink;
    }

    private void BuildTexts(Node parent, float top)
    {
        var plain = Label(parent, "VietnameseText", 40, top, 1000, 200, VietnameseSentence, 40, Ink, TextAlign.UpperLeft, rich: false);
        // The node name becomes the key in the metrics, and the parity test looks up
        // "VietnameseText" by it; renaming the node breaks that test.
        _measured.Add(plain);
        var rich = Label(parent, "RichText", 40, top + 220, 1000, 130,
            "<b>Đậm</b> <i>nghiêng</i> <s>gạch ngang</s> <color=red>đỏ</color> <color=#2E7D7A>xanh</color> " +
            "<size=60>lớn</size> ơ ư õ ũ Ơ Ư ỡ ữ © Î …", 42, Ink, TextAlign.UpperLeft, rich: true);
        // Measured as well, so a host that treats the tags or the larger size differently shows up
        // in the width or line count.
        _measured.Add(rich);
    }

    private void BuildPieces(Node parent, float top)
    {
        Caption(parent, 40, top, "Quân cờ");
        for (var i = 0; i < Pieces.Length; i++)
        {
            // Seven pieces to a row. For i = 9 this gives column 2 and row 1, so x = 50 + 2 * 142
            // = 334. A step of 142 leaves 14 between discs 128 wide, and the last column ends at
            // 1030, inside the canvas width of 1080.
            var col = i % 7;
            var row = i / 7;
            var red = i % 2 == 0;
            var disc = Box(parent, "Piece" + i, 50 + col * 142, top + 60 + row * 142, 128, 128);
            var d = disc.AddBehaviour<Image>();
            d.Sprite = _dot;
            d.Color = Color.FromHex("#FFF6E5");
            var rim = new Node("Rim", disc);
            rim.SetFullStretch();
            var ri = rim.AddBehaviour<Image>();
            ri.Sprite = _ring;
            ri.Color = red ? Accent : Ink;
            var glyph = Label(disc, "Glyph", 0, 0, 128, 128, Pieces[i].ToString(), 72, red ? Accent : Ink, TextAlign.MiddleCenter, rich: false);
            // Replaces the corner placement from Label, so the glyph is centred on the disc
            // whatever the disc's size.
            glyph.Node.SetFullStretch();
        }
    }

    private void BuildControls(Node parent, float top)
    {
        // Button
        var button = Box(parent, "Button", 40, top, 320, 110);
        var bi = button.AddBehaviour<Image>();
        bi.Sprite = _button;
        bi.Type = ImageType.Sliced;
        bi.Color = Teal;
        var bl = Label(button, "Label", 0, 0, 320, 110, "Bấm vào đây", 40, Color.White, TextAlign.MiddleCenter, rich: false);
        bl.Node.SetFullStretch();
        // Lets presses pass through the text to the button underneath.
        bl.RaycastTarget = false;
        // Captured by the handler below, so the count lasts as long as the button keeps that
        // handler.
        var clicks = 0;
        button.AddBehaviour<Button>().OnClick += () =>
        {
            clicks++;
            bl.Content = "Đã bấm " + clicks.ToString(CultureInfo.InvariantCulture);
            // Without a clip the click still counts and changes the label; it just makes no sound.
            if (AudioClips.Load("click") is { } clip)
                Audio.Backend.Play(clip, false, 1f);
        };

        // Toggle
        var toggle = Box(parent, "Toggle", 400, top + 15, 300, 80);
        var box = Box(toggle, "Box", 0, 0, 80, 80);
        var boxImage = box.AddBehaviour<Image>();
        boxImage.Sprite = _panel;
        boxImage.Type = ImageType.Sliced;
        boxImage.Color = Ink;
        var check = Box(box, "Check", 16, 16, 48, 48);
        var checkImage = check.AddBehaviour<Image>();
        checkImage.Sprite = _dot;
        checkImage.Color = Color.FromHex("#7CD992");
        Label(toggle, "Label", 100, 0, 200, 80, "Bật âm", 40, Ink, TextAlign.MiddleLeft, rich: false).RaycastTarget = false;
        var t = toggle.AddBehaviour<Toggle>();
        // The graphics are assigned before IsOn, so the toggle already has its checkmark when it
        // is switched on.
        t.TargetGraphic = boxImage;
        t.Checkmark = checkImage;
        t.IsOn = true;

        // Slider
        var slider = Box(parent, "Slider", 740, top + 35, 300, 40);
        slider.AddBehaviour<Image>().Color = new Color(0, 0, 0, 0.15f);
        var fillArea = Box(slider, "FillArea", 0, 0, 300, 40);
        fillArea.SetFullStretch();
        var fill = Box(fillArea, "Fill", 0, 0, 0, 0); // the slider sets its anchors; no extra size
        fill.AddBehaviour<Image>().Color = Accent;
        var handleArea = Box(slider, "HandleArea", 0, 0, 300, 40);
        handleArea.SetFullStretch();
        var handle = Box(handleArea, "Handle", 0, 0, 56, 16); // anchored across the bar: 40 + 16 tall
        // Box anchors and pivots at the top-left corner. A centred pivot with no offset puts the
        // handle's middle on the anchor the slider moves, instead of its corner.
        handle.Pivot = new Vector2(0.5f, 0.5f);
        handle.AnchoredPosition = Vector2.Zero;
        var hi = handle.AddBehaviour<Image>();
        hi.Sprite = _dot;
        hi.Color = Ink;
        var s = slider.AddBehaviour<Slider>();
        s.FillRect = fill;
        s.HandleRect = handle;
        // The range and rounding come before Value, so that 35 is judged against 0 to 100 and not
        // against whatever range the slider starts with.
        s.Min = 0;
        s.Max = 100;
        s.WholeNumbers = true;
        s.Value = 35;

        // Text input
        var input = Box(parent, "TextInput", 40, top + 150, 520, 100);
        var ii = input.AddBehaviour<Image>();
        ii.Sprite = _panel;
        ii.Type = ImageType.Sliced;
        ii.Color = Color.White;
        var field = input.AddBehaviour<TextInput>();
        field.PlaceholderText = "Nhập tên…";
        // The sample text below has 16 characters and stays within this limit.
        field.CharacterLimit = 24;
        field.SetTextWithoutNotify("Xin chào, bạn ơi");

        // Drop-down
        var drop = Box(parent, "Dropdown", 600, top + 150, 440, 100);
        var di = drop.AddBehaviour<Image>();
        di.Sprite = _panel;
        di.Type = ImageType.Sliced;
        di.Color = Color.White;
        var caption = Label(drop, "Label", 30, 0, 380, 100, "", 40, Ink, TextAlign.MiddleLeft, rich: false);
        caption.RaycastTarget = false;
        var dd = drop.AddBehaviour<Dropdown>();
        // The options go in before Value, so index 0 refers to an entry that exists.
        dd.AddOptions(["Tiếng Việt", "English", "Cờ tướng 帥 將"]);
        dd.Value = 0;
    }

    private void BuildLists(Node parent, float top)
    {
        // Scroll view with a mask over plain content.
        Caption(parent, 40, top, "Cuộn · danh sách tái dùng");
        var view = Box(parent, "ScrollView", 40, top + 60, 320, 440);
        view.AddBehaviour<Image>().Color = new Color(0, 0, 0, 0.08f);
        view.AddBehaviour<RectMask>();
        // Twelve rows of 80 make 960, against a view 440 high, which leaves 520 to scroll. This
        // height must follow the row count and step in the loop below.
        var content = Box(view, "Content", 0, 0, 320, 12 * 80);
        for (var i = 0; i < 12; i++)
        {
            // Each row is 64 high in a step of 80, with 8 free above and 8 below.
            var row = Box(content, "Row" + i, 10, i * 80 + 8, 300, 64);
            row.AddBehaviour<Image>().Color = i % 2 == 0 ? Color.White : Color.FromHex("#E8DCC4");
            Label(row, "Label", 20, 0, 280, 64, "Dòng " + (i + 1).ToString(CultureInfo.InvariantCulture), 34, Ink, TextAlign.MiddleLeft, rich: false).RaycastTarget = false;
        }
        var sv = view.AddBehaviour<ScrollView>();
        sv.Content = content;
        sv.Vertical = true;

        // Recycling list: a thousand rows, only the visible ones alive.
        var listNode = Box(parent, "RecyclingList", 380, top + 60, 320, 440);
        listNode.AddBehaviour<Image>().Color = new Color(0, 0, 0, 0.08f);
        listNode.AddBehaviour<RectMask>();
        var listContent = Box(listNode, "Content", 0, 0, 320, 440);
        var lsv = listNode.AddBehaviour<ScrollView>();
        lsv.Content = listContent;
        var list = listNode.AddBehaviour<RecyclingList>();
        // The reload comes last because it works from the data source, and the scroll view needs
        // its content by then.
        list.DataSource = new RowSource(MakeRowTemplate());
        list.ReloadData(normalizedPosition: 1f);

        // Canvas group at half alpha, and a mask cutting a large picture.
        var group = Box(parent, "CanvasGroup", 720, top + 60, 320, 200);
        var cg = group.AddBehaviour<CanvasGroup>();
        // The group's alpha fades the panel and the label together, although neither of their own
        // colours is transparent.
        cg.Alpha = 0.5f;
        var gi = group.AddBehaviour<Image>();
        gi.Sprite = _panel;
        gi.Type = ImageType.Sliced;
        gi.Color = Ink;
        Label(group, "Label", 0, 0, 320, 200, "Nhóm mờ 50%\n將 帥", 40, Color.White, TextAlign.MiddleCenter, rich: false).Node.SetFullStretch();

        var mask = Box(parent, "Mask", 720, top + 280, 320, 220);
        mask.AddBehaviour<RectMask>();
        // Reaches beyond the 320 x 220 mask on all four sides: from -60 to 380 across and from -80
        // to 360 down. A mask that failed on any edge would be visible.
        var big = Box(mask, "BigRing", -60, -80, 440, 440);
        var bigImage = big.AddBehaviour<Image>();
        bigImage.Sprite = _ring;
        bigImage.Color = Teal;
        var inner = Label(mask, "Clipped", -40, 60, 600, 100, "Chữ bị cắt bởi mặt nạ ở hai bên", 46, Accent, TextAlign.MiddleLeft, rich: false);
        // The box runs from -40 to 560 across a mask 320 wide. Without wrapping, the sentence
        // stays on one line and is cut at the mask instead of breaking.
        inner.Wrap = false;
    }

    /// <summary>
    /// Call it after Build, since it hangs the picture on Root. The test looks for the texture's
    /// name and its 40000x2 size in the warning, so those values must change together with the
    /// test.
    /// </summary>
    public void AddOversizedPicture()
    {
        var texture = new Texture(40000, 2, name: "oversized");
        var node = Box(Root, "Oversized", 0, 0, 1080, 20);
        node.AddBehaviour<Image>().Sprite = new Sprite(texture);
    }

    private Node MakeRowTemplate()
    {
        var template = new Node("Cell");
        // The template has no parent and is inactive: it serves only as the pattern for the list's
        // cells and is not shown itself.
        template.SetActive(false);
        template.AddBehaviour<Image>().Color = Color.White;
        var label = Label(template, "Label", 20, 0, 280, 60, "", 32, Ink, TextAlign.MiddleLeft, rich: false);
        label.Node.SetFullStretch();
        // Restores the left margin of 20 that SetFullStretch has just removed, so it has to come
        // after that call.
        label.Node.OffsetMin = new Vector2(20, 0);
        label.RaycastTarget = false;
        template.AddBehaviour<RowCell>().Label = label;
        return template;
    }

    private sealed class RowCell : RecyclingListCell
    {
        /// <summary>
        /// Set by MakeRowTemplate. CellView uses it without a null check, so a template lacking it
        /// would fail there.
        /// </summary>
        public Text? Label;
    }

    private sealed class RowSource(Node template) : IRecyclingListDataSource
    {
        /// <summary>
        /// The template must carry a RowCell, which MakeRowTemplate adds.
        /// </summary>
        private readonly RowCell _template = template.GetBehaviour<RowCell>()!;

        public int NumberOfCells(RecyclingList list) => 1000;

        /// <summary>
        /// Rows 0, 5, 10 and so on are taller. CellView repeats the same test for its "Mục lớn"
        /// text, so the two must change together. In all, 200 rows of 96 and 800 of 64 make 70400
        /// units.
        /// </summary>
        public float CellSize(RecyclingList list, int index) => index % 5 == 0 ? 96 : 64;

        public RecyclingListCell CellView(RecyclingList list, int index)
        {
            // A reused cell still shows its previous row, so text and colour are both set on every
            // call. Any further property that differs by row must be set here too.
            var cell = list.DequeueReusableCell(_template);
            cell.Label!.Content = (index % 5 == 0 ? "Mục lớn " : "Mục ") + (index + 1).ToString(CultureInfo.InvariantCulture);
            cell.Node.GetBehaviour<Image>()!.Color = index % 2 == 0 ? Color.White : Color.FromHex("#E8DCC4");
            return cell;
        }
    }

    private static Sprite? Load(string file, float border)
    {
        // A missing or unreadable picture is logged and becomes null, so one bad asset does not
        // stop the gallery.
        if (!SpriteLoader.TryLoad(Path.Combine(AppPaths.Assets, "ui", file), out var sprite, out var error) || sprite == null)
        {
            EngineLog.Warning("gallery: " + error);
            return null;
        }
        return border > 0 ? sprite.WithBorder(SpriteBorder.All(border)) : sprite;
    }

    /// <summary>A node placed by its top-left corner in the parent's rectangle (y down), with a fixed size.</summary>
    private static Node Box(Node parent, string name, float x, float y, float width, float height)
    {
        // Both anchors sit on the parent's top-left corner, where y = 1 is the top because the
        // engine's y runs upwards. That is why y is negated below: 60 down becomes -60. As the
        // anchors coincide, SizeDelta is the full size.
        var n = new Node(name, parent)
        {
            AnchorMin = new Vector2(0, 1),
            AnchorMax = new Vector2(0, 1),
            Pivot = new Vector2(0, 1),
        };
        n.AnchoredPosition = new Vector2(x, -y);
        n.SizeDelta = new Vector2(width, height);
        return n;
    }

    /// <summary>
    /// Returns the text so that callers can stretch its node, turn off raycasts or add it to the
    /// measured list.
    /// </summary>
    private static Text Label(Node parent, string name, float x, float y, float width, float height,
        string content, float size, Color color, TextAlign align, bool rich)
    {
        var t = Box(parent, name, x, y, width, height).AddBehaviour<Text>();
        t.RichText = rich;
        t.Content = content;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
        return t;
    }

    /// <summary>
    /// Captions share one node name and are not measured; with the metrics keyed by name, they
    /// would overwrite each other there.
    /// </summary>
    private static void Caption(Node parent, float x, float y, string text) =>
        Label(parent, "Caption", x, y, 1000, 50, text, 34, Teal, TextAlign.MiddleLeft, rich: false).RaycastTarget = false;
}
