using System.Numerics;
using Platform;
using Tavrin.MiniUI;

/// <summary>
/// One piece view, on the board or in a captured-piece tray: a disc with the piece's glyph in its colour, or the
/// face-down disc. Setting <see cref="Item"/> redraws it; no item hides it.
/// </summary>
public class ChessController : Behaviour, IPointerClickHandler
{
    /// <summary>The board it belongs to; tray views have none, so a tap on a captured piece does nothing.</summary>
    public ChineseChessRoomPopup? chineseChessRoomPopup;
    public Image? img;
    public Text? glyphTxt;

    private Chess? item;

    public Chess? Item
    {
        get => item;
        set
        {
            item = value;
            Redraw();
        }
    }

    /// <summary>Moves the view to a point of its parent's space, keeping its depth.</summary>
    public void SetPosition(Vector2 pos)
    {
        var z = Node.LocalPosition.Z;
        Node.LocalPosition = new Vector3(pos.X, pos.Y, z);
    }

    public void PressMain() => chineseChessRoomPopup?.OnChessControllerSelect(this);

    public void OnPointerClick(PointerEvent e) => PressMain();

    private void Redraw()
    {
        if (item == null)
        {
            Node.SetActive(false);
            return;
        }
        Node.SetActive(true);
        if (!GameManager.IsExists || GameManager.Instance?.ConfigGame is not { } config) return;
        if (img != null)
        {
            // the face follows the real identity, not the slot the piece moves as
            img.Sprite = item.IsShow ? config.GetChessSprite(item.team, item.chineseChessType) : config.HideChessSpr;
        }
        if (glyphTxt != null)
        {
            var glyph = item.IsShow ? PieceGlyphs.Of(item.team, item.chineseChessType) : null;
            glyphTxt.Node.SetActive(glyph != null);
            glyphTxt.Content = glyph ?? string.Empty;
            glyphTxt.Color = item.team == Team.Red ? PieceGlyphs.RedInk : PieceGlyphs.BlackInk;
        }
    }
}

/// <summary>The characters the pieces carry, Red's and Black's, and the two inks they are written in.</summary>
public static class PieceGlyphs
{
    // by type: Pawn, BiShop, Elephant, Knight, Cannon, Rook, King
    private const string Red = "兵仕相傌炮俥帥";
    private const string Black = "卒士象馬砲車將";

    public static readonly Color RedInk = UIKit.Cinnabar;
    public static readonly Color BlackInk = Color.FromBytes(34, 34, 38);

    /// <summary>The glyph of a type, or none for <see cref="ChineseChessType.Empty"/>.</summary>
    public static string? Of(Team team, ChineseChessType type)
    {
        if (type < ChineseChessType.Pawn || type > ChineseChessType.King) return null;
        var glyphs = team == Team.Red ? Red : Black;
        return glyphs[(int)type - 1].ToString();
    }
}
