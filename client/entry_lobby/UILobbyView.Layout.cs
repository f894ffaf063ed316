/*
 * Builds the lobby's node tree in code and wires it to UILobbyView: header, tool row, mode tabs,
 * sort bar, room list and footer, placed by offsets that each build on the one above.
 * BuildTemplate creates the behaviour first, then fills its fields and hooks buttons to its Press
 * methods as the parts are made. The edition flags choose which tools exist and whether the list
 * is a recycling list or a plain scroll view with pooled rows. Both variants get their row
 * template from BuildCell, which lays out one room row and hands the parts to the row's own
 * behaviour.
 */
using System.Numerics;
using Config;
using Platform;
using Tavrin.MiniUI;

public partial class UILobbyView
{
    /// <summary>
    /// The vertical positions form a chain, so changing one height moves all that lies below it.
    /// Counted from the header's height the tools start at 16, the tabs at 200, the sort bar at 330
    /// and the list at 422.
    /// </summary>
    private const float ToolsTop = UIPlayerHeader.Height + 16;
    private const float ToolsHeight = 170;
    private const float TabsTop = ToolsTop + ToolsHeight + 14;
    private const float SortTop = TabsTop + 130;
    private const float ListTop = SortTop + 92;
    private const float FooterHeight = 240;

    /// <summary>
    /// Returns the lobby's root, still inactive. A null config is accepted: the row template then
    /// has no coin sprite and no mode sprites.
    /// </summary>
    public static Node BuildTemplate(ConfigGame? config, LobbyEdition edition)
    {
        var root = UIKit.Screen(UIViewConstanceId.UILobbyView);
        // OnCustomAwake reads roomListView and cellItem, which are filled further down, so it has
        // to run after this method has set them. The tree therefore stays inactive while it is
        // built.
        root.SetActive(false);
        var lobby = root.AddBehaviour<UILobbyView>();
        // The handlers read this field when they run, while the code below reads the parameter.
        // Without this line the view would keep its default, LobbyEdition.First, and could
        // disagree with the layout built here.
        lobby.edition = edition;
        lobby.header = UIPlayerHeader.Build(root, edition, config, withBack: true, out var back, out var avatar, out var coins, out var gems);
        back!.OnClick += lobby.PressClose;
        avatar.OnClick += lobby.PressAvatar;
        coins.OnClick += lobby.PressCoin;
        gems.OnClick += lobby.PressGem;

        BuildTools(root, lobby, edition);

        var tabsNode = UIKit.Band("ModeTabs", root, TabsTop, 116, 40);
        // The order of the captions is a contract: SelectTab uses the numeric value of
        // ChineseChessMode as the tab index, and OnSelect below treats index 0 as Classic.
        lobby.modeTabs = UIKit.Tabs(tabsNode, [LocalizationConstanceId.mode_classic_title, LocalizationConstanceId.mode_hide_title], TypeScale.Body);
        if (edition.ColoursTabCaptions)
        {
            // SelectTab sets the captions to the same two name colours, so both places must change
            // together.
            lobby.modeTabs.SetColours(UIKit.Paper, Color.White.WithAlpha(0), RQ_UISocialPopup.buttonActiveNameColor,
                RQ_UISocialPopup.buttonInactiveNameColor, UIKit.Accent);
        }

        lobby.modeBtns = [lobby.modeTabs.ButtonOf(0), lobby.modeTabs.ButtonOf(1)];
        lobby.modeTxts = [lobby.modeTabs.LabelOf(0), lobby.modeTabs.LabelOf(1)];
        // SelectTab makes the current tab's button non-interactable to mark it as chosen. A white
        // disabled colour keeps that button from looking greyed out.
        foreach (var button in lobby.modeBtns) button!.DisabledColor = Color.White;
        // SelectTab writes the selection back with SetSelectedWithoutNotify, so a tap passes
        // through here once and does not loop.
        lobby.modeTabs.OnSelect += i =>
        {
            if (i == 0) lobby.PressClassic();
            else lobby.PressHide();
        };

        var sorts = UIKit.Band("Sorts", root, SortTop, 80, 40);
        // ShowSortMarks addresses these arrows by position: 0 play mode, 1 stake, 2 player count.
        // The fractions share out the bar's width without gaps, from 0.02 to 0.98.
        lobby.sortMarks =
        [
            SortButton(sorts, "SortMode", LocalizationConstanceId.mode_tab_title, 0.02f, 0.42f, lobby.PressPlayMode),
            SortButton(sorts, "SortWager", LocalizationConstanceId.wager_tab_title, 0.42f, 0.66f, lobby.PressWager),
            SortButton(sorts, "SortPlayers", LocalizationConstanceId.player_count_tab_title, 0.66f, 0.98f, lobby.PressPlayerCount),
        ];

        // The bottom inset equals the footer's height, so the list ends where the footer begins.
        var listNode = UIKit.Inset("Rooms", root, 40, ListTop, 40, FooterHeight);
        // ShowData branches on the same flag. This arm leaves roomListView null and the other
        // leaves roomScrollView null, so code that touches either must allow for null.
        if (edition.PooledRows)
        {
            listNode.AddBehaviour<RectMask>();
            // Alpha 0.001 cannot be seen, yet it gives the list area a graphic on which a drag
            // between the rows can land.
            UIBuild.Image(listNode, Color.White.WithAlpha(0.001f));
            var scroll = listNode.AddBehaviour<ScrollView>();
            scroll.Vertical = true;
            scroll.Horizontal = false;
            var content = UIBuild.Node("Content", listNode);
            // Anchored and pivoted at the top edge, the content keeps its top in place and grows
            // downwards as FitToContent follows the number of rows.
            content.AnchorMin = new Vector2(0, 1);
            content.AnchorMax = Vector2.One;
            content.Pivot = new Vector2(0.5f, 1);
            content.SizeDelta = Vector2.Zero;
            var stack = content.AddBehaviour<StackLayout>();
            stack.Direction = StackDirection.Vertical;
            stack.Spacing = 14;
            stack.FitToContent = true;
            scroll.Content = content;
            lobby.roomScrollView = scroll;
            // ShowPooled clones this template into the template's own parent, so it must sit
            // inside the stacked content. OnCustomAwake hides it so that it does not show as a
            // room.
            lobby.cellItem = UILobbyRoomUnitItemController.BuildCell(content, config, edition);
            // The note hangs on the list node and not on the content, so the stack does not lay it
            // out as a row.
            lobby.emptyNote = EmptyNote(listNode);
        }
        else
        {
            var parts = UIKit.List(listNode, LobbyTextKeys.no_room_title, spacing: 14);
            lobby.roomListView = parts.List;
            lobby.emptyNote = parts.Empty.Node;
            lobby.cellItem = UILobbyRoomUnitItemController.BuildCell(parts.Scroll.Content!, config, edition);
        }

        // Anchored to the bottom middle. The buttons' x offsets count from the footer's middle:
        // 130 wide at -430, 330 at -150 and 440 at 260 cover -495 to -365, -315 to 15 and 40 to
        // 480, within the 1080 width.
        var footer = UIKit.Place("Footer", root, 0.5f, 0, 1080, FooterHeight);
        UIBuild.Image(footer, UIKit.NightSoft);
        var refresh = UIKit.IconButton(footer, "RefreshButton", "refresh", 130, UIKit.Accent, Color.White, -430, 0);
        refresh.OnClick += lobby.PressRefresh;
        var create = UIKit.Button(footer, "CreateRoomButton", LocalizationConstanceId.create_room_btn, ButtonStyle.Secondary, 330, 140, -150, 0);
        create.OnClick += lobby.PressCreateRoom;
        var play = UIKit.Button(footer, "PlayNowButton", LocalizationConstanceId.play_now_btn, ButtonStyle.Primary, 440, 160, 260, 0, TypeScale.Title);
        play.OnClick += lobby.PressPlayNow;
        UIKit.Icon(play.Node, "Icon", "play", 56, Color.White, -170, 0);
        // Moves the caption's left edge in by 80 to clear the play icon. The lookup relies on
        // UIKit.Button naming its caption node "Label".
        play.Node.Find("Label")!.OffsetMin = new Vector2(80, 10);
        UISocialButtonController.Build(root);
        return root;
    }

    /// <summary>
    /// Starts hidden; ShowData shows it when the current tab has no rooms, even if the other mode
    /// has some.
    /// </summary>
    private static Node EmptyNote(Node listNode)
    {
        var node = UIKit.Inset("Empty", listNode, 40, 0, 40, 0);
        UIKit.Text(node, LobbyTextKeys.no_room_title, TypeScale.Body, UIKit.OnDarkSoft);
        node.SetActive(false);
        return node;
    }

    /// <summary>
    /// Collects the tools for the edition and lets ToolButton.Row place them. The callbacks store
    /// each badge in the lobby's field; a tool that is left out leaves its field null, which the
    /// badge methods tolerate. The row holds four tools at least, three more with spin and weekly,
    /// and three more with friend, achievement and shop: ten at most.
    /// </summary>
    private static void BuildTools(Node root, UILobbyView lobby, LobbyEdition edition)
    {
        var tools = new List<ToolButton>
        {
            new("SettingButton", "gear", LocalizationConstanceId.setting_btn, lobby.PressSetting),
            new("MailButton", "mail", LocalizationConstanceId.mail_btn, lobby.PressMailBox, b => lobby.mailUINotificationController = b),
            new("SocialButton", "chat", LobbyTextKeys.social_btn, lobby.PressSocial, b => lobby.socialUINotificationController = b),
        };
        if (edition.HasSpinAndWeekly)
        {
            // The caption key is null because the text is live: the second callback keeps the
            // button and its text, and OnFrame passes both to MainScreenClocks.ShowSpin.
            tools.Add(new("SpinButton", "spin", null, lobby.PressSpin, b => lobby.spinUINotificationController = b,
                (b, t) => (lobby.spinBtn, lobby.nextSpinTxt) = (b, t)));
            tools.Add(new("CalendarButton", "calendar", LocalizationConstanceId.weekly_checkin_btn, lobby.PressCalendar, b => lobby.weeklyUINotificationController = b));
        }

        if (edition.HasFriendShopAchievementBadges)
        {
            tools.Add(new("FriendButton", "people", LocalizationConstanceId.friend_tab_btn, lobby.PressFriend, b => lobby.friendUINotificationController = b));
            tools.Add(new("AchievementButton", "trophy", LocalizationConstanceId.achievement_tab_btn, lobby.PressAchievement,
                b => lobby.achievementUINotificationController = b));
            tools.Add(new("ShopButton", "shop", LocalizationConstanceId.shop_tab_btn, lobby.PressShop, b => lobby.shopUINotificationController = b));
        }

        tools.Add(new("EventButton", "gift", LocalizationConstanceId.event_btn, lobby.PressEvent, b => lobby.eventUINotificationController = b));
        // The guide shares the spin and weekly flag but is added here so that it comes after the
        // event button.
        if (edition.HasSpinAndWeekly) tools.Add(new("GuideButton", "list", LobbyTextKeys.guide_btn, lobby.PressGuide));
        ToolButton.Row(root, ToolsTop, ToolsHeight, tools);
    }

    /// <summary>A column header that changes the sort; its arrow shows while that sort is in force.</summary>
    private static Node SortButton(Node bar, string name, string key, float from, float to, Action press)
    {
        var node = UIBuild.Node(name, bar);
        node.AnchorMin = new Vector2(from, 0);
        node.AnchorMax = new Vector2(to, 1);
        // With zero offsets the button takes exactly its share of the bar, so neighbouring headers
        // meet without overlap.
        node.OffsetMin = node.OffsetMax = Vector2.Zero;
        var image = UIBuild.Image(node, Color.White.WithAlpha(0.06f), UIBuild.Picture("panel.png", 20));
        var button = node.AddBehaviour<Button>();
        button.TargetGraphic = image;
        button.OnClick += press;
        // the arrow before the caption, so it reads with its own column
        UIKit.Text(UIKit.Inset("Label", node, 62, 0, 10, 0), key, TypeScale.Small, UIKit.OnDarkSoft, TextAlign.MiddleLeft, bold: true);
        var arrow = UIKit.Icon(node, "Arrow", "down", 40, UIKit.Gold);
        // The arrow covers x 14 to 54 from the left edge, which is why the caption's inset starts
        // at 62.
        arrow.Node.AnchorMin = arrow.Node.AnchorMax = arrow.Node.Pivot = new Vector2(0, 0.5f);
        arrow.Node.AnchoredPosition = new Vector2(14, 0);
        // Returns the arrow and not the button, since ShowSortMarks shows, hides and turns the
        // arrow alone.
        return arrow.Node;
    }
}

public partial class UILobbyRoomUnitItemController
{
    /// <summary>
    /// Sizes the template row. CellSize reports the template's height to the recycling list, so a
    /// change here carries through to scrolling.
    /// </summary>
    public const float Height = 190;

    /// <summary>Dark wood plates under the seat figures, so a taken (white) and a free (shadow) seat both read.</summary>
    public static readonly Color SeatPlate = Color.FromBytes(120, 72, 40);

    /// <summary>
    /// Builds one row under the given parent and returns its behaviour, which serves as the
    /// template for cloned or recycled rows. Room-dependent pictures and texts are left empty here.
    /// </summary>
    public static UILobbyRoomUnitItemController BuildCell(Node parent, ConfigGame? config, LobbyEdition edition)
    {
        var row = UIBuild.Node("RoomCell", parent);
        row.AnchorMin = new Vector2(0, 1);
        row.AnchorMax = Vector2.One;
        row.Pivot = new Vector2(0.5f, 1);
        row.SizeDelta = new Vector2(0, Height);
        UIKit.RowBackground(row);

        var modeImg = UIBuild.Image(UIKit.Place("ModePicture", row, 0, 0.5f, 120, 120, 24), Color.White, null, raycast: false);
        modeImg.PreserveAspect = true;
        // The lock sits at -44 and the hot mark at 44 from the picture's middle. With 60 high
        // discs they cover -74 to -14 and 14 to 74, so both can show at once.
        var lockImg = Mark(modeImg.Node, "Lock", "lock", UIKit.Cinnabar, -44);
        Image? hot = null;
        if (edition.RoomHotMark) hot = Mark(modeImg.Node, "Hot", "star", UIKit.Gold, 44);

        // two lines in the middle: mode over stake on the left, seats over spectators on the right
        var mode = UIKit.Label(row, "Mode", null, TypeScale.Body, UIKit.Ink, 0, 0.5f, 320, 60, 168, 36, TextAlign.MiddleLeft, bold: true);
        mode.Wrap = false;
        var coinIcon = UIBuild.Image(UIKit.Place("CoinIcon", row, 0, 0.5f, 52, 52, 168, -36), Color.White,
            config?.CurrencySprs[(int)Common.UserCurrencyType.Coin], raycast: false);
        coinIcon.PreserveAspect = true;
        var wager = UIKit.Label(row, "Wager", null, TypeScale.Body, UIKit.Ink, 0, 0.5f, 240, 60, 230, -36, TextAlign.MiddleLeft, bold: true);
        wager.RichText = false;

        var seats = new Image?[2];
        for (var i = 0; i < seats.Length; i++)
        {
            // Plates 66 wide at x 500 and 576 leave a gap of 10 between the two seats.
            var plate = UIKit.Place("Seat" + i, row, 0, 0.5f, 66, 66, 500 + i * 76, 36);
            UIBuild.Image(plate, SeatPlate, UIBuild.Picture("dot.png"), raycast: false);
            seats[i] = UIKit.Icon(plate, "Figure", "person", 48, SeatTakenColour);
            seats[i]!.Node.Name = "Figure" + i;
        }

        var lookers = UIKit.Place("Lookers", row, 0, 0.5f, 150, 56, 500, -36);
        UIKit.Icon(lookers, "Eye", "eye", 42, UIKit.InkSoft, -50, 0);
        var lookerText = UIKit.Text(UIKit.Inset("Count", lookers, 54, 0, 0, 0), null, TypeScale.Small, UIKit.InkSoft, TextAlign.MiddleLeft);
        lookerText.RichText = false;

        // The parts are handed over in AddBehaviour's callback. The buttons follow afterwards
        // because their handlers need the finished cell.
        var cell = row.AddBehaviour<UILobbyRoomUnitItemController>(c =>
        {
            c.passwordImg = lockImg;
            c.hotImg = hot;
            c.gameModeImg = modeImg;
            c.gameModeTxt = mode;
            c.wagerTxt = wager;
            c.playerCountImgs = seats;
            c.lookerCountTxt = lookerText;
            c.lookerCountNode = lookers;
            c.showHotMark = edition.RoomHotMark;
            c.alwaysShowLookerCount = edition.AlwaysShowLookerCount;
            // The two sprites are set for the second edition alone, and a null config would leave
            // nothing to read them from.
            if (edition.IsSecond && config != null) c.modeSprs = [config.GameModeSpr[0], config.GameModeSpr[1]];
        });

        var join = UIKit.Button(row, "JoinButton", LocalizationConstanceId.join_btn, ButtonStyle.Primary, 200, 110);
        // Measured from the row's right edge, join covers -330 to -130 and watch -116 to -20,
        // which leaves 14 between them.
        Right(join.Node, -130);
        join.OnClick += cell.PressJoin;
        var watch = UIKit.IconButton(row, "WatchButton", "eye", 96, UIKit.Accent, Color.White);
        Right(watch.Node, -20);
        watch.OnClick += cell.PressLookerJoin;
        return cell;
    }

    /// <summary>A small round mark on the mode picture's right edge: a white disc with a coloured icon.</summary>
    private static Image Mark(Node picture, string name, string icon, Color colour, float y)
    {
        // Anchored to the picture's right edge and pushed 14 past it, so the disc overhangs the
        // picture.
        var node = UIKit.Place(name, picture, 1, 0.5f, 60, 60, 14, y);
        UIBuild.Image(node, Color.White, UIBuild.Picture("dot.png"), raycast: false);
        UIKit.Icon(node, "Icon", icon, 42, colour);
        // The caller gets the disc's image, whose node also holds the icon, so hiding that node
        // hides the whole mark.
        var disc = node.GetBehaviour<Image>()!;
        return disc;
    }

    /// <summary>
    /// Replaces the anchors and pivot that UIKit gave the button. With the pivot on the right edge,
    /// x is the distance from the row's edge to the button's own right edge.
    /// </summary>
    private static void Right(Node node, float x)
    {
        node.AnchorMin = node.AnchorMax = node.Pivot = new Vector2(1, 0.5f);
        node.AnchoredPosition = new Vector2(x, 0);
    }
}
