/*
 * Builds the world chat panel, its message row, and the row shape that news rows use too. The
 * panel's Build lays the list above the chat line, wires the buttons and the field to the panel's
 * press methods, and makes one template row in the list's content. Each row class gets its parts
 * from SocialMessageRow and copies them into its own fields; the world chat row then adds a rank
 * badge. The sizes depend on one another, so a changed width or height has to be followed through
 * the neighbouring parts.
 */
using System.Numerics;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniUI;

public partial class UISocialMessageWorldChatController
{
    public const float InputHeight = 120;

    /// <summary>Two rows of emojis.</summary>
    public const float EmojiHeight = 2 * UISocialEmojiController.ButtonSize + UISocialEmojiController.ButtonGap + 40;

    /// <summary>The message list over the chat line (emoji button, field, send button whose cover shows the cooldown).</summary>
    public static UISocialMessageWorldChatController Build(Node parent)
    {
        var node = UIBuild.Stretch(nameof(UISocialMessageWorldChatController), parent);
        var panel = node.AddBehaviour<UISocialMessageWorldChatController>();

        // The bottom inset of 144 leaves the 120 of the chat line free and a gap of 24 above it.
        var listArea = UIKit.Inset("Messages", node, 0, 0, 0, InputHeight + 24);
        var parts = UIKit.List(listArea, null, spacing: 10);
        panel.list = parts.List;
        panel.cellItem = UISocialMessageWorldChatItemController.Build(parts.Scroll.Content!, panel);

        var line = BottomBand("Line", node, 0, InputHeight);
        var emoji = UIKit.IconButton(line, "Emoji", "star", 110, UIKit.Gold, Color.White);
        // With anchors and pivot on the same point, a zero position puts the button's left edge,
        // centred in height, on the left edge of the line.
        emoji.Node.AnchorMin = emoji.Node.AnchorMax = emoji.Node.Pivot = new Vector2(0, 0.5f);
        emoji.Node.AnchoredPosition = Vector2.Zero;
        emoji.OnClick += panel.PressEmoji;

        panel.chatField = UIKit.Field(line, "Field", LocalizationConstanceId.message_placeholder_btn, 100, InputHeight,
            characterLimit: Constance.MAX_LENGTH_CHAT_MESSAGE);
        var field = panel.chatField.Node;
        field.AnchorMin = Vector2.Zero;
        field.AnchorMax = Vector2.One;
        // Left, 110 for the emoji button and a gap of 20; right, 230 for the send button and a gap
        // of 20. Change these together with the button widths.
        field.OffsetMin = new Vector2(130, 0);
        field.OffsetMax = new Vector2(-250, 0);
        // Submitting from the field takes the same path as the send button, so the cooldown and
        // the length check hold for both.
        panel.chatField.OnSubmit += _ => panel.PressSend();

        var send = UIKit.Button(line, "Send", LocalizationConstanceId.send_btn, ButtonStyle.Primary, 230, InputHeight);
        send.Node.AnchorMin = send.Node.AnchorMax = send.Node.Pivot = new Vector2(1, 0.5f);
        send.Node.AnchoredPosition = Vector2.Zero;
        send.OnClick += panel.PressSend;
        panel.delaySendImg = CooldownCover(send.Node);

        // The picker starts at 130, 10 units above the chat line.
        panel.uiSocialEmojiController = UISocialEmojiController.Build(node, panel.PressUISocialEmojiItemController, InputHeight + 10, EmojiHeight);
        node.SetActive(false);
        return panel;
    }

    /// <summary>A band along the bottom of its parent.</summary>
    public static Node BottomBand(string name, Node parent, float bottom, float height)
    {
        var band = UIBuild.Node(name, parent);
        band.AnchorMin = Vector2.Zero;
        band.AnchorMax = new Vector2(1, 0);
        band.Pivot = new Vector2(0.5f, 0);
        // Both anchors lie on the parent's bottom edge, so the offsets are plain heights above it:
        // bottom 0 and height 120 give a band from 0 to 120.
        band.OffsetMin = new Vector2(0, bottom);
        band.OffsetMax = new Vector2(0, bottom + height);
        return band;
    }

    /// <summary>A dark cover over a button whose fill shows what is left of a cooldown.</summary>
    public static Image CooldownCover(Node button)
    {
        // The cover takes no raycasts, so presses still reach the button; it is PressSend that
        // ignores them during the cooldown.
        var cover = UIBuild.Image(UIBuild.Stretch("Cooldown", button), Color.Black.WithAlpha(0.35f), UIBuild.Picture("button.png", 20), raycast: false);
        cover.Type = ImageType.Filled;
        cover.FillMethod = FillMethod.Horizontal;
        cover.FillOrigin = FillOrigin.Left;
        // Empty until StartCooldown sets the fill to 1 and runs it back to 0 over DELAY_CHAT
        // seconds.
        cover.FillAmount = 0;
        return cover;
    }
}

public partial class UISocialMessageWorldChatItemController
{
    /// <summary>
    /// Also the least height of a cell: SocialMessageCell.Height reads it from the template and
    /// adds to it from three lines on, so three lines give 180 + (3 × 40 − 70) = 230.
    /// </summary>
    public const float RowHeight = 180;

    /// <summary>
    /// A row stretched across the list: avatar with level on the left (a press shows the profile) and the rank badge
    /// under it; name, staff edit button and time on the first line, the message under them growing with the cell.
    /// </summary>
    public static UISocialMessageWorldChatItemController Build(Node parent, UISocialMessageWorldChatController panel)
    {
        var node = SocialMessageRow.Node("WorldChatRow", parent, RowHeight);
        var row = node.AddBehaviour<UISocialMessageWorldChatItemController>();
        row.uiSocialMessageWorldChatController = panel;
        var parts = SocialMessageRow.Build(node, row.PressShowData, row.PressEdit);
        (row.avatarImg, row.levelTxt, row.displayNameTxt, row.dateTimeSendTxt, row.messageTxt, row.editBtn) =
            (parts.Avatar, parts.Avatar.levelTxt, parts.Name, parts.Time, parts.Message, parts.Edit);

        // under the avatar
        var badge = UIKit.Place("DailyRank", node, 0, 1, 124, 46, 13, -SocialMessageRow.AvatarTop - SocialMessageRow.AvatarSize - 4);
        // The badge's top is at 12 + 110 + 4 = 126 and its bottom at 172, inside the 180 row. Its
        // centre is at 13 + 62 = 75, the same as the avatar's, 20 + 55.
        row.dailyMMRTransf = badge;
        row.dailyRankImg = UIBuild.Image(UIBuild.Centred("Medal", badge, 46, 46), Color.White, null, raycast: false);
        row.dailyRankImg.PreserveAspect = true;
        var pill = UIKit.Inset("Top", badge, 0, 0, 0, 0);
        UIBuild.Image(pill, UIKit.Gold, UIBuild.Picture("button.png", 20), raycast: false);
        row.dailyRankTxt = UIKit.Text(pill, null, TypeScale.Minimum, Color.White, bold: true);
        row.dailyRankTxt.Wrap = false;
        // Hidden until DrawDailyRank finds the sender on the board.
        badge.SetActive(false);
        return row;
    }
}

/// <summary>The row shape world chat and news share.</summary>
public static class SocialMessageRow
{
    public const float TimeWidth = 260;
    public const float MessageLeft = 160;
    public const float AvatarSize = 110;
    public const float AvatarTop = 12;

    public readonly record struct Parts(AvatarView Avatar, Text Name, Text Time, Text Message, Button Edit);

    /// <summary>A row node stretched across its parent, <paramref name="height"/> tall.</summary>
    public static Node Node(string name, Node parent, float height)
    {
        var node = UIBuild.Node(name, parent);
        node.AnchorMin = new Vector2(0, 1);
        node.AnchorMax = Vector2.One;
        node.Pivot = new Vector2(0.5f, 1);
        // The horizontal anchors are stretched, so 0 means the parent's full width, while Y is the
        // height itself, which SocialMessageCell.Height relies on. The top pivot lets a taller row
        // grow downwards.
        node.SizeDelta = new Vector2(0, height);
        UIKit.RowBackground(node);
        return node;
    }

    /// <summary>
    /// Avatar and name both call pressSender. The caller must store the returned parts in its row,
    /// whose Draw methods fill them.
    /// </summary>
    public static Parts Build(Node node, Action pressSender, Action pressEdit)
    {
        var avatarNode = UIKit.Place("Avatar", node, 0, 1, AvatarSize, AvatarSize, 20, -AvatarTop);
        var avatar = UIKit.Avatar(avatarNode, withLevel: true);
        var avatarTap = avatarNode.AddBehaviour<Button>();
        avatarTap.TargetGraphic = avatar.avatarImg;
        avatarTap.OnClick += pressSender;

        var nameNode = UIKit.Band("Name", node, 14, 54);
        nameNode.OffsetMin = new Vector2(MessageLeft, nameNode.OffsetMin.Y);
        // Measured from the right edge, the time covers 20 to 280 and the edit button 290 to 362,
        // so the name stops at 370. Only X changes; Y keeps the band's values.
        nameNode.OffsetMax = new Vector2(-TimeWidth - 110, nameNode.OffsetMax.Y);
        var name = UIKit.Text(nameNode, null, TypeScale.Label, UIKit.Ink, TextAlign.MiddleLeft, wrap: false, bold: true);
        // the name's own rectangle takes the press
        var nameTap = nameNode.AddBehaviour<Button>();
        nameTap.TargetGraphic = name;
        nameTap.OnClick += pressSender;

        var time = UIKit.Label(node, "Time", null, TypeScale.Small, UIKit.InkSoft, 1, 1, TimeWidth, 54, -20, -14, TextAlign.MiddleRight);
        time.Wrap = false;

        var edit = UIKit.IconButton(node, "Edit", "gear", 72, UIKit.Accent, Color.White);
        edit.Node.AnchorMin = edit.Node.AnchorMax = edit.Node.Pivot = new Vector2(1, 1);
        edit.Node.AnchoredPosition = new Vector2(-TimeWidth - 30, -5);
        edit.OnClick += pressEdit;
        // Stays hidden unless the row's DrawEditButton finds the permission.
        edit.Node.SetActive(false);

        // Stretches with the row and leaves 84 units for the first line and margins: 96 for text
        // in a 180 row, 146 in a 230 one.
        var messageNode = UIKit.Inset("Message", node, MessageLeft, 74, 24, 10);
        var message = UIKit.Text(messageNode, null, 34, UIKit.Ink, TextAlign.UpperLeft);
        message.MinFontSize = 34;
        message.LineSpacing = 0.9f;
        // Set here as well as in Draw because the template is measured by setting its Content
        // alone; tags must count as plain characters there too.
        message.RichText = false;
        return new Parts(avatar, name, time, message, edit);
    }
}
