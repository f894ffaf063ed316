/*
 * Builds the node trees of the staff forms and wires them to the popup classes, whose other halves
 * hold the show and read logic. Each BuildTemplate calls StaffFormLayout.Form for the shared card,
 * creates its inputs on numbered lines of the body, stores them in the popup's fields and returns
 * the root node. Those fields link the two halves: a text input left unassigned is skipped when
 * set and reads as empty text. The line count given to Form must cover the highest Line index
 * used, since the card's height comes from it.
 */
using System.Numerics;
using Common;
using Platform;
using Tavrin.MiniUI;

/// <summary>The frame every staff form shares: a card with a plain title, its fields, and confirm and close buttons.</summary>
public static class StaffFormLayout
{
    /// <summary>
    /// Distance from the top of one line to the top of the next. The inputs are 110 high and the
    /// check boxes 100, so 20 to 30 units stay free between lines.
    /// </summary>
    public const float LineGap = 130;

    /// <summary>
    /// The popup's fields are still empty on return, and the caller fills them. The command is
    /// stored on the popup, while the request uses the command of the StaffSend that Read returns;
    /// the news form relies on this, being built with SendNews and sending EditNews for an existing
    /// item.
    /// </summary>
    public static (TPopup Popup, Node Body, Node Root) Form<TPopup>(string name, string title, int lines, AdminToolCmd cmd)
        where TPopup : UIAdminToolFormPopup, new()
    {
        var parts = StaffLayout.Popup(name, height: Height(lines));
        var popup = parts.Root.AddBehaviour<TPopup>();
        popup.baseEffect = parts.Effect;
        popup.adminToolCmd = cmd;
        parts.Title.Content = title;
        parts.Close!.OnClick += popup.PressClose;
        StaffLayout.Button(parts.Footer, "CancelButton", "Close", ButtonStyle.Secondary, 340, 120).OnClick += popup.PressClose;
        StaffLayout.Button(parts.Footer, "OkButton", "OK", ButtonStyle.Primary, 340, 120).OnClick += popup.PressOk;
        return (popup, parts.Body, parts.Root);
    }

    /// <summary>
    /// Top offset inside the body, counted from zero: Line(0) is 0 and Line(3) is 390, so a form of
    /// four lines uses indexes 0 to 3.
    /// </summary>
    public static float Line(int i) => i * LineGap;

    /// <summary>The card's height for a form of <paramref name="lines"/> lines.</summary>
    public static float Height(int lines) => 160 + 40 + lines * LineGap + 170;

    /// <summary>
    /// The position in this list is sent as the number CurrencyType, so the order is part of the
    /// request: picking Coin sends 1. Inserting or moving an entry changes what the numbers after
    /// it stand for.
    /// </summary>
    public static readonly string[] CurrencyOptions = ["xGem", "Coin", "Gem", "Exp", "MMR"];
    /// <summary>
    /// The ban form turns position 0 into Normal and any other into Chat by itself, so a third
    /// option added only here would still be sent as Chat.
    /// </summary>
    public static readonly string[] BanOptions = ["Normal", "Chat"];
    /// <summary>
    /// The bot form selects by the bot's type number and sends the chosen position back as Type, so
    /// position and enum number have to agree, as they do for values running 0, 1, 2 without gaps.
    /// </summary>
    public static readonly string[] BotOptions = Enum.GetNames<BotType>();
}

public partial class UIAdminToolAddPlayerCurrencyPopup
{
    public static Node BuildTemplate()
    {
        var (popup, body, root) = StaffFormLayout.Form<UIAdminToolAddPlayerCurrencyPopup>(UIPopupConstanceId.UIAdminToolAddPlayerLogPopup,
            "Add currency", 3, AdminToolCmd.AddPlayerCurrency);
        popup.currencyDropdown = StaffLayout.Choice(body, "CurrencyDropdown", "Currency", StaffFormLayout.Line(0), StaffFormLayout.CurrencyOptions, 920);
        popup.amountField = StaffLayout.Field(body, "AmountField", "Amount", StaffFormLayout.Line(1), 920, type: ContentType.IntegerNumber, limit: 12);
        popup.logField = StaffLayout.Field(body, "LogField", "Log", StaffFormLayout.Line(2), 920, limit: 200);
        return root;
    }
}

public partial class UIAdminToolBanPlayerPopup
{
    public static Node BuildTemplate()
    {
        var (popup, body, root) = StaffFormLayout.Form<UIAdminToolBanPlayerPopup>(UIPopupConstanceId.UIAdminToolBanPlayerPopup, "Ban", 4,
            AdminToolCmd.BanPlayer);
        popup.banTypeDropdown = StaffLayout.Choice(body, "BanTypeDropdown", "Ban", StaffFormLayout.Line(0), StaffFormLayout.BanOptions, 920);
        popup.minuteField = StaffLayout.Field(body, "MinuteField", "Minutes", StaffFormLayout.Line(1), 920, type: ContentType.IntegerNumber, limit: 10);
        popup.logField = StaffLayout.Field(body, "LogField", "Log", StaffFormLayout.Line(2), 920, limit: 200);
        popup.isBanToggle = StaffLayout.Check(body, "IsBanToggle", "Banned (off: lift the ban)", StaffFormLayout.Line(3), 920);
        // The template starts as a ban. Switching the box off makes Read send IsBan false along
        // with the same other parameters.
        popup.isBanToggle.SetIsOnWithoutNotify(true);
        return root;
    }
}

public partial class UIAdminToolChangePlayerDisplayNamePopup
{
    public static Node BuildTemplate()
    {
        var (popup, body, root) = StaffFormLayout.Form<UIAdminToolChangePlayerDisplayNamePopup>(UIPopupConstanceId.UIAdminToolChangePlayerDisplayNamePopup,
            "Rename", 1, AdminToolCmd.ChangePlayerDisplayName);
        popup.displayNameField = StaffLayout.Field(body, "DisplayNameField", "Name", StaffFormLayout.Line(0), 920, limit: 24);
        return root;
    }
}

public partial class UIAdminToolCreateGiftCodePopup
{
    public static Node BuildTemplate()
    {
        var (popup, body, root) = StaffFormLayout.Form<UIAdminToolCreateGiftCodePopup>(UIPopupConstanceId.UIAdminToolCreateGiftCodePopup,
            "Create gift code", 4, AdminToolCmd.CreateGiftCode);
        popup.giftCodeField = StaffLayout.Field(body, "GiftCodeField", "Code", StaffFormLayout.Line(0), 920, type: ContentType.Alphanumeric, limit: 20);
        popup.giftsField = StaffLayout.Field(body, "GiftsField", "Gifts", StaffFormLayout.Line(1), 920, limit: 500);
        // Fourteen characters can hold more digits than an int, so Read parses this field as a
        // long, unlike the limit below.
        popup.tsExpireField = StaffLayout.Field(body, "TsExpireField", "Expires", StaffFormLayout.Line(2), 920, type: ContentType.IntegerNumber, limit: 14);
        popup.limitField = StaffLayout.Field(body, "LimitField", "Limit", StaffFormLayout.Line(3), 920, type: ContentType.IntegerNumber, limit: 10);
        return root;
    }
}

public partial class UIAdminToolEditServerBotPopup
{
    public static Node BuildTemplate()
    {
        var (popup, body, root) = StaffFormLayout.Form<UIAdminToolEditServerBotPopup>(UIPopupConstanceId.UIAdminToolEditServerBotPopup,
            "Edit bot", 2, AdminToolCmd.EditServerBot);
        popup.botTypeDropdown = StaffLayout.Choice(body, "BotTypeDropdown", "Kind", StaffFormLayout.Line(0), StaffFormLayout.BotOptions, 920);
        popup.iqField = StaffLayout.Field(body, "IqField", "IQ", StaffFormLayout.Line(1), 920, type: ContentType.IntegerNumber, limit: 6);
        return root;
    }
}

public partial class UIAdminToolEditWorldChatPopup
{
    public static Node BuildTemplate()
    {
        var (popup, body, root) = StaffFormLayout.Form<UIAdminToolEditWorldChatPopup>(UIPopupConstanceId.UIAdminToolEditWorldChatPopup,
            "Edit world chat", 2, AdminToolCmd.EditWorldChat);
        popup.msgField = StaffLayout.Field(body, "MsgField", "Message", StaffFormLayout.Line(0), 920, limit: 64);
        popup.isDelToggle = StaffLayout.Check(body, "IsDelToggle", "Deleted", StaffFormLayout.Line(1), 920);
        return root;
    }
}

public partial class UIAdminToolSendMailPopup
{
    public static Node BuildTemplate()
    {
        var (popup, body, root) = StaffFormLayout.Form<UIAdminToolSendMailPopup>(UIPopupConstanceId.UIAdminToolSendMailPopup, "Send mail", 5,
            AdminToolCmd.SendMail);
        popup.userIdsField = StaffLayout.Field(body, "UserIdsField", "To (ids;)", StaffFormLayout.Line(0), 920, limit: 2000);
        popup.titleField = StaffLayout.Field(body, "TitleField", "Title", StaffFormLayout.Line(1), 920, limit: 200);
        popup.contentField = StaffLayout.Field(body, "ContentField", "Content", StaffFormLayout.Line(2), 920, limit: 2000);
        // Takes JSON text: Read expects an object with a Gifts key, and text that is no object
        // rejects the press. The Replaces field works the same way with its own key.
        popup.giftsField = StaffLayout.Field(body, "GiftsField", "Gifts", StaffFormLayout.Line(3), 920, limit: 500);
        popup.replacesField = StaffLayout.Field(body, "ReplacesField", "Replaces", StaffFormLayout.Line(4), 920, limit: 500);
        return root;
    }
}

public partial class UIAdminToolSendMessageTopFloatPopup
{
    public static Node BuildTemplate()
    {
        var (popup, body, root) = StaffFormLayout.Form<UIAdminToolSendMessageTopFloatPopup>(UIPopupConstanceId.UIAdminToolSendMessageTopFloatPopup,
            "Top message", 3, AdminToolCmd.SendMessageTopFloat);
        popup.userIdsField = StaffLayout.Field(body, "UserIdsField", "To (ids;)", StaffFormLayout.Line(0), 920, limit: 2000);
        popup.msgField = StaffLayout.Field(body, "MsgField", "Message", StaffFormLayout.Line(1), 920, limit: 200);
        popup.isWorldChatToggle = StaffLayout.Check(body, "IsWorldChatToggle", "Also in world chat", StaffFormLayout.Line(2), 920);
        return root;
    }
}

public partial class UIAdminToolSendNewsPopup
{
    public static Node BuildTemplate()
    {
        var (popup, body, root) = StaffFormLayout.Form<UIAdminToolSendNewsPopup>(UIPopupConstanceId.UIAdminToolSendNewsPopup, "News", 2,
            AdminToolCmd.SendNews);
        popup.msgKeyField = StaffLayout.Field(body, "MsgKeyField", "Text key", StaffFormLayout.Line(0), 920, limit: 200);
        popup.isDelToggle = StaffLayout.Check(body, "IsDelToggle", "Deleted", StaffFormLayout.Line(1), 920);
        // FitCard resizes this node on each show; while it is null, FitCard does nothing.
        popup.card = root.FindDeep("Card");
        return root;
    }

    /// <summary>A news item being sent has no delete line: the card loses its height.</summary>
    private void FitCard(bool editing)
    {
        // The width is kept. The height is 370 + 2 * 130 = 630 for an existing item and 370 + 130
        // = 500 for a new one. Both cases set it, because a card shrunk for a new item must grow
        // again for the next edit.
        if (card != null) card.SizeDelta = new Vector2(card.SizeDelta.X, StaffFormLayout.Height(editing ? 2 : 1));
    }
}
