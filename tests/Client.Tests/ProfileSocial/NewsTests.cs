/*
 * Checks the news page of the social popup: which items are listed and in what order, how the date
 * is written and who sees the edit button. The page starts with built-in items, merges the
 * subscriberNews reply and OnNews events into them, and redraws its rows after a tick. Admin
 * rights come in through a static callback, so the tests share the "Global" collection and do not
 * run side by side.
 */
using Client.Tests.ServerLink;
using Common;
using Networking;

namespace Client.Tests.ProfileSocial;

/// <summary>The news list: newest first, the texts and dates of the player's language, and the staff editor.</summary>
[Collection("Global")]
public sealed class NewsTests : IDisposable
{
    private readonly SocialKit kit = new();

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// PressNews goes through the message controller, since the news page is a panel inside the
    /// message tab rather than a tab of its own.
    /// </summary>
    private UISocialMesageNewsController Open()
    {
        var popup = kit.Show<UISocialPopup>(UIPopupConstanceId.UISocialPopup);
        popup.uiSocialMessageController!.PressNews();
        return popup.uiSocialMessageController.uiSocialMessageNewsController!;
    }

    private List<UISocialMessageNewsItemController> Rows(UISocialMesageNewsController news) =>
        SocialKit.Rows<UISocialMessageNewsItemController>(news.list!);

    [Fact]
    public void The_built_in_news_are_listed_newest_first_under_the_server_s_and_a_deleted_one_leaves()
    {
        var news = Open();
        Assert.Equal(["news_1_title", "news_0_title"], Rows(news).Select(r => r.Item!.Message));

        kit.Answer("subscriberNews", "{\"e\":0,\"Msgs\":[{\"Ts\":1700000000000,\"UserId\":\"system\",\"MsgKey\":\"news_2_title\",\"IsDel\":false}]}");
        kit.Tick();
        // The server item's Ts falls in November 2023, later than the built-in ones, so it goes on
        // top. Item.Message holds the text key, and only the label below holds the translated
        // text.
        Assert.Equal(["news_2_title", "news_1_title", "news_0_title"], Rows(news).Select(r => r.Item!.Message));
        Assert.Equal(SocialKit.Text("news_2_title"), Rows(news)[0].MessageTxt!.Content);

        FacadeKit.Event(EventCode.OnNews, "{\"Msgs\":[{\"Ts\":1700000000000,\"IsDel\":true}]}");
        kit.Tick();
        // The deletion event carried a Ts and IsDel but no key, so the time stamp is what
        // identifies the item to remove.
        Assert.Equal(["news_1_title", "news_0_title"], Rows(news).Select(r => r.Item!.Message));
    }

    /// <summary>
    /// The time shown does not depend on the time zone of the machine: 07:00 plus seven hours gives
    /// 14:00 on the same day. The pattern comes from the language's texts, so a change to that
    /// entry changes the expected string too.
    /// </summary>
    [Fact]
    public void The_date_is_the_server_time_in_UTC_plus_7_in_the_language_s_format()
    {
        var news = Open();
        // the built-in item of 27 April 2021, 07:00 counted without a time zone, reads seven hours later
        Assert.Equal("14:00 27/04/2021", Rows(news)[0].dateTimeSendTxt!.Content);
        Assert.Equal("HH:mm dd/MM/yyyy", SocialKit.Text("date_time_hour_minute_format"));
    }

    [Fact]
    public void Staff_who_may_edit_news_get_the_edit_button_on_every_row_and_it_opens_the_editor()
    {
        var news = Open();
        // Checked before the grant, so the later check proves that the permission reply updates
        // rows already on screen, without the page being opened again.
        Assert.All(Rows(news), r => Assert.False(r.editBtn!.Node.ActiveSelf));
        var grant = new OperationResponse();
        grant.SetOperationResponse("gAP", "{\"i\":1,\"r\":0,\"d\":{\"e\":0,\"F\":false,\"P\":[" + (int)AdminToolCmd.EditNews + "," + (int)AdminToolCmd.SendNews + "]}}");
        UIAdminToolPopupBase.OnGetAdminPermissionSuccess(grant);

        Assert.All(Rows(news), r => Assert.True(r.editBtn!.Node.ActiveSelf));
        var first = Rows(news)[0];
        first.PressEdit();
        var editor = Tavrin.MiniPopup.UIManager.Instance!.PopupStack.OfType<UIAdminToolSendNewsPopup>().Single();
        // The editor receives the item's present time, key and deletion flag, the values that tell
        // which item is being changed. The key is passed on and not the translated text.
        Assert.Equal((first.Item!.Ts, "news_1_title", false), (editor.oldTs, editor.oldMsgKey, editor.oldIsDel));
    }
}
