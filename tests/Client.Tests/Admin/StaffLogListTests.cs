/*
 * Checks the staff popups that list log data: a player's currency changes and games, the server's
 * log files and the lines in them. A test shows a popup, compares the recorded request, answers it
 * with JSON and reads either itemLst or the texts of the cells built from it. Two flows lead on to
 * another popup: a game row opens its replay, and a file row opens the lines popup with the file
 * name filled in. The player lists send tool commands (Cmd), the server lists control commands
 * (Control). Cells need a short kit.Wait after the reply before they can be read.
 */
using Client.Tests.HandLog;
using Common;
using Platform;
using Tavrin.MiniPopup;

namespace Client.Tests.Admin;

/// <summary>The staff log lists: a player's currency log and games, the server's log files and log lines.</summary>
[Collection("Global")]
public sealed class StaffLogListTests : IDisposable
{
    private readonly StaffKit kit = new();

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// Month and year as the popups send them on opening: as JSON strings, not numbers, and without
    /// a leading zero, so March is "3".
    /// </summary>
    private static string ThisMonth => "\"Month\":\"" + DateTime.Now.Month + "\",\"Year\":\"" + DateTime.Now.Year + "\"";

    [Fact]
    public void The_currency_log_starts_with_every_currency_and_its_buttons_choose_one()
    {
        var popup = kit.Show<UIAdminToolGetPlayerCurrencyLogPopup>(UIPopupConstanceId.UIAdminToolGetPlayerCurrencyLogPopup, "p1");
        // -1 asks for every currency at once. The expected text fixes the key order too: player,
        // page, month, year, currency.
        Assert.Equal("{\"UserId\":\"p1\",\"Skip\":0,\"Limit\":50," + ThisMonth + ",\"CurrencyType\":-1}", kit.Last.Params!.ToJson());
        // Choosing a currency changes what is asked for, so the request goes out at once, without
        // waiting for the 2 s limit.
        popup.PressCoin();
        Assert.Equal(1, kit.Last.Params!.GetInt("CurrencyType"));
        popup.PressKey();
        // The key button sends -1, the same value the popup opened with.
        Assert.Equal(-1, kit.Last.Params!.GetInt("CurrencyType"));

        kit.Wait(2.1);
        // Neither text is a valid month or year, yet both are sent unchanged: these two fields are
        // strings in the request and the popup does not check them.
        popup.monthField!.SetTextWithoutNotify("13");
        popup.yearField!.SetTextWithoutNotify("last");
        popup.PressRefresh();
        Assert.Equal(("13", "last"), (kit.Last.Params!.GetString("Month"), kit.Last.Params.GetString("Year"))); // as typed
    }

    [Fact]
    public void A_currency_log_row_with_an_unknown_currency_shows_the_neutral_picture()
    {
        var popup = kit.Show<UIAdminToolGetPlayerCurrencyLogPopup>(UIPopupConstanceId.UIAdminToolGetPlayerCurrencyLogPopup, "p1");
        // The first record is complete and its currency has a picture; the second has the unknown
        // currency 42 and leaves most fields out.
        kit.Last.Reply("{\"e\":0,\"Results\":[{\"C\":1,\"Am\":-500,\"B\":2000,\"A\":1500,\"L\":\"game h1: loss\",\"Ts\":0},{\"C\":42,\"Am\":5}]}");
        kit.Wait(0.2);
        // Sorted by cell index so that rows[0] is the first record whatever order the active cells
        // come in.
        var rows = popup.listView!.ActiveCells.OfType<UIAdminToolGetPlayerCurrencyLogItemController>().OrderBy(c => c.CellIndex).ToList();
        Assert.Equal("CurrencyLog: 2", popup.Title);
        // Ts 0 is midnight UTC on 1 January 1970 and is shown as 07:00, so times are written seven
        // hours ahead of UTC.
        Assert.Equal(("Amount: -500", "Before: 2,000", "After: 1,500", "game h1: loss", "Ts: 07:00 01/01/1970"),
            (rows[0].amountTxt!.Content, rows[0].beforeTxt!.Content, rows[0].afterTxt!.Content, rows[0].logTxt!.Content, rows[0].tsTxt!.Content));
        // The currency number is the index into CurrencySprs. 42 has no entry there, so the row
        // takes DownloadSpr and a log entry is written instead of the row failing.
        Assert.Same(kit.Facade.Config.CurrencySprs[1], rows[0].currencyTypeImg!.Sprite);
        Assert.Same(kit.Facade.Config.DownloadSpr, rows[1].currencyTypeImg!.Sprite);
        Assert.True(kit.Facade.Logged("no picture for currency 42"));
    }

    /// <summary>
    /// The three texts fall back to NA independently: with status 7 the result is unknown, but mode
    /// and speed are still named.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, "Status: Win", "Mode: Xiangqi", "SpeedMode: Slow")]
    [InlineData(2, 1, 1, "Status: Draw", "Mode: Jeiqi", "SpeedMode: Fast")]
    [InlineData(-1, 5, -1, "Status: NA", "Mode: NA", "SpeedMode: NA")]
    [InlineData(7, 0, 0, "Status: NA", "Mode: Xiangqi", "SpeedMode: Slow")]
    public void A_hand_log_row_names_result_mode_and_speed(int status, int mode, int speed, string statusText, string modeText, string speedText)
    {
        var popup = kit.Show<UIAdminToolGetPlayerHandLogPopup>(UIPopupConstanceId.UIAdminToolGetPlayerHandLogPopup, "p1");
        // 1700000000000 ms is 22:13 UTC on 14 November 2023, which seven hours later is 05:13 on
        // the 15th.
        kit.Last.Reply("{\"e\":0,\"Results\":[{\"HID\":\"r_1_x\",\"S\":" + status + ",\"M\":" + mode + ",\"SM\":" + speed + ",\"Ts\":1700000000000}]}");
        kit.Wait(0.2);
        var row = popup.listView!.ActiveCells.OfType<UIAdminToolGetPlayerHandLogItemController>().Single();
        Assert.Equal(("HandId: r_1_x", statusText, modeText, speedText, "Ts: 05:13 15/11/2023"),
            (row.handIdTxt!.Content, row.statusTxt!.Content, row.modeTxt!.Content, row.speedModeTxt!.Content, row.tsTxt!.Content));
    }

    [Fact]
    public void The_hand_log_list_asks_for_the_month_and_a_row_opens_that_games_replay()
    {
        UIManager.ShowPopup(UIPopupConstanceId.UIAdminToolGetPlayerHandLogPopup, []);
        kit.Wait(0.5);
        Assert.Empty(kit.Calls); // no player: closed before asking

        var popup = kit.Show<UIAdminToolGetPlayerHandLogPopup>(UIPopupConstanceId.UIAdminToolGetPlayerHandLogPopup, "p1");
        Assert.Equal((AdminToolCmd.GetPlayerHandLog, "{\"UserId\":\"p1\",\"Skip\":0,\"Limit\":50," + ThisMonth + "}"),
            (kit.Last.Cmd, kit.Last.Params!.ToJson()));
        kit.Last.Reply("{\"e\":0,\"Results\":[{\"HID\":\"h\",\"S\":0},{\"HID\":\"other\",\"S\":1}]}");
        Assert.Equal("HandLog: 2", popup.Title);
        kit.Wait(0.2);

        // Stored under the id "h" before the press, so that the row with that id has a game to
        // open.
        ReplayOpener.Store("h", HandLogFixtures.Game());
        var row = popup.listView!.ActiveCells.OfType<UIAdminToolGetPlayerHandLogItemController>().Single(r => r.Item!.HandId == "h");
        row.PressRow();
        kit.Host.Tick();
        // The whole stack is compared, so the list popup must have gone as well as the viewer
        // having appeared.
        Assert.Equal([UIPopupConstanceId.UIAdminToolGetDetailHandLogPopup], kit.Stack); // the viewer, every popup hidden
        Assert.False(popup.uiLoadingController!.IsShowing);
    }

    [Fact]
    public void Server_log_lines_are_listed_newest_first_titled_with_the_count_of_each_level()
    {
        var popup = kit.Show<UIAdminToolGetServerLogPopup>(UIPopupConstanceId.UIAdminToolGetServerLogPopup);
        Assert.Empty(kit.Calls); // opened from the menu: waits for the refresh button
        popup.PressRefresh();
        Assert.Equal((AdminControlCmd.GetServerLog, "{}"), (kit.Last.Control, kit.Last.Params!.ToJson()));
        // Eight entries, one of them empty. The title counts 2 errors and 5 infos and leaves out
        // levels with no lines; the empty entry is neither listed nor counted, although LevelOf
        // would class it as DEBUG.
        kit.Last.Reply("{\"e\":0,\"Results\":[\"1 [ERROR] a\",\"2 [INFO] b\",\"3 [INFO] c\",\"\",\"4 [ERROR] d\",\"5 [INFO] e\",\"6 [INFO] f\",\"7 [INFO] g\"]}");
        Assert.Equal("GetServerLog, e: 2, i: 5", popup.Title);
        // The rows are the reply turned round: its last entry comes first.
        Assert.Equal(["7 [INFO] g", "6 [INFO] f", "5 [INFO] e", "4 [ERROR] d", "3 [INFO] c", "2 [INFO] b", "1 [ERROR] a"], popup.itemLst.Select(l => l.Log));

        kit.Wait(2.1);
        popup.PressRefresh();
        kit.Last.Reply("{\"e\":0,\"Results\":[" + string.Join(",", Enumerable.Range(0, 40).Select(i => "\"[INFO] line " + i + "\"")) + "]}");
        // 0 is the bottom of the scroll view, where the reply's first entry stands after the
        // reversal.
        Assert.Equal(0f, popup.listView!.ScrollView!.VerticalNormalizedPosition, 3); // opens at its end: the server sends the newest line first

        kit.Wait(2.1);
        popup.PressRefresh();
        // The list held 40 lines until now; a failed call must clear them rather than leave them
        // under an error title.
        kit.Last.Failure();
        Assert.Equal("GetServerLog: OperationTimeout", popup.Title);
        Assert.Empty(popup.itemLst);
    }

    /// <summary>
    /// The order in which levels are tested decides, not the place in the text: INFO wins over an
    /// ERROR that stands before it, and FATAL over an earlier WARN. A line without a known tag, or
    /// an empty one, counts as DEBUG.
    /// </summary>
    [Theory]
    [InlineData("x [DEBUG] y", UIAdminToolGetServerLogItem.GetServerLogType.DEBUG)]
    [InlineData("", UIAdminToolGetServerLogItem.GetServerLogType.DEBUG)]
    [InlineData("no tag", UIAdminToolGetServerLogItem.GetServerLogType.DEBUG)]
    [InlineData("[ERROR] then [INFO]", UIAdminToolGetServerLogItem.GetServerLogType.INFO)]
    [InlineData("[WARN] and [FATAL]", UIAdminToolGetServerLogItem.GetServerLogType.FATAL)]
    [InlineData("[WARN] only", UIAdminToolGetServerLogItem.GetServerLogType.WARN)]
    public void The_first_tag_in_order_decides_a_lines_level(string line, UIAdminToolGetServerLogItem.GetServerLogType level) =>
        Assert.Equal(level, UIAdminToolGetServerLogItem.LevelOf(line));

    [Fact]
    public void Each_level_has_its_colour()
    {
        // The comparison covers position as well as colour, so reordering the array fails here.
        // The third and fourth entries are both red.
        Assert.Equal([Color.White, new Color(0, 1, 0, 1), new Color(1, 0, 0, 1), new Color(1, 0, 0, 1), new Color(1, 235f / 255, 4f / 255, 1)],
            UIAdminToolGetServerLogItemController.logColor);
    }

    [Fact]
    public void Log_files_skip_empty_names_but_count_them_and_a_file_opens_its_lines_from_the_start()
    {
        var files = kit.Show<UIAdminToolGetServerLogFilePopup>(UIPopupConstanceId.UIAdminToolGetServerLogFilePopup);
        // Unlike the log lines popup opened without a name, the file list asks as soon as it is
        // shown.
        Assert.Equal((AdminControlCmd.GetServerLogFile, "{}"), (kit.Last.Control, kit.Last.Params!.ToJson()));
        kit.Last.Reply("{\"e\":0,\"Results\":[\"a.log\",\"\",\"b.log\"]}");
        Assert.Equal("GetServerLogFile: 3", files.Title);
        Assert.Equal(["a.log", "b.log"], files.itemLst.Select(f => f.LogFile));

        // Past the 2 s limit, so that the refused press below is due to the text in the fields and
        // not to the time.
        kit.Wait(2.1);
        files.skipField!.SetTextWithoutNotify("");
        files.limitField!.SetTextWithoutNotify("many");
        // The count is taken just before the press, because a refused press leaves no other trace
        // in the calls.
        var before = kit.Calls.Count;
        files.PressRefresh();
        Assert.Equal((before, "0"), (kit.Calls.Count, files.skipField.Text)); // not a number: nothing sent, the empty field reads 0

        kit.Wait(0.2);
        files.listView!.ActiveCells.OfType<UIAdminToolGetServerLogFileItemController>().First().PressRow();
        kit.Host.Tick();
        var lines = (UIAdminToolGetServerLogPopup)UIManager.Instance!.PopupStack[^1];
        // The file name and the limit of 100 are sent, but the skip of 0 is not, although its
        // field shows it. Opened from the menu, the same popup sent an empty object.
        Assert.Equal((AdminControlCmd.GetServerLog, "{\"n\":\"a.log\",\"l\":100}"), (kit.Last.Control, kit.Last.Params!.ToJson()));
        Assert.Equal(("a.log", "0", "100"), (lines.logNameField!.Text, lines.skipField!.Text, lines.limitField!.Text));
    }
}
