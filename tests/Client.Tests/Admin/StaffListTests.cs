/*
 * Drives the staff list popups from the outside: a test shows a popup through the kit, inspects
 * the request recorded in kit.Calls, answers it with hand-written JSON and checks the title and
 * rows that result. Time moves through kit.Wait, in seconds, which is how the 2 s refresh limit
 * and the building of list cells are reached. kit.Last is the newest request, so a test that needs
 * an older one keeps it in a variable or takes it by index. Permissions and the popup stack are
 * reached through static members, hence the shared "Global" collection, whose tests do not run in
 * parallel with one another.
 */
using Common;
using Config;
using Networking;
using Tavrin.MiniPopup;

namespace Client.Tests.Admin;

/// <summary>The staff list protocol (gate, first page, titles) and what each list makes of its replies.</summary>
[Collection("Global")]
public sealed class StaffListTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a case starts with its own
    /// kit and an empty call list, and Dispose ends that kit before the next one begins.
    /// </summary>
    private readonly StaffKit kit = new();

    public void Dispose() => kit.Dispose();

    [Fact]
    public void A_list_asks_for_its_first_page_refuses_a_second_press_within_2_s_and_titles_itself_with_the_count()
    {
        // Showing the popup is enough to send the first request; no button is pressed before the
        // call is checked.
        var popup = kit.Show<UIAdminToolGetFeedbackPopup>(UIPopupConstanceId.UIAdminToolGetFeedbackPopup);
        var call = Assert.Single(kit.Calls);
        Assert.Equal(AdminToolCmd.GetFeedback, call.Cmd);
        // The parameters are compared as text, so the order of the keys counts as well as their
        // values.
        Assert.Equal("{\"Skip\":0,\"Limit\":50}", call.Params!.ToJson());

        // The presses come 0 s and 1.5 s after the opening request, both inside the 2 s limit, so
        // the count of calls stays at one.
        popup.PressRefresh();
        kit.Wait(1.5);
        popup.PressRefresh();
        Assert.Single(kit.Calls);

        // The second record lacks Content and Ts and still becomes a row, which is why the title
        // counts 2.
        call.Reply("{\"e\":0,\"Results\":[{\"Type\":2,\"Content\":\"nice\",\"Ts\":1,\"UserId\":\"u1\"},{\"Type\":1,\"UserId\":\"u2\"}]}");
        Assert.Equal("Feedback: 2", popup.Title);
        Assert.Equal(["u1", "u2"], popup.itemLst.Select(i => i.UserId));
        // 1.5 s and 0.6 s make 2.1 s since the opening request. The press refused at 1.5 s must
        // not restart the limit, or this one would come after 0.6 s and be refused too.
        kit.Wait(0.6);
        popup.PressRefresh();
        Assert.Equal(2, kit.Calls.Count);
    }

    /// <summary>
    /// Code 2 has a name and is shown by it, code 7 has none and is shown as a number, and a
    /// successful reply without rows shows the count 0.
    /// </summary>
    [Theory]
    [InlineData("{\"e\":2}", "Ban: RequirePermission")]
    [InlineData("{\"e\":7}", "Ban: 7")]
    [InlineData("{\"e\":0,\"Results\":[]}", "Ban: 0")]
    public void A_refusal_or_an_empty_reply_shows_in_the_title_with_an_empty_list(string reply, string title)
    {
        var popup = kit.Show<UIAdminToolGetBanPopup>(UIPopupConstanceId.UIAdminToolGetBanPopup);
        kit.Last.Reply(reply);
        Assert.Equal(title, popup.Title);
        Assert.Empty(popup.itemLst);
    }

    [Fact]
    public void A_failed_call_names_the_envelope_code()
    {
        // A call that fails outright gets no "e" from a reply; the title takes OperationTimeout
        // instead. The two spaces after the colon are part of the expected text.
        var popup = kit.Show<UIAdminToolGetDailyActiveUserPopup>(UIPopupConstanceId.UIAdminToolGetDailyActiveUserPopup);
        kit.Last.Failure();
        Assert.Equal("DailyActiveUser:  OperationTimeout", popup.Title);
    }

    [Theory]
    [InlineData(UIPopupConstanceId.UIAdminToolGetFeedbackPopup, null)]
    // a file row opens the lines with a name, which asks at once: the server's log is gated like every list
    [InlineData(UIPopupConstanceId.UIAdminToolGetServerLogPopup, "local_server.log")]
    public void A_popup_refused_by_the_gate_closes_and_sends_nothing(string popup, string? data)
    {
        // Only GetCCU is granted, a command that neither popup of this theory sends, so both must
        // be turned away by their own gate.
        StaffKit.Grant(false, AdminToolCmd.GetCCU);
        // Null becomes an empty data array and a file name an array of one entry, so both ways of
        // opening a list are covered.
        UIManager.ShowPopup(popup, data == null ? [] : [data]);
        // The second of waiting lets a delayed request or a pending close happen before the two
        // checks.
        kit.Wait(1);
        Assert.Empty(kit.Calls);
        Assert.DoesNotContain(popup, kit.Stack);
    }

    [Fact]
    public void The_ban_list_asks_for_everyone_or_for_one_player_and_a_list_shown_for_another_player_clears_and_asks_at_once()
    {
        // Without show data the command is GetBan and no UserId is sent; with a player id it
        // becomes GetPlayerBan, with the id ahead of the page.
        var popup = kit.Show<UIAdminToolGetBanPopup>(UIPopupConstanceId.UIAdminToolGetBanPopup);
        Assert.Equal((AdminToolCmd.GetBan, "{\"Skip\":0,\"Limit\":50}"), (kit.Last.Cmd, kit.Last.Params!.ToJson()));
        kit.Last.Reply("{\"e\":0,\"Results\":[{\"UserId\":\"a\",\"IsBan\":true}]}");

        // Showing the same popup id again reuses the instance held in popup. No time has passed
        // since the first request, yet a new one goes out: the 2 s limit does not hold back a list
        // for another player.
        kit.Show<UIAdminToolGetBanPopup>(UIPopupConstanceId.UIAdminToolGetBanPopup, "p1");
        Assert.Equal((AdminToolCmd.GetPlayerBan, "{\"UserId\":\"p1\",\"Skip\":0,\"Limit\":50}"), (kit.Last.Cmd, kit.Last.Params!.ToJson()));
        Assert.Empty(popup.itemLst); // the other player's records do not stand under this one

        // the earlier request's late reply is not this list's any more
        var forP1 = kit.Last;
        // Calls[0] is the GetBan request, which already had one answer above. Answering it again
        // after the switch to p1 must leave the list empty, since rows are taken from the current
        // request alone.
        kit.Calls[0].Reply("{\"e\":0,\"Results\":[{\"UserId\":\"late\"}]}");
        Assert.Empty(popup.itemLst);
        forP1.Reply("{\"e\":0,\"Results\":[{\"UserId\":\"p1\",\"BanType\":\"Chat\",\"Minute\":5}]}");
        Assert.Equal("p1", Assert.Single(popup.itemLst).UserId);
    }

    [Fact]
    public void The_leaderboard_follows_the_currency_of_the_request_that_answered()
    {
        var popup = kit.Show<UIAdminToolGetLeaderboardPopup>(UIPopupConstanceId.UIAdminToolGetLeaderboardPopup);
        // The leaderboard asks for 1000 rows rather than 50 and opens on currency 1, the coins.
        Assert.Equal("{\"Skip\":0,\"Limit\":1000,\"CurrencyType\":1}", kit.Last.Params!.ToJson());
        // Kept in a variable because kit.Last moves on to the gem request with the next press.
        var coins = kit.Last;
        popup.PressTopGem(); // other data: asks at once
        Assert.Equal(2, kit.Calls.Count);
        // The coin reply arrives once the gem request is out. If its row were accepted, a coin
        // score would stand in the gem list.
        coins.Reply("{\"e\":0,\"Results\":[{\"UserId\":\"x\",\"Score\":1500000}]}");
        Assert.Empty(popup.itemLst);
        kit.Last.Reply("{\"e\":0,\"Results\":[{\"UserId\":\"a\",\"Score\":1500000},{\"UserId\":\"b\",\"Score\":3}]}");
        Assert.Equal("Top Gem", popup.Title);
        // The reply's records carry no currency, so the rows must get theirs from the request that
        // was answered.
        Assert.All(popup.itemLst, i => Assert.Equal(UserCurrencyType.Gem, i.UserCurrencyType));
        // Ranks count from 0 in the order of the reply.
        Assert.Equal([0, 1], popup.itemLst.Select(i => i.Rank));
        // The same score is written in two ways: gems in full with separators, 1,500,000, and
        // coins shortened, 1.5M.
        Assert.Equal("1,500,000", UIAdminToolGetLeaderboardItemController.ScoreText(popup.itemLst[0]));
        Assert.Equal("1.5M", UIAdminToolGetLeaderboardItemController.ScoreText(new UIAdminToolGetLeaderboardItem(
            DataObject.ParseJson("{\"Score\":1500000}")!, 0, UserCurrencyType.Coin)));
    }

    [Fact]
    public void Orders_of_the_lists()
    {
        var online = kit.Show<UIAdminToolGetCCUPopup>(UIPopupConstanceId.UIAdminToolGetCCUPopup);
        // The online list sends no parameters at all, not even a page.
        Assert.Null(kit.Last.Params);
        // The rows are expected in the reverse of the reply's order: a, b becomes b, a.
        kit.Last.Reply("{\"e\":0,\"Results\":[{\"UserId\":\"a\"},{\"UserId\":\"b\",\"IsLooker\":true}]}");
        Assert.Equal(["b", "a"], online.itemLst.Select(i => i.UserId));
        Assert.False(online.itemLst[0].IsLooker); // no "Room": no status, whatever "IsLooker" says
        Assert.Equal(-1, online.itemLst[0].RoomId);

        var daily = kit.Show<UIAdminToolGetDailyActiveUserPopup>(UIPopupConstanceId.UIAdminToolGetDailyActiveUserPopup);
        // Newest first, with equal times left in the reply's order: old and old2 both have Ts 1
        // and old stays ahead.
        kit.Last.Reply("{\"e\":0,\"Results\":[{\"UserId\":\"old\",\"Ts\":1},{\"UserId\":\"new\",\"Ts\":9},{\"UserId\":\"old2\",\"Ts\":1}]}");
        Assert.Equal(["new", "old", "old2"], daily.itemLst.Select(i => i.UserId));

        var reports = kit.Show<UIAdminToolGetReportUserPopup>(UIPopupConstanceId.UIAdminToolGetReportUserPopup);
        // Also newest first, but equal times come out reversed: first and second both have Ts 5
        // and second leads. Swapping this ordering for the daily list's would break the tie the
        // other way.
        kit.Last.Reply("{\"e\":0,\"Results\":[{\"UserId\":\"first\",\"Ts\":5},{\"UserId\":\"second\",\"Ts\":5},{\"UserId\":\"older\",\"Ts\":1}]}");
        Assert.Equal(["second", "first", "older"], reports.itemLst.Select(i => i.UserId));
    }

    /// <summary>
    /// Mode picks Xiangqi (0) or Jeiqi (1), SpeedMode picks Slow (0) or Fast (1), and the looker
    /// flag changes the verb and nothing else.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, "Playing Xiangqi Slow")]
    [InlineData(1, 1, false, "Playing Jeiqi Fast")]
    [InlineData(1, 1, true, "Watching Jeiqi Fast")]
    public void The_online_status_names_how_and_what_is_played(int mode, int speed, bool looker, string status)
    {
        // This record has a Room, so IsLooker takes effect here. The flag is written out by hand
        // because a C# bool turns into "True" or "False", which is not valid JSON.
        var item = new UIAdminToolGetCCUItem(DataObject.ParseJson("{\"UserId\":\"a\",\"IsLooker\":" + (looker ? "true" : "false") +
            ",\"Room\":{\"RoomId\":3,\"CustomProperties\":{\"Mode\":" + mode + ",\"SpeedMode\":" + speed + "}}}")!);
        Assert.Equal(status, UIAdminToolGetCCUItemController.StatusText(item));
    }

    [Fact]
    public void Device_texts_split_at_the_first_underscore_and_odd_ones_show_as_they_came()
    {
        var popup = kit.Show<UIAdminToolGetPlayerDeviceInfoPopup>(UIPopupConstanceId.UIAdminToolGetPlayerDeviceInfoPopup, "p1");
        Assert.Equal((AdminToolCmd.GetPlayerDeviceInfo, "{\"UserId\":\"p1\",\"Skip\":0,\"Limit\":50}"), (kit.Last.Cmd, kit.Last.Params!.ToJson()));
        // "1_abc_def" gives platform 1 and id "abc_def", the second underscore staying in the id.
        // "phone" has no underscore and becomes the whole id with platform 9. The empty text makes
        // no row but is counted, hence 3 in the title over 2 rows.
        kit.Last.Reply("{\"e\":0,\"Results\":[\"1_abc_def\",\"\",\"phone\"]}");
        Assert.Equal("GetPlayerDeviceInfo: 3", popup.Title);
        Assert.Equal([("abc_def", 1), ("phone", 9)], popup.itemLst.Select(d => (d.DeviceId, d.Platform)));
        Assert.Equal("1_abc_def", popup.itemLst[0].DeviceInfo);

        // Past the 2 s limit; otherwise the press would send nothing and kit.Last would still be
        // the call already answered.
        kit.Wait(2.1);
        popup.PressRefresh();
        // Success without a Results array is told apart from an empty one: the title reads null,
        // not 0.
        kit.Last.Reply("{\"e\":0}");
        Assert.Equal("GetPlayerDeviceInfo: null", popup.Title);
    }

    [Fact]
    public void Lists_that_need_show_data_close_without_it()
    {
        UIManager.ShowPopup(UIPopupConstanceId.UIAdminToolGetPlayerDeviceInfoPopup, []);
        // This list needs a player id and a command, so the id alone counts as missing data.
        UIManager.ShowPopup(UIPopupConstanceId.UIAdminToolGetPlayerSamePopup, ["p1"]);
        UIManager.ShowPopup(UIPopupConstanceId.UIAdminToolGetPlayerCurrencyLogPopup, []);
        kit.Wait(1);
        Assert.Empty(kit.Calls);
        // The shared name prefix covers the three popups in one check.
        Assert.DoesNotContain(kit.Stack, n => n.StartsWith("UIAdminToolGet", StringComparison.Ordinal));
    }

    [Fact]
    public void The_same_player_list_is_titled_with_its_command_and_lists_ids()
    {
        // The second piece of show data is the command to send. It also serves as the title, here
        // without a count.
        var popup = kit.Show<UIAdminToolGetPlayerSamePopup>(UIPopupConstanceId.UIAdminToolGetPlayerSamePopup, "p1", AdminToolCmd.GetPlayerDeviceInfoSame);
        Assert.Equal(AdminToolCmd.GetPlayerDeviceInfoSame, kit.Last.Cmd);
        // The cache is filled for a but not for b before the reply arrives, so the two rows show
        // both outcomes of the name lookup.
        kit.Facade.Cache.UserUnitCache["a"] = new CacheItem<UserUnit> { Data = new UserUnit { UserId = "a", DisplayName = "Named" } };
        kit.Last.Reply("{\"e\":0,\"Results\":[\"a\",\"b\"]}");
        Assert.Equal("GetPlayerDeviceInfoSame", popup.Title);
        Assert.Equal(["a", "b"], popup.itemLst.Select(i => i.UserId));
        kit.Wait(0.2);
        // a player without a name yet (or not yet looked up) reads as his id
        Assert.Equal(["Named", "b"], popup.listView!.ActiveCells.OfType<UIAdminToolGetPlayerSameItemController>().OrderBy(c => c.CellIndex)
            .Select(c => c.player!.displayNameTxt!.Content));
    }

    [Fact]
    public void Purchases_name_their_product_and_return_code()
    {
        var popup = kit.Show<UIAdminToolGetIAPPopup>(UIPopupConstanceId.UIAdminToolGetIAPPopup);
        Assert.Equal(AdminToolCmd.GetIAP, kit.Last.Cmd);
        // The item's Id is one less than the reply's: 1 becomes 0, and a record without an Id ends
        // at -1.
        kit.Last.Reply("{\"e\":0,\"Results\":[{\"UserId\":\"a\",\"Id\":1,\"ReturnCode\":3},{\"UserId\":\"b\"}]}");
        Assert.Equal([0, -1], popup.itemLst.Select(i => i.Id));
        Assert.Equal("_099usd", StaffText.NameOf<IAPProductType>(popup.itemLst[0].Id));
        // No product has the value -1, so NameOf falls back to the number itself.
        Assert.Equal("-1", StaffText.NameOf<IAPProductType>(popup.itemLst[1].Id));
    }

    [Fact]
    public void The_bot_editor_gets_the_bots_iq_and_type_as_numbers()
    {
        var popup = kit.Show<UIAdminToolGetServerBotPopup>(UIPopupConstanceId.UIAdminToolGetServerBotPopup);
        Assert.Equal("{\"Skip\":0,\"Limit\":1000}", kit.Last.Params!.ToJson());
        kit.Last.Reply("{\"e\":0,\"Results\":[{\"UserId\":\"bot\",\"Type\":3,\"IQ\":70}]}");
        kit.Wait(0.3);
        var row = popup.listView!.ActiveCells.OfType<UIAdminToolGetServerBotItemController>().Single();
        // The press opens the editor and the tick lets it reach the top of the popup stack, where
        // the next line looks for it.
        row.PressEditBot();
        kit.Host.Tick();
        var editor = (UIAdminToolEditServerBotPopup)UIManager.Instance!.PopupStack[^1];
        // The IQ of 70 ends up as text in an input field, while the type 3 becomes the dropdown's
        // selected value.
        Assert.Equal(("bot", "70", 3), (editor.userId, editor.iqField!.Text, editor.botTypeDropdown!.Value));
    }

    [Fact]
    public void A_gift_code_row_shows_one_gift_cell_a_gift_and_hides_the_cells_left_over()
    {
        var popup = kit.Show<UIAdminToolGetGiftCodePopup>(UIPopupConstanceId.UIAdminToolGetGiftCodePopup);
        Assert.Equal("{\"Skip\":0,\"Limit\":20}", kit.Last.Params!.ToJson());
        // -1 stands for "none" in both fields, so the row writes No Expire and No Limit instead of
        // a date and a number.
        kit.Last.Reply("{\"e\":0,\"Results\":[{\"GiftCode\":\"A\",\"TsExpire\":-1,\"Limit\":-1,\"Gifts\":[{\"Type\":1,\"Value\":5000},{\"Type\":2,\"Value\":20}]}]}");
        kit.Wait(0.2);
        var row = popup.listView!.ActiveCells.OfType<UIAdminToolGetGiftCodeItemController>().Single();
        Assert.Equal(("TsExpire: No Expire", "Limit: No Limit"), (row.tsExpireTxt!.Content, row.limitTxt!.Content));
        Assert.False(row.uiGiftItemController!.Node.ActiveSelf); // the template stays hidden
        Assert.Equal(["5K", "20"], row.uiGiftItemControllerLst.Where(c => c.Node.ActiveSelf).Select(c => c.giftValueTxt!.Content));

        // Giving the row another record is a rebind of the same cells: two gifts before, one now.
        row.Item = new UIAdminToolGetGiftCodeItem(DataObject.ParseJson("{\"Limit\":1500,\"Gifts\":[{\"Type\":3,\"Value\":10}]}")!);
        Assert.Equal(2, row.uiGiftItemControllerLst.Count); // cells are kept, the spare one hidden
        Assert.Equal([true, false], row.uiGiftItemControllerLst.Select(c => c.Node.ActiveSelf));
        Assert.Equal("Limit: 1,500", row.limitTxt.Content);
    }

    [Fact]
    public void A_long_list_opens_at_its_top()
    {
        var popup = kit.Show<UIAdminToolGetServerBotPopup>(UIPopupConstanceId.UIAdminToolGetServerBotPopup);
        // Thirty rows make a list long enough to scroll, so the starting position matters.
        var bots = string.Join(",", Enumerable.Range(0, 30).Select(i => "{\"UserId\":\"bot" + i + "\"}"));
        kit.Last.Reply("{\"e\":0,\"Results\":[" + bots + "]}");
        kit.Wait(0.2);
        // 1 is the top of the scroll view, compared to three decimals because it is a float. The
        // next check confirms it by finding the first bot among the cells in view.
        Assert.Equal(1f, popup.listView!.ScrollView!.VerticalNormalizedPosition, 3);
        Assert.Contains(popup.listView.ActiveCells.OfType<UIAdminToolGetServerBotItemController>(), r => r.Item!.UserId == "bot0");
    }
}
