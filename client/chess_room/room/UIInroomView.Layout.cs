/*
 * Builds the room screen's node tree in code and hands its parts to the view's fields, so the rest
 * of the class can show, hide and fill them. BuildTemplate creates the screen and its
 * UIInroomView, stores the edition profile, then runs one Build method per area; each wires button
 * clicks to the view's Press methods. Nodes that depend on the room's state start hidden and are
 * switched on later by the view's refresh methods. ShowTurn and ShowModeCaptions run during play
 * rather than at build time and rewrite captions from the view's current state.
 */
using System.Numerics;
using Networking;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniUI;

public partial class UIInroomView
{
    /// <summary>
    /// These four are filled while the template is built and are only null-checked afterwards. A
    /// caption is changed by giving its component another Key, not by writing text.
    /// </summary>
    public LocalizationComponent? modeLabel;
    public LocalizationComponent? speedLabel;
    public Node? turnTransf;
    public LocalizationComponent? turnLabel;

    // Heights on the 1080 x 1920 canvas, from the top: the bar, the opponent's seat, the board with its trays,
    // the local player's seat, the action bar.
    private const float TopBarHeight = 120;
    private const float BoardSpacing = 100;
    /// <summary>
    /// Seat and board heights are offsets from the canvas centre, upward positive: 960 is half of
    /// 1920, so a point 225 from the top becomes 735. In the same way the board lies at 26 and the
    /// bottom seat at -683.
    /// </summary>
    private const float TopSeatY = 960 - 225;
    private const float BoardY = 960 - 934;
    private const float BottomSeatY = 960 - 1643;
    /// <summary>
    /// Unlike the three values above, this is measured from the top edge, as UIKit.Band takes it.
    /// </summary>
    private const float ActionBarTop = 1756;

    /// <summary>The room screen, as a list of its parts; the edition's profile picks what the second edition leaves out.</summary>
    public static Node BuildTemplate()
    {
        var profile = RoomEditionProfile.Current;
        var screen = UIKit.Screen(UIViewConstanceId.UIInroomView);
        var view = screen.AddBehaviour<UIInroomView>();
        // Must come before the Build calls: BuildTopBar, BuildSeats and BuildOptions read
        // view.profile, and would otherwise lay out the field's default, RoomEditionProfile.First.
        view.profile = profile;

        view.chineseChessRoomPopup = ChineseChessRoomPopup.Build(screen, BoardSpacing, 0, BoardY);
        BuildTopBar(screen, view);
        BuildSeats(screen, view);
        BuildEndOfGame(screen, view);
        BuildActionBar(screen, view);
        view.uiWantDrawController = UIWantDrawController.Build(screen);
        BuildOptions(screen, view);
        if (profile.HasStaffPanel) BuildStaffPanel(screen, view);
        return screen;
    }

    private static void BuildTopBar(Node screen, UIInroomView view)
    {
        var bar = UIKit.Band("TopBar", screen, 0, TopBarHeight);
        UIBuild.Image(bar, UIKit.NightSoft);
        var leave = UIKit.IconButton(bar, "Leave", "back", 96, Color.White.WithAlpha(0.14f), Color.White);
        Dock(leave.Node, 0, 24);
        leave.OnClick += view.PressClose;

        var info = UIKit.Place("Info", bar, 0, 0.5f, 400, 104, 140);
        var mode = UIKit.Label(info, "Mode", LocalizationConstanceId.mode_classic_title, TypeScale.Label, UIKit.OnDark, 0, 1, 400, 50, 0, 0,
            TextAlign.MiddleLeft, bold: true);
        // The key given above is only a start value; ShowModeCaptions replaces it on each show of
        // the room.
        view.modeLabel = mode.Node.GetBehaviour<LocalizationComponent>();
        var speed = UIKit.Place("Speed", info, 0, 0, 130, 46, 0, 2);
        UIBuild.Image(speed, UIKit.Sky.WithAlpha(0.35f), UIBuild.Picture("button.png", 20), raycast: false);
        view.speedLabel = UIKit.Text(UIKit.Inset("Label", speed, 10, 0, 10, 2), LocalizationConstanceId.speed_slow_title, TypeScale.Minimum,
            UIKit.OnDark, bold: true).Node.GetBehaviour<LocalizationComponent>();
        var stake = UIKit.Place("Stake", info, 0, 0, 260, 50, 146, 0);
        UIKit.Icon(stake, "Coin", "coin", 40, UIKit.Gold, -108);
        // No localization key, because OnCustomPropertiesChange writes the stake here as a
        // formatted number.
        view.wagerTxt = UIKit.Text(UIKit.Inset("Amount", stake, 50, 0, 0, 0), null, TypeScale.Label, UIKit.Gold, TextAlign.MiddleLeft, bold: true);

        var settings = UIKit.IconButton(bar, "Settings", "gear", 96, Color.White.WithAlpha(0.14f), Color.White);
        Dock(settings.Node, 1, -24);
        settings.OnClick += view.PressSetting;

        var ping = UIKit.Label(bar, "Ping", null, TypeScale.Small, UIKit.Jade, 1, 0.5f, 130, 60, -136, 0, TextAlign.MiddleRight, bold: true);
        view.pingTxt = ping;

        var lookers = UIKit.Place("Lookers", bar, 1, 0.5f, 150, 72, -290);
        var chip = UIBuild.Image(lookers, Color.Black.WithAlpha(0.3f), UIBuild.Picture("button.png", 20));
        lookers.AddBehaviour<Button>(b => b.TargetGraphic = chip).OnClick += view.PressLooker;
        UIKit.Icon(lookers, "Eye", "eye", 44, UIKit.OnDark, -40);
        view.lookerCountTxt = UIKit.Text(UIKit.Inset("Count", lookers, 70, 0, 14, 0), null, TypeScale.Label, UIKit.OnDark, TextAlign.MiddleLeft, bold: true);
        view.lookerCountImg = lookers;
        // Stays hidden until OnLookerChange finds at least one spectator.
        lookers.SetActive(false);

        // Without a staff panel adminToolBtn stays null, so code that touches it has to allow for
        // that.
        if (view.profile.HasStaffPanel)
        {
            var staff = UIKit.IconButton(bar, "Staff", "lock", 84, UIKit.Cinnabar, Color.White);
            Dock(staff.Node, 1, -460);
            staff.OnClick += view.PressAdminTool;
            view.adminToolBtn = staff.Node;
            // OnChangeAdminPermission shows the button once the user holds the permission.
            staff.Node.SetActive(false);
        }
    }

    /// <summary>Puts a node at the left (0) or right (1) edge of its parent, vertically centred.</summary>
    private static void Dock(Node node, float side, float x)
    {
        // Anchor and pivot share one point, so x is the gap between the parent's edge and the
        // node's own edge. At the left a positive x moves inward (24 for the leave button), at the
        // right a negative one does (-24 for settings).
        node.AnchorMin = node.AnchorMax = node.Pivot = new Vector2(side, 0.5f);
        node.AnchoredPosition = new Vector2(x, 0);
    }

    private static void BuildSeats(Node screen, UIInroomView view)
    {
        var seats = UIBuild.Stretch("Seats", screen);
        // Index 0 is the bottom seat and 1 the top. The same index links a seat with its invite
        // button, clock, result row and chat bubble, so the order must match in all these arrays.
        float[] ys = [BottomSeatY, TopSeatY];
        string[] names = ["SeatBottom", "SeatTop"];
        for (int i = 0; i < 2; i++)
        {
            // The invite button has the size and height of the seat built below it, as the two
            // stand in for each other: OnPlayerChange shows the button when the seat has no
            // player.
            var invite = UIKit.Button(seats, "Invite" + (i == 0 ? "Bottom" : "Top"), LocalizationConstanceId.invite_player_popup_title,
                ButtonStyle.Quiet, UIInroomPlayerItemController.Width, UIInroomPlayerItemController.Height, 0, ys[i], TypeScale.Heading);
            invite.Node.GetBehaviour<Image>()!.Color = Color.White.WithAlpha(0.12f);
            UIKit.LabelOf(invite).Color = UIKit.OnDarkSoft;
            UIKit.Icon(invite.Node, "Icon", "plus", 64, UIKit.OnDarkSoft, -300);
            invite.OnClick += view.PressInvite;
            view.inviteFriendBtns[i] = invite.Node;

            var seat = UIInroomPlayerItemController.Build(seats, names[i], ys[i], view.profile.SeatShowsFrameAndExp, out var bar, out var clock);
            // The lambda captures seat, which is declared inside the loop, so each button opens
            // its own player. Capturing i instead would give both handlers the value 2 after the
            // loop.
            seat.Node.GetBehaviour<Button>()!.OnClick += () => view.PressUIInroomPlayerItemController(seat);
            view.uiInroomPlayerItemControllers[i] = seat;
            view.remainTimerImgs[i] = bar;
            view.remainTimerTxts[i] = clock;
        }

        view.leaderClientImg = UIKit.Icon(seats, "Crown", "crown", 64, UIKit.Gold).Node;
        // OnLeaderClientChange moves the crown to the leader's seat before it shows it.
        view.leaderClientImg.SetActive(false);

        // the gains rise toward the board from each seat's edge and rest on the tray, clear of the seat's name
        var bottomRows = UIBuild.Centred("ResultsBottom", seats, 1, 1, 150, BottomSeatY + 225);
        // With the seat heights filled in, the bottom rows sit at -683 + 225 = -458 and the top
        // rows at 735 - 65 = 670.
        var topRows = UIBuild.Centred("ResultsTop", seats, 1, 1, 150, TopSeatY - 65);
        view.uiEndGameDataControllers[0] = UIEndGameDataController.Build(bottomRows, "ResultBottom");
        view.uiEndGameDataControllers[1] = UIEndGameDataController.Build(topRows, "ResultTop");

        view.uiWinTransfController = UIWinTransfController.Build(seats);
        view.uiLoseTransfController = UILoseTransfController.Build(seats, "UILoseTransfController");
        view.uiLoseTransfController2 = UILoseTransfController.Build(seats, "UILoseTransfController2");

        // Each bubble lies on the board side of its seat with the tail toward the player: at -513
        // above the bottom seat, at 575 below the top one. The guest bubble, at 435, serves
        // senders who hold neither seat; see OnSendRPC.
        view.uiInroomMessagePuppleControllers[0] = UIInroomMessagePuppleController.Build(seats, "BubbleBottom", -150, BottomSeatY + 170, tailUp: false);
        view.uiInroomMessagePuppleControllers[1] = UIInroomMessagePuppleController.Build(seats, "BubbleTop", -150, TopSeatY - 160, tailUp: true);
        view.guestUIInroomMessagePuppleController = UIInroomMessagePuppleController.Build(seats, "BubbleGuest", 200, TopSeatY - 300, tailUp: true);
    }

    private static void BuildEndOfGame(Node screen, UIInroomView view)
    {
        // The ribbon is centred on the board. Both OnCustomShow and OnStartGameChange hide it, so
        // a result shown in it lasts only until the next of these runs.
        var ribbon = UIBuild.Centred("EndGame", screen, 760, 170, 0, BoardY);
        UIBuild.Image(ribbon, UIKit.Accent.WithAlpha(0.94f), UIBuild.Picture("button.png", 20), raycast: false);
        view.endGameTxt = UIKit.Text(UIKit.Inset("Result", ribbon, 30, 10, 30, 14), LocalizationConstanceId.good_match_btn, TypeScale.Display,
            Color.White, bold: true);
        view.endGameTransf = ribbon;
        ribbon.SetActive(false);
    }

    private static void BuildActionBar(Node screen, UIInroomView view)
    {
        // Starting at 1756 with a height of 140, the bar ends at 1896, which leaves 24 units below
        // it on the 1920 canvas.
        var bar = UIKit.Band("ActionBar", screen, ActionBarTop, 140, 24);

        var option = UIKit.IconButton(bar, "Option", "list", 124, UIKit.Accent, Color.White);
        Dock(option.Node, 0, 0);
        option.OnClick += view.PressOption;

        var social = UIKit.IconButton(bar, "Social", "chat", 124, UIKit.Accent, Color.White);
        Dock(social.Node, 0, 150);
        social.OnClick += view.PressSocial;
        view.socialUINotificationController = UIKit.Badge(social.Node);

        // Ready, cancel, join and the turn caption share this width and the same right edge, so
        // they lie on top of each other. In a room, OnStartGameChange leaves at most one of them
        // visible; a new occupant of this slot has to be switched there too.
        const float mainWidth = 700;
        var ready = UIKit.Button(bar, "Ready", LocalizationConstanceId.ready_title, ButtonStyle.Primary, mainWidth, 124);
        Dock(ready.Node, 1, 0);
        ready.OnClick += view.PressReady;
        var countdown = UIKit.Label(ready.Node, "Countdown", null, TypeScale.Label, Color.White.WithAlpha(0.85f), 1, 0.5f, 110, 80, -24, 0,
            TextAlign.MiddleRight, bold: true);
        // The controller needs the view and the countdown label, and the label exists only as a
        // local here, so both are handed over while the behaviour is added.
        ready.Node.AddBehaviour<UIReadyButtonController>(c =>
        {
            c.uiInroomView = view;
            c.remainTimer = countdown;
        });
        view.readyBtn = ready.Node;

        var unready = UIKit.Button(bar, "UnReady", LocalizationConstanceId.cancel_btn, ButtonStyle.Secondary, mainWidth, 124);
        Dock(unready.Node, 1, 0);
        // Cancel goes to the same handler as Ready, so PressReady has to serve both directions.
        unready.OnClick += view.PressReady;
        view.unReadyBtn = unready.Node;

        var join = UIKit.Button(bar, "Join", LocalizationConstanceId.looker_join_player_btn, ButtonStyle.Primary, mainWidth, 124);
        Dock(join.Node, 1, 0);
        join.OnClick += view.PressJoinRoom;
        view.joinRoomBtn = join.Node;

        // while a game runs the main slot says whose turn it is
        var turn = UIKit.Place("Turn", bar, 1, 0.5f, mainWidth, 124);
        UIBuild.Image(turn, Color.Black.WithAlpha(0.3f), UIBuild.Picture("button.png", 20), raycast: false);
        view.turnLabel = UIKit.Text(UIKit.Inset("Label", turn, 20, 6, 20, 10), LocalizationConstanceId.your_turn_title, TypeScale.Heading,
            UIKit.OnDark, bold: true).Node.GetBehaviour<LocalizationComponent>();
        view.turnTransf = turn;

        // The whole slot starts empty; which node appears is decided when the room is shown.
        ready.Node.SetActive(false);
        unready.Node.SetActive(false);
        join.Node.SetActive(false);
        turn.SetActive(false);
    }

    private static void BuildOptions(Node screen, UIInroomView view)
    {
        bool toggles = view.profile.HasSoundToggles;
        // The row count must equal the number of Row calls below: two for resign and draw, plus
        // two when the edition has sound toggles.
        view.uiInroomOptionController = UIInroomOptionController.Build(screen, toggles ? 4 : 2, out var rows);
        // Icon and caption are kept in the view so that ColourActions can tint them as a game
        // starts and ends.
        UIInroomOptionController.Row(rows, "WantLost", "flag", LocalizationConstanceId.want_lost_btn, out view.wantLostImg, out view.wantLostTxt)
            .OnClick += view.PressWantLost;
        UIInroomOptionController.Row(rows, "WantDraw", "draw", LocalizationConstanceId.want_draw_btn, out view.wantDrawImg, out view.wantDrawTxt)
            .OnClick += view.PressWantDraw;
        // Without toggles soundImgs and musicImgs keep their two null slots, which ShowToggle
        // skips.
        if (!toggles) return;
        var sound = UIInroomOptionController.Row(rows, "Sound", "sound", LocalizationConstanceId.sound_title, out var soundOn, out _);
        sound.OnClick += view.PressSound;
        // Off icon first, on icon second, as ShowToggle expects. The off icon is built in the on
        // icon's parent so that both occupy the same box.
        view.soundImgs = [OffIcon(soundOn.Node.Parent!, "sound"), soundOn.Node];
        var music = UIInroomOptionController.Row(rows, "Music", "music", LocalizationConstanceId.music_title, out var musicOn, out _);
        music.OnClick += view.PressMusic;
        view.musicImgs = [OffIcon(musicOn.Node.Parent!, "music"), musicOn.Node];
    }

    /// <summary>The switched-off look of a toggle's icon: the icon greyed with a red cross over it.</summary>
    private static Node OffIcon(Node box, string icon)
    {
        var off = UIBuild.Stretch("Off", box);
        UIKit.Icon(off, "Icon", icon, 60, UIKit.Disabled);
        UIKit.Icon(off, "Cross", "close", 40, UIKit.Cinnabar, 26, -26);
        // Hidden until ShowToggle applies the stored level.
        off.SetActive(false);
        return off;
    }

    private static void BuildStaffPanel(Node screen, UIInroomView view)
    {
        // The vertical offset is -130: the top bar's 120 plus a gap of 10, so the panel opens just
        // under the bar.
        var panel = UIKit.Place("StaffPanel", screen, 1, 1, 520, 290, -400, -TopBarHeight - 10);
        UIKit.Card(panel, UIKit.Paper);
        var destroy = UIKit.Button(panel, "DestroyRoom", null, ButtonStyle.Danger, 460, 110, 0, 64, TypeScale.Label);
        // The button is built without a localization key, and its caption is set as plain text.
        UIKit.LabelOf(destroy).Content = "DestroyRoom";
        destroy.OnClick += view.PressDestroyRoom;
        var hot = UIKit.Button(panel, "SetRoomHot", null, ButtonStyle.Gold, 460, 110, 0, -64, TypeScale.Label);
        UIKit.LabelOf(hot).Content = "SetRoomHot";
        hot.OnClick += view.PressSetRoomHot;
        view.adminTransf = panel;
        // PressAdminTool toggles the panel, and choosing a command closes it again.
        panel.SetActive(false);
    }

    /// <summary>Whose turn it is, for a seated player while a game runs.</summary>
    private void ShowTurn()
    {
        if (turnTransf == null) return;
        var local = NetworkingAPI.LocalPlayer;
        // Each condition rules out a case: no joined room, a game not running (a missing room
        // counts as that), a spectator, and a player without seat 0 or 1.
        bool show = NetworkingAPI.InRoom && NetworkingAPI.Room?.IsStartGame == true && !NetworkingAPI.IsLooker && local is { PlayerId: 0 or 1 };
        turnTransf.SetActive(show);
        // When show is true the pattern above has matched, so local cannot be null here. The
        // caption compares the player's number with currentTeam: player 1 reads "your turn" only
        // while currentTeam is 1. It is not refreshed by itself, so a change of currentTeam needs
        // another call.
        if (show && turnLabel != null)
            turnLabel.Key = local!.PlayerId == currentTeam ? LocalizationConstanceId.your_turn_title : LocalizationConstanceId.no_turn_title;
    }

    /// <summary>The mode and speed captions of the top bar, from the room's properties.</summary>
    private void ShowModeCaptions()
    {
        // Only the Hide mode has its own caption; any other number reads as classic.
        if (modeLabel != null)
            modeLabel.Key = chineseChessMode == (int)ChineseChessMode.Hide ? LocalizationConstanceId.mode_hide_title : LocalizationConstanceId.mode_classic_title;
        // Zero is slow, and any other value is fast.
        if (speedLabel != null)
            speedLabel.Key = chineseChessSpeedMode != 0 ? LocalizationConstanceId.speed_fast_title : LocalizationConstanceId.speed_slow_title;
    }
}
