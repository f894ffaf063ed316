/*
 * Drives the staff forms through the popup stack: a test opens a form, writes its fields, presses
 * OK, answers the confirmation and compares the recorded command and its JSON with the expected
 * text. StaffKit records the calls instead of sending them, so a test plays the server itself
 * through Reply or Failure on the last call and then looks at the message box or banner. Fields
 * are written without notification, so a form has to pick up the text from the field itself and
 * not from a change event.
 */
using Common;
using Tavrin.MiniPopup;

namespace Client.Tests.Admin;

/// <summary>The staff forms: what each reads from its fields, what it sends after the confirmation, and what it shows after.</summary>
[Collection("Global")]
public sealed class StaffFormTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so recorded calls and open popups
    /// start afresh. The kit installs static hooks, and tests of one collection do not run in
    /// parallel with each other.
    /// </summary>
    private readonly StaffKit kit = new();

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// The data become the popup's opening arguments. Show also ticks the host once, and throws
    /// when the popup that comes back is not a T.
    /// </summary>
    private T Form<T>(string name, params object?[] data) where T : UIAdminToolFormPopup => kit.Show<T>(name, data);

    /// <summary>Presses OK: true when it asked for confirmation (then answers yes), false when the press was rejected.</summary>
    private bool Confirm(UIAdminToolFormPopup form)
    {
        form.PressOk();
        kit.Host.Tick();
        // A rejected press is recognised by the missing confirmation box, so a box left open by an
        // earlier step would make this return true wrongly.
        if (!kit.Stack.Contains(UIPopupConstanceId.UIYesNoMessageBoxPopup)) return false;
        kit.Yes();
        return true;
    }

    [Fact]
    public void Mail_from_the_player_menu_goes_to_him_and_typed_ids_are_trimmed_with_blanks_dropped()
    {
        var mail = Form<UIAdminToolSendMailPopup>(UIPopupConstanceId.UIAdminToolSendMailPopup, "p1");
        Assert.Equal(("p1;", UIAdminToolFormPopup.DefaultGifts, UIAdminToolFormPopup.EmptyReplaces),
            (mail.userIdsField!.Text, mail.giftsField!.Text, mail.replacesField!.Text));
        Assert.False(Confirm(mail)); // no title, no content

        // Split at the semicolons this gives " a ", " ", "  ", "b" and an empty end; trimming and
        // dropping blanks leaves a and b.
        mail.userIdsField.SetTextWithoutNotify(" a ; ;  ;b;");
        mail.titleField!.SetTextWithoutNotify("mail_title");
        mail.contentField!.SetTextWithoutNotify("mail_content");
        Assert.True(Confirm(mail));
        Assert.DoesNotContain(UIPopupConstanceId.UIAdminToolSendMailPopup, kit.Stack); // closed before the request left
        Assert.Equal(AdminToolCmd.SendMail, kit.Last.Cmd);
        // Gifts and Replaces were not touched, so this also pins what the two default texts parse
        // to.
        Assert.Equal("{\"UserIds\":[\"a\",\"b\"],\"Gifts\":[{\"Type\":3,\"Value\":10},{\"Type\":1,\"Value\":5000}],\"Title\":\"mail_title\"," +
            "\"Content\":\"mail_content\",\"Replaces\":[]}", kit.Last.Params!.ToJson());
        kit.Last.Reply("{\"e\":0}");
        Assert.Equal("Ok", kit.LastBox);
    }

    [Fact]
    public void Mail_with_no_ids_leaves_the_recipients_to_the_server_and_broken_json_is_rejected()
    {
        var mail = Form<UIAdminToolSendMailPopup>(UIPopupConstanceId.UIAdminToolSendMailPopup);
        Assert.Equal(string.Empty, mail.userIdsField!.Text);
        mail.titleField!.SetTextWithoutNotify("t");
        mail.contentField!.SetTextWithoutNotify("c");
        mail.giftsField!.SetTextWithoutNotify("{\"Gifts\": [");
        Assert.False(Confirm(mail));
        mail.giftsField.SetTextWithoutNotify("[1]"); // JSON, but no object
        Assert.False(Confirm(mail));
        // Covers both presses above: neither the unfinished JSON nor the array got as far as a
        // request.
        Assert.Empty(kit.Calls);

        mail.giftsField.SetTextWithoutNotify(UIAdminToolFormPopup.DefaultGifts);
        Assert.True(Confirm(mail));
        // With no recipients the key is left out altogether, not sent as an empty list.
        Assert.False(kit.Last.Params!.ContainsKey("UserIds"));
    }

    /// <summary>
    /// The cases sit on the edges of Int32: -2147483648 is its minimum, while 2147483648 is one
    /// above its maximum of 2147483647. The " 5" case shows that, unlike mail ids, an amount is not
    /// trimmed.
    /// </summary>
    [Theory]
    [InlineData("0", true)]
    [InlineData("-2147483648", true)]
    [InlineData("2147483648", false)]
    [InlineData("1.5", false)]
    [InlineData(" 5", false)]
    [InlineData("", false)]
    public void An_amount_must_be_a_32_bit_decimal(string amount, bool sends)
    {
        // The currency form is registered under the log popup's id, so the id and the type differ
        // here on purpose of the lookup.
        var form = Form<UIAdminToolAddPlayerCurrencyPopup>(UIPopupConstanceId.UIAdminToolAddPlayerLogPopup, "p1");
        Assert.Equal(("0", ""), (form.amountField!.Text, form.logField!.Text));
        form.logField.SetTextWithoutNotify("refund");
        form.currencyDropdown!.SetValueWithoutNotify(2);
        form.amountField.SetTextWithoutNotify(amount);
        Assert.Equal(sends, Confirm(form));
        // A sent form has left the stack and a rejected one is still open, so the presence of the
        // form must be the opposite of sends.
        Assert.Equal(sends, kit.Stack.Contains(UIPopupConstanceId.UIAdminToolAddPlayerLogPopup) == false);
        // The amount is joined in without quotes because it must arrive as a JSON number, not as a
        // string.
        if (sends)
            Assert.Equal("{\"UserId\":\"p1\",\"CurrencyType\":2,\"Amount\":" + amount + ",\"Log\":\"refund\"}", kit.Last.Params!.ToJson());
        else
            Assert.Empty(kit.Calls);
    }

    [Fact]
    public void A_ban_of_the_default_five_minutes_is_a_normal_ban_and_a_refusal_shows_in_a_banner()
    {
        var ban = Form<UIAdminToolBanPlayerPopup>(UIPopupConstanceId.UIAdminToolBanPlayerPopup, "p1");
        Assert.Equal("5", ban.minuteField!.Text);
        Assert.False(Confirm(ban)); // no log
        ban.logField!.SetTextWithoutNotify("spam");
        Assert.True(Confirm(ban));
        Assert.Equal((AdminToolCmd.BanPlayer, "{\"UserId\":\"p1\",\"BanType\":\"Normal\",\"Log\":\"spam\",\"Minute\":5,\"IsBan\":true}"),
            (kit.Last.Cmd, kit.Last.Params!.ToJson()));
        // A reply with a nonzero e still arrives through the success callback, so the form itself
        // has to tell a refusal from a success.
        kit.Last.Reply("{\"e\":2}");
        Assert.Null(kit.LastBox);
        Assert.Equal("BanPlayer: RequirePermission", kit.LastBanner);

        ban = Form<UIAdminToolBanPlayerPopup>(UIPopupConstanceId.UIAdminToolBanPlayerPopup, "p1");
        ban.banTypeDropdown!.SetValueWithoutNotify(1);
        Assert.True(Confirm(ban));
        Assert.Equal("Chat", kit.Last.Params!.GetString("BanType"));
        // This goes through the failure callback instead, with OperationTimeout as the default
        // code, and must end in the same "command: error" banner.
        kit.Last.Failure();
        Assert.Equal("BanPlayer: OperationTimeout", kit.LastBanner);
    }

    [Fact]
    public void Forms_whose_data_is_missing_close_at_once()
    {
        // Compared with the complete calls in the other tests, the ban lacks its player id, the
        // rename its current name and the chat edit its deleted flag. UIManager is called directly
        // because kit.Show throws when no popup comes back.
        UIManager.ShowPopup(UIPopupConstanceId.UIAdminToolBanPlayerPopup, []);
        UIManager.ShowPopup(UIPopupConstanceId.UIAdminToolChangePlayerDisplayNamePopup, ["p1"]);
        UIManager.ShowPopup(UIPopupConstanceId.UIAdminToolEditWorldChatPopup, [1L, "hi"]);
        UIManager.ShowPopup(UIPopupConstanceId.UIAdminToolEditServerBotPopup, ["bot", "70", 3]); // the IQ must be a number
        kit.Wait(1);
        Assert.DoesNotContain(kit.Stack, n => n.StartsWith("UIAdminTool", StringComparison.Ordinal));
    }

    [Fact]
    public void A_gift_code_takes_a_64_bit_expiry_and_a_32_bit_limit()
    {
        var form = Form<UIAdminToolCreateGiftCodePopup>(UIPopupConstanceId.UIAdminToolCreateGiftCodePopup);
        Assert.Equal(("", "-1", "-1"), (form.giftCodeField!.Text, form.tsExpireField!.Text, form.limitField!.Text));
        // 3000000000 is above the Int32 maximum and is rejected as a limit, while the far larger
        // 1800000000000 is accepted as an expiry.
        form.giftCodeField.SetTextWithoutNotify("NEWYEAR");
        form.limitField.SetTextWithoutNotify("3000000000");
        Assert.False(Confirm(form));
        form.limitField.SetTextWithoutNotify("100");
        form.tsExpireField.SetTextWithoutNotify("1800000000000");
        Assert.True(Confirm(form));
        Assert.Equal("{\"GiftCode\":\"NEWYEAR\",\"TsExpire\":1800000000000,\"Limit\":100,\"Gifts\":[{\"Type\":3,\"Value\":10},{\"Type\":1,\"Value\":5000}]}",
            kit.Last.Params!.ToJson());
    }

    [Fact]
    public void Edits_send_only_what_changed_and_an_edit_without_a_change_closes_without_a_request()
    {
        var chat = Form<UIAdminToolEditWorldChatPopup>(UIPopupConstanceId.UIAdminToolEditWorldChatPopup, 1_700_000_000_000L, "hello", false);
        // The confirmation is asked for even when nothing changed; the comparison shows only
        // afterwards, as a closed form and no call.
        Assert.True(Confirm(chat));
        Assert.DoesNotContain(UIPopupConstanceId.UIAdminToolEditWorldChatPopup, kit.Stack);
        Assert.Empty(kit.Calls);

        chat = Form<UIAdminToolEditWorldChatPopup>(UIPopupConstanceId.UIAdminToolEditWorldChatPopup, 1_700_000_000_000L, "hello", false);
        chat.isDelToggle!.SetIsOnWithoutNotify(true);
        Assert.True(Confirm(chat));
        // Ts names the message to edit and is sent regardless; the text is absent because it still
        // equals the "hello" passed in.
        Assert.Equal((AdminToolCmd.EditWorldChat, "{\"Ts\":1700000000000,\"IsDel\":true}"), (kit.Last.Cmd, kit.Last.Params!.ToJson()));

        // One popup serves two commands: opened with a timestamp it sends EditNews, opened without
        // data it has oldTs -1 and sends SendNews.
        var news = Form<UIAdminToolSendNewsPopup>(UIPopupConstanceId.UIAdminToolSendNewsPopup, 5L, "news_0_title", false);
        news.msgKeyField!.SetTextWithoutNotify("news_9_title");
        Assert.True(Confirm(news));
        Assert.Equal((AdminToolCmd.EditNews, "{\"Ts\":5,\"MsgKey\":\"news_9_title\"}"), (kit.Last.Cmd, kit.Last.Params!.ToJson()));

        news = Form<UIAdminToolSendNewsPopup>(UIPopupConstanceId.UIAdminToolSendNewsPopup);
        Assert.Equal((-1L, ""), (news.oldTs, news.msgKeyField!.Text));
        news.msgKeyField.SetTextWithoutNotify("news_9_title");
        // Switched on to show that new news ignores the delete flag: the expected JSON holds
        // nothing but MsgKey.
        news.isDelToggle!.SetIsOnWithoutNotify(true);
        Assert.True(Confirm(news));
        Assert.Equal((AdminToolCmd.SendNews, "{\"MsgKey\":\"news_9_title\"}"), (kit.Last.Cmd, kit.Last.Params!.ToJson()));
    }

    [Fact]
    public void A_rename_clears_its_field_only_after_success_and_a_top_message_clears_before_its_box()
    {
        var rename = Form<UIAdminToolChangePlayerDisplayNamePopup>(UIPopupConstanceId.UIAdminToolChangePlayerDisplayNamePopup, "p1", "Old");
        rename.displayNameField!.SetTextWithoutNotify("New");
        Assert.True(Confirm(rename));
        // The refusal must leave the typed name in place; the second round below ends in success
        // and expects an empty field.
        kit.Last.Reply("{\"e\":1}");
        Assert.Equal("New", rename.displayNameField.Text);
        rename = Form<UIAdminToolChangePlayerDisplayNamePopup>(UIPopupConstanceId.UIAdminToolChangePlayerDisplayNamePopup, "p1", "Old");
        Assert.True(Confirm(rename));
        kit.Last.Reply("{\"e\":0}");
        Assert.Equal(("", "Ok"), (rename.displayNameField!.Text, kit.LastBox));

        var top = Form<UIAdminToolSendMessageTopFloatPopup>(UIPopupConstanceId.UIAdminToolSendMessageTopFloatPopup);
        top.msgField!.SetTextWithoutNotify("Maintenance at 22:00");
        top.isWorldChatToggle!.SetIsOnWithoutNotify(true);
        Assert.True(Confirm(top));
        // Checked before the reply, since the field is expected to be empty after it.
        Assert.Equal("{\"Msg\":\"Maintenance at 22:00\",\"IsWorldChat\":true}", kit.Last.Params!.ToJson());
        kit.Last.Reply("{\"e\":0}");
        Assert.Equal(("", "Ok"), (top.msgField.Text, kit.LastBox));
    }
}
