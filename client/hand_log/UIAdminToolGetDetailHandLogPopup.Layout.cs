/*
 * Builds the replay viewer's node tree in code and hands its parts to the controllers that draw on
 * them. BuildTemplate makes the root, adds the viewer behaviour of the running edition and runs
 * the section builders, which place nodes, store them in the viewer's fields and hook the buttons
 * to its Press methods. The seats and the chat panel come from Build methods on their own
 * controllers. Changing texts start empty and are filled by OnPermittedShow, Rebuild and
 * DrawClocks, which check the fields for null, so a part missing here goes undrawn without an
 * error.
 */
using System.Numerics;
using Common;
using Platform;
using Tavrin.MiniUI;

public partial class UIAdminToolGetDetailHandLogPopup
{
    // Heights on the 1080 x 1920 canvas (y up from the centre): the bar, Black's seat, the board with its trays,
    // Red's seat, the timeline and the buttons.
    private const float TopBarHeight = 130;
    private const float BoardSpacing = 90;
    private const float TopSeatY = 725;
    /// <summary>
    /// The middle of the space between the seats: Black's seat ends at 725 - 95 = 630 and Red's
    /// begins at -568 + 95 = -473, so the centre is about 78. Moving a seat or changing its height
    /// means working this out again.
    /// </summary>
    private const float BoardY = 78;
    private const float BottomSeatY = -568;
    private const float TimelineY = -725;
    private const float ButtonsY = -862;

    /// <summary>The viewer of the running edition, as a list of its parts.</summary>
    public static Node BuildTemplate()
    {
        bool second = UIKit.Edition == ChineseChessSkinType.DIZuvo;
        var root = UIKit.Screen(UIPopupConstanceId.UIAdminToolGetDetailHandLogPopup);
        // Inactive while the parts are attached. OnCustomAwake hooks the slider only if
        // timerSlider is set by then, so the fields must be filled before it runs.
        root.SetActive(false);
        UIAdminToolGetDetailHandLogPopup viewer = second
            ? root.AddBehaviour<RQ_UIAdminToolGetDetailHandLogPopup>()
            : root.AddBehaviour<UIAdminToolGetDetailHandLogPopup>();
        viewer.adminToolCmd = AdminToolCmd.GetDetailHandLog;

        viewer.chineseChessRoomPopup = ChineseChessRoomPopup.Build(root, BoardSpacing, 0, BoardY);
        BuildTopBar(root, viewer);
        BuildSeats(root, viewer, second);
        BuildTimeline(root, viewer);
        BuildButtons(root, viewer);
        // Shares the board's centre; 1100 high, it reaches from 628 down to -472 and so just fits
        // between the two seats.
        viewer.uiAdminToolGetHandLogDetailChatController = UIAdminToolGetHandLogDetailChatController.Build(root, viewer, 980, 1100, 0, BoardY);
        return root;
    }

    private static void BuildTopBar(Node root, UIAdminToolGetDetailHandLogPopup viewer)
    {
        var bar = UIKit.Band("TopBar", root, 0, TopBarHeight);
        UIBuild.Image(bar, UIKit.Accent);
        var close = UIKit.IconButton(bar, "Close", "back", 100, Color.White.WithAlpha(0.16f), Color.White);
        Dock(close.Node, 0, 24);
        // The same handler the back key reaches through OnCustomForceClose, so both ways out hide
        // the viewer and show the lobby.
        close.OnClick += viewer.PressClose2;

        var info = UIKit.Place("Info", bar, 0, 0.5f, 460, 112, 150);
        UIKit.Label(info, "Title", HandLogTextKeys.replay_title, TypeScale.Heading, Color.White, 0, 1, 460, 60, 0, 0, TextAlign.MiddleLeft, bold: true);
        viewer.tsTxt = UIKit.Label(info, "Date", null, TypeScale.Small, Color.White.WithAlpha(0.8f), 0, 0, 460, 48, 0, 0, TextAlign.MiddleLeft);

        var stake = UIKit.Place("Stake", bar, 1, 0.5f, 230, 76, -24);
        UIBuild.Image(stake, Color.Black.WithAlpha(0.25f), UIBuild.Picture("button.png", 20), raycast: false);
        UIKit.Icon(stake, "Coin", "coin", 48, UIKit.Gold, -80);
        viewer.wagerTxt = UIKit.Text(UIKit.Inset("Amount", stake, 62, 0, 18, 0), null, TypeScale.Label, UIKit.Gold, TextAlign.MiddleRight, bold: true);

        // The stake plate takes 24 to 254 from the right edge, so 274 leaves a gap of 20 beside
        // it.
        var lookers = UIKit.Place("Lookers", bar, 1, 0.5f, 160, 76, -274);
        UIBuild.Image(lookers, Color.Black.WithAlpha(0.25f), UIBuild.Picture("button.png", 20), raycast: false);
        UIKit.Icon(lookers, "Eye", "eye", 46, Color.White, -44);
        viewer.lookerCountTxt = UIKit.Text(UIKit.Inset("Count", lookers, 76, 0, 16, 0), null, TypeScale.Label, Color.White, TextAlign.MiddleLeft, bold: true);
        // The field holds the whole plate, not just the eye, so switching it off hides the icon
        // and the count together. Rebuild shows it once a position has at least one spectator.
        viewer.lookerCountImg = lookers;
        lookers.SetActive(false);
    }

    private static void BuildSeats(Node root, UIAdminToolGetDetailHandLogPopup viewer, bool second)
    {
        var seats = UIBuild.Stretch("Seats", root);
        // Index 0 is the bottom seat and 1 the top. The viewer's arrays for panels, clocks, gains
        // and bubbles use the same order, as do the timeline's ClientAt and ResultOf, so swapping
        // entries here would show one player's data at the other's seat.
        float[] ys = [BottomSeatY, TopSeatY];
        string[] names = ["SeatBottom", "SeatTop"];
        for (int k = 0; k < 2; k++)
        {
            // the slot stays when a log names no player for the seat; the clock is the slot's
            var slot = UIBuild.Centred(names[k] + "Slot", seats, UIAdminToolGetDetailHandLogPlayerItemController.Width,
                UIAdminToolGetDetailHandLogPlayerItemController.Height, 0, ys[k]);
            // The card is only a background; presses belong to the player panel, which carries the
            // button.
            UIKit.Card(slot, UIKit.NightSoft).RaycastTarget = false;
            var clock = UIKit.Label(slot, "Clock", null, TypeScale.Display, UIKit.OnDark, 1, 0.5f, 250, 90, -28, 24, TextAlign.MiddleRight, bold: true);
            clock.Wrap = false;
            viewer.remainTimerTxts[k] = clock;
            viewer.remainTimerImgs[k] = UIKit.ProgressBar(UIKit.Place("TurnBar", slot, 1, 0.5f, 250, 26, -28, -44), UIKit.Jade);

            // The panel is a child of the seats layer, not of the slot, for two reasons: it can
            // hide without taking the clock along, and ShowEnd copies its LocalPosition to a
            // badge, which is only right while both have the same parent.
            var panel = UIAdminToolGetDetailHandLogPlayerItemController.Build(seats, names[k], ys[k], second);
            // The handler captures the panel, a fresh variable in each pass. Capturing k instead
            // would give both handlers the value 2 after the loop.
            panel.Node.GetBehaviour<Button>()!.OnClick += () => viewer.PressShowInfo(panel);
            viewer.uiInroomPlayerItemControllers[k] = panel;
        }

        // the gains rise toward the board from each seat's edge
        var bottomRows = UIBuild.Centred("ResultsBottom", seats, 1, 1, 150, BottomSeatY + 183);
        var topRows = UIBuild.Centred("ResultsTop", seats, 1, 1, 150, TopSeatY - 65);
        // These rows are also where the currency flights of ShowEnd start, so the points at y -385
        // and 660 set both the gains' place and the origin of the flights.
        viewer.uiEndGameDataControllers[0] = UIEndGameDataController.Build(bottomRows, "ResultBottom");
        viewer.uiEndGameDataControllers[1] = UIEndGameDataController.Build(topRows, "ResultTop");

        viewer.uiWinTransfController = UIWinTransfController.Build(seats);
        viewer.uiLoseTransfController = UILoseTransfController.Build(seats, "UILoseTransfController");
        // One node cannot stand at two seats at once, so a second losing badge lets both seats
        // carry one. ShowEnd also marks these two badges when the game was a draw.
        viewer.uiLoseTransfController2 = UILoseTransfController.Build(seats, "UILoseTransfController2");

        viewer.uiInroomMessagePuppleControllers[0] = UIInroomMessagePuppleController.Build(seats, "BubbleBottom", -150, BottomSeatY + 170, tailUp: false);
        viewer.uiInroomMessagePuppleControllers[1] = UIInroomMessagePuppleController.Build(seats, "BubbleTop", -150, TopSeatY - 160, tailUp: true);
        // BubbleOf falls back to this bubble for a sender who holds neither seat. It stands at y
        // 425, 140 below the top seat's bubble.
        viewer.guestUIInroomMessagePuppleController = UIInroomMessagePuppleController.Build(seats, "BubbleGuest", 200, TopSeatY - 300, tailUp: true);
    }

    private static void BuildTimeline(Node root, UIAdminToolGetDetailHandLogPopup viewer)
    {
        var row = UIBuild.Centred("Timeline", root, 1032, 90, 0, TimelineY);
        viewer.timerTxt = UIKit.Label(row, "Timer", null, TypeScale.Label, UIKit.OnDark, 0, 0.5f, 300, 80, 0, 0, TextAlign.MiddleLeft, bold: true);
        viewer.timerTxt.Wrap = false;
        // 700 wide and 10 in from the right of a 1032 row, the slider begins at 322, which leaves
        // 22 after the 300 wide timer text.
        viewer.timerSlider = TimeSlider(UIKit.Place("TimerSlider", row, 1, 0.5f, 700, 80, -10));
    }

    /// <summary>A slider over seconds: a rounded track, the played part in jade, and a round handle to drag.</summary>
    private static Slider TimeSlider(Node node)
    {
        // the whole height takes the press, so a finger need not hit the thin track
        UIBuild.Image(node, Color.White.WithAlpha(0.001f));
        var track = UIKit.Place("Track", node, 0.5f, 0.5f, 0, 20);
        track.AnchorMin = new Vector2(0, 0.5f);
        track.AnchorMax = new Vector2(1, 0.5f);
        // With the anchors spread from 0 to 1 across, the X here is added to the parent's width,
        // so 0 means the full width; the height stays a fixed 20.
        track.SizeDelta = new Vector2(0, 20);
        UIBuild.Image(track, Color.Black.WithAlpha(0.35f), UIBuild.Picture("button.png", 20), raycast: false);
        var fill = UIBuild.Node("Fill", track);
        fill.OffsetMin = fill.OffsetMax = Vector2.Zero;
        UIBuild.Image(fill, UIKit.Jade, UIBuild.Picture("button.png", 20), raycast: false);
        var handleArea = UIBuild.Stretch("HandleArea", node);
        var handle = UIBuild.Node("Handle", handleArea);
        handle.Pivot = new Vector2(0.5f, 0.5f);
        // The height is relative to the handle area: 80 - 24 = 56, equal to the width, which keeps
        // the dot round. A new slider height needs a new value here.
        handle.SizeDelta = new Vector2(56, -24);
        UIBuild.Image(handle, Color.White, UIBuild.Picture("dot.png"), raycast: false);
        var slider = node.AddBehaviour<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.Min = 0;
        // Holds only until a replay opens: OnPermittedShow then sets the maximum to the replay's
        // length in seconds.
        slider.Max = 1;
        return slider;
    }

    private static void BuildButtons(Node root, UIAdminToolGetDetailHandLogPopup viewer)
    {
        var bar = UIBuild.Centred("Buttons", root, 1032, 130, 0, ButtonsY);

        var play = UIKit.IconButton(bar, "Play", "pause", 124, UIKit.Jade, Color.White);
        Dock(play.Node, 0, 0);
        play.OnClick += viewer.PressPlay;
        // PressPlay swaps only this inner picture and leaves the button's round background alone.
        // The lookup depends on the child being named "Icon".
        viewer.playImg = play.Node.Find("Icon")!.GetBehaviour<Image>();
        viewer.playSprs = [UIKit.IconSprite("pause"), UIKit.IconSprite("play")];

        var speed = UIKit.Button(bar, "Speed", null, ButtonStyle.Secondary, 170, 112, 0, 0, TypeScale.Heading);
        // The left group keeps gaps of 26: play ends at 124, speed runs from 150 to 320, chat
        // starts at 346. The right group mirrors this with next at 0 and previous at -150.
        Dock(speed.Node, 0, 150);
        speed.OnClick += viewer.PressSpeed;
        viewer.speedTxt = UIKit.LabelOf(speed);
        // OnPermittedShow overwrites this with the current speed, which carries over from one
        // replay to the next.
        viewer.speedTxt.Content = "X1";

        var chat = UIKit.IconButton(bar, "Chat", "chat", 124, UIKit.Accent, Color.White);
        Dock(chat.Node, 0, 346);
        chat.OnClick += viewer.PressInroomChat;

        var next = UIKit.IconButton(bar, "NextHand", "next", 124, UIKit.Accent, Color.White);
        Dock(next.Node, 1, 0);
        next.OnClick += viewer.PressNextHandLog;
        viewer.nextHandBtn = next.Node;
        var previous = UIKit.IconButton(bar, "PreviousHand", "back", 124, UIKit.Accent, Color.White);
        Dock(previous.Node, 1, -150);
        previous.OnClick += viewer.PressPreviousHandLog;
        viewer.previousHandBtn = previous.Node;
        // Both step buttons stay hidden until OnPermittedShow finds that the user is staff.
        next.Node.SetActive(false);
        previous.Node.SetActive(false);
    }

    /// <summary>Puts a node at the left (0) or right (1) edge of its parent, vertically centred.</summary>
    private static void Dock(Node node, float side, float x)
    {
        // Anchor and pivot share the same edge, so x is the distance between the parent's edge and
        // the node's own: positive goes inward on the left, negative inward on the right.
        node.AnchorMin = node.AnchorMax = node.Pivot = new Vector2(side, 0.5f);
        node.AnchoredPosition = new Vector2(x, 0);
    }
}

public partial class UIAdminToolGetDetailHandLogPlayerItemController
{
    /// <summary>
    /// Leaves a margin of 24 on each side of the 1080 canvas.
    /// </summary>
    public const float Width = 1032;
    public const float Height = 190;
    public const float AvatarSize = 150;
    /// <summary>
    /// 24 + 75 = 99. The 24 repeats the inset at which Build places the avatar, so the two must
    /// change together.
    /// </summary>
    public const float AvatarCentreX = 24 + AvatarSize / 2;

    /// <summary>
    /// A seat's player: avatar with its level, the colour's king, name and coins, and in the first edition the
    /// level bar with the experience. Its pivot is its avatar's centre, so the badges stand by the avatar.
    /// </summary>
    public static UIAdminToolGetDetailHandLogPlayerItemController Build(Node parent, string name, float centreY, bool second)
    {
        var node = UIBuild.Node(name, parent);
        node.AnchorMin = node.AnchorMax = new Vector2(0.5f, 0.5f);
        node.Pivot = new Vector2(AvatarCentreX / Width, 0.5f);
        node.SizeDelta = new Vector2(Width - 300, Height);
        node.AnchoredPosition = new Vector2(-Width / 2 + AvatarCentreX, centreY);
        var tap = UIBuild.Image(node, Color.White.WithAlpha(0.001f));
        // The nearly transparent image gives the button a surface to press over the whole panel.
        node.AddBehaviour<Button>().TargetGraphic = tap;
        UIAdminToolGetDetailHandLogPlayerItemController panel = second
            ? node.AddBehaviour<RQ_UIAdminToolGetDetailHandLogPlayerItemController>()
            : node.AddBehaviour<UIAdminToolGetDetailHandLogPlayerItemController>();

        var avatarNode = UIKit.Place("Avatar", node, 0, 0.5f, AvatarSize, AvatarSize, 24);
        panel.avatarView = UIKit.Avatar(avatarNode, withLevel: true);
        panel.levelTxt = panel.avatarView.levelTxt;
        // Searched under the avatar, because the first edition adds another node named "Level"
        // directly to the panel. Experience flies to this badge, and MMR to the avatar itself.
        panel.expTransf = avatarNode.Find("Level");
        panel.mmrTransf = avatarNode;

        // Everything right of the avatar starts from this edge, 198. The name follows the 56 wide
        // colour sign after 14 more, and the level bar follows the 220 wide coin plate after 20.
        const float left = 24 + AvatarSize + 24;
        var colour = UIKit.Place("Colour", node, 0, 1, 56, 56, left, -22);
        panel.chessColorImg = UIBuild.Image(colour, Color.White, null, raycast: false);
        panel.chessColorImg.PreserveAspect = true;
        panel.chessColorTxt = UIKit.Text(UIBuild.Stretch("Glyph", colour), null, 34, UIKit.Ink, bold: true);

        panel.displayNameTxt = UIKit.Label(node, "Name", null, TypeScale.Heading, UIKit.OnDark, 0, 1, 460, 60, left + 70, -20,
            TextAlign.MiddleLeft, bold: true);
        panel.displayNameTxt.Wrap = false;

        var coin = UIKit.Place("Coin", node, 0, 0, 220, 56, left, 26);
        UIBuild.Image(coin, Color.Black.WithAlpha(0.3f), UIBuild.Picture("button.png", 20), raycast: false);
        panel.coinTransf = UIKit.Icon(coin, "Icon", "coin", 40, UIKit.Gold, -80).Node;
        panel.coinTxt = UIKit.Text(UIKit.Inset("Amount", coin, 60, 0, 16, 0), null, TypeScale.Label, UIKit.OnDark, TextAlign.MiddleLeft, bold: true);

        // In the second edition levelSlider and expTxt stay null, and OnUpdateLevel checks each
        // before writing. The level number is in the avatar view and shows in both.
        if (!second)
        {
            var level = UIKit.Place("Level", node, 0, 0, 280, 56, left + 240, 26);
            panel.levelSlider = UIKit.ProgressBar(UIKit.Place("Bar", level, 0, 0.5f, 280, 20), UIKit.Sky);
            panel.expTxt = UIKit.Text(UIKit.Band("Exp", level, -6, 30), null, TypeScale.Minimum, UIKit.OnDarkSoft, TextAlign.MiddleLeft);
            // Lowers the 20 high bar to between 4 and 24 below the middle, making room for the
            // experience text above it.
            level.Find("Bar")!.AnchoredPosition = new Vector2(0, -14);
        }
        // Stays hidden until SetPanel gives it a client; OnChangeValue hides it again when the
        // item is null.
        node.SetActive(false);
        return panel;
    }
}

public partial class UIAdminToolGetHandLogDetailChatController
{
    /// <summary>A card over the board: a title band with its close button, and the replayed chat list.</summary>
    public static UIAdminToolGetHandLogDetailChatController Build(Node parent, UIAdminToolGetDetailHandLogPopup viewer, float width, float height,
        float x, float y)
    {
        var node = UIBuild.Centred("ChatPanel", parent, width, height, x, y);
        UIKit.Card(node, UIKit.Paper);
        var header = UIKit.Band("Header", node, 0, 120);
        UIBuild.Image(header, UIKit.Accent, UIBuild.Picture("panel.png", 24), raycast: false);
        UIKit.Text(UIKit.Inset("Title", header, 130, 0, 130, 0), HandLogTextKeys.replay_chat_title, TypeScale.Title, Color.White, bold: true);
        var close = UIKit.CloseButton(header, 90);
        // A margin of 15 centres the 90 high button in the 120 high header.
        close.Node.AnchoredPosition = new Vector2(-15, -15);
        // The top inset of 140 clears the 120 high header by 20.
        var list = UIKit.List(UIKit.Inset("List", node, 24, 140, 24, 24), HandLogTextKeys.replay_no_chat_title, spacing: 8);
        // The callback sets the viewer and the list while the behaviour is being added. The row
        // template follows later, because its press handler needs the finished chat controller.
        var chat = node.AddBehaviour<UIAdminToolGetHandLogDetailChatController>(c =>
        {
            c.viewer = viewer;
            c.listView = list.List;
            c.emptyTransf = list.Empty.Node;
        });
        // the room's chat row, answering to this panel instead of the room's
        var row = UIInroomChatItemController.Build(list.Scroll.Content!, null!);
        row.Node.GetBehaviour<Button>()!.OnClick += () => chat.PressUIInroomChatItemController(row);
        chat.cellItem = row;
        row.Node.SetActive(false);
        close.OnClick += chat.Hide;
        // PressInroomChat opens the panel only while it is inactive, so it has to start that way.
        node.SetActive(false);
        return chat;
    }
}
