/*
 * Builds a seat card's node tree and stores its texts, images and nodes in the controller's
 * fields, which the controller's redraw methods then fill as a player is assigned or changes. The
 * clock and turn bar are not kept by the seat: they leave through the out parameters, because the
 * room drives them by the side to move. Without showsFrameAndExp the level bar and experience text
 * are not built, their fields stay null, and the controller skips them.
 */
using System.Numerics;
using Platform;
using Tavrin.MiniUI;

public partial class UIInroomPlayerItemController
{
    public const float Width = 1032;
    public const float Height = 190;
    public const float AvatarSize = 150;
    /// <summary>
    /// The left margin plus half the avatar: 24 + 75 = 99 units from the card's left edge.
    /// </summary>
    public const float AvatarCentreX = 24 + AvatarSize / 2;

    /// <summary>
    /// A seat card: avatar with its level, the colour's king, name, ready mark, daily badge and coins on the left,
    /// the clock and turn bar on the right (returned for the screen to drive). The seat's pivot is its avatar's
    /// centre, so the crown and the badges stand by the avatar.
    /// </summary>
    public static UIInroomPlayerItemController Build(Node parent, string name, float centreY, bool showsFrameAndExp,
        out Image turnBar, out Text clock)
    {
        var node = UIBuild.Node(name, parent);
        node.AnchorMin = node.AnchorMax = new Vector2(0.5f, 0.5f);
        // A pivot is a fraction of the size: 99 / 1032, about 0.096, falls on the avatar's centre.
        node.Pivot = new Vector2(AvatarCentreX / Width, 0.5f);
        node.SizeDelta = new Vector2(Width, Height);
        // Makes up for the off-centre pivot: at -516 + 99 = -417 the card's edges still lie at
        // -516 and 516, centred in the parent.
        node.AnchoredPosition = new Vector2(-Width / 2 + AvatarCentreX, centreY);
        UIKit.Card(node, UIKit.NightSoft);

        var seat = node.AddBehaviour<UIInroomPlayerItemController>();
        // Must be set before a player is assigned, since OnChangeValue reads it to decide whether
        // to follow the frame.
        seat.showsFrameAndExp = showsFrameAndExp;

        var avatarNode = UIKit.Place("Avatar", node, 0, 0.5f, AvatarSize, AvatarSize, 24);
        seat.avatarView = UIKit.Avatar(avatarNode, withLevel: true);
        seat.levelTxt = seat.avatarView.levelTxt;
        seat.expTransf = avatarNode.Find("Level");
        // The card has no rating text, so rating gains fly to the avatar.
        seat.mmrTransf = avatarNode;

        // The text column starts right of the avatar and its margins: 24 + 150 + 24 = 198.
        const float left = 24 + AvatarSize + 24;
        var colour = UIKit.Place("Colour", node, 0, 1, 56, 56, left, -22);
        seat.chessColorImg = UIBuild.Image(colour, Color.White, null, raycast: false);
        seat.chessColorImg.PreserveAspect = true;
        seat.chessColorTxt = UIKit.Text(UIBuild.Stretch("Glyph", colour), null, 34, UIKit.Ink, bold: true);

        seat.displayNameTxt = UIKit.Label(node, "Name", null, TypeScale.Heading, UIKit.OnDark, 0, 1, 310, 60, left + 70, -20,
            TextAlign.MiddleLeft, bold: true);
        // SetEllipsized measures the name as one line against this box's width of 310, so wrapping
        // must stay off.
        seat.displayNameTxt.Wrap = false;

        var ready = UIKit.Place("Ready", node, 0, 1, 52, 52, left + 390, -24);
        UIBuild.Image(ready, UIKit.Jade, UIBuild.Picture("dot.png"), raycast: false);
        UIKit.Icon(ready, "Check", "check", 36, Color.White);
        // The controller switches this image's node, which takes the check mark with it.
        seat.isReadyImg = ready.GetBehaviour<Image>();
        ready.SetActive(false);

        var daily = UIKit.Place("DailyTop", node, 0, 1, 130, 52, left + 450, -24);
        UIBuild.Image(daily, UIKit.Gold.WithAlpha(0.25f), UIBuild.Picture("button.png", 20), raycast: false);
        // Medal and rank text share the badge's space; OnUpdateDailyTop shows one of them and
        // hides the other.
        var medal = UIBuild.Centred("Medal", daily, 48, 48);
        seat.dailyRankImg = UIBuild.Image(medal, Color.White, null, raycast: false);
        seat.dailyRankImg.PreserveAspect = true;
        seat.dailyRankTxt = UIKit.Text(UIBuild.Stretch("Rank", daily), null, TypeScale.Minimum, UIKit.Gold, bold: true);
        seat.dailyMMRTransf = daily;
        daily.SetActive(false);

        var coin = UIKit.Place("Coin", node, 0, 0, 220, 56, left, 26);
        UIBuild.Image(coin, Color.Black.WithAlpha(0.3f), UIBuild.Picture("button.png", 20), raycast: false);
        seat.coinTransf = UIKit.Icon(coin, "Icon", "coin", 40, UIKit.Gold, -80).Node;
        seat.coinTxt = UIKit.Text(UIKit.Inset("Amount", coin, 60, 0, 16, 0), null, TypeScale.Label, UIKit.OnDark, TextAlign.MiddleLeft, bold: true);

        if (showsFrameAndExp)
        {
            var level = UIKit.Place("Level", node, 0, 0, 300, 56, left + 240, 26);
            seat.levelSlider = UIKit.ProgressBar(UIKit.Place("Bar", level, 0, 0.5f, 300, 20), UIKit.Sky);
            seat.expTxt = UIKit.Text(UIKit.Band("Exp", level, -6, 30), null, TypeScale.Minimum, UIKit.OnDarkSoft, TextAlign.MiddleLeft);
            level.Find("Bar")!.AnchoredPosition = new Vector2(0, -14);
        }

        // the clock of this seat's side and its turn bar
        clock = UIKit.Label(node, "Clock", null, TypeScale.Display, UIKit.OnDark, 1, 0.5f, 250, 90, -28, 24, TextAlign.MiddleRight, bold: true);
        clock.Wrap = false;
        turnBar = UIKit.ProgressBar(UIKit.Place("TurnBar", node, 1, 0.5f, 250, 26, -28, -44), UIKit.Jade);

        // The pictures built with raycast off do not catch taps meant for the card, whose own
        // image is the button's target.
        var tap = node.AddBehaviour<Button>();
        tap.TargetGraphic = node.GetBehaviour<Image>();
        // OnChangeValue shows the card once a player is seated.
        node.SetActive(false);
        return seat;
    }
}
