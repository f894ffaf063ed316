/*
 * Builds the quest popup's node tree in code and wires its parts into the popup, tab and row
 * behaviours. AchievementLayout.Build first makes the frame that the edition profile asks for,
 * then puts the same tab bar and two lists into whichever content node resulted. Each list gets a
 * row template from RewardRowLayout, which the tab hands to its recycling list when cells are
 * needed. PlacePage and MoveFocusLine change only anchors and offsets, so they can be applied
 * again to a tree that is already built.
 */
using System.Numerics;
using Common;
using Config;
using Platform;
using Tavrin.MiniPopup;
using Tavrin.MiniUI;

public partial class UIAchievementPopup
{
    public static Node BuildTemplate(ConfigGame? config) => AchievementLayout.Build(config, AchievementEditionProfile.Of(UIKit.Edition));
}

/// <summary>
/// The quest popup's look: a page of the main screen in the first edition (its header and tab bar stay in view and
/// in reach; the page's frame clips what slides), a card with a title and a close button in the second. Both carry
/// the two tabs and, under them, the tab's rows.
/// </summary>
public static class AchievementLayout
{
    public const float HeaderHeight = 130;
    public const float TabsTop = 24;
    public const float TabsHeight = 120;
    /// <summary>
    /// The lists start below the tabs with the same gap as above them: 24 + 120 + 24 = 168 from the
    /// top of the content.
    /// </summary>
    public const float ListsTop = TabsTop + TabsHeight + 24;

    /// <summary>
    /// The two branches must each set root, popup and content, since everything after them is
    /// shared. Parts that only one branch makes, such as the page frame and the social button, stay
    /// unset on the popup in the other.
    /// </summary>
    public static Node Build(ConfigGame? config, AchievementEditionProfile profile)
    {
        Node root;
        Node content;
        UIAchievementPopup popup;
        if (profile.IsMainScreenPage)
        {
            root = UIBuild.Stretch(UIPopupConstanceId.UIAchievementPopup, null);
            root.SetActive(false);
            popup = root.AddBehaviour<UIAchievementPopup>();
            var frame = UIBuild.Stretch("Frame", root);
            frame.AddBehaviour<RectMask>();
            var page = UIBuild.Stretch("Content", frame);
            UIBuild.Image(page, UIKit.Night);
            popup.page = frame;
            // Starts in the hosted position; a page shown over the whole window needs PlacePage
            // again with hosted false.
            PlacePage(frame, hosted: true);
            var header = UIKit.Band("Header", page, 0, HeaderHeight);
            UIBuild.Image(header, UIKit.Accent, raycast: false);
            // The 170 on both sides keeps the title centred and clear of the buttons, which reach
            // 24 + 100 = 124 in from the left and 24 + 96 = 120 in from the right.
            UIKit.Text(UIKit.Inset("Title", header, 170, 0, 170, 0), LocalizationConstanceId.achievement_tab_btn, TypeScale.Title, Color.White, bold: true);
            var social = UIKit.IconButton(header, "SocialButton", "chat", 100, Color.White.WithAlpha(0.16f), Color.White);
            // With both anchors and the pivot on the middle of the left edge, the position below
            // is simply the gap to that edge. The close button does the same on the right, where
            // the gap has to be negative.
            social.Node.AnchorMin = social.Node.AnchorMax = social.Node.Pivot = new Vector2(0, 0.5f);
            social.Node.AnchoredPosition = new Vector2(24, 0);
            popup.socialBtn = social;
            popup.socialUINotificationController = Dot(social.Node, 38);
            var close = UIKit.IconButton(header, "CloseButton", "close", 96, UIKit.Cinnabar, Color.White);
            close.Node.AnchorMin = close.Node.AnchorMax = close.Node.Pivot = new Vector2(1, 0.5f);
            close.Node.AnchoredPosition = new Vector2(-24, 0);
            popup.closeBtn = close;
            content = UIKit.Inset("Body", page, 0, HeaderHeight, 0, 0);
        }
        else
        {
            var parts = UIKit.Popup(UIPopupConstanceId.UIAchievementPopup, 1020, 1660, LocalizationConstanceId.achievement_tab_btn, footerHeight: 0);
            root = parts.Root;
            popup = root.AddBehaviour<UIAchievementPopup>();
            popup.baseEffect = parts.Effect;
            popup.closeBtn = parts.Close;
            content = UIKit.Inset("Body", parts.Card, 0, HeaderHeight, 0, 20);
        }
        popup.profile = profile;

        var tabs = UIKit.Band("Tabs", content, TabsTop, TabsHeight, 40);
        var bar = UIKit.Tabs(tabs, [LocalizationConstanceId.daily_quest_title, LocalizationConstanceId.achievement_title], TypeScale.Body);
        if (profile.IsMainScreenPage) bar.SetColours(UIKit.Accent, Color.White.WithAlpha(0), profile.SelectedName, profile.OtherName, UIKit.NightSoft);
        else bar.SetColours(UIKit.Paper, Color.White.WithAlpha(0), profile.SelectedName, profile.OtherName, UIKit.Accent);
        popup.tabBar = bar;
        Button[] buttons = [bar.ButtonOf(0), bar.ButtonOf(1)];
        foreach (var button in buttons) button.DisabledColor = Color.White; // the chosen tab is the one not pressable: it keeps its look
        (popup.dailyQuestBtn, popup.achievementBtn) = (buttons[0], buttons[1]);
        // the first show opens the quests
        popup.dailyQuestBtn.Interactable = false;
        (popup.dailyQuestBtnTxt, popup.achievementBtnTxt) = (bar.LabelOf(0), bar.LabelOf(1));
        popup.dailyQuestUINotificationController = Dot(bar.TabNode(0), 36);
        popup.achievementUINotificationController = Dot(bar.TabNode(1), 36);
        if (profile.HasTabPictures)
        {
            // In each pair the gold picture comes first and the one in the profile's OtherName
            // colour second; code that picks by index depends on this order.
            popup.dailyQuestBtnSprs = [Tinted("list", UIKit.Gold), Tinted("list", profile.OtherName)];
            popup.achievementBtnSprs = [Tinted("trophy", UIKit.Gold), Tinted("trophy", profile.OtherName)];
            popup.dailyQuestImg = TabPicture(bar, 0);
            popup.achievementImg = TabPicture(bar, 1);
        }
        if (profile.HasFocusLine)
        {
            // The line hangs on the left half of the tab band, matching the quests tab that opens
            // first. Its offsets take 40 off each end and place it from 2 to 10 above the bottom,
            // so under a band 900 wide it is 450 - 80 = 370 long and 8 high.
            var line = UIBuild.Node("TabFocusLine", tabs);
            line.AnchorMin = new Vector2(0, 0);
            line.AnchorMax = new Vector2(0.5f, 0);
            line.Pivot = new Vector2(0.5f, 0);
            line.OffsetMin = new Vector2(40, 2);
            line.OffsetMax = new Vector2(-40, 10);
            UIBuild.Image(line, UIKit.Gold, UIBuild.Picture("button.png", 4), raycast: false);
            popup.tabFocusLineImg = line;
        }

        var lists = UIKit.Inset("Lists", content, 0, ListsTop, 0, 0);
        // The row template is built detached and Tab then parents it. Only the achievement rows
        // ask for stars.
        popup.uiDailyQuestController = Tab<UIDailyQuestController, DailyQuestItem, UIDailyQuestItemController>(lists, "DailyQuestTab",
            RewardRowLayout.Build<UIDailyQuestItemController>("UIDailyQuestItemController", stars: false));
        popup.uiAchievementController = Tab<UIAchievementController, AchievementItem, UIAchievementItemController>(lists, "AchievementTab",
            RewardRowLayout.Build<UIAchievementItemController>("UIAchievementItemController", stars: true));
        return root;
    }

    /// <summary>
    /// The colour is worked into the picture itself, so the Image that shows it can stay white.
    /// </summary>
    private static Sprite? Tinted(string icon, Color colour) => UIBuild.ColouredPicture(System.IO.Path.Combine("icons", icon + ".png"), colour);

    private static Image TabPicture(TabBar bar, int index)
    {
        var tab = bar.TabNode(index);
        var label = bar.LabelOf(index).Node;
        // Moves the label's left edge to make room for the picture and passes the old Y back,
        // because the offset is set as a whole.
        label.OffsetMin = new Vector2(100, label.OffsetMin.Y);
        var node = UIKit.Place("Picture", tab, 0, 0.5f, 72, 72, 30);
        var image = UIBuild.Image(node, Color.White, null, raycast: false);
        image.PreserveAspect = true;
        return image;
    }

    /// <summary>A badge that is a dot: it says that there is something, not how much.</summary>
    public static BadgeView Dot(Node parent, float size)
    {
        var badge = UIKit.Badge(parent, size);
        // The count is hidden before its reference is dropped, since afterwards the badge no
        // longer leads to that node. Without the reference the badge has no text to fill in.
        if (badge.countTxt != null) badge.countTxt.Node.SetActive(false);
        badge.countTxt = null;
        return badge;
    }

    /// <summary>
    /// Makes one tab: a node that stays inactive until the tab's Show, holding the list, the row
    /// template and the loading overlay. The type parameters tie the tab to the one row type that
    /// its list can show.
    /// </summary>
    private static TTab Tab<TTab, TRow, TCell>(Node parent, string name, TCell row)
        where TTab : RewardTabController<TRow, TCell>, new()
        where TRow : class
        where TCell : RewardRowBase<TRow>
    {
        var node = UIBuild.Stretch(name, parent);
        node.SetActive(false);
        var area = UIKit.Inset("List", node, 30, 0, 30, 10);
        var list = UIKit.List(area, null, spacing: 16);
        row.Node.SetParent(node);
        // The tab's OnCreated connects the list to its data source and hides the template, so both
        // are handed over in the callback.
        var tab = node.AddBehaviour<TTab>(t =>
        {
            t.cellItem = row;
            t.list = list.List;
        });
        // Built after the list area so that it is the later sibling and covers the rows while they
        // are rebuilt.
        tab.uiLoadingController = UILoadingController.Build("Loading", node);
        return tab;
    }

    /// <summary>The first edition's page: between the main screen's header and tab bar when the main screen hosts it, else over the whole window.</summary>
    public static void PlacePage(Node frame, bool hosted)
    {
        frame.AnchorMin = Vector2.Zero;
        frame.AnchorMax = Vector2.One;
        // With the anchors on the window's corners, the offsets are the margins. The bottom one is
        // positive to rise above the tab bar and the top one negative to come down below the
        // header; zero for both fills the window.
        frame.OffsetMin = new Vector2(0, hosted ? UIMainScreenView.TabBarHeight : 0);
        frame.OffsetMax = new Vector2(0, hosted ? -UIMainScreenView.PageTop : 0);
    }

    /// <summary>The gold line under the chosen tab.</summary>
    public static void MoveFocusLine(Node line, Node tab)
    {
        // Copies only the tab's horizontal anchors. A tab that spans 0.5 to 1 pulls the line under
        // the right half, while the offsets set in Build keep its height and its gaps at the ends.
        line.AnchorMin = new Vector2(tab.AnchorMin.X, 0);
        line.AnchorMax = new Vector2(tab.AnchorMax.X, 0);
    }
}

/// <summary>
/// A quest or achievement row: the icon (with the tiers as stars for achievements), the name, the goal, the gifts
/// as chips, the progress bar with its text and the receive button, gold while it can be pressed.
/// </summary>
public static class RewardRowLayout
{
    public const float Height = 330;
    public const float TextLeft = 200;
    public const float ButtonWidth = 236;
    public const int StarCount = 4;

    /// <summary>
    /// Draws a row and wires it for whichever behaviour T is. The parts are the same for quests and
    /// achievements; only the item type behind the row and the stars differ.
    /// </summary>
    public static T Build<T>(string name, bool stars) where T : Behaviour, new()
    {
        var root = UIBuild.Node(name, null);
        root.AnchorMin = new Vector2(0, 1);
        root.AnchorMax = Vector2.One;
        root.Pivot = new Vector2(0.5f, 1);
        // The anchors stretch the row across its parent, so the width delta is 0. The height has
        // to be a real size here, because the tab's GetCellViewSize reads SizeDelta.Y as the cell
        // height.
        root.SizeDelta = new Vector2(0, Height);
        root.SetActive(false);
        UIKit.RowBackground(root);
        var row = root.AddBehaviour<T>();

        var iconPlace = UIKit.Place("Icon", root, 0, 1, 150, 150, 26, -26);
        UIBuild.Image(iconPlace, UIKit.PaperDeep, UIBuild.Picture("dot.png"), raycast: false);
        var icon = UIBuild.Image(UIBuild.Centred("Picture", iconPlace, 120, 120), Color.White, null, raycast: false);
        icon.PreserveAspect = true;

        // The bands are stacked by hand from the top: name 20 to 82, goal 84 to 134, gifts 140 to
        // 244 and progress 258 to 312, inside the row's 330. Making one taller means moving those
        // below it.
        var title = Line(root, "Name", 20, 62);
        var nameTxt = UIKit.Text(title, null, TypeScale.Heading, UIKit.Ink, TextAlign.MiddleLeft, wrap: false, bold: true);
        var describe = Line(root, "Describe", 84, 50);
        var describeTxt = UIKit.Text(describe, null, TypeScale.Label, UIKit.InkSoft, TextAlign.MiddleLeft, wrap: false);

        var gifts = Line(root, "Gifts", 140, 104);
        var stack = gifts.AddBehaviour<StackLayout>();
        stack.Direction = StackDirection.Horizontal;
        stack.Spacing = 16;
        stack.StretchChildren = false;
        stack.Alignment = StackAlignment.Center;
        // A single inactive chip is placed in the stack and handed to the row as its gift cell.
        var chip = GiftChip();
        chip.Node.SetParent(gifts);

        var progress = Line(root, "Progress", 258, 54);
        // The progress bar lies below the icon and the stars, so it can start at the icon's left
        // edge, 26, instead of at the text column's 200.
        progress.OffsetMin = new Vector2(26, progress.OffsetMin.Y);
        var bar = UIKit.ProgressBar(progress, UIKit.Jade, UIKit.Night.WithAlpha(0.18f));
        var progressTxt = UIKit.Text(UIKit.Inset("Text", progress, 10, 0, 10, 0), null, TypeScale.Label, UIKit.Ink, wrap: false, bold: true);

        var buttonNode = UIKit.Place("ReceiveButton", root, 1, 0.5f, ButtonWidth, 120, -24, 24);
        // The face is white so that the button's state colours, set below, show as they are.
        var face = UIBuild.Image(buttonNode, Color.White, UIBuild.ColouredPicture("button.png", Color.White, 20));
        var button = buttonNode.AddBehaviour<Button>();
        button.TargetGraphic = face;
        button.NormalColor = UIKit.Gold;
        button.HighlightedColor = UIKit.Gold.WithAlpha(0.85f);
        button.PressedColor = UIKit.Gold.WithAlpha(0.7f);
        button.DisabledColor = UIKit.NightSoft;
        var buttonTxt = UIKit.Text(UIKit.Inset("Label", buttonNode, 14, 6, 14, 10), null, TypeScale.Body, UIKit.Ink, wrap: false, bold: true);

        // T is known only as a Behaviour here, so the row is tested against both closed row types.
        // They share no type that Fill could take, which is why Fill is generic; a row of neither
        // kind keeps its drawing but gets no references.
        if (row is RewardRowBase<DailyQuestItem> quest) Fill(quest);
        if (row is RewardRowBase<AchievementItem> achievement)
        {
            Fill(achievement);
            if (stars && row is UIAchievementItemController tiers)
            {
                // The star row is centred under the icon: 11 + 180 / 2 and 26 + 150 / 2 are both
                // 101. It starts at 186, just below the icon's end at 176.
                var starRow = UIKit.Place("Stars", root, 0, 1, 180, 40, 11, -186);
                tiers.starTransf = starRow;
                // Index 0 is the gold star and index 1 the greyed one. Each star starts with index
                // 1, so a new row shows no tier as reached.
                tiers.starSprs = [UIBuild.ColouredPicture(System.IO.Path.Combine("icons", "star.png"), UIKit.Gold),
                    UIBuild.ColouredPicture(System.IO.Path.Combine("icons", "star.png"), UIKit.Disabled)];
                tiers.starImgs = new Image?[StarCount];
                for (int i = 0; i < StarCount; i++)
                {
                    // Stars are 40 wide and 44 apart, so the fourth starts at 4 + 3 * 44 = 136 and
                    // ends at 176, within the row's 180.
                    var star = UIBuild.Image(UIKit.Place("Star" + i, starRow, 0, 0.5f, 40, 40, 4 + i * 44), Color.White, tiers.starSprs[1], raycast: false);
                    star.PreserveAspect = true;
                    tiers.starImgs[i] = star;
                }
            }
        }
        return row;

        void Fill<TItem>(RewardRowBase<TItem> r) where TItem : class
        {
            r.iconImg = icon;
            r.nameKeyTxt = nameTxt;
            r.describeKeyTxt = describeTxt;
            r.uiGiftItemController = chip;
            r.progressImg = bar;
            r.progressTxt = progressTxt;
            r.receiveBtn = button;
            r.receiveBtnTxt = buttonTxt;
        }
    }

    // A band of the text column, between the icon and the button.
    private static Node Line(Node root, string name, float top, float height)
    {
        var node = UIKit.Band(name, root, top, height);
        node.OffsetMin = new Vector2(TextLeft, node.OffsetMin.Y);
        // The button takes 236 plus its margin of 24 at the right edge, so stopping at 236 + 44 =
        // 280 leaves a gap of 20 before it. Band's vertical offsets are passed back unchanged.
        node.OffsetMax = new Vector2(-ButtonWidth - 44, node.OffsetMax.Y);
        return node;
    }

    /// <summary>A gift as a chip: the kind's tile with the picture, the amount beside it.</summary>
    private static UIGiftItemController GiftChip()
    {
        var root = UIBuild.Node("Gift", null);
        // The width is made up of the tile's 104, a gap of 10 and 122 for the amount, which is why
        // the value box below starts at 114.
        root.SizeDelta = new Vector2(236, 104);
        root.SetActive(false);
        var tile = UIKit.Place("Main", root, 0, 0.5f, 104, 104);
        var main = UIBuild.Image(tile, Color.White, null, raycast: false);
        var picture = UIBuild.Image(UIBuild.Centred("Gift", tile, 100, 100), Color.White, null, raycast: false);
        picture.PreserveAspect = true;
        var valueBox = UIKit.Inset("Value", root, 114, 0, 0, 0);
        var value = UIKit.Text(UIBuild.Stretch("Text", valueBox), null, TypeScale.Body, UIKit.Ink, TextAlign.MiddleLeft, wrap: false, bold: true);
        var cell = root.AddBehaviour<UIGiftItemController>();
        cell.mainImg = main;
        cell.giftImg = picture;
        cell.giftValueTxt = value;
        return cell;
    }
}
