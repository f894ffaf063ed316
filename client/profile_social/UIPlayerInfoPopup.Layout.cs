/*
 * Builds the player profile card in code for both editions and hands each text, image and button
 * to the popup behaviour, which fills and toggles them later. One generic Build serves both: the
 * type argument chooses the behaviour put on the root, and the flag leaves out what the second
 * edition lacks. Parts are placed at fixed offsets from the top of the body, in bands for the
 * header, rank card, counters, action tiles and friend buttons. Parts that depend on the player,
 * such as logout, staff and the daily place, start hidden, and OnCustomShow or what it calls turns
 * them on.
 */
using System.Numerics;
using Platform;
using Tavrin.MiniPopup;
using Tavrin.MiniUI;

public partial class UIPlayerInfoPopup
{
    public const float CardWidth = 1000;
    public const float CardHeight = 1570;

    /// <summary>
    /// A derived edition calls Build with its own type, so this one passes the base type and asks
    /// for the full set of parts.
    /// </summary>
    public static Node BuildTemplate() => Build<UIPlayerInfoPopup>(secondEdition: false);

    /// <summary>
    /// A tall card: avatar with frame, level disc and online dot beside the name and level bar; the rank card (badge,
    /// rank name, trophies, place, today's top); the counters of both modes; the friend buttons; the action tiles.
    /// The second edition leaves out the level bar, the experience text and the staff tile.
    /// </summary>
    protected static Node Build<T>(bool secondEdition) where T : UIPlayerInfoPopup, new()
    {
        var popup = UIKit.Popup(UIPopupConstanceId.UIPlayerInfoPopup, CardWidth, CardHeight, LocalizationConstanceId.player_info_popup_title,
            footerHeight: 0);
        var view = popup.Root.AddBehaviour<T>();
        view.baseEffect = popup.Effect;
        popup.Close!.OnClick += view.PressClose;
        var body = popup.Body;

        // header: avatar, name, level
        var avatarNode = UIKit.Place("Avatar", body, 0, 1, 260, 260, 0, -10);
        // An almost clear image gives the whole 260 square a graphic that can take the press,
        // without being visible over the avatar.
        UIBuild.Image(avatarNode, Color.White.WithAlpha(0.001f));
        avatarNode.AddBehaviour<Button>().OnClick += view.PressAvatar;
        var avatar = UIKit.Avatar(avatarNode, withLevel: true);
        view.avatarImg = avatar.avatarImg;
        view.frameImg = avatar.frameImg;
        view.levelTxt = avatar.levelTxt;
        var online = UIKit.Place("Online", avatarNode, 1, 1, 60, 60, -14, -14);
        // A white disc of 60 under a green one of 44 leaves a white rim of 8 all round.
        UIBuild.Image(online, Color.White, UIBuild.Picture("dot.png"), raycast: false);
        UIBuild.Image(UIBuild.Centred("Dot", online, 44, 44), UIKit.Jade, UIBuild.Picture("dot.png"), raycast: false);
        // The popup keeps the outer disc, so switching that node off hides the green dot inside it
        // as well.
        view.isOnlineImg = online.GetBehaviour<Image>();

        view.displayNameTxt = ProfileLayout.Caption(body, "DisplayName", null, TypeScale.Heading, UIKit.Ink, 290, 30, 420, 90, bold: true);
        var edit = UIKit.Button(body, "EditButton", ProfileTextKeys.edit_profile_btn, ButtonStyle.Secondary, 200, 90, fontSize: TypeScale.Label);
        // Anchoring at the top right corner keeps the button at the right edge; the offset of -30
        // then moves it down, level with the name.
        edit.Node.AnchorMin = edit.Node.AnchorMax = edit.Node.Pivot = Vector2.One;
        edit.Node.AnchoredPosition = new Vector2(0, -30);
        edit.OnClick += view.PressEdit;
        view.editBtn = edit;
        // In the second edition levelSlider and expTxt stay null, so code that uses them has to
        // check for null, as ShowLevel and ClearFields do.
        if (!secondEdition)
        {
            var bar = UIKit.Place("LevelBar", body, 0, 1, 620, 40, 290, -150);
            view.levelSlider = UIKit.ProgressBar(bar, UIKit.Gold);
            view.expTxt = ProfileLayout.Caption(body, "Exp", null, TypeScale.Small, UIKit.InkSoft, 290, 200, 620, 60);
        }

        // rank card: badge, rank name, trophies, leaderboard place, today's top place
        var rank = ProfileLayout.Section(body, "RankCard", 300, 300);
        // The holder stays empty here. ShowBadge puts the first badge into it once the player's
        // rating is known.
        var holder = UIKit.Place("Badge", rank, 0, 0.5f, 240, 240, 20);
        view.rankBadgeHolder = holder;
        view.rankNameTxt = ProfileLayout.Caption(rank, "RankName", null, TypeScale.Heading, UIKit.Accent, 290, 30, 380, 80, bold: true);
        UIKit.Icon(UIKit.Place("TrophyIcon", rank, 0, 1, 56, 56, 290, -128), "Icon", "trophy", 56, UIKit.Gold);
        ProfileLayout.Caption(rank, "TrophiesLabel", LocalizationConstanceId.player_info_trophies_title, TypeScale.Label, UIKit.InkSoft, 360, 120,
            200, 70);
        view.mmrTxt = ProfileLayout.Caption(rank, "Trophies", null, TypeScale.Heading, UIKit.Ink, 560, 120, 140, 70, TextAlign.MiddleRight, bold: true);
        ProfileLayout.Caption(rank, "PlaceLabel", LocalizationConstanceId.player_info_rank_title, TypeScale.Label, UIKit.InkSoft, 360, 200, 200, 70);
        view.rankTxt = ProfileLayout.Caption(rank, "Place", null, TypeScale.Heading, UIKit.Ink, 560, 200, 140, 70, TextAlign.MiddleRight, bold: true);
        var daily = UIKit.Place("DailyTop", rank, 1, 0.5f, 190, 260, -20);
        UIKit.Card(daily, Color.White);
        UIKit.Label(daily, "Title", LocalizationConstanceId.top_daily_trophies_title, TypeScale.Minimum, UIKit.InkSoft, 0.5f, 1, 170, 90, 0, -6);
        view.dailyMMRTransf = daily;
        // The medal and the "TOP" text below share the same spot in the card; RefreshDailyTop
        // shows one and hides the other.
        view.dailyRankImg = UIBuild.Image(UIKit.Place("Medal", daily, 0.5f, 0, 120, 120, 0, 24), Color.White, raycast: false);
        view.dailyRankImg.PreserveAspect = true;
        view.dailyRankTxt = UIKit.Label(daily, "Top", null, TypeScale.Heading, UIKit.Gold, 0.5f, 0, 180, 110, 0, 30, bold: true);
        // Hidden until RefreshDailyTop finds the player in the daily leaderboard.
        daily.SetActive(false);

        // counters: wins, losses and draws of both modes
        var stats = ProfileLayout.Section(body, "Stats", 630, 330, Color.White);
        // The order win, lose, draw has to match that of the columns array below, since one row
        // index picks both the caption and the counters.
        string[] rowKeys = [LocalizationConstanceId.player_info_win_title, LocalizationConstanceId.player_info_lose_title,
            LocalizationConstanceId.player_info_draw_title];
        ProfileLayout.Caption(stats, "Classic", LocalizationConstanceId.mode_classic_title, TypeScale.Label, UIKit.Accent, 320, 10, 280, 70,
            TextAlign.MiddleCenter, bold: true);
        ProfileLayout.Caption(stats, "Hide", LocalizationConstanceId.mode_hide_title, TypeScale.Label, UIKit.Accent, 610, 10, 290, 70,
            TextAlign.MiddleCenter, bold: true);
        // These are the view's own arrays and not copies, so a write to columns[1][0] fills
        // loseTxts[0]. The second index is 0 for classic and 1 for hide, as the popup's Update
        // methods expect.
        var columns = new[] { view.winTxts, view.loseTxts, view.byTxts };
        for (var row = 0; row < 3; row++)
        {
            // The rows start at 90, 166 and 242, each 72 tall, so the last ends at 314 inside the
            // 330 tall section.
            float y = 90 + row * 76;
            // The line falls in the gap of 4 above a row; the first row has none, as the column
            // titles stand over it.
            if (row > 0) UIKit.Divider(stats, y - 4, 30);
            ProfileLayout.Caption(stats, "Label" + row, rowKeys[row], TypeScale.Body, UIKit.Ink, 40, y, 270, 72);
            columns[row][0] = ProfileLayout.Caption(stats, "Classic" + row, null, TypeScale.Body, UIKit.Ink, 320, y, 280, 72, TextAlign.MiddleCenter,
                bold: true);
            columns[row][1] = ProfileLayout.Caption(stats, "Hide" + row, null, TypeScale.Body, UIKit.Ink, 610, y, 290, 72, TextAlign.MiddleCenter,
                bold: true);
        }

        // friend buttons, under the action tiles so that the own profile has no gap
        var friends = ProfileLayout.Row(body, "Friend", 1240, 120, 30);
        // OnCustomShow hides this row as a whole on the own profile, while RefreshButtons toggles
        // the single buttons in it.
        view.friendTransf = friends;
        // All of these sit in one row, but RefreshButtons shows one at a time, or accept and deny
        // together. That is why those two are 360 wide and the others 420.
        view.addFriendBtn = UIKit.Button(friends, "AddFriendButton", ProfileTextKeys.add_friend_btn, ButtonStyle.Primary, 420, 110);
        view.addFriendBtn.OnClick += view.PressAddFriend;
        view.cancelAddFriendBtn = UIKit.Button(friends, "CancelAddFriendButton", ProfileTextKeys.cancel_friend_request_btn, ButtonStyle.Quiet, 420, 110);
        view.cancelAddFriendBtn.OnClick += view.PressCancelAddFriend;
        view.acceptFriendBtn = UIKit.Button(friends, "AcceptFriendButton", ProfileTextKeys.accept_friend_btn, ButtonStyle.Primary, 360, 110);
        view.acceptFriendBtn.OnClick += view.PressAcceptFriend;
        view.denyFriendBtn = UIKit.Button(friends, "DenyFriendButton", LocalizationConstanceId.deny_btn, ButtonStyle.Danger, 360, 110);
        view.denyFriendBtn.OnClick += view.PressDenyFriend;
        view.unFriendBtn = UIKit.Button(friends, "UnFriendButton", ProfileTextKeys.unfriend_btn, ButtonStyle.Quiet, 420, 110);
        view.unFriendBtn.OnClick += view.PressUnFriend;
        // A plain mark and no button: RefreshButtons shows it in place of the unfriend button for
        // a friend whose entry has no CanDelete.
        var mark = UIBuild.Centred("FriendMark", friends, 420, 110);
        UIKit.Card(mark, UIKit.Jade.WithAlpha(0.15f));
        UIKit.Icon(mark, "Icon", "people", 64, UIKit.Jade, -130);
        UIKit.Label(mark, "Label", LocalizationConstanceId.friend_tab_btn, TypeScale.Body, UIKit.Jade, 0.5f, 0.5f, 260, 100, 40, bold: true);
        view.facebookImg = mark;

        // action tiles
        var actions = ProfileLayout.Row(body, "Actions", 990, ProfileLayout.TileHeight, 10);
        view.inviteBtn = ProfileLayout.Tile(actions, "InviteButton", "plus", LobbyTextKeys.invite_btn, UIKit.Jade);
        view.inviteBtn.OnClick += view.PressInvite;
        // This relies on Tile naming its round child "Disc"; if that name changes, the lookup has
        // to change too.
        var ring = UIKit.Place("Cooldown", view.inviteBtn.Node.Find("Disc")!, 0.5f, 0.5f, 124, 124);
        view.timeoutImg = UIBuild.Image(ring, UIKit.Cinnabar, UIBuild.Picture("ring.png"), raycast: false);
        // A radial fill draws the part of the ring given by FillAmount. OnFrame shrinks it from 1
        // to 0 as the cooldown runs out, and it starts at 0 so that no ring shows beforehand.
        view.timeoutImg.Type = ImageType.Filled;
        view.timeoutImg.FillMethod = FillMethod.Radial360;
        view.timeoutImg.FillAmount = 0;
        view.seeBtn = ProfileLayout.Tile(actions, "SeeButton", "eye", ProfileTextKeys.watch_btn, UIKit.Sky);
        view.seeBtn.OnClick += view.PressSee;
        view.reportBtn = ProfileLayout.Tile(actions, "ReportButton", "flag", ProfileTextKeys.report_btn, UIKit.Cinnabar);
        view.reportBtn.OnClick += view.PressReport;
        ProfileLayout.Tile(actions, "HandLogButton", "list", LocalizationConstanceId.get_hand_log_btn, UIKit.Accent).OnClick += view.PressHandLog;
        var staff = ProfileLayout.Tile(actions, "AdminToolButton", "gear", ProfileTextKeys.staff_btn, UIKit.NightSoft);
        staff.OnClick += view.PressAdminTool;
        // The tile is built in both editions, but the second keeps no reference to it, so
        // OnCustomShow can't switch it on and it stays hidden.
        if (!secondEdition) view.adminToolBtn = staff;
        staff.Node.SetActive(false);
        view.logoutBtn = ProfileLayout.Tile(actions, "LogoutButton", "exit", LocalizationConstanceId.logout_btn, UIKit.Cinnabar);
        view.logoutBtn.OnClick += view.PressLogout;
        // IsOwnProfile reads this button's active state, so a newly built popup counts as another
        // player's until OnCustomShow has set it.
        view.logoutBtn.Node.SetActive(false);

        view.uiLoadingController = UILoadingController.Build("Loading", popup.Card);
        return popup.Root;
    }
}
