using System.Numerics;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniUI;

public partial class ChineseChessRoomPopup
{
    /// <summary>The board's own colours: a paper board with a wood rim and ink lines.</summary>
    public static readonly Color BoardSurface = UIKit.PaperDeep;
    public static readonly Color BoardRim = UIKit.Wood;
    public static readonly Color BoardLines = UIKit.Ink.WithAlpha(0.85f);
    public static readonly Color LastMoveColour = UIKit.Sky;
    public static readonly Color SelectionColour = UIKit.Gold;
    public static readonly Color DestinationColour = UIKit.Jade;

    /// <summary>Width of the board with its trays for a point spacing.</summary>
    public static float WidthFor(float spacing) => spacing * PlateWidth;

    /// <summary>Height of the board with its trays for a point spacing.</summary>
    public static float HeightFor(float spacing) => spacing * (PlateHeight + 2 * 0.74f);

    // the plate leaves room round the outer points for a whole piece and the frame
    private const float PlateWidth = 9.4f;
    private const float PlateHeight = 10.6f;

    /// <summary>
    /// A board centred on its parent at an offset: the plate with its lines and river, the pieces, the markers and
    /// the two trays above and below it (Black's losses above, Red's below, as drawn unturned).
    /// </summary>
    public static ChineseChessRoomPopup Build(Node parent, float spacing = 100, float x = 0, float y = 0)
    {
        float s = spacing;
        var root = UIBuild.Centred(nameof(ChineseChessRoomPopup), parent, WidthFor(s), HeightFor(s), x, y);
        var board = root.AddBehaviour<ChineseChessRoomPopup>();

        var blackTray = Tray("BlackTray", root, s, top: true);
        var redTray = Tray("RedTray", root, s, top: false);
        board.blackDeadParent = blackTray;
        board.redDeadParent = redTray;
        board.deadChessControllerObj = PieceView(redTray, "DeadChess", s * 0.58f, null);

        var plate = UIBuild.Centred("Plate", root, s * PlateWidth, s * PlateHeight);
        UIKit.Card(plate, BoardRim);
        UIKit.Card(UIKit.Inset("Surface", plate, s * 0.1f, s * 0.1f, s * 0.1f, s * 0.1f), BoardSurface);
        var content = UIBuild.Stretch("Content", plate);

        // Point (0, 0) at the top left; the nine files span 8 spacings, the ten ranks 9 plus the river's gap.
        var origin = new Vector2(-4 * s, 4.6f * s);
        var grid = UIBuild.Stretch("Grid", content).AddBehaviour<BoardGraphic>();
        grid.Origin = origin;
        grid.Dx = s;
        grid.Dy = s;
        grid.RiverGap = board.deltaYSub;
        grid.LineWidth = Math.Max(2, s * 0.03f);
        grid.Color = BoardLines;
        float riverY = origin.Y - 4.6f * s;
        River(content, "RiverLeft", "楚   河", -2 * s, riverY, s);
        River(content, "RiverRight", "漢   界", 2 * s, riverY, s);

        board.baseTransf = Marker("Base", content, origin);
        board.xTransf = Marker("XMark", content, origin + new Vector2(8 * s, 0));
        board.yTransf = Marker("YMark", content, origin - new Vector2(0, 9 * s));

        board.firstLastPosTransf = LastMove("LastFrom", content, s);
        board.secondLastPosTransf = LastMove("LastTo", content, s);
        var halo = UIBuild.Centred("CheckHalo", content, s * 1.12f, s * 1.12f);
        UIBuild.Image(halo, UIKit.Cinnabar, UIBuild.Picture("ring.png"), raycast: false);
        halo.SetActive(false);
        board.checkKingTransf = halo;

        var pieces = UIBuild.Stretch("Pieces", content);
        board.chessControllerObj = PieceView(pieces, "Chess", s * 0.92f, board);

        var selection = UIBuild.Centred("Selection", content, s * 1.1f, s * 1.1f);
        var ring = UIBuild.Image(selection, SelectionColour, UIBuild.Picture("ring.png"), raycast: false);
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 0.82f;
        board.uiChooseChessController = selection.AddBehaviour<UIChooseChessController>(c => c.img = ring);
        selection.SetActive(false);

        var markers = UIBuild.Stretch("Markers", content);
        board.debugControllerObj = Destination(markers, s, board);

        board.chieuTuongTransf = Announcement(content, "Check", LocalizationConstanceId.chieu_tuong_title, riverY, s, TypeScale.Title);
        board.chieuHetTransf = Announcement(content, "Mate", LocalizationConstanceId.chieu_het_title, riverY, s * 1.2f, TypeScale.Display);
        // a board built straight into a live scene was created before its markers existed
        board.ComputeGeometry();
        return board;
    }

    private static Node Tray(string name, Node root, float s, bool top)
    {
        var tray = UIBuild.Node(name, root);
        tray.AnchorMin = new Vector2(0, top ? 1 : 0);
        tray.AnchorMax = new Vector2(1, top ? 1 : 0);
        tray.Pivot = new Vector2(0.5f, top ? 1 : 0);
        tray.SizeDelta = new Vector2(0, s * 0.64f);
        UIKit.Card(tray, Color.Black.WithAlpha(0.18f)).RaycastTarget = false;
        tray.AddBehaviour<HorizontalRow>().spacing = s * 0.04f;
        return tray;
    }

    /// <summary>A piece view template: the disc and the glyph over it. Tray views get no board, so they take no taps.</summary>
    private static ChessController PieceView(Node parent, string name, float size, ChineseChessRoomPopup? board)
    {
        var node = UIBuild.Centred(name, parent, size, size);
        var shadow = UIBuild.Centred("Shadow", node, size * 0.96f, size * 0.96f, size * 0.03f, -size * 0.06f);
        UIBuild.Image(shadow, Color.Black.WithAlpha(0.28f), UIBuild.Picture("dot.png"), raycast: false);
        var face = UIBuild.Stretch("Face", node);
        var img = UIBuild.Image(face, Color.White, null, raycast: board != null);
        img.PreserveAspect = true;
        var glyphNode = UIBuild.Centred("Glyph", face, size * 0.8f, size * 0.8f, 0, size * 0.02f);
        var glyph = UIKit.Text(glyphNode, null, size * 0.58f, PieceGlyphs.BlackInk, bold: true);
        glyph.MinFontSize = size * 0.4f;
        var view = node.AddBehaviour<ChessController>(c =>
        {
            c.chineseChessRoomPopup = board;
            c.img = img;
            c.glyphTxt = glyph;
        });
        node.SetActive(false);
        return view;
    }

    private static DebugController Destination(Node parent, float s, ChineseChessRoomPopup board)
    {
        var node = UIBuild.Centred("Marker", parent, s, s);
        // the whole point takes the tap, not only the dot
        UIBuild.Image(node, Color.White.WithAlpha(0.001f));
        var dot = UIBuild.Centred("Dot", node, s * 0.32f, s * 0.32f);
        UIBuild.Image(dot, DestinationColour.WithAlpha(0.9f), UIBuild.Picture("dot.png"), raycast: false);
        var capture = UIBuild.Centred("Capture", node, s * 1.04f, s * 1.04f);
        UIBuild.Image(capture, DestinationColour, UIBuild.Picture("ring.png"), raycast: false);
        capture.SetActive(false);
        var marker = node.AddBehaviour<DebugController>(c =>
        {
            c.chineseChessRoomPopup = board;
            c.dotTransf = dot;
            c.captureTransf = capture;
        });
        node.SetActive(false);
        return marker;
    }

    private static Node Marker(string name, Node parent, Vector2 at) => UIBuild.Centred(name, parent, 1, 1, at.X, at.Y);

    private static Node LastMove(string name, Node parent, float s)
    {
        var node = UIBuild.Centred(name, parent, s * 1.02f, s * 1.02f);
        var marks = node.AddBehaviour<CornerMarks>();
        marks.Color = LastMoveColour;
        marks.Thickness = Math.Max(4, s * 0.06f);
        node.SetActive(false);
        return node;
    }

    private static void River(Node parent, string name, string text, float x, float y, float s)
    {
        var node = UIBuild.Centred(name, parent, s * 3.4f, s * 1.0f, x, y);
        UIKit.Text(node, null, s * 0.56f, BoardRim.WithAlpha(0.8f), text: text, wrap: false);
    }

    /// <summary>A pill over the river that tells check or mate.</summary>
    private static Node Announcement(Node parent, string name, string key, float y, float s, float fontSize)
    {
        var node = UIBuild.Centred(name, parent, s * 4.4f, s * 1.1f, 0, y);
        UIBuild.Image(node, UIKit.Cinnabar.WithAlpha(0.92f), UIBuild.Picture("button.png", 20), raycast: false);
        UIKit.Text(UIKit.Inset("Label", node, 20, 4, 20, 8), key, fontSize, Color.White, bold: true);
        node.SetActive(false);
        return node;
    }
}
