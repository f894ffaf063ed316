/*
 * Builds the node tree of the staff popup for a single player: a card with picture, name, online
 * mark, last seen, id and join button, and below it a scrolling grid of entries made from
 * StaffMenus.Player. BuildTemplate stores the parts the popup fills later in its fields and wires
 * the close and join buttons to its methods.
 */
using System.Numerics;
using Common;
using Platform;
using Tavrin.MiniUI;

public partial class UIAdminToolUserPopup
{
    public static Node BuildTemplate()
    {
        var parts = StaffLayout.Popup(UIPopupConstanceId.UIAdminToolUserPopup, footerHeight: 0);
        var popup = parts.Root.AddBehaviour<UIAdminToolUserPopup>();
        popup.baseEffect = parts.Effect;
        popup.adminToolCmd = AdminToolCmd.GetGamePlayerStats;
        parts.Close!.OnClick += popup.PressClose;
        parts.Title.Content = "Player";

        // the player: picture with level, name, online mark, last seen, id and room
        var head = UIKit.Band("PlayerCard", parts.Body, 0, 330);
        UIKit.Card(head, Color.White);
        var avatar = UIKit.Place("Avatar", head, 0, 1, 190, 190, 30, -30);
        popup.avatarImg = UIKit.Avatar(avatar, withLevel: true);
        popup.levelTxt = popup.avatarImg.levelTxt;
        // The picture spans 30 to 220 across, so a mark from 190 to 230 overlaps its top right
        // corner and still ends before the texts at 250.
        var online = UIKit.Place("Online", head, 0, 1, 40, 40, 190, -30);
        UIBuild.Image(online, UIKit.Jade, UIBuild.Picture("dot.png"), raycast: false);
        popup.isOnlineImg = online;
        // the texts start right of the picture and end at the card's edge; long ids shrink to fit
        popup.displayNameTxt = UIKit.Label(head, "DisplayName", null, TypeScale.Heading, UIKit.Ink, 0, 1, 640, 64, 250, -30, TextAlign.MiddleLeft, bold: true);
        popup.displayNameTxt.Wrap = false;
        popup.tsLastSeenTxt = UIKit.Label(head, "LastSeen", null, TypeScale.Label, UIKit.InkSoft, 0, 1, 640, 50, 250, -98, TextAlign.MiddleLeft);
        popup.tsLastSeenTxt.Wrap = false;
        popup.userIdTxt = UIKit.Label(head, "UserId", null, TypeScale.Small, UIKit.InkSoft, 0, 1, 640, 50, 250, -150, TextAlign.MiddleLeft);
        popup.userIdTxt.Wrap = false;
        popup.joinRoomBtn = StaffLayout.Button(head, "JoinRoomButton", "", ButtonStyle.Primary, 640, 96, 0, 0, TypeScale.Label);
        var join = popup.joinRoomBtn.Node;
        // Re-anchored to the card's bottom left, so the offset of 26 counts up from the bottom
        // edge. In the 330 high card the 96 high button then covers 208 to 304 from the top, just
        // below the id line, which ends at 200.
        join.AnchorMin = join.AnchorMax = join.Pivot = new Vector2(0, 0);
        join.AnchoredPosition = new Vector2(240, 26);
        popup.joinRoomTxt = UIKit.LabelOf(popup.joinRoomBtn);
        // The button carries its own command, separate from the popup's GetGamePlayerStats, since
        // an account can be granted one without the other.
        join.AddBehaviour<UIAdminToolComponentController>().adminToolCmd = AdminToolCmd.GetCCU;
        popup.joinRoomBtn.OnClick += popup.PressJoinRoom;

        var area = UIKit.Inset("EntryArea", parts.Body, 0, 350, 0, 0);
        var (scroll, _) = StaffMenuLayout.Grid(area, popup, StaffMenus.Player);
        popup.scrollRect = scroll;
        popup.uiLoadingController = StaffLayout.Loading(parts.Card);
        return parts.Root;
    }
}
