/*
 * Drives the mail box popup against a simulated server: the subscriberMail reply fills the list,
 * pressing a row fetches the detail once, and receiving or deleting sends mail ids. Mail state
 * lives in the kit's data, the fetched details in a static dictionary by mail id and the badge
 * count in NotificationManager, so the checks read those as well as the rows. The static state is
 * also why the class belongs to the "Global" collection, whose tests run one after another. A
 * chest among the gifts brings in a second popup, which is recorded in most tests and real in one.
 */
using Client.Tests.Foundation;
using Client.Tests.ServerLink;
using Common;
using Config;
using Networking;
using Tavrin.MiniPopup;

namespace Client.Tests.ProfileSocial;

/// <summary>The mail box: the list with its selection, one mail with its body, gifts and receive, and the badge.</summary>
[Collection("Global")]
public sealed class MailBoxTests : IDisposable
{
    /// <summary>
    /// With probeChest the chest popup is only recorded, so tests can look at the arguments it was
    /// shown with through kit.Shown and need not play its opening.
    /// </summary>
    private readonly SocialKit kit = new(probeChest: true);

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// The defaults describe an unread mail with one gift still waiting. The result ends with the
    /// closing brace of the object, which the detail replies trim off to append their own fields.
    /// </summary>
    private static string Header(string id, int gifts = 1, bool recv = false, bool read = false, string title = "mail_welcome_title") =>
        $"{{\"MailId\":\"{id}\",\"Title\":\"{title}\",\"SenderId\":\"system\",\"Ts\":1700000000000,\"IsRecv\":{Bool(recv)},\"IsDel\":false,\"GiftCount\":{gifts},\"IsRead\":{Bool(read)}}}";

    private static string Bool(bool b) => b ? "true" : "false";

    /// <summary>
    /// The popup must be shown first, because showing it is what leaves a subscriberMail request to
    /// answer. The short run afterwards gives the list time to lay out its rows.
    /// </summary>
    private UIMailBoxPopup Open(params string[] headers)
    {
        var popup = kit.Show<UIMailBoxPopup>(UIPopupConstanceId.UIMailBoxPopup);
        kit.Answer("subscriberMail", "{\"e\":0,\"Mails\":[" + string.Join(",", headers) + "]}");
        kit.Run(0.2);
        return popup;
    }

    private static List<UIMailBoxItemController> Rows(UIMailBoxPopup popup) => SocialKit.Rows<UIMailBoxItemController>(popup.uiMailBoxListMailController!.list!);

    private static List<string> Ids(OperationRequest request) => request.scriptData!.GetStringList("MailIds")!;

    /// <summary>Opens a mail and answers its detail.</summary>
    private UIMailBoxDetailController Detail(UIMailBoxPopup popup, int row, string gifts, string replaces = "[]", string content = "mail_welcome_content")
    {
        // Works only for a mail whose detail has not been fetched yet, since a second opening
        // sends no getDetailMail to answer. The detail is the header with its last brace removed
        // and Content, Replaces and Gifts added; the doubled braces at the end of the interpolated
        // string close the mail and the reply.
        var mail = Rows(popup)[row];
        popup.PressMailBoxItemController(mail);
        var id = mail.Item!.MailId;
        kit.Answer("getDetailMail", "{\"e\":0,\"Mail\":" + Header(id!).TrimEnd('}') +
            $",\"Content\":\"{content}\",\"Replaces\":{replaces},\"Gifts\":{gifts}}}}}");
        kit.Tick();
        return popup.uiMailBoxDetailController!;
    }

    [Fact]
    public void Select_all_marks_every_mail_or_clears_the_marks_when_all_are_marked_and_the_selection_goes_out_in_list_order()
    {
        var popup = Open(Header("a"), Header("b"), Header("c"));
        var list = popup.uiMailBoxListMailController!;
        // With nothing marked, both presses must do nothing at all: no request with an empty id
        // list and no analytics entry.
        list.PressReceiveSelect();
        list.PressDeleteSelect();
        Assert.Empty(kit.SentOf("receiveMail"));
        Assert.Empty(kit.SentOf("deleteMail"));
        Assert.Empty(kit.Analytics.Of(UIMailBoxPopup.AnalyticsScreen));

        // The third mail is marked before the first, yet the request carries a, c: ids are
        // collected in list order, not in the order of marking.
        Rows(popup)[2].selectToggle!.IsOn = true;
        Rows(popup)[0].selectToggle!.IsOn = true;
        list.PressDeleteSelect();
        Assert.Equal(["a", "c"], Ids(kit.SentOf("deleteMail").Single()));

        // Not every mail is marked at this point, so the first press marks them all, and the
        // second finds them all marked and clears them.
        list.PressSelectAll();
        Assert.All(Rows(popup), r => Assert.True(r.selectToggle!.IsOn));
        list.PressSelectAll();
        Assert.All(kit.Data.MailItemLst, m => Assert.False(m.IsSelect));

        // the server confirms the ids it deleted; the list follows
        FacadeKit.Reply(kit.SentOf("deleteMail").Single(), "{\"MailIds\":[\"a\"]}");
        kit.Tick();
        // Two ids were requested but the reply names only "a". Mail c staying in the list shows
        // that removal goes by the reply and not by the request.
        Assert.Equal(["b", "c"], Rows(popup).Select(r => r.Item!.MailId));
    }

    /// <summary>
    /// The gift sign needs a gift count above zero and a mail not yet received; the dot depends on
    /// the read flag alone. The third mail has no gifts and is unread, so it shows the dot without
    /// the sign.
    /// </summary>
    [Fact]
    public void A_row_shows_the_gift_sign_while_gifts_wait_and_the_unread_dot_while_unread()
    {
        var popup = Open(Header("gifts"), Header("received", recv: true, read: true), Header("none", gifts: 0));
        var rows = Rows(popup);
        Assert.Equal([true, false, false], rows.Select(r => r.giftImg!.ActiveSelf));
        Assert.Equal([true, false, true], rows.Select(r => r.readImg!.ActiveSelf));
        Assert.False(popup.uiMailBoxListMailController!.noMailTransf!.ActiveSelf);
    }

    /// <summary>
    /// "$12" is printed with its dollar, "&amp;mail_event_spring_title" becomes the text of that
    /// key, and an unknown key stays as written, ampersand included. A value with neither prefix,
    /// or an empty one, leaves the placeholder standing, so the following pair fills in $99.
    /// </summary>
    [Theory]
    [InlineData("$12", "You won $12 coins")]
    [InlineData("&mail_event_spring_title", "You won Spring Cup coins")]
    [InlineData("&no_such_key", "You won &no_such_key coins")]
    // skipped: the second pair applies
    [InlineData("12", "You won $99 coins")]
    [InlineData("", "You won $99 coins")]
    public void A_placeholder_takes_a_dollar_value_as_it_is_and_an_ampersand_value_as_a_text_key(string value, string body)
    {
        // Replacement values run in the order of the list, so two pairs share one key to show
        // which of them took effect. The third has an empty key, on which string.Replace would
        // throw.
        var detail = new MailBaseItem(DataObject.ParseJson(
            $"{{\"Content\":\"You won {{n}} coins\",\"Replaces\":[{{\"Key\":\"{{n}}\",\"Value\":\"{value}\"}},{{\"Key\":\"{{n}}\",\"Value\":\"$99\"}},{{\"Key\":\"\",\"Value\":\"$1\"}}],\"Gifts\":[]}}")!);
        // the second pair finds nothing once the first has applied; an empty placeholder is skipped
        Assert.Equal(body, UIMailBoxDetailController.Body(detail));
    }

    [Fact]
    public void A_mail_s_detail_is_fetched_once_and_its_gifts_fill_as_many_cells_as_they_need()
    {
        var popup = Open(Header("a"), Header("b", gifts: 3));
        var detail = Detail(popup, 1, "[{\"Type\":1,\"Value\":100},{\"Type\":2,\"Value\":5},{\"Type\":3,\"Value\":7}]");
        // Counts the active cells, not the existing ones: cells are added when a mail needs more
        // and hidden when it needs fewer.
        Assert.Equal(3, detail.uiGiftItemControllerLst.Count(c => c.Node.ActiveSelf));
        Assert.True(detail.receiveBtn!.Interactable);
        Assert.True(kit.Data.MailItemLst[1].IsRead == false);

        popup.PressBack();
        kit.Run(0.2);
        detail = Detail(popup, 0, "[{\"Type\":1,\"Value\":100}]");
        Assert.Equal(1, detail.uiGiftItemControllerLst.Count(c => c.Node.ActiveSelf));
        // A mail with one gift leaves the three cells from the earlier mail in place with two of
        // them hidden.
        Assert.Equal(3, detail.uiGiftItemControllerLst.Count);

        popup.PressBack();
        popup.PressMailBoxItemController(Rows(popup)[1]);
        // Three openings but two requests: mail b is shown from the stored detail, and its three
        // cells light up again with no reply to wait for.
        Assert.Equal(2, kit.SentOf("getDetailMail").Count);
        Assert.Equal(3, detail.uiGiftItemControllerLst.Count(c => c.Node.ActiveSelf));
    }

    [Fact]
    public void A_detail_that_arrives_after_the_player_opened_another_mail_is_kept_but_not_shown()
    {
        var popup = Open(Header("a"), Header("b"));
        popup.PressMailBoxItemController(Rows(popup)[0]);
        // Holds on to the request of mail a, so that it can be answered after mail b has been
        // opened and has its own request waiting.
        var late = kit.SentOf("getDetailMail").Single();
        popup.PressBack();
        kit.Run(0.2);
        popup.PressMailBoxItemController(Rows(popup)[1]);

        FacadeKit.Reply(late, "{\"e\":0,\"Mail\":" + Header("a").TrimEnd('}') + ",\"Content\":\"x\",\"Replaces\":[],\"Gifts\":[{\"Type\":1,\"Value\":5}]}}");
        // The detail of b has not arrived, so the panel must stay empty with receiving disabled,
        // even though a's detail is now stored for the next time a is opened.
        Assert.Null(popup.uiMailBoxDetailController!.MailBaseItem);
        Assert.False(popup.uiMailBoxDetailController.receiveBtn!.Interactable);
        Assert.True(UIMailBoxDetailController.MailBaseItemDic.ContainsKey("a"));
    }

    [Fact]
    public void Receiving_flies_the_currencies_stores_the_new_balances_and_items_marks_the_mail_and_sends_once_however_often_pressed()
    {
        var user = kit.Data.ApplicationUser;
        user.UserCurrency.Coin = 1000;
        var popup = Open(Header("a"));
        var detail = Detail(popup, 0, "[{\"Type\":1,\"Value\":500},{\"Type\":3,\"Value\":40}]");
        // The first press disables the button until the reply, so the second sends nothing; a
        // duplicate request would ask for the same gifts twice.
        popup.PressReceive();
        popup.PressReceive();
        Assert.Single(kit.SentOf("receiveMail"));
        Assert.False(detail.receiveBtn!.Interactable);

        kit.Answer("receiveMail",
            "{\"e\":0,\"Gifts\":[{\"Type\":1,\"Value\":500},{\"Type\":3,\"Value\":40},{\"Type\":6,\"Value\":3}],\"UserCurrency\":{\"Coin\":1500,\"Exp\":40,\"Gem\":0}}");
        // an item received is the player's at once
        Assert.Contains(3, user.FrameItem);
        // The mark is set on both the list entry and the stored detail. If one were missed, the
        // row or the reopened mail would offer the gifts again.
        Assert.True(kit.Data.MailItemLst[0].IsRecv);
        Assert.True(detail.MailBaseItem!.IsRecv);
        Assert.False(detail.receiveBtn.Interactable);
        // The balances are checked after a second has run, which leaves time for the flight. They
        // take the totals of the reply's UserCurrency: 1000 coins become 1500.
        kit.Run(1);
        Assert.Equal((1500L, 40), (user.UserCurrency.Coin, user.UserCurrency.Exp));
        Assert.Empty(kit.Shown(UIPopupConstanceId.UIChestPopup));
    }

    /// <summary>
    /// Covers the two ways a receive can fail: a reply whose "e" is not 0, and an envelope with r
    /// of 1 for a lost answer. Both must end in the same state.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_refused_or_lost_receive_hides_the_chest_popup_says_so_and_leaves_the_mail_to_receive_again(bool timedOut)
    {
        var popup = Open(Header("a", gifts: 2));
        var detail = Detail(popup, 0, "[{\"Type\":4,\"Value\":1},{\"Type\":1,\"Value\":500}]");
        popup.PressReceive();
        kit.Tick();
        var chest = kit.Shown(UIPopupConstanceId.UIChestPopup).Single();
        // The chest popup comes up on the press, before the server has answered, with the pack
        // looked up by the gift's value of 1. That is why a failure has to take it down again.
        Assert.Same(kit.Kit.Config.ShopChestPackConfig!.GetItemById(1), chest[0]);

        if (timedOut) FacadeKit.Reply(kit.SentOf("receiveMail").Single(), "{}", r: 1);
        else kit.Answer("receiveMail", "{\"e\":2}");
        kit.Run(0.5);

        Assert.Empty(kit.Shown(UIPopupConstanceId.UIChestPopup));
        Assert.Equal(SocialKit.Text(SocialTextKeys.mail_receive_failed_title), SocialKit.Banner());
        Assert.False(kit.Data.MailItemLst[0].IsRecv);
        Assert.True(detail.receiveBtn!.Interactable);
        // A failed attempt must also lift the guard against double presses, or the gifts could not
        // be asked for again.
        popup.PressReceive();
        Assert.Equal(2, kit.SentOf("receiveMail").Count);
    }

    [Fact]
    public void Receiving_the_selection_applies_the_reply_to_the_balances_the_mails_and_the_badge()
    {
        var user = kit.Data.ApplicationUser;
        var popup = Open(Header("a", read: true), Header("b", read: true), Header("c", read: true));
        // The badge counts mails with gifts still waiting: the three are already read and still
        // give 3. Receiving a and c brings it to 1.
        UILoadingView.CheckMailNotification();
        Assert.Equal(3, NotificationManager.MailNotificationCount);
        var list = popup.uiMailBoxListMailController!;
        Rows(popup)[0].selectToggle!.IsOn = true;
        Rows(popup)[2].selectToggle!.IsOn = true;
        list.PressReceiveSelect();
        list.PressReceiveSelect();
        var sent = kit.SentOf("receiveMail").Single();
        Assert.Equal(["a", "c"], Ids(sent));

        FacadeKit.Reply(sent, "{\"e\":0,\"Gifts\":[{\"Type\":2,\"Value\":9}],\"UserCurrency\":{\"Coin\":0,\"Exp\":0,\"Gem\":9}}");
        kit.Run(1);
        // The 9 gems come from the balance in the reply; the two presses above produced a single
        // request, so they are applied once.
        Assert.Equal(9, user.UserCurrency.Gem);
        Assert.Equal([true, false, true], kit.Data.MailItemLst.Select(m => m.IsRecv));
        Assert.Equal(1, NotificationManager.MailNotificationCount);
        Assert.Equal([false, true, false], Rows(popup).Select(r => r.giftImg!.ActiveSelf));
    }

    [Fact]
    public void A_chest_in_the_mail_opens_the_chest_popup_which_gets_the_whole_reply_and_no_flight_starts()
    {
        // Uses a kit of its own without the probe, because this test needs the real chest popup to
        // open and show cells. It is disposed at the end of the method, ahead of the class's own
        // kit.
        using var real = new SocialKit();
        var popup = real.Show<UIMailBoxPopup>(UIPopupConstanceId.UIMailBoxPopup);
        real.Answer("subscriberMail", "{\"e\":0,\"Mails\":[" + Header("a", gifts: 2) + "]}");
        real.Run(0.2);
        popup.PressMailBoxItemController(SocialKit.Rows<UIMailBoxItemController>(popup.uiMailBoxListMailController!.list!)[0]);
        real.Answer("getDetailMail", "{\"e\":0,\"Mail\":" + Header("a").TrimEnd('}') +
            ",\"Content\":\"c\",\"Replaces\":[],\"Gifts\":[{\"Type\":4,\"Value\":1},{\"Type\":1,\"Value\":500}]}}");
        popup.PressReceive();
        var chest = UIManager.Instance!.PopupStack.OfType<UIChestPopup>().Single();
        // Read before the reply, so the check at the end compares with the balance as it was. The
        // reply carries 3500 more.
        var coins = real.Data.ApplicationUser.UserCurrency.Coin;

        real.Answer("receiveMail", "{\"e\":0,\"Gifts\":[{\"Type\":1,\"Value\":3000},{\"Type\":1,\"Value\":500}],\"UserCurrency\":{\"Coin\":" + (coins + 3500) + ",\"Exp\":0,\"Gem\":0}}");
        real.Run(2);
        Assert.True(chest.IsRevealed);
        // The two cells stand for the gifts of the receive reply, 3000 and 500, where the mail
        // itself only listed a chest and 500.
        Assert.Equal(2, chest.Cells.Count(c => c.Node.ActiveSelf));
        // the balance waits for the chest's own receive
        Assert.Equal(coins, real.Data.ApplicationUser.UserCurrency.Coin);
        Assert.True(real.Data.MailItemLst[0].IsRecv);
    }
}
