/*
 * Builds the lucky wheel's node tree and stores the parts that change at run time in the popup's
 * fields, which the rest of the class reads when it shows, spins and pays out. BuildTemplate adds
 * the stage's parts from back to front: rim, lights, board, hub, pointer. Wedges and reward cells
 * are children of the board, so turning that one node carries them along, while the hub and
 * pointer stay still. The lights are a sibling of the board and have to be turned separately.
 * Segment builds one reward cell, and its index ties a wedge to a row of the spin table.
 */
using System.Numerics;
using Config;
using Platform;
using Tavrin.MiniPopup;
using Tavrin.MiniUI;

public partial class UISpinPopup
{
    public const float WheelSize = 820;
    /// <summary>
    /// Distances from the wheel's centre along a segment's own "up". The picture is 150 high, so at
    /// 262 it spans 187 to 337, inside the wheel's radius of 410 and outside the amount at 150.
    /// </summary>
    public const float GiftRadius = 262;
    public const float ValueRadius = 150;

    /// <summary>
    /// The balances on top, the wheel under a fixed pointer (segment i sits under it when the wheel has turned
    /// i × 45 degrees, so its centre is drawn at 90 − 45 i degrees), the next spin's count-down and the spin button.
    /// </summary>
    public static Node BuildTemplate(ConfigGame? config)
    {
        var parts = UIKit.Popup(UIPopupConstanceId.UISpinPopup, 1000, 1460, LocalizationConstanceId.spin_popup_title);
        var popup = parts.Root.AddBehaviour<UISpinPopup>();
        popup.baseEffect = parts.Effect;
        popup.closeBtn = parts.Close;
        var balances = RewardLayout.Balances(parts.Body, config);
        (popup.coinTxt, popup.gemTxt, popup.fakeCoinTransf, popup.fakeGemTransf, popup.fakeExpTransf) =
            (balances.Coin, balances.Gem, balances.CoinIcon, balances.GemIcon, balances.ExpIcon);

        var stage = UIKit.Place("Stage", parts.Body, 0.5f, 1, WheelSize + 60, WheelSize + 60, 0, -120);
        UIBuild.Image(UIBuild.Centred("Rim", stage, WheelSize + 56, WheelSize + 56), UIKit.Accent, UIBuild.Picture("disc.png"), raycast: false);
        var lights = UIBuild.Centred("Lights", stage, WheelSize + 30, WheelSize + 30);
        // Sixteen dots, 22.5 degrees apart, on a circle of radius 820 / 2 + 8 = 418, just outside
        // the board's edge.
        for (int i = 0; i < 16; i++)
        {
            var angle = i * MathF.PI / 8;
            var dot = UIBuild.Centred("Light" + i, lights, 22, 22, MathF.Cos(angle) * (WheelSize / 2 + 8), MathF.Sin(angle) * (WheelSize / 2 + 8));
            UIBuild.Image(dot, i % 2 == 0 ? UIKit.Gold : Color.White, UIBuild.Picture("dot.png"), raycast: false);
        }
        popup.tempBoardTransf = lights;

        var board = UIBuild.Centred("Board", stage, WheelSize, WheelSize);
        popup.boardTransf = board;
        Color[] fills = [Color.White, UIKit.PaperDeep];
        // The index is both the row of the spin table and the id that StopAngle turns into an
        // angle, so the cells must stay in this order.
        popup.uiSpinItemControllerLst = new UISpinItemController?[8];
        for (int i = 0; i < 8; i++)
        {
            float centre = 90 - i * SegmentDegrees;
            var wedge = UIBuild.Stretch("Wedge" + i, board);
            // The fill starts at the right and runs counter-clockwise for an eighth of a circle,
            // so the wedge is turned back by half a segment to centre it. Segment 0 has its centre
            // at 90 and covers 67.5 to 112.5 degrees.
            wedge.LocalRotationZ = centre - SegmentDegrees / 2;
            var fill = UIBuild.Image(wedge, fills[i % 2], UIBuild.Picture("disc.png"), raycast: false);
            fill.Type = ImageType.Filled;
            fill.FillMethod = FillMethod.Radial360;
            fill.FillOrigin = FillOrigin.RadialRight;
            fill.FillClockwise = false;
            fill.FillAmount = 1f / 8;
            popup.uiSpinItemControllerLst[i] = Segment(board, i, centre);
        }
        UIBuild.Image(UIBuild.Centred("HubEdge", stage, 188, 188), UIKit.Accent, UIBuild.Picture("disc.png"), raycast: false);
        var hub = UIBuild.Centred("Hub", stage, 170, 170);
        UIBuild.Image(hub, UIKit.Gold, UIBuild.Picture("disc.png"), raycast: false);
        UIKit.Icon(hub, "Icon", "spin", 96, Color.White);
        var pointer = UIKit.Place("Pointer", stage, 0.5f, 1, 110, 110, 0, 10);
        UIBuild.Image(UIBuild.Centred("Disc", pointer, 110, 110), UIKit.Cinnabar, UIBuild.Picture("disc.png"), raycast: false);
        UIKit.Icon(pointer, "Arrow", "down", 84, Color.White);
        // The pointer doubles as the place from which won coins and gems fly.
        popup.giftTransf = pointer;

        var note = UIKit.Band("Next", parts.Body, 120 + WheelSize + 70, 70);
        popup.nextTxt = UIKit.Text(note, null, TypeScale.Label, UIKit.InkSoft, wrap: false);
        // Hidden until ShowNext finds that there is still time to wait.
        note.SetActive(false);

        popup.spinBtn = UIKit.FooterButton(parts, "SpinButton", LocalizationConstanceId.spin_btn, ButtonStyle.Gold, 480);
        UIKit.LabelOf(popup.spinBtn).Node.OffsetMin = new Vector2(100, 10);
        UIKit.Icon(popup.spinBtn.Node, "Icon", "spin", 60, Color.White, -150, 0);
        return parts.Root;
    }

    // A segment's cell turns with the board; its own "up" points out through the segment's centre.
    private static UISpinItemController Segment(Node board, int id, float centre)
    {
        var root = UIBuild.Stretch("Segment" + id, board);
        // Subtracting 90 makes "up" the outward direction: segment 2 has its centre at 0 degrees,
        // so its cell is turned by -90 and its "up" points right.
        root.LocalRotationZ = centre - 90;
        var cell = root.AddBehaviour<UISpinItemController>();
        var gift = UIBuild.Centred("Gift", root, 150, 150, 0, GiftRadius);
        cell.giftImg = UIBuild.Image(gift, Color.White, null, raycast: false);
        cell.giftImg.PreserveAspect = true;
        var value = UIBuild.Centred("Value", root, 220, 60, 0, ValueRadius);
        cell.giftValueTxt = UIKit.Text(value, null, TypeScale.Body, UIKit.Ink, wrap: false, bold: true);
        return cell;
    }
}
