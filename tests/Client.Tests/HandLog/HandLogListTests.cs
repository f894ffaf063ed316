/*
 * Drives the hand-log list through a RoomKit: a test shows the popup for a player, answers the
 * captured request with JSON, ticks, and reads the cells on show. Requests are found by name,
 * "getPlayerHandLog" for the list and "getDetailHandLog" for a replay, and the newest one is
 * answered unless a test means to reply late. Time passes only through kit.Tick and kit.Run, which
 * is how the one-second gate and the hide effect are reached.
 */
using Platform;
using Client.Tests.ChessRoom;
using Tavrin.MiniPopup;

namespace Client.Tests.HandLog;

/// <summary>The players' hand-log list: what it asks, how a row reads, and the gate on asking again.</summary>
[Collection("Global")]
public sealed class HandLogListTests : IDisposable
{
    /// <summary>
    /// The second row carries -1 for result and speed, the values that must read as unknown and not
    /// fall into a neighbouring word.
    /// </summary>
    private const string Rows = """
        {"e":0,"Results":[
          {"HID":"h1","S":0,"M":0,"SM":0,"Ts":1700000000000,"W":1500},
          {"HID":"h2","S":-1,"M":1,"SM":-1,"Ts":1700000000000,"W":0},
          {"HID":"h3","S":2,"M":1,"SM":1,"Ts":1700000000000,"W":20}
        ]}
        """;

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test starts with its own kit
    /// and Dispose ends it.
    /// </summary>
    private readonly RoomKit kit = new();

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// The tick after showing comes before any look at the requests; callers can then take the
    /// newest one at once.
    /// </summary>
    private UIPlayerHandLogPopup Show(string userId)
    {
        var popup = (UIPlayerHandLogPopup)UIManager.ShowPopup(UIPopupConstanceId.UIPlayerHandLogPopup, [userId])!;
        kit.Tick();
        return popup;
    }

    private List<string?> Asked() => kit.SentOf("getPlayerHandLog").Select(r => r.scriptData.GetString("UserId")).ToList();

    /// <summary>
    /// Sorted by cell index because the tests compare rows by position and should not lean on the
    /// order in which the list view keeps its cells.
    /// </summary>
    private static List<UIPlayerHandLogItemController> ShownRows(UIPlayerHandLogPopup popup) =>
        popup.listView!.ActiveCells.OfType<UIPlayerHandLogItemController>().OrderBy(c => c.CellIndex).ToList();

    [Fact]
    public void A_row_reads_result_date_stake_mode_and_speed_and_an_unknown_result_is_not_a_draw()
    {
        var popup = Show("a");
        Assert.Equal(["a"], Asked());
        Assert.True(popup.uiLoadingController!.ActiveSelf);
        // Until this reply the loading overlay is up; afterwards both the overlay and the no-data
        // panel must be off.
        kit.Reply(kit.SentOf("getPlayerHandLog").Last(), Rows);
        kit.Tick();

        Assert.False(popup.uiLoadingController.ActiveSelf || popup.nofillTransf!.ActiveSelf);
        var rows = ShownRows(popup);
        Assert.Equal(["Id: h1", "Id: h2", "Id: h3"], rows.Select(r => r.handIdTxt!.Content));
        // Result 0 reads as a win and 2 as a draw, while -1 gets the "not available" text.
        Assert.Equal([RoomKit.Text("win_txt"), RoomKit.Text("not_available_title"), RoomKit.Text("draw_txt")], rows.Select(r => r.statusTxt!.Content));
        Assert.Equal(RoomKit.Text("mode_classic_title") + " " + RoomKit.Text("speed_mode_slow_title").ToLowerInvariant(), rows[0].modeTxt!.Content);
        Assert.Equal(RoomKit.Text("mode_hide_title") + " ", rows[1].modeTxt!.Content); // no speed: the mode and a blank
        Assert.Equal(["1.5K", "0", "20"], rows.Select(r => r.wagerTxt!.Content));
        // 1700000000000 ms is 22:13 UTC, so the row shows a clock seven hours ahead, already on
        // the next day.
        Assert.Equal("05:13 15/11/2023", rows[0].tsTxt!.Content);
    }

    [Theory]
    [InlineData(SystemLanguage.English)]
    [InlineData(SystemLanguage.Vietnamese)]
    public void Every_result_word_fits_its_pill_and_the_mode_its_line(SystemLanguage language)
    {
        // The chosen language is global state, so the finally block puts English back even when an
        // assertion fails; otherwise later tests would compare against the wrong texts.
        Tavrin.MiniLocalization.LocalizationManager.ChooseLanguage(language);
        try
        {
            var popup = Show("a");
            // Covers the results 0, 1, 2 and -1; the last two rows also lack mode and speed, so
            // the texts for missing values are measured too.
            kit.Reply(kit.SentOf("getPlayerHandLog").Last(), """
                {"e":0,"Results":[{"HID":"h1","S":0,"M":1,"SM":1},{"HID":"h2","S":1,"M":1,"SM":0},{"HID":"h3","S":2},{"HID":"h4","S":-1}]}
                """);
            kit.Tick();
            foreach (var text in ShownRows(popup).SelectMany(r => new[] { r.statusTxt!, r.modeTxt! }))
                Assert.True(text.FirstLineWidth <= text.Node.Width, $"\"{text.Content}\" is {text.FirstLineWidth} wide in {text.Node.Width}");
        }
        finally
        {
            Tavrin.MiniLocalization.LocalizationManager.ChooseLanguage(SystemLanguage.English);
        }
    }

    /// <summary>
    /// An empty list, a non-zero "e" and a reply with r set to 1 must end on the same panel, with
    /// no rows left behind.
    /// </summary>
    [Theory]
    [InlineData("{\"e\":0,\"Results\":[]}", 0)]
    [InlineData("{\"e\":3}", 0)]
    [InlineData("{}", 1)]
    public void Nothing_to_list_shows_the_no_data_panel(string reply, int r)
    {
        var popup = Show("a");
        Client.Tests.ServerLink.FacadeKit.Reply(kit.SentOf("getPlayerHandLog").Last(), reply, r);
        Assert.True(popup.nofillTransf!.ActiveSelf);
        Assert.Empty(popup.uiPlayerHandLogItemLst);
    }

    [Fact]
    public void The_same_player_is_asked_again_only_after_a_second_and_another_player_at_once_dropping_the_older_reply()
    {
        var popup = Show("a");
        kit.Reply(kit.SentOf("getPlayerHandLog").Last(), Rows);
        popup.PressClose();
        // Half a second after the first request the gate still holds; the 1.1 s run further down
        // takes the total past one second, and the same player is asked for again.
        kit.Run(0.5);
        Show("a"); // shown again within the second: the same rows, no request
        Assert.Equal(["a"], Asked());
        Assert.Equal(3, ShownRows(popup).Count);
        kit.Run(1.1);
        Show("a");
        Assert.Equal(["a", "a"], Asked());
        // Held back on purpose, to be answered only after the list has moved on to player b.
        var olderForA = kit.SentOf("getPlayerHandLog").Last();

        Show("b"); // within the second, but another player: cleared and asked at once
        Assert.Equal(["a", "a", "b"], Asked());
        Assert.Empty(popup.uiPlayerHandLogItemLst);
        // The late answer for a must neither fill b's list nor take down the overlay, since b's
        // own request is still open.
        kit.Reply(olderForA, Rows);
        Assert.Empty(popup.uiPlayerHandLogItemLst);
        Assert.True(popup.uiLoadingController!.ActiveSelf);
        kit.Reply(kit.SentOf("getPlayerHandLog").Last(), "{\"Results\":[]}");
        Assert.True(popup.nofillTransf!.ActiveSelf);

        popup.PressClose();
        kit.Run(0.5);
        // Only half a second has passed since b was asked for, yet a is requested at once: the
        // gate compares with the player asked last, not with each player's own history.
        Show("a"); // from an empty list back to a full one
        kit.Reply(kit.SentOf("getPlayerHandLog").Last(), Rows);
        kit.Tick();
        Assert.Equal(["h1", "h2", "h3"], ShownRows(popup).Select(r => r.Item!.HandId));
        // The list went through an empty state, so the cells must be switched on again as well as
        // hold the right hands.
        Assert.True(ShownRows(popup).All(r => r.Node.ActiveInHierarchy));
    }

    [Fact]
    public void A_row_tap_opens_its_replay_with_the_overlay_until_the_reply()
    {
        var popup = Show("a");
        kit.Reply(kit.SentOf("getPlayerHandLog").Last(), Rows);
        kit.Tick();
        // The overlay goes up with the tap itself, while the request is looked for only after a
        // tick.
        kit.Host.Click(ShownRows(popup)[2].Node);
        Assert.True(popup.uiLoadingController!.ActiveSelf);
        kit.Tick();
        Assert.Equal("h3", kit.SentOf("getDetailHandLog").Single().scriptData.GetString("HandId"));

        kit.Reply(kit.SentOf("getDetailHandLog").Last(), "{\"e\":0,\"Result\":" + HandLogFixtures.DetailJson(0, "h3", "", HandLogFixtures.GameRecords) + "}");
        Assert.False(popup.uiLoadingController.ActiveSelf);
        // The popup stays active until its hide effect has run, so checking it straight after the
        // reply would be too early.
        kit.Run(0.5); // the list's hide effect
        Assert.False(popup.Node.ActiveSelf);
        Assert.IsAssignableFrom<UIAdminToolGetDetailHandLogPopup>(UIManager.Instance!.PopupStack.Single());
    }

    [Fact]
    public void The_second_edition_viewer_keeps_its_own_chat_and_its_seats_show_no_frame_or_experience()
    {
        // The kit from the field is ended first so that two kits are never live together. xUnit
        // still calls Dispose after the test, so RoomKit has to bear a second call.
        kit.Dispose();
        using var second = new RoomKit(secondEdition: true);
        UIPlayerHandLogPopup.GetDetailHandLog("h");
        second.Tick();
        second.Reply(second.SentOf("getDetailHandLog").Last(), "{\"e\":0,\"Result\":" + HandLogFixtures.DetailJson(0, "h", "", HandLogFixtures.GameRecords) + "}");
        var viewer = Assert.IsType<RQ_UIAdminToolGetDetailHandLogPopup>(UIManager.Instance!.PopupStack.Single());
        // A replay opens playing; this press pauses it, so the slider rests where the next line
        // puts it.
        viewer.PressPlay();
        // At 40 s both lines sent by b, at 35 s and 36 s, are past, but the second has type 3 and
        // is no chat, which leaves only "hi".
        viewer.timerSlider!.Value = 40f;

        Assert.Equal(["hi"], RQ_UIAdminToolGetDetailHandLogPopup.InroomChatMessageLst.Select(m => m.Message));
        // The chat list is kept apart for each edition, whereas the cache of opened hands, checked
        // next, is the one on the first edition's class.
        Assert.Empty(UIAdminToolGetDetailHandLogPopup.InroomChatMessageLst);
        Assert.Same(viewer.item, UIAdminToolGetDetailHandLogPopup.BackupDetailHandLogDic["h"]);
        var seat = Assert.IsType<RQ_UIAdminToolGetDetailHandLogPlayerItemController>(viewer.uiInroomPlayerItemControllers[0]);
        Assert.Null(seat.levelSlider);
        Assert.Null(seat.expTxt);
    }
}
