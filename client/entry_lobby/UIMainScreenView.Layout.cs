/*
 * Builds the home screen's node tree in code as a hidden template, shaped by the edition.
 * BuildTemplate makes the header and the tool row for both editions, then either the four-tab bar
 * or the single page with mode buttons and leaderboards. The builders wire clicks to the screen's
 * Press methods and leave buttons, badges and texts in its fields; what an edition does not build
 * stays null or empty there, so readers of those fields must allow for it. ToolButton.Row lays out
 * equal cells, and ToolRowLayout spreads them again when some are hidden.
 */
using System.Numerics;
using Config;
using Platform;
using Tavrin.MiniUI;

public partial class UIMainScreenView
{
    /// <summary>
    /// The bands hang on one another: PageTop comes to the header's height + 16 + 170 + 14, so a
    /// taller tool row pushes the mode buttons and the boards down with it.
    /// </summary>
    public const float ToolsTop = UIPlayerHeader.Height + 16;
    public const float ToolsHeight = 170;

    /// <summary>Where the first edition's tab pages draw: between the tool row and the tab bar.</summary>
    public const float PageTop = ToolsTop + ToolsHeight + 14;
    public const float TabBarHeight = 230;

    public static Node BuildTemplate(ConfigGame? config, LobbyEdition edition)
    {
        var root = UIKit.Screen(UIViewConstanceId.UIMainScreenView);
        root.SetActive(false);
        var screen = root.AddBehaviour<UIMainScreenView>();
        // The field starts as First, so a second-edition screen has to be told here: SelectTab,
        // the shop presses and the show itself read it to choose between tabs and plain popups.
        screen.edition = edition;
        screen.header = UIPlayerHeader.Build(root, edition, config, withBack: false, out _, out var avatar, out var coins, out var gems);
        avatar.OnClick += screen.PressAvatar;
        coins.OnClick += screen.PressCoin;
        gems.OnClick += screen.PressGem;
        BuildTools(root, screen, edition);
        if (edition.MainScreenHasTabs) BuildTabs(root, screen);
        else BuildSinglePage(root, screen, config);
        return root;
    }

    /// <summary>
    /// Both editions end up with eight tools: five shared ones, plus lobby, spin and calendar in
    /// the tabbed edition or friends, quests and shop in the other. List order is the order from
    /// left to right. The badge callbacks put each new badge into a screen field, where the later
    /// count updates find it.
    /// </summary>
    private static void BuildTools(Node root, UIMainScreenView screen, LobbyEdition edition)
    {
        var tools = new List<ToolButton>();
        if (edition.MainScreenHasTabs)
        {
            tools.Add(new("LobbyButton", "home", LobbyTextKeys.lobby_btn, screen.PressLobby));
            // The caption is null because the text changes at run time: Keep stores the button and
            // its empty label in spinBtn and nextSpinTxt, which OnFrame hands to
            // MainScreenClocks.ShowSpin.
            tools.Add(new("SpinButton", "spin", null, screen.PressSpin, b => screen.spinUINotificationController = b, (b, t) => (screen.spinBtn, screen.nextSpinTxt) = (b, t)));
            tools.Add(new("CalendarButton", "calendar", LocalizationConstanceId.weekly_checkin_btn, screen.PressCalendar, b => screen.weeklyUINotificationController = b));
        }

        tools.Add(new("EventButton", "gift", LocalizationConstanceId.event_btn, screen.PressEvent, b => screen.eventUINotificationController = b));
        if (!edition.MainScreenHasTabs)
        {
            tools.Add(new("FriendButton", "people", LocalizationConstanceId.friend_tab_btn, screen.PressFriend, b => screen.friendUINotificationController = b));
            tools.Add(new("AchievementButton", "trophy", LocalizationConstanceId.achievement_tab_btn, screen.PressQuests, b => screen.achievementUINotificationController = b));
            tools.Add(new("ShopButton", "shop", LocalizationConstanceId.shop_tab_btn, screen.PressShopPopup, b => screen.shopUINotificationController = b));
        }

        tools.Add(new("SettingButton", "gear", LocalizationConstanceId.setting_btn, screen.PressSetting));
        tools.Add(new("MailButton", "mail", LocalizationConstanceId.mail_btn, screen.PressMailBox, b => screen.mailUINotificationController = b));
        tools.Add(new("SocialButton", "chat", LobbyTextKeys.social_btn, screen.PressSocial, b => screen.socialUINotificationController = b));
        // the staff menu's opener: shown to staff roles only, the row closing up while it is hidden
        var staff = root.AddBehaviour<UIAdminToolController>();
        // b is the round button and its parent is the whole cell. The cell gets a Button of its
        // own, tinting the round one, and that is what the staff controller holds: switching its
        // node off takes the caption along, and ToolRowLayout, which looks at the row's direct
        // children, can then close the gap.
        tools.Add(new("AdminToolButton", "lock", ProfileTextKeys.staff_btn, staff.PressAdminTool, Keep: (b, _) =>
            staff.adminToolBtn = b.Node.Parent!.AddBehaviour<Button>(cell => cell.TargetGraphic = b.TargetGraphic)));
        ToolButton.Row(root, ToolsTop, ToolsHeight, tools);
    }

    /// <summary>
    /// One index means the same tab throughout: 0 shop, 1 play, 2 endgames, 3 quests in keys, icons
    /// and presses here, in the screen's button arrays, and in TabPages and SelectTab. Moving or
    /// adding a tab means changing them together, along with the fixed 4 of the loop.
    /// </summary>
    private static void BuildTabs(Node root, UIMainScreenView screen)
    {
        var bar = UIKit.Place("TabBar", root, 0.5f, 0, 1080, TabBarHeight);
        UIBuild.Image(bar, UIKit.NightSoft);
        UIBuild.Image(UIKit.Band("Edge", bar, 0, 6), UIKit.Accent, raycast: false);
        string[] keys = [LocalizationConstanceId.shop_tab_btn, LocalizationConstanceId.play_now_tab_btn, LocalizationConstanceId.ending_chess_tab_btn, LocalizationConstanceId.achievement_tab_btn];
        string[] icons = ["shop", "play", "flag", "trophy"];
        Action[] presses = [screen.PressShop, screen.PressPlayNow, screen.PressEndingChess, screen.PressAchievement];
        screen.selectBtns = new Button?[4];
        screen.selectBtnTxts = new Text?[4];
        screen.iconBtnImgs = new Image?[4];
        for (var i = 0; i < 4; i++)
        {
            var tab = UIBuild.Node("Tab" + i, bar);
            // Tab i takes its quarter of the bar by anchors: tab 1 runs from 0.25 to 0.5, which is
            // 270 of the 1080. The side insets of 10 then leave 250, the width given to the
            // caption below.
            tab.AnchorMin = new Vector2(i / 4f, 0);
            tab.AnchorMax = new Vector2((i + 1) / 4f, 1);
            tab.OffsetMin = new Vector2(10, 16);
            tab.OffsetMax = new Vector2(-10, -22);
            // the chosen tab is the one not pressable: the tints light it instead of greying it
            var fill = UIBuild.Image(tab, Color.White, UIBuild.Picture("panel.png", 24));
            var button = tab.AddBehaviour<Button>();
            button.TargetGraphic = fill;
            button.NormalColor = UIKit.Night;
            button.HighlightedColor = UIKit.Night.WithAlpha(0.8f);
            button.DisabledColor = UIKit.Paper;
            button.OnClick += presses[i];
            screen.selectBtns[i] = button;
            var iconNode = UIKit.Place("Icon", tab, 0.5f, 1, 96, 96, 0, -18);
            // The icons are kept by tab because IconPulse scales the one at index 1, the play tab.
            screen.iconBtnImgs[i] = UIBuild.Image(iconNode, UIKit.Gold, UIKit.IconSprite(icons[i]), raycast: false);
            screen.iconBtnImgs[i]!.PreserveAspect = true;
            screen.selectBtnTxts[i] = UIKit.Label(tab, "Caption", keys[i], TypeScale.Label, Color.White, 0.5f, 0, 250, 56, 0, 14, bold: true);
            if (i == 0) screen.shopUINotificationController = UIKit.Badge(iconNode, 50);
            if (i == 3) screen.achievementUINotificationController = UIKit.Badge(iconNode, 50);
        }

        // 0.375 is the middle of tab 1, (0.25 + 0.5) / 2, so the mark belongs to the play tab; it
        // starts hidden and SelectTab shows it for that tab alone.
        screen.fakeBotTransf = UIKit.Place("PlayMark", bar, 0.375f, 1, 200, 10, 0, 0);
        UIBuild.Image(screen.fakeBotTransf, UIKit.Gold, UIBuild.Picture("button.png", 4), raycast: false);
        screen.fakeBotTransf.SetActive(false);
    }

    private static void BuildSinglePage(Node root, UIMainScreenView screen, ConfigGame? config)
    {
        var modes = UIKit.Band("Modes", root, PageTop, 230, 40);
        (string Name, string Key, int Picture, ButtonStyle Style, Action Press)[] buttons =
        [
            ("ClassicModeButton", LocalizationConstanceId.mode_classic_title, 0, ButtonStyle.Primary, screen.PressClassicMode),
            ("HideModeButton", LocalizationConstanceId.mode_hide_title, 1, ButtonStyle.Secondary, screen.PressHideMode),
            ("CoTheModeButton", LocalizationConstanceId.ending_chess_tab_btn, 1, ButtonStyle.Gold, screen.PressCoTheMode),
        ];
        for (var i = 0; i < buttons.Length; i++)
        {
            var (name, key, picture, style, press) = buttons[i];
            // The offsets are -334, 0 and 334, which centres three buttons and leaves 18 between
            // their widths of 316. A fourth button would need another formula, as i - 1 is the
            // middle only for three.
            var button = UIKit.Button(modes, name, key, style, 316, 220, (i - 1) * 334, 0, TypeScale.Body);
            button.OnClick += press;
            // The caption's top edge comes down by 130 to clear the picture, which starts 18 below
            // the button's top and is 110 high, so it ends at 128.
            UIKit.LabelOf(button).Node.OffsetMax = new Vector2(-20, -130);
            var art = UIBuild.Image(UIKit.Place("Picture", button.Node, 0.5f, 1, 110, 110, 0, -18), Color.White, config?.GameModeSpr[picture], raycast: false);
            art.PreserveAspect = true;
        }

        // The mode buttons' band is 230 high, so 250 leaves a gap of 20 above the boards.
        var boardsTop = PageTop + 250;
        screen.boards = LeaderboardBoards.Build(root, boardsTop, 40, withOldList: false, LobbyEdition.Second);
        // The same black and white pair goes to the boards and to their tab bar; change both
        // together, or the captions can disagree.
        screen.boards.chosenCaption = blackColor;
        screen.boards.otherCaption = WhiteColor;
        screen.boards.tabBar!.SetColours(UIKit.Paper, Color.White.WithAlpha(0), blackColor, WhiteColor, UIKit.NightSoft);
    }
}

/// <summary>A round button with a caption under it and an optional badge, in a row of equal cells.</summary>
public sealed record ToolButton(string Name, string Icon, string? Caption, Action Press, Action<BadgeView>? Badge = null,
    Action<Button, Text>? Keep = null)
{
    /// <summary>
    /// Badge and Keep run while the row is being built and are the caller's one chance to get hold
    /// of the new parts. Keep comes last, when button and caption both exist. Eight tools give
    /// cells of 1080 / 8 = 135.
    /// </summary>
    public static void Row(Node root, float top, float height, IReadOnlyList<ToolButton> tools)
    {
        var row = UIKit.Band("Tools", root, top, height);
        row.AddBehaviour<ToolRowLayout>();
        var width = 1080f / tools.Count;
        for (var i = 0; i < tools.Count; i++)
        {
            var tool = tools[i];
            var cell = UIKit.Place(tool.Name, row, 0, 0.5f, width, height, width * i);
            var button = UIKit.IconButton(cell, "Button", tool.Icon, 104, UIKit.NightSoft, UIKit.OnDark, 0, 26);
            button.OnClick += tool.Press;
            if (tool.Badge != null) tool.Badge(UIKit.Badge(button.Node, 50));
            var caption = UIKit.Label(cell, "Caption", tool.Caption, TypeScale.Minimum, UIKit.OnDarkSoft, 0.5f, 0, width - 6, 46, 0, 4);
            caption.RichText = false;
            tool.Keep?.Invoke(button, caption);
        }
    }
}

/// <summary>Spreads the shown cells of a tool row over its width, so a hidden tool leaves no gap.</summary>
public sealed class ToolRowLayout : LayoutBehaviour
{
    /// <summary>
    /// Works on the row's real width and the cells now active, so with one of eight hidden in a row
    /// 1080 wide the other seven get about 154 each instead of 135.
    /// </summary>
    protected override void ApplyLayout()
    {
        var shown = Node.Children.Where(c => c.ActiveSelf && !c.IsDestroyed).ToList();
        // With no cell shown there is nothing to place, and the width below would be a division by
        // zero.
        if (shown.Count == 0) return;
        var width = Node.RectSize.X / shown.Count;
        for (var i = 0; i < shown.Count; i++)
        {
            var cell = shown[i];
            // Sizes and positions are written only when they differ, so a pass over a row already
            // in place changes nothing.
            if (cell.SizeDelta.X != width) cell.SizeDelta = new Vector2(width, cell.SizeDelta.Y);
            if (cell.AnchoredPosition.X != width * i) cell.AnchoredPosition = new Vector2(width * i, cell.AnchoredPosition.Y);
            // captions are centred, so they may reach a little past their cell: short neighbours leave the room
            if (cell.Find("Caption") is { } caption && caption.SizeDelta.X != width + 12) caption.SizeDelta = new Vector2(width + 12, caption.SizeDelta.Y);
        }
    }
}
