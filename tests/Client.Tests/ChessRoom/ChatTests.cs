/*
 * Drives the room's chat and the spectator list through a RoomKit: button presses go in as method
 * calls, server pushes through Event, and results are read from the sent requests, the banner and
 * the built nodes. The chat tests share one room view shown in the constructor, and OpenChat has
 * to run before the panel can be used, because the panel is found in the popup stack. Messages and
 * the unseen count are static on UIInroomView, so both classes belong to the "Global" collection,
 * whose tests xUnit does not run in parallel with each other.
 */
using Client.Tests.ServerLink;
using Config;
using Networking;
using Tavrin.MiniPopup;

namespace Client.Tests.ChessRoom;

/// <summary>The room's chat: the panel in the social popup, its rows, the bubbles and the unread count.</summary>
[Collection("Global")]
public sealed class ChatTests : IDisposable
{
    /// <summary>
    /// Server time at the start of each test, so ban expiries and receipt times can be written as
    /// offsets from a known instant.
    /// </summary>
    private const long Ts = 1_700_000_000_000;
    /// <summary>
    /// With probeSocial off, pressing the social button puts a UISocialPopup in the stack, which
    /// OpenChat needs to reach the chat panel.
    /// </summary>
    private readonly RoomKit kit = new(probeSocial: false);
    private readonly UIInroomView view;

    public ChatTests()
    {
        kit.JoinRoom(0);
        view = kit.ShowRoom();
        kit.Data.SetCurrentMillisecond(Ts);
    }

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// Single makes this fail if the popup did not open or is in the stack twice. Opening again
    /// after a hide returns the same controller.
    /// </summary>
    private UIInroomChatController OpenChat()
    {
        view.PressSocial();
        kit.Tick();
        return UIManager.Instance!.PopupStack.OfType<UISocialPopup>().Single().uiInroomChatController!;
    }

    /// <summary>
    /// Sets the field directly instead of typing, so a line break, a tab or an empty text reaches
    /// PressOk exactly as given.
    /// </summary>
    private void Send(UIInroomChatController chat, string text)
    {
        chat.chatField!.SetTextWithoutNotify(text);
        chat.PressOk();
    }

    /// <summary>
    /// Message texts of the room RPC requests, in sending order. Comparing the whole list also
    /// proves that no extra message went out.
    /// </summary>
    private List<string?> Sent() => kit.SentOf("sendRPCRoom").Select(r => r.scriptData!.GetDataObject("RPC")!.GetString("m")).ToList();

    /// <summary>
    /// The localized text holds $min and $max placeholders; the expected banner has them filled
    /// with the limits 2 and 64.
    /// </summary>
    private static string LengthBanner() => RoomKit.Text("message_character_require_title").Replace("$min", "2").Replace("$max", "64");

    /// <summary>
    /// Length is counted after cleaning: "a@" has two characters but cleans to "a", which is one
    /// too few. A refused text stays in the field for editing, while a sent one clears it.
    /// </summary>
    [Theory]
    [InlineData("a", false)]
    [InlineData("ab", true)]
    // only characters outside the allowed set: nothing is left to send, so nothing is sent
    [InlineData("@@@", false)]
    [InlineData("a@", false)]
    public void A_message_is_sent_when_its_cleaned_text_has_two_to_sixty_four_characters(string text, bool sent)
    {
        var chat = OpenChat();

        Send(chat, text);

        Assert.Equal(sent, Sent().Count == 1);
        Assert.Equal(sent ? null : LengthBanner(), RoomKit.Banner());
        Assert.Equal(sent ? "" : text, chat.chatField!.Text);
    }

    [Fact]
    public void The_field_takes_sixty_four_characters_and_they_are_sent_cleaned()
    {
        var chat = OpenChat();
        chat.chatField!.Focus();
        // Types 65 characters, 63 times x and then y and z; the field stops at 64, so z is dropped
        // and y is the last one sent.
        kit.Host.TypeText(new string('x', 63) + "yz");
        Assert.Equal(64, chat.chatField.Text.Length);

        chat.PressOk();
        Send(chat, "");
        kit.Run(UIInroomChatController.DELAY_CHAT + 0.1);
        Send(chat, "hi @you");

        Assert.Equal([new string('x', 63) + "y", "hi you"], Sent());
    }

    /// <summary>
    /// Both texts are long enough to pass the length rule, so it is the control character that
    /// stops them, and unlike a short text they bring up no banner.
    /// </summary>
    [Theory]
    [InlineData("two\nlines")]
    [InlineData("a\ttab")]
    public void A_line_break_or_a_tab_is_refused_silently_and_the_text_stays(string text)
    {
        var chat = OpenChat();

        Send(chat, text);

        Assert.Empty(Sent());
        Assert.Null(RoomKit.Banner());
        Assert.Equal(text, chat.chatField!.Text);
    }

    [Fact]
    public void One_message_every_five_seconds_and_a_quick_phrase_waits_in_the_field_meanwhile()
    {
        var chat = OpenChat();
        Send(chat, "first");
        // The image over the send button is full right after a send and drains to 0 as the
        // cooldown ends.
        Assert.Equal(1f, chat.delaySendImg!.FillAmount);
        Send(chat, "second");
        var phrase = chat.Node.Find("QuickChat/Content/Quick1/Label")!.GetBehaviour<Platform.Text>()!;
        // During the cooldown the phrase replaces the held-back "second" in the field and the
        // popup stays open. The same press after the cooldown sends the phrase and closes the
        // popup, which the half second below gives time to finish.
        chat.PressQuickChatItem(phrase);

        Assert.Equal(["first"], Sent());
        Assert.Equal(phrase.Content, chat.chatField!.Text);
        Assert.Contains(UIManager.Instance!.PopupStack, p => p is UISocialPopup);

        kit.Run(UIInroomChatController.DELAY_CHAT + 0.1);
        Assert.Equal(0f, chat.delaySendImg.FillAmount, 3);
        chat.PressQuickChatItem(phrase);
        Assert.Equal(["first", phrase.Content], Sent());
        kit.Run(0.5);
        Assert.DoesNotContain(UIManager.Instance.PopupStack, p => p is UISocialPopup);
    }

    [Fact]
    public void A_chat_banned_player_sees_his_own_message_and_nobody_else_does_until_the_ban_runs_out()
    {
        var ban = kit.Data.ApplicationUser.UserBan.BanChat;
        ban.IsBan = true;
        // The ban needs both the flag and an expiry still ahead; this one lasts a minute from Ts.
        ban.TsExpire = Ts + 60_000;
        var chat = OpenChat();

        Send(chat, "let me speak");

        Assert.Empty(Sent());
        // The banned player's message goes into the local list and his own bubble, slot 0, without
        // any request, so to him it looks sent.
        Assert.Equal("let me speak", UIInroomView.InroomChatMessageLst.Single().Message);
        Assert.Equal("let me speak", view.uiInroomMessagePuppleControllers[0]!.msgTxt!.Content);

        // One millisecond past the expiry. The wait that follows rules out the send cooldown as a
        // reason for refusal, and the expired ban's flag ends up cleared.
        kit.Data.SetCurrentMillisecond(Ts + 60_001);
        kit.Run(UIInroomChatController.DELAY_CHAT + 0.1);
        Send(chat, "free again");
        Assert.Equal(["free again"], Sent());
        Assert.False(ban.IsBan);
    }

    [Fact]
    public void Ban_words_are_masked_in_rows_and_bubbles_but_the_systems_rows_show_as_written()
    {
        // The ban word is matched inside longer words and replaced by one star a letter: "xabcy"
        // becomes "x***y".
        kit.Kit.Config.BanChatConfig = new ConfigString("BanChatConfig", "{\"Version\":1,\"Items\":[\"abc\"]}");
        // Puts the system account among the spectators, so its message also gets a bubble, the
        // guest one. That bubble is masked although the account's row is not.
        NetworkingAPI.Room!.LookerLst.Add(new RoomPlayer { UserId = GameManager.AdminUserId, PlayerId = -1 });
        var chat = OpenChat();

        kit.Event(EventCode.OnSendRPC, "{\"UserId\":\"other\",\"RPC\":{\"t\":0,\"m\":\"xabcy <b>bold</b>\"}}");
        kit.Event(EventCode.OnSendRPC, "{\"UserId\":\"system\",\"RPC\":{\"t\":0,\"m\":\"xabcy\"}}");
        kit.Tick(2);

        // Sorted by cell index so that rows[0] is the first message whatever order the list holds
        // its active cells in.
        var rows = chat.list!.ActiveCells.OfType<UIInroomChatItemController>().OrderBy(r => r.CellIndex).ToList();
        Assert.Equal("x***y <b>bold</b>", rows[0].messageTxt!.Content);
        // Rich text is off, so a player's tags appear as typed and cannot style the row.
        Assert.False(rows[0].messageTxt!.RichText);
        Assert.Equal("xabcy", rows[1].messageTxt!.Content);
        // the time of receipt, as the server's UTC+7 wall clock
        Assert.Equal(Helper.CustomDateTime.GetDateTime(Ts).ToString("HH:mm"), rows[0].dateTimeTxt!.Content);
        Assert.Equal("x***y <b>bold</b>", view.uiInroomMessagePuppleControllers[1]!.msgTxt!.Content);
        Assert.Equal("x***y", view.guestUIInroomMessagePuppleController!.msgTxt!.Content);
    }

    [Fact]
    public void Messages_count_while_the_panel_is_hidden_and_showing_it_marks_them_seen()
    {
        // The badge may already count other things, so the test compares against its starting
        // value instead of zero.
        int badge = view.socialUINotificationController!.Count;
        for (int i = 0; i < 3; i++) kit.Event(EventCode.OnSendRPC, "{\"UserId\":\"other\",\"RPC\":{\"t\":0,\"m\":\"msg " + i + "\"}}");
        Assert.Equal(badge + 3, view.socialUINotificationController.Count);

        var chat = OpenChat();
        Assert.Equal(0, UIInroomView.InroomChatMessageNotSeeCount);
        Assert.Equal(badge, view.socialUINotificationController.Count);

        // seen at once while shown
        kit.Event(EventCode.OnSendRPC, "{\"UserId\":\"other\",\"RPC\":{\"t\":0,\"m\":\"more\"}}");
        Assert.Equal(0, UIInroomView.InroomChatMessageNotSeeCount);
        // Hiding the panel alone, with the popup still open, is enough for messages to count as
        // unseen again.
        chat.Hide();
        kit.Event(EventCode.OnSendRPC, "{\"UserId\":\"other\",\"RPC\":{\"t\":0,\"m\":\"later\"}}");
        Assert.Equal(1, UIInroomView.InroomChatMessageNotSeeCount);
    }

    [Fact]
    public void The_social_popup_shown_again_lists_the_messages_that_came_meanwhile()
    {
        var chat = OpenChat();
        UIManager.HidePopup(UIManager.Instance!.PopupStack.OfType<UISocialPopup>().Single());
        // Lets the hide finish before the messages arrive. The reopened popup reuses its
        // controller, so the rows must be refreshed on showing and not only when the panel is
        // first built.
        kit.Run(0.5);
        for (int i = 0; i < 3; i++) kit.Event(EventCode.OnSendRPC, "{\"UserId\":\"other\",\"RPC\":{\"t\":0,\"m\":\"msg " + i + "\"}}");

        Assert.Same(chat, OpenChat());
        kit.Run(0.5);

        Assert.Equal(3, chat.list!.ActiveCells.Count);
    }

    [Fact]
    public void An_emoji_joins_the_text_only_while_it_fits()
    {
        var chat = OpenChat();
        chat.PressEmoji();
        kit.Tick(2);
        var picker = chat.uiSocialEmojiController!;
        Assert.True(picker.Node.ActiveSelf);
        var smile = picker.uiSocialEmojiItemControllerLst.First(i => i.Node.ActiveSelf);

        smile.PressMain();
        Assert.Equal(smile.Item!.Code, chat.chatField!.Text);

        // Leaves room for one character. The emoji's code needs more, so nothing is added; a
        // partial code would have changed the length.
        chat.chatField.SetTextWithoutNotify(new string('x', 63));
        smile.PressMain();
        Assert.Equal(63, chat.chatField.Text.Length);

        // The emoji button is a toggle: the second press closes the picker.
        chat.PressEmoji();
        Assert.False(picker.Node.ActiveSelf);
    }

    [Fact]
    public void A_row_opens_the_senders_profile()
    {
        var chat = OpenChat();
        kit.Event(EventCode.OnSendRPC, "{\"UserId\":\"other\",\"RPC\":{\"t\":0,\"m\":\"tap me\"}}");
        kit.Tick(2);

        chat.list!.ActiveCells.OfType<UIInroomChatItemController>().Single().PressMain();

        // Shown gives the arguments of each opening of that popup: one opening here, with the
        // sender's id as its argument.
        Assert.Equal([RoomKit.Other], kit.Shown(UIPopupConstanceId.UIPlayerInfoPopup).Single());
    }
}

/// <summary>
/// Covers the spectator popup, whose rows and empty note follow the join and leave events while it
/// stays open.
/// </summary>
[Collection("Global")]
public sealed class LookerListTests : IDisposable
{
    private readonly RoomKit kit = new(probeLookers: false);

    public void Dispose() => kit.Dispose();

    private static UIInroomLookerPopup Open() => (UIInroomLookerPopup)UIManager.ShowPopup(UIPopupConstanceId.UIInroomLookerPopup, [])!;

    private static List<UIInroomLookerItemController> Rows(UIInroomLookerPopup popup) =>
        popup.list!.ActiveCells.OfType<UIInroomLookerItemController>().ToList();

    [Fact]
    public void No_spectators_show_the_note_and_the_first_one_to_arrive_shows_his_row()
    {
        kit.JoinRoom(0);
        var popup = Open();
        kit.Tick();
        Assert.True(popup.noDataTransf!.ActiveSelf);
        Assert.Empty(Rows(popup));

        // The popup is already open when this arrives, so the row has to come from the event and
        // not from reopening.
        kit.Event(EventCode.OnLookerJoinRoom, "{\"Looker\":{\"UserId\":\"watcher\",\"PlayerId\":-1}}");
        kit.Tick();

        Assert.False(popup.noDataTransf.ActiveSelf);
        var row = Rows(popup).Single();
        // his summary is not cached: the name stays empty until the reply fills it
        Assert.Equal("", row.displayNameTxt!.Content);
        // Filtered by user id because other users' summaries may be requested with the same
        // command.
        var asked = kit.SentOf("getUserUnit").Single(r => r.scriptData!.GetString("UserId") == "watcher");
        kit.Reply(asked, "{\"e\":0,\"DisplayName\":\"Watcher\",\"UserAvatar\":{\"AvatarType\":0,\"Value\":\"0\"},\"UserCurrency\":{\"Exp\":0}}");
        Assert.Equal("Watcher", row.displayNameTxt.Content);

        row.PressMain();
        Assert.Equal(["watcher"], kit.Shown(UIPopupConstanceId.UIPlayerInfoPopup).Single());

        // The leave event carries just the user id, which is enough to find and remove the row.
        kit.Event(EventCode.OnLookerLeaveRoom, "{\"Looker\":{\"UserId\":\"watcher\"}}");
        kit.Tick();
        Assert.True(popup.noDataTransf.ActiveSelf);
    }

    [Fact]
    public void Outside_a_room_the_list_is_empty()
    {
        // No room is joined here, so the popup has to cope without one and show the note over an
        // empty list.
        var popup = Open();
        kit.Tick();
        Assert.True(popup.noDataTransf!.ActiveSelf);
        Assert.Empty(popup.tempLookerItemLst);
    }
}
