/*
 * Builds the three friend panels and their row templates in code, filling the fields and attaching
 * the presses that the controllers later rely on. A panel's Build makes a stretched node, adds its
 * controller, lays out the list, puts one template row inside the scroll content and leaves the
 * panel hidden until Show. FriendPanelLayout and FriendRowLayout hold the shared measures and
 * pieces, so a change there moves several panels or rows at once. Row buttons are placed by slot
 * counted from the right edge and start hidden; the rows' draw methods decide which of them
 * appear.
 */
using System.Numerics;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniUI;

public partial class UISocialFriendFriendController
{
    /// <summary>The name filter over the friend list.</summary>
    public static UISocialFriendFriendController Build(Node parent)
    {
        var node = UIBuild.Stretch(nameof(UISocialFriendFriendController), parent);
        var panel = node.AddBehaviour<UISocialFriendFriendController>();
        var top = UIKit.Band("Filter", node, 0, FriendPanelLayout.FieldHeight);
        panel.keywordField = FriendPanelLayout.KeywordField(top, 0);
        // Each edit runs Refresh, which filters again at once. Show clears the field without
        // notifying, so opening the panel does not filter twice.
        panel.keywordField.OnValueChanged += panel.OnKeyWordFieldEdit;
        var parts = FriendPanelLayout.List(node, FriendPanelLayout.FieldHeight + 20, LocalizationConstanceId.no_friend_title);
        // OnCreated makes the panel the list's data source only if this field is set by the time
        // it runs.
        panel.list = parts.List;
        panel.noFriendTransf = parts.Empty.Node;
        // This row is the template that CellView hands to the list for its cells, and CellSize
        // reads its height. OnCreated hides it so that it does not appear as an entry of its own.
        panel.cellItem = UISocialFriendFriendItemController.Build(parts.Scroll.Content!);
        node.SetActive(false);
        return panel;
    }
}

public partial class UISocialFriendFindFriendController
{
    /// <summary>The keyword field and search button over the results.</summary>
    public static UISocialFriendFindFriendController Build(Node parent)
    {
        var node = UIBuild.Stretch(nameof(UISocialFriendFindFriendController), parent);
        var panel = node.AddBehaviour<UISocialFriendFindFriendController>();
        var top = UIKit.Band("Search", node, 0, FriendPanelLayout.FieldHeight);
        // The 250 units kept free hold the 230 wide search button and a gap of 20.
        panel.keywordField = FriendPanelLayout.KeywordField(top, 250);
        // Enter and the button share PressSearch, so the length check and the 3 second wait apply
        // to both.
        panel.keywordField.OnSubmit += _ => panel.PressSearch();
        var search = UIKit.Button(top, "SearchButton", SocialTextKeys.search_btn, ButtonStyle.Primary, 230, FriendPanelLayout.FieldHeight);
        // With anchor and pivot both at the middle of the right edge, a zero position puts the
        // button flush against the band's right side.
        search.Node.AnchorMin = search.Node.AnchorMax = search.Node.Pivot = new Vector2(1, 0.5f);
        search.Node.AnchoredPosition = Vector2.Zero;
        search.OnClick += panel.PressSearch;
        // The empty mark also shows before the first search, because the result list starts empty
        // and Show reloads it.
        var parts = FriendPanelLayout.List(node, FriendPanelLayout.FieldHeight + 20, SocialTextKeys.find_friend_empty_title);
        panel.list = parts.List;
        panel.noFriendTransf = parts.Empty.Node;
        panel.cellItem = UISocialFriendFindFriendItemController.Build(parts.Scroll.Content!);
        node.SetActive(false);
        return panel;
    }
}

public partial class UISocialFriendRequestFriendController
{
    /// <summary>
    /// This panel has no keyword field, so its list starts at the very top; Refresh fills it only
    /// with entries that wait for this player's answer.
    /// </summary>
    public static UISocialFriendRequestFriendController Build(Node parent)
    {
        var node = UIBuild.Stretch(nameof(UISocialFriendRequestFriendController), parent);
        var panel = node.AddBehaviour<UISocialFriendRequestFriendController>();
        var parts = FriendPanelLayout.List(node, 0, SocialTextKeys.no_friend_request_title);
        panel.list = parts.List;
        panel.noFriendTransf = parts.Empty.Node;
        panel.cellItem = UISocialFriendRequestFriendItemController.Build(parts.Scroll.Content!);
        node.SetActive(false);
        return panel;
    }
}

/// <summary>The pieces the three friend panels are made of.</summary>
public static class FriendPanelLayout
{
    /// <summary>
    /// Serves as band height, field height and search button height, and the lists start 20 units
    /// below it, at 130.
    /// </summary>
    public const float FieldHeight = 110;

    /// <summary>A keyword field across the band, leaving <paramref name="right"/> units free on the right.</summary>
    public static TextInput KeywordField(Node band, float right)
    {
        var field = UIKit.Field(band, "KeywordField", LocalizationConstanceId.find_friend_placeholder_title, 100, FieldHeight,
            characterLimit: Constance.MAX_LENGTH_KEYWORD);
        var node = field.Node;
        node.AnchorMin = Vector2.Zero;
        node.AnchorMax = Vector2.One;
        node.OffsetMin = Vector2.Zero;
        // The offset counts from the band's upper right corner, so the free room is negative: 250
        // puts the field's right edge 250 units inside the band, whatever the band's width.
        node.OffsetMax = new Vector2(-right, 0);
        return field;
    }

    /// <summary>A list under the panel's top <paramref name="top"/> units, its empty mark in the middle.</summary>
    public static UIKit.ListParts List(Node panel, float top, string emptyKey)
    {
        var area = UIKit.Inset("List", panel, 0, top, 0, 0);
        var parts = UIKit.List(area, emptyKey, spacing: 10);
        return parts;
    }
}

/// <summary>The row shape the friend, search and request rows share, and their buttons on the right.</summary>
public static class FriendRowLayout
{
    /// <summary>
    /// Reaches the list through the template's SizeDelta.Y, which CellSize returns; the fallback of
    /// 150 there has to match it.
    /// </summary>
    public const float RowHeight = 150;
    public const float ButtonWidth = 220;
    public const float ButtonHeight = 90;
    public const float LowerButtonHeight = 70;
    public const float Gap = 14;
    /// <summary>
    /// The avatar covers 20 to 130 from the left, which leaves a gap of 20 before the name.
    /// </summary>
    public const float NameLeft = 150;

    /// <summary>
    /// Anchored along the parent's top edge: the row takes the parent's width, adds nothing to it,
    /// and has a fixed height measured downwards from its pivot.
    /// </summary>
    public static Node Node(string name, Node parent)
    {
        var node = UIBuild.Node(name, parent);
        node.AnchorMin = new Vector2(0, 1);
        node.AnchorMax = Vector2.One;
        node.Pivot = new Vector2(0.5f, 1);
        node.SizeDelta = new Vector2(0, RowHeight);
        return node;
    }

    /// <summary>The background (a press on it opens the profile), the avatar with level and the name line at the top.</summary>
    public static void Build(Node node, UISocialFriendRowBase row, float nameRight)
    {
        var background = UIKit.RowBackground(node);
        var tap = node.AddBehaviour<Button>();
        tap.TargetGraphic = background;
        tap.OnClick += row.PressMain;
        var avatar = UIKit.Place("Avatar", node, 0, 0.5f, 110, 110, 20);
        row.avatarImg = UIKit.Avatar(avatar, withLevel: true);
        // The level text belongs to the avatar view; the row keeps its own reference because Draw
        // passes both to DrawSender.
        row.levelTxt = row.avatarImg.levelTxt;
        var nameNode = UIKit.Band("Name", node, 16, 56);
        // Only the horizontal edges change here and on the next line; the Y values set by Band are
        // kept, or the name would lose its place and height.
        nameNode.OffsetMin = new Vector2(NameLeft, nameNode.OffsetMin.Y);
        nameNode.OffsetMax = new Vector2(-nameRight, nameNode.OffsetMax.Y);
        row.displayNameTxt = UIKit.Text(nameNode, null, TypeScale.Label, UIKit.Ink, TextAlign.MiddleLeft, wrap: false, bold: true);
        // The text lets presses through, so a tap on the name still reaches the row's button and
        // opens the profile.
        row.displayNameTxt.RaycastTarget = false;
    }

    /// <summary>
    /// A labelled button in the <paramref name="slot"/>-th place from the right, in the middle of the row or on its
    /// lower line (under the name); hidden until the row shows it.
    /// </summary>
    public static Button Button(Node row, string name, string key, ButtonStyle style, int slot, Action press, bool lowerLine = false)
    {
        var height = lowerLine ? LowerButtonHeight : ButtonHeight;
        var button = UIKit.Button(row, name, key, style, ButtonWidth, height, 0, 0, TypeScale.Small);
        var node = button.Node;
        node.AnchorMin = node.AnchorMax = node.Pivot = new Vector2(1, lowerLine ? 0 : 0.5f);
        // Each slot moves the button 234 units to the left (220 wide plus a gap of 14): slot 0
        // ends 20 units from the right edge, slot 1 at 254 and slot 2 at 488. Lower-line buttons
        // stand 12 units above the row's bottom.
        node.AnchoredPosition = new Vector2(-20 - slot * (ButtonWidth + Gap), lowerLine ? 12 : 0);
        button.OnClick += press;
        // Several buttons may share a slot, so they must start hidden; the draw methods then show
        // those that fit the player's state.
        node.SetActive(false);
        return button;
    }

    /// <summary>Room for <paramref name="slots"/> buttons on the right.</summary>
    public static float Right(int slots) => 20 + slots * (ButtonWidth + Gap);

    /// <summary>A green dot that shows the player is online.</summary>
    public static Node OnlineDot(Node row, float x, float y)
    {
        var dot = UIKit.Place("Online", row, 0, 1, 26, 26, x, y);
        UIBuild.Image(dot, UIKit.Jade, UIBuild.Picture("dot.png"), raycast: false);
        dot.SetActive(false);
        return dot;
    }

    /// <summary>The invite button with the cover that shows its lock running down.</summary>
    public static (Button Invite, Image Lock) Invite(Node row, int slot, Action press, bool lowerLine = false)
    {
        var invite = Button(row, "Invite", LobbyTextKeys.invite_btn, ButtonStyle.Gold, slot, press, lowerLine);
        // The row sets the cover's FillAmount from LockFill: 1 right after an invitation, 0.5
        // halfway through the lock and 0 when inviting is possible again.
        return (invite, UISocialMessageWorldChatController.CooldownCover(invite.Node));
    }
}

public partial class UISocialFriendFriendItemController
{
    public static UISocialFriendFriendItemController Build(Node parent)
    {
        var node = FriendRowLayout.Node("FriendRow", parent);
        var row = node.AddBehaviour<UISocialFriendFriendItemController>();
        // One slot is enough, 254 units, because Invite and Watch take the same place.
        FriendRowLayout.Build(node, row, FriendRowLayout.Right(1));
        // The dot starts at the same left edge as the last-seen text below; DrawParts shows the
        // dot for an online friend and the text otherwise.
        row.isOnlineImg = FriendRowLayout.OnlineDot(node, FriendRowLayout.NameLeft, -98);
        var seen = UIKit.Band("LastSeen", node, 84, 46);
        seen.OffsetMin = new Vector2(FriendRowLayout.NameLeft, seen.OffsetMin.Y);
        seen.OffsetMax = new Vector2(-FriendRowLayout.Right(1), seen.OffsetMax.Y);
        row.tsLastSeenTxt = UIKit.Text(seen, null, TypeScale.Small, UIKit.InkSoft, TextAlign.MiddleLeft, wrap: false);
        row.tsLastSeenTxt.RaycastTarget = false;
        var mark = UIKit.Place("SocialMark", node, 0, 1, 40, 40, 104, -16);
        UIBuild.Image(mark, UIKit.Sky, UIBuild.Picture("dot.png"), raycast: false);
        UIKit.Icon(mark, "Icon", "person", 28, Color.White);
        // The field holds the whole mark, so switching it hides or shows the disc and its icon
        // together. DrawParts shows it for a friend whose CanDelete is false.
        row.facebookImg = mark;
        mark.SetActive(false);
        (row.inviteBtn, row.timeoutImg) = FriendRowLayout.Invite(node, 0, row.PressInvite);
        // Shares slot 0 with Invite. DrawParts hides both, then shows at most one: Invite needs a
        // friend with RoomId -1 while this player is in a room, Watch needs a friend in a room
        // while this player is in none.
        row.seeBtn = FriendRowLayout.Button(node, "Watch", ProfileTextKeys.watch_btn, ButtonStyle.Secondary, 0, row.PressSee);
        return row;
    }
}

public partial class UISocialFriendFindFriendItemController
{
    public static UISocialFriendFindFriendItemController Build(Node parent)
    {
        var node = FriendRowLayout.Node("FindRow", parent);
        var row = node.AddBehaviour<UISocialFriendFindFriendItemController>();
        // The buttons sit on the lower line, so the name may run to 20 units from the right edge.
        FriendRowLayout.Build(node, row, 20);
        row.isOnlineImg = FriendRowLayout.OnlineDot(node, 104, -16);
        FriendButtons(node, row);
        (row.inviteBtn, row.timeoutImg) = FriendRowLayout.Invite(node, 2, row.PressInvite, lowerLine: true);
        return row;
    }

    /// <summary>The five friend buttons on the lower line: the answer to a request takes two places, everything else one.</summary>
    public static void FriendButtons(Node node, UISocialFriendRowBase row)
    {
        // Add, cancel, unfriend and accept all use slot 0. They never show together, since
        // DrawFriendButtons ties each to a different FriendStatus.
        row.addFriendBtn = FriendRowLayout.Button(node, "AddFriend", ProfileTextKeys.add_friend_btn, ButtonStyle.Primary, 0, row.PressAddFriend, true);
        row.cancelAddFriendBtn = FriendRowLayout.Button(node, "CancelAddFriend", LocalizationConstanceId.cancel_btn, ButtonStyle.Quiet, 0,
            row.PressCancelAddFriend, true);
        // Asks for confirmation before it sends UnFriend, whereas cancel and deny send the same
        // call at once.
        row.unFriendBtn = FriendRowLayout.Button(node, "UnFriend", ProfileTextKeys.unfriend_btn, ButtonStyle.Danger, 0, row.PressUnFriend, true);
        row.acceptFriendBtn = FriendRowLayout.Button(node, "AcceptFriend", ProfileTextKeys.accept_friend_btn, ButtonStyle.Primary, 0,
            row.PressAcceptFriend, true);
        // Takes slot 1 because it appears together with Accept, both for WaitingAccept.
        row.denyFriendBtn = FriendRowLayout.Button(node, "DenyFriend", LocalizationConstanceId.deny_btn, ButtonStyle.Danger, 1, row.PressDenyFriend,
            true);
    }
}

public partial class UISocialFriendRequestFriendItemController
{
    public static UISocialFriendRequestFriendItemController Build(Node parent)
    {
        var node = FriendRowLayout.Node("RequestRow", parent);
        var row = node.AddBehaviour<UISocialFriendRequestFriendItemController>();
        FriendRowLayout.Build(node, row, 20);
        // The whole set is built although this list holds only waiting requests; the row draws by
        // current status, so normally just Accept and Deny appear.
        UISocialFriendFindFriendItemController.FriendButtons(node, row);
        return row;
    }
}
