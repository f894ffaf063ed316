/*
 * Builds the node trees of the two invitation popups and of a player row, and hands the widgets to
 * their controllers through fields and click events. For the outgoing popup, BuildTemplate makes
 * the tab bar and then calls Tab for each list; Tab has BuildRow make the row that becomes its
 * cellItem. The incoming popup is built on its own from the same UIKit pieces. The controllers
 * reach tabs and mode pictures by array index, so the order in which those arrays are filled here
 * must agree with the indexes used there.
 */
using System.Numerics;
using Config;
using Platform;
using Tavrin.MiniUI;

public partial class UIInvitePlayerPopup
{
    public static Node BuildTemplate(ConfigGame? config)
    {
        var parts = UIKit.Popup(UIPopupConstanceId.UIInvitePlayerPopup, 1000, 1560, LocalizationConstanceId.invite_player_popup_title, footerHeight: 0);
        var popup = parts.Root.AddBehaviour<UIInvitePlayerPopup>();
        popup.baseEffect = parts.Effect;
        parts.Close!.OnClick += popup.PressClose;

        var tabsNode = UIKit.Band("Tabs", parts.Body, 0, 110);
        var tabs = UIKit.Tabs(tabsNode, [LocalizationConstanceId.invite_friend_tab_btn, LocalizationConstanceId.invite_lobby_tab_btn,
            LocalizationConstanceId.invite_find_name_tab_btn]);
        // Show makes the selected tab's button non-interactable; the white disabled colour is
        // there so that the open tab does not look greyed out.
        for (var i = 0; i < 3; i++) tabs.ButtonOf(i).DisabledColor = Color.White;
        tabs.OnSelect += popup.Show;
        popup.tabBar = tabs;
        popup.tabBtns = [tabs.ButtonOf(0), tabs.ButtonOf(1), tabs.ButtonOf(2)];

        // The last argument is the space kept free above the list. Search asks for 140: its field
        // is 110 high and starts 8 down, so it ends at 118 and 22 remain before the list.
        var friends = Tab<UIInvitePlayerFriendController>(parts.Body, "FriendTab", LocalizationConstanceId.no_friend_online_title, 0);
        var lobby = Tab<UIInvitePlayerLobbyController>(parts.Body, "LobbyTab", LobbyTextKeys.no_lobby_player_title, 0);
        var search = Tab<UIInvitePlayerFindFriendController>(parts.Body, "SearchTab", LobbyTextKeys.no_player_found_title, 140);
        var field = UIKit.Field(search.Node, "KeywordField", LocalizationConstanceId.find_friend_placeholder_title, 680, 110,
            characterLimit: Constance.MAX_LENGTH_KEYWORD);
        // Anchors and pivot share the top left corner, so the position is the field's own corner
        // measured from the tab's; the search button does the same at the top right.
        field.Node.AnchorMin = field.Node.AnchorMax = field.Node.Pivot = new Vector2(0, 1);
        field.Node.AnchoredPosition = new Vector2(0, -8);
        search.keywordField = field;
        var find = UIKit.Button(search.Node, "SearchButton", LocalizationConstanceId.invite_find_name_tab_btn, ButtonStyle.Primary, 220, 110);
        find.Node.AnchorMin = find.Node.AnchorMax = find.Node.Pivot = new Vector2(1, 1);
        find.Node.AnchoredPosition = new Vector2(0, -8);
        find.OnClick += search.PressSearch;
        // Same order as the labels and tabBtns: Show uses one index for both arrays, so a new tab
        // must take the same place in each.
        popup.uiInvitePlayerBaseControllers = [friends, lobby, search];
        return parts.Root;
    }

    /// <summary>A tab under the tab bar: its list (with the empty note and spinner) below <paramref name="listTop"/>.</summary>
    private static T Tab<T>(Node body, string name, string emptyKey, float listTop) where T : UIInvitePlayerBaseController, new()
    {
        // The 130 from the top clears the 110 high tab bar and leaves a gap of 20.
        var node = UIKit.Inset(name, body, 0, 130, 0, 0);
        var listNode = UIKit.Inset("List", node, 0, listTop, 0, 0);
        var list = UIKit.List(listNode, emptyKey, spacing: 10);
        var cell = UIInvitePlayerItemController.BuildRow(list.Scroll.Content!);
        var tab = node.AddBehaviour<T>(t =>
        {
            t.listView = list.List;
            t.noFriendTransf = list.Empty.Node;
            t.uiLoadingController = list.Loading.Node;
            t.cellItem = cell;
        });
        // Starts inactive; the popup's Show decides which tab opens.
        node.SetActive(false);
        return tab;
    }
}

public partial class UIInvitePlayerItemController
{
    public const float Height = 150;

    public static UIInvitePlayerItemController BuildRow(Node parent)
    {
        var row = UIBuild.Node("InviteRow", parent);
        // Anchored along the parent's top edge from left to right: a SizeDelta width of 0
        // therefore means the parent's full width, while the height is exactly Height.
        row.AnchorMin = new Vector2(0, 1);
        row.AnchorMax = Vector2.One;
        row.Pivot = new Vector2(0.5f, 1);
        row.SizeDelta = new Vector2(0, Height);
        UIKit.RowBackground(row);
        var avatarNode = UIKit.Place("Avatar", row, 0, 0.5f, 124, 124, 16);
        var avatar = UIKit.Avatar(avatarNode, withLevel: true);
        var profile = avatarNode.AddBehaviour<Button>();
        profile.TargetGraphic = avatar.avatarImg;
        var name = UIKit.Label(row, "Name", null, TypeScale.Body, UIKit.Ink, 0, 0.5f, 470, 70, 160, 0, TextAlign.MiddleLeft, bold: true);
        // The name is another player's text, so markup in it is shown as typed; without wrapping
        // it stays on one line.
        name.RichText = false;
        name.Wrap = false;

        var invite = UIKit.Button(row, "InviteButton", LobbyTextKeys.invite_btn, ButtonStyle.Primary, 230, 104, 0, 0, TypeScale.Body);
        invite.Node.AnchorMin = invite.Node.AnchorMax = invite.Node.Pivot = new Vector2(1, 0.5f);
        invite.Node.AnchoredPosition = new Vector2(-20, 0);
        // the lock: a shade over the button that shrinks as the 20 s run out
        var shade = UIBuild.Image(UIKit.Inset("Lock", invite.Node, 4, 4, 4, 8), Color.Black.WithAlpha(0.35f), UIBuild.Picture("button.png", 20), raycast: false);
        // ShowLock sets FillAmount to the share of the lock still to run: with 5 of the 20 s left
        // it is 0.25, so the shade covers the left quarter of its area.
        shade.Type = ImageType.Filled;
        shade.FillMethod = FillMethod.Horizontal;
        shade.FillOrigin = FillOrigin.Left;
        shade.FillAmount = 0;

        var cell = row.AddBehaviour<UIInvitePlayerItemController>(c =>
        {
            c.displayNameTxt = name;
            c.avatarImg = avatar;
            // The label comes with the avatar because it was built withLevel; ShowLevel does
            // nothing when it is null.
            c.levelTxt = avatar.levelTxt;
            c.timeoutImg = shade;
            c.inviteBtn = invite;
        });
        invite.OnClick += cell.PressInvite;
        profile.OnClick += cell.PressMain;
        return cell;
    }
}

public partial class UIInvitePopup
{
    public static Node BuildTemplate(ConfigGame? config)
    {
        var parts = UIKit.Popup(UIPopupConstanceId.UIInvitePopup, 940, 1080, LocalizationConstanceId.invite_popup_title, closeButton: false);
        var popup = parts.Root.AddBehaviour<UIInvitePopup>();
        popup.baseEffect = parts.Effect;
        var body = parts.Body;
        // centred on its own middle: badges are placed at the holder's origin
        popup.rankHolder = UIKit.Place("Rank", body, 0, 1, 240, 240, 140, -140);
        popup.rankHolder.Pivot = new Vector2(0.5f, 0.5f);
        // Set after the pivot, so that the holder's middle stands at 140. Being 240 wide it spans
        // 20 to 260, clear of the name and rating that begin at 290.
        popup.rankHolder.AnchoredPosition = new Vector2(140, -140);
        popup.displayNameTxt = UIKit.Label(body, "Name", null, TypeScale.Heading, UIKit.Ink, 0, 1, 560, 80, 290, -40, TextAlign.MiddleLeft, bold: true);
        popup.displayNameTxt.Node.Pivot = new Vector2(0, 1);
        popup.displayNameTxt.RichText = false;
        var mmrRow = UIKit.Place("Rating", body, 0, 1, 560, 70, 290, -140);
        mmrRow.Pivot = new Vector2(0, 1);
        UIBuild.Image(UIKit.Place("Icon", mmrRow, 0, 0.5f, 60, 60), Color.White, config?.CurrencySprs[(int)Common.UserCurrencyType.MMR], raycast: false)
            .PreserveAspect = true;
        popup.mmrTxt = UIKit.Text(UIKit.Inset("Value", mmrRow, 76, 0, 0, 0), null, TypeScale.Body, UIKit.InkSoft, TextAlign.MiddleLeft, bold: true);

        UIKit.Label(body, "Invites", LobbyTextKeys.invites_you_title, TypeScale.Body, UIKit.InkSoft, 0.5f, 1, 860, 70, 0, -290);
        var room = UIKit.Place("Room", body, 0.5f, 1, 860, 220, 0, -370);
        room.Pivot = new Vector2(0.5f, 1);
        UIKit.Card(room, UIKit.PaperDeep);
        popup.modeImgs = new Image?[2];
        for (var i = 0; i < 2; i++)
        {
            // The index is the mode number that OnCustomShow compares with. Both pictures share
            // one place, since at most one is active; without a config they get no sprite.
            var img = UIBuild.Image(UIKit.Place("Mode" + i, room, 0, 0.5f, 130, 130, 30), Color.White, config?.GameModeSpr[i], raycast: false);
            img.PreserveAspect = true;
            popup.modeImgs[i] = img;
        }

        popup.modeTxt = UIKit.Label(room, "ModeText", null, TypeScale.Body, UIKit.Ink, 0, 0.5f, 460, 70, 190, 40, TextAlign.MiddleLeft, bold: true);
        UIBuild.Image(UIKit.Place("Coin", room, 0, 0.5f, 60, 60, 190, -44), Color.White, config?.CurrencySprs[(int)Common.UserCurrencyType.Coin], raycast: false)
            .PreserveAspect = true;
        // Starts at 266: the coin's 190, its width of 60 and a gap of 16.
        popup.wagerTxt = UIKit.Label(room, "Wager", null, TypeScale.Body, UIKit.Ink, 0, 0.5f, 300, 70, 266, -44, TextAlign.MiddleLeft, bold: true);
        popup.timerCloseTxt = UIKit.Label(body, "Countdown", null, TypeScale.Display, UIKit.Cinnabar, 0.5f, 0, 400, 110, 0, 20, bold: true);
        popup.timerCloseTxt.RichText = false;

        UIKit.FooterButton(parts, "DeclineButton", LocalizationConstanceId.deny_btn, ButtonStyle.Secondary, 360).OnClick += popup.PressHide;
        UIKit.FooterButton(parts, "AcceptButton", "general_accept_btn", ButtonStyle.Primary, 360).OnClick += popup.PressOk;
        return parts.Root;
    }
}
