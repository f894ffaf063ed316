/*
 * Exercises the world chat panel of the social popup by playing both the player and the server.
 * Open shows the popup and hands back the panel's controller. The tests type and press on it, feed
 * replies through kit.Answer and pushes through FacadeKit.Event, then read requests with Sent and
 * the list with Rows. xUnit builds a new instance of the class for each test case, so the kit is
 * fresh per case, while the "Global" collection keeps these tests from running beside others that
 * touch the same static state, such as NotificationManager and UIManager. A kit.Tick has to stand
 * between an answer and a look at the rows.
 */
using Client.Tests.ServerLink;
using Common;
using Config;
using Networking;
using Tavrin.MiniPopup;

namespace Client.Tests.ProfileSocial;

/// <summary>World chat: sending, the ban's local echo, the list and its rows, the emoji picker and the subscription.</summary>
[Collection("Global")]
public sealed class WorldChatTests : IDisposable
{
    private readonly SocialKit kit = new();

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// Showing the popup is enough to bring up world chat, so no tab is pressed here; the badge
    /// test relies on this when it expects the subscription request straight after the show.
    /// </summary>
    private UISocialMessageWorldChatController Open()
    {
        var popup = kit.Show<UISocialPopup>(UIPopupConstanceId.UISocialPopup);
        return popup.uiSocialMessageController!.uiSocialMessageWorldChatController!;
    }

    /// <summary>
    /// Builds a successful subscription reply from tuples, with no message deleted. Msgs() gives an
    /// empty "Msgs" array. User and text go into the JSON unescaped, so they must hold no quotes or
    /// backslashes.
    /// </summary>
    private static string Msgs(params (long Ts, string User, string Text)[] messages) =>
        "{\"e\":0,\"Msgs\":[" + string.Join(",", messages.Select(m => $"{{\"Ts\":{m.Ts},\"UserId\":\"{m.User}\",\"Msg\":\"{m.Text}\",\"IsDel\":false}}")) + "]}";

    /// <summary>
    /// Collects the text of every worldChat request since the kit was made, in order. Reading does
    /// not clear it, so a later assertion sees the earlier messages again.
    /// </summary>
    private List<string?> Sent() => kit.SentOf("worldChat").Select(r => r.scriptData!.GetString("Msg")).ToList();

    /// <summary>
    /// Replaces the whole text directly, which lets a case hold a line break or a tab; the
    /// sixty-four character limit is tested through the host's typing instead.
    /// </summary>
    private static void Type(UISocialMessageWorldChatController chat, string text) => chat.chatField!.SetTextWithoutNotify(text);

    private static string LengthBanner() => SocialKit.Text("message_character_require_title").Replace("$min", "2").Replace("$max", "64");

    private List<UISocialMessageWorldChatItemController> Rows(UISocialMessageWorldChatController chat) =>
        SocialKit.Rows<UISocialMessageWorldChatItemController>(chat.list!);

    [Theory]
    [InlineData("   ", null, false)]
    [InlineData("a", null, true)]
    [InlineData("  hello  ", "hello", false)]
    [InlineData("hi @you", "hi you", false)]
    // nothing shorter than two characters is sent, even when the at sign made it so
    [InlineData("@a@", null, true)]
    [InlineData("two\nlines", null, false)]
    [InlineData("a\ttab", null, false)]
    public void A_text_is_sent_trimmed_and_cleaned_when_its_cleaned_form_has_two_to_sixty_four_characters(string typed, string? sent,
        bool banner)
    {
        var chat = Open();
        Type(chat, typed);
        chat.PressSend();

        Assert.Equal(sent is null ? [] : [sent], Sent());
        Assert.Equal(banner ? LengthBanner() : null, SocialKit.Banner());
        // A refused text stays exactly as typed, spaces included, and only a sent one empties the
        // field.
        Assert.Equal(sent is null ? typed : "", chat.chatField!.Text);
        // No tick has run since the press, so a started delay still shows a full image.
        Assert.Equal(sent is null ? 0f : 1f, chat.delaySendImg!.FillAmount);
    }

    [Fact]
    public void One_message_every_five_seconds_and_the_field_takes_sixty_four_characters()
    {
        var chat = Open();
        chat.chatField!.Focus();
        kit.Host.TypeText(new string('x', 70));
        Assert.Equal(64, chat.chatField.Text.Length);
        chat.PressSend();
        // This press falls inside the delay: nothing is sent and the text stays in the field,
        // which is why the press after the wait sends "second" without typing it again.
        Type(chat, "second");
        chat.PressSend();
        Assert.Single(Sent());

        kit.Run(UISocialMessageWorldChatController.DELAY_CHAT + 0.1);
        chat.PressSend();
        Assert.Equal([new string('x', 64), "second"], Sent());
        // Three presses leave two events, because the one made during the delay is not recorded.
        // An event reads as parts split by bars, and index 1 is the action.
        Assert.Equal(["PressSend", "PressSend"], kit.Analytics.Of(UISocialMessageWorldChatController.AnalyticsScreen).Select(e => e.Split('|')[1]));
    }

    [Fact]
    public void A_chat_banned_player_sees_his_own_message_and_sends_again_once_the_ban_runs_out()
    {
        var ban = kit.Data.ApplicationUser.UserBan.BanChat;
        ban.IsBan = true;
        ban.TsExpire = SocialKit.Now + 60_000;
        var chat = Open();
        Type(chat, " let me speak ");
        // Read before the press, since the echo must carry the client's clock at that moment as
        // its timestamp.
        var now = kit.Data.CurrentMillisecond;
        chat.PressSend();
        kit.Tick();

        Assert.Empty(Sent());
        var echo = kit.Data.WorldMessageItemLst.Single();
        Assert.Equal((FacadeKit.Me, "let me speak", now), (echo.UserId, echo.Message, echo.Ts));
        // The row is bound to the very object held in the client's message list, not to an equal
        // one.
        Assert.Same(echo, Rows(chat).Single().Item);
        Assert.Equal(1, kit.Sounds.Count(SoundConstanceId.TickTock));
        Assert.Equal("UISocialMessageWorldChatController|PressSend Ban|", kit.Analytics.Events[^1]);

        // The clock is put at the ban's expiry, and the run that follows also uses up the send
        // delay, so that the delay cannot be what stops the next press.
        kit.Data.SetCurrentMillisecond(SocialKit.Now + 60_000);
        kit.Run(UISocialMessageWorldChatController.DELAY_CHAT + 0.1);
        Type(chat, "free again");
        chat.PressSend();
        Assert.Equal(["free again"], Sent());
        // Nothing in the test resets the flag, so the client itself has to clear it once the time
        // is past.
        Assert.False(ban.IsBan);
    }

    [Fact]
    public void The_list_is_oldest_first_leaves_deleted_messages_out_and_comes_back_when_the_popup_is_shown_again()
    {
        var chat = Open();
        // The timestamps arrive as 3, 1, 2, so the expected order can only come from sorting by
        // Ts.
        kit.Answer("subscriberWorldChat", Msgs((3, "a", "third"), (1, "b", "first"), (2, "a", "second")));
        kit.Tick(2);
        Assert.Equal(["first", "second", "third"], Rows(chat).Select(r => r.Item!.Message));

        // A deletion names its message by timestamp alone: Ts 2 takes "second" out of the list.
        FacadeKit.Event(EventCode.OnWorldChat, "{\"Msgs\":[{\"Ts\":2,\"IsDel\":true}]}");
        kit.Tick();
        Assert.Equal(["first", "third"], Rows(chat).Select(r => r.Item!.Message));

        kit.Hide(UIManager.Instance!.PopupStack.OfType<UISocialPopup>().Single());
        chat = Open();
        // The second subscription answers with no messages, so the two rows below must come from
        // what the client kept while the popup was hidden. The deleted one must not return with
        // them.
        kit.Answer("subscriberWorldChat", Msgs());
        kit.Tick(2);
        Assert.Equal(["first", "third"], Rows(chat).Select(r => r.Item!.Message));
    }

    [Fact]
    public void Showing_the_panel_asks_for_the_announced_messages_and_clears_the_badge_leaving_it_ends_the_subscription()
    {
        NotificationManager.WorldChatPingCount = 25;
        var popup = kit.Show<UISocialPopup>(UIPopupConstanceId.UISocialPopup);
        // With 25 messages announced, the request still asks for 10.
        Assert.Equal(10, kit.SentOf("subscriberWorldChat").Single().scriptData!.GetInt("Count"));
        Assert.Equal(0, NotificationManager.WorldChatPingCount);

        popup.uiSocialMessageController!.PressNews();
        Assert.Single(kit.SentOf("unSubscriberWorldChat"));
        // A ping counts towards the badge again once the panel has been left, taking it from 0 to
        // 1.
        FacadeKit.Event(EventCode.OnPingChat);
        Assert.Equal(1, NotificationManager.WorldChatPingCount);
    }

    /// <summary>
    /// Masking puts one asterisk for each character: "badbad" holds the banned word twice and
    /// becomes six. The same text from the admin's id stays readable, and markup is shown as typed
    /// because rich text is off.
    /// </summary>
    [Theory]
    [InlineData("other", "badbad and bad", "****** and ***")]
    [InlineData(GameManager.AdminUserId, "badbad", "badbad")]
    [InlineData("other", "<b>bold</b>", "<b>bold</b>")]
    public void Another_player_s_banned_words_are_masked_and_every_text_is_drawn_plain(string sender, string text, string shown)
    {
        kit.Kit.Config.BanChatConfig = new ConfigString("BanChatConfig", "{\"Version\":2,\"Items\":[\"bad\"]}");
        var chat = Open();
        kit.Answer("subscriberWorldChat", Msgs((1, sender, text)));
        kit.Tick();

        var message = Rows(chat).Single().MessageTxt!;
        Assert.Equal(shown, message.Content);
        Assert.False(message.RichText);
    }

    [Fact]
    public void A_sender_on_today_s_board_wears_a_medal_or_a_top_place_and_a_row_bound_again_follows_its_sender()
    {
        // Rank counts from zero: 0 earns the first medal sprite and 57 reads "TOP 58". Rank 1000
        // and a sender missing from the board both get no badge.
        UIMainScreenLeaderboardController.DailyMMRLeaderboardItemLst =
        [
            new LeaderboardItem { UserId = "first", Rank = 0 },
            new LeaderboardItem { UserId = "fifty-eighth", Rank = 57 },
            new LeaderboardItem { UserId = "far", Rank = 1000 },
        ];
        var chat = Open();
        kit.Answer("subscriberWorldChat", Msgs((1, "first", "a"), (2, "fifty-eighth", "b"), (3, "far", "c"), (4, "none", "d")));
        kit.Tick();
        var rows = Rows(chat);

        Assert.Equal([true, true, false, false], rows.Select(r => r.dailyMMRTransf!.ActiveSelf));
        Assert.True(rows[0].dailyRankImg!.Node.ActiveSelf);
        Assert.Same(kit.Kit.Config.PosSprs[0], rows[0].dailyRankImg!.Sprite);
        Assert.False(rows[0].dailyRankTxt!.Node.ActiveSelf);
        Assert.Equal("TOP 58", rows[1].dailyRankTxt!.Content);

        // This row belonged to a sender without a badge. Giving it another item must switch the
        // badge on, so binding has to set the state both ways rather than rely on how the row was
        // left.
        var row = rows[3];
        row.Item = rows[0].Item;
        Assert.True(row.dailyMMRTransf!.ActiveSelf);
    }

    [Fact]
    public void The_edit_button_follows_the_staff_permissions_also_when_they_arrive_after_the_row_and_opens_the_editor()
    {
        var chat = Open();
        kit.Answer("subscriberWorldChat", Msgs((5, "other", "hello")));
        kit.Tick();
        var row = Rows(chat).Single();
        Assert.False(row.editBtn!.Node.ActiveSelf);

        // The row is already bound when the permissions arrive, and no tick follows, so the button
        // must react to the reply itself.
        UIAdminToolPopupBase.OnGetAdminPermissionSuccess(Permissions(AdminToolCmd.EditWorldChat));
        Assert.True(row.editBtn.Node.ActiveSelf);
        row.PressEdit();
        var editor = UIManager.Instance!.PopupStack.OfType<UIAdminToolEditWorldChatPopup>().Single();
        Assert.Equal((5L, "hello", false), (editor.oldTs, editor.oldMsg, editor.oldIsDel));
        row.PressShowData();
        Assert.Equal(["other"], kit.Shown(UIPopupConstanceId.UIPlayerInfoPopup).Single());
    }

    /// <summary>
    /// Wraps the permissions in a reply envelope, with the payload under "d" and each command in
    /// "P" as its enum number.
    /// </summary>
    private static OperationResponse Permissions(params AdminToolCmd[] cmds)
    {
        var response = new OperationResponse();
        response.SetOperationResponse("gAP", "{\"i\":1,\"r\":0,\"d\":{\"e\":0,\"F\":false,\"P\":[" + string.Join(",", cmds.Select(c => (int)c)) + "]}}");
        return response;
    }

    [Fact]
    public void A_message_of_three_lines_or_more_makes_its_cell_taller_by_forty_a_line_less_seventy()
    {
        var chat = Open();
        var template = chat.cellItem!;
        var sizes = new List<(int Lines, float Height)>();
        foreach (var words in new[] { 2, 12, 18, 24, 30, 36 })
        {
            var text = string.Join(" ", Enumerable.Repeat("word", words));
            // The text is laid out in the template first, because the line count depends on
            // measured text and not on the number of words.
            template.MessageTxt!.Content = text;
            var lines = template.MessageTxt.LineCount;
            sizes.Add((lines, SocialMessageCell.Height(template.Node, template.MessageTxt, text)));
        }

        var height = UISocialMessageWorldChatItemController.RowHeight;
        // From three lines on, the height grows by lines * 40 - 70: three lines add 50 and four
        // add 90. The two Contains checks make sure the word counts really reached those cases,
        // since this formula would also pass if no text wrapped that far.
        Assert.All(sizes, s => Assert.Equal(s.Lines >= 3 ? height + s.Lines * 40 - 70 : height, s.Height));
        Assert.Contains(sizes, s => s.Lines == 3 && s.Height == height + 50);
        Assert.Contains(sizes, s => s.Lines == 4 && s.Height == height + 90);
    }

    [Fact]
    public void The_emoji_cells_are_made_once_and_a_code_joins_the_text_while_it_fits()
    {
        var chat = Open();
        chat.PressEmoji();
        kit.Tick(2);
        var picker = chat.uiSocialEmojiController!;
        // Copied to a list of its own, so the comparison after reopening is against the first set
        // of cells and not the picker's live list.
        var cells = picker.uiSocialEmojiItemControllerLst.ToList();
        Assert.Equal(kit.Kit.Config.EmojiItems.Select(e => e.Code), cells.Select(c => c.Item!.Code));

        cells[1].PressMain();
        Assert.Equal(cells[1].Item!.Code, chat.chatField!.Text);
        // One free character is too little for the code, so the text must stay at 63 rather than
        // take part of it.
        Type(chat, new string('x', 63));
        cells[1].PressMain();
        Assert.Equal(63, chat.chatField.Text.Length);
        Assert.True(picker.Node.ActiveSelf);

        chat.PressEmoji();
        chat.PressEmoji();
        kit.Tick(2);
        Assert.Equal(cells, picker.uiSocialEmojiItemControllerLst);
        // Five presses leave three events: the two cell presses record one between them, and the
        // last two picker presses also record one.
        Assert.Equal(["PressEmoji", "PressUISocialEmojiItemController_" + cells[1].Item!.Id, "PressEmoji"],
            kit.Analytics.Of(UISocialMessageWorldChatController.AnalyticsScreen).Select(e => e.Split('|')[1]));
    }
}
