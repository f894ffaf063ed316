/*
 * Runs the replay viewer inside the started client. Open goes through the players' opener, answers
 * its request and normally pauses the viewer, so that only Seek moves the time; setting the
 * slider's value is enough to make the board, clocks, chat and end badges follow. Chat lines and
 * the cache of opened hands are static on the viewer class, so they outlive a single popup. The
 * tests read both the board model and the nodes on show, and run the kit for a moment where an
 * effect has to finish first.
 */
using Client.Tests.ChessRoom;
using Client.Tests.ServerLink;
using Common;
using Networking;
using Platform;
using Tavrin.MiniPopup;
using static Client.Tests.HandLog.HandLogFixtures;

namespace Client.Tests.HandLog;

/// <summary>The replay viewer on the real start-up, opened by the players' opener, driven through its slider and buttons.</summary>
[Collection("Global")]
public sealed class ReplayViewerTests : IDisposable
{
    private readonly RoomKit kit = new();

    public void Dispose() => kit.Dispose();

    private static string GameJson(string handId = "h", string oldHandId = "") => DetailJson(0, handId, oldHandId, GameRecords);

    /// <summary>
    /// Hidden viewers may still be on the popup stack, so only an active one counts; null means
    /// that no replay is on show.
    /// </summary>
    private UIAdminToolGetDetailHandLogPopup? Viewer =>
        UIManager.Instance!.PopupStack.OfType<UIAdminToolGetDetailHandLogPopup>().LastOrDefault(p => p.Node.ActiveSelf);

    /// <summary>Opens a replay by the players' opener with the server's answer, and pauses it.</summary>
    private UIAdminToolGetDetailHandLogPopup Open(string json, string handId = "h", bool pause = true)
    {
        // The opener must call its callback exactly once for each request, whether or not a viewer
        // appears, because the caller's loading overlay hangs on it.
        int done = 0;
        UIPlayerHandLogPopup.GetDetailHandLog(handId, () => done++);
        kit.Tick();
        var request = kit.SentOf("getDetailHandLog").Last();
        Assert.Equal(handId, request.scriptData.GetString("HandId"));
        kit.Reply(request, "{\"e\":0,\"Result\":" + json + "}");
        Assert.Equal(1, done);
        var viewer = Viewer!;
        // A replay starts playing when it opens, so one press pauses it; without that, each tick
        // would push the slider on from where a test has put it.
        if (pause) viewer.PressPlay();
        kit.Tick();
        return viewer;
    }

    private static void Seek(UIAdminToolGetDetailHandLogPopup viewer, float seconds) => viewer.timerSlider!.Value = seconds;

    /// <summary>
    /// The board is indexed row first, hence [y, x]. The result is null for an empty point, which
    /// lets a test check that a piece has left.
    /// </summary>
    private static int? IdAt(UIAdminToolGetDetailHandLogPopup viewer, int x, int y) => viewer.chineseChessRoomPopup!.chessBoard!.board[y, x]?.Id;

    private static List<string> ChatTexts() => UIAdminToolGetDetailHandLogPopup.InroomChatMessageLst.Select(m => m.Message).ToList();

    [Fact]
    public void The_players_opener_shows_the_viewer_over_nothing_keeps_the_record_and_opens_it_again_from_the_cache()
    {
        // A room view and a profile popup are put up first, to show that opening a replay clears
        // both the view stack and the popups over it.
        kit.ShowRoom();
        UIManager.ShowPopup(UIPopupConstanceId.UIPlayerInfoPopup, ["x"]);
        var viewer = Open(GameJson());

        Assert.Empty(UIManager.Instance!.ViewStack);
        Assert.Equal([UIPopupConstanceId.UIAdminToolGetDetailHandLogPopup], UIManager.Instance.PopupStack.Select(p => p.Node.Name));
        Assert.Same(viewer.item, UIAdminToolGetDetailHandLogPopup.BackupDetailHandLogDic["h"]);
        Assert.Equal(("500", "00:00 / 01:01"), (viewer.wagerTxt!.Content, viewer.timerTxt!.Content));

        // The second opening must be served from the cache: no request goes out, yet the callback
        // still runs.
        int sent = kit.Sent.Count, done = 0;
        UIPlayerHandLogPopup.GetDetailHandLog("h", () => done++);
        kit.Tick();
        Assert.Equal((sent, 1), (kit.Sent.Count, done));
        Assert.Same(UIAdminToolGetDetailHandLogPopup.BackupDetailHandLogDic["h"], Viewer!.item);
    }

    [Fact]
    public void The_openers_refuse_in_a_room_and_a_missing_or_unplayable_hand_shows_the_banner()
    {
        // While a room is joined, all three openers must call back at once and send nothing, which
        // accounts for the first three callbacks.
        kit.JoinRoom();
        int done = 0;
        UIPlayerHandLogPopup.GetDetailHandLog("h", () => done++);
        UIAdminToolPopup.GetDetailHandLog("h", () => done++);
        UIAdminToolPopup.GetNextHandLog("h", () => done++);
        kit.Tick(3);
        Assert.Equal((3, 0), (done, kit.SentOf("getDetailHandLog").Count));
        Assert.Null(Viewer);

        // Leaving the room lifts the refusal, so the same opener now sends its request.
        NetworkingAPI.Room = null;
        // Three ways for a hand to be missing: an error code, no "Result", and a "Result" without
        // a record list, for which no item can be built.
        foreach (var reply in new[] { "{\"e\":1}", "{\"e\":0}", "{\"e\":0,\"Result\":{\"HID\":\"h\"}}" })
        {
            UIPlayerHandLogPopup.GetDetailHandLog("h", () => done++);
            kit.Tick();
            kit.Reply(kit.SentOf("getDetailHandLog").Last(), reply);
            Assert.Equal(RoomKit.Text(LocalizationConstanceId.match_id_not_found_txt), RoomKit.Banner());
        }
        UIPlayerHandLogPopup.GetDetailHandLog("h", () => done++);
        kit.Tick();
        // A reply with r set to 1 must release the caller too: three refusals, three bad answers
        // and this one make seven callbacks, and none of them may leave an entry in the cache.
        FacadeKit.Reply(kit.SentOf("getDetailHandLog").Last(), "{}", r: 1);
        Assert.Equal((7, null), (done, Viewer));
        Assert.Empty(UIAdminToolGetDetailHandLogPopup.BackupDetailHandLogDic);
    }

    [Theory]
    // seconds; where the red cannon and the black knight stand; spectators shown; chat lines so far
    [InlineData(0.01f, 7, 7, 7, 0, "2", 0)]
    [InlineData(30.5f, 4, 7, 7, 0, "2", 0)]
    [InlineData(35.5f, 4, 7, 7, 0, "3", 1)]
    [InlineData(50.5f, 4, 3, 6, 2, "3", 1)]
    [InlineData(56f, 4, 3, 6, 2, "2", 1)]
    public void The_board_spectators_and_chat_follow_the_slider(float seconds, int cannonX, int cannonY, int knightX, int knightY, string lookers, int chat)
    {
        var viewer = Open(GameJson());
        Seek(viewer, seconds);
        // Gives the slide of the newest move time to end before the board is read.
        kit.Run(0.2); // the last move's slide

        Assert.Equal(-4, IdAt(viewer, cannonX, cannonY));
        Assert.Equal(6, IdAt(viewer, knightX, knightY));
        Assert.Equal(lookers, viewer.lookerCountTxt!.Content);
        Assert.Equal(chat, ChatTexts().Count);
    }

    [Fact]
    public void The_newest_move_slides_with_its_sound_and_every_earlier_move_is_placed()
    {
        var viewer = Open(GameJson());
        // Three moves lie before 50.5 s, but a jump must animate only the last one, so a single
        // move sound is heard.
        Seek(viewer, 50.5f);
        var board = viewer.chineseChessRoomPopup!;
        var cannon = board.GetChessController(-4)!;
        Assert.Equal(1, kit.Sounds.Count(SoundConstanceId.EndTurn5a7d656998356));
        Assert.Equal([new CustomVector2(4, 7), new CustomVector2(4, 3)], board.lastPosLst);
        // Piece 13 was taken by this move, so it belongs in the black dead list from the moment of
        // the jump.
        Assert.Single(board.blackDeadChessLst, p => p.Id == 13);
        kit.Run(0.2);
        // Only after the slide does the cannon's node stand on its target point; the height is
        // compared to one decimal place, as the node's position is a computed float.
        Assert.Equal(board.ScreenPoint(new CustomVector2(4, 3)).Y, cannon.Node.LocalPosition.Y, 1);

        // within one record's span nothing is rebuilt: no second slide, only the texts move on
        Seek(viewer, 52f);
        Assert.Equal(1, kit.Sounds.Count(SoundConstanceId.EndTurn5a7d656998356));
        Assert.Equal("00:52 / 01:01", viewer.timerTxt!.Content);
        // Seat 0 used 30 s and then the 10 s from 40 to 50, which leaves 19:20. Seat 1 used 10 s
        // and has been thinking for 2 s, which leaves 19:48.
        Assert.Equal(("19:20", "19:48"), (viewer.remainTimerTxts[0]!.Content, viewer.remainTimerTxts[1]!.Content));
    }

    [Fact]
    public void The_end_shows_gains_badges_and_end_clients_once_and_going_back_takes_them_away()
    {
        var viewer = Open(GameJson());
        // The end record is at 60 s and counts only once it is past; 61 s is the slider's last
        // value.
        Seek(viewer, 61f);

        var win = viewer.uiWinTransfController!.Node;
        var lose = viewer.uiLoseTransfController!.Node;
        var red = viewer.uiInroomPlayerItemControllers[0]!;
        Assert.True(win.ActiveSelf && lose.ActiveSelf && !viewer.uiLoseTransfController2!.Node.ActiveSelf);
        // Each badge is placed beside the panel of the seat it belongs to, by an offset that
        // depends on the seat, so the win badge has to follow the winner.
        Assert.Equal(red.Node.LocalPosition + UIInroomView.BadgeOffsetAt(0), win.LocalPosition);
        Assert.Equal(viewer.uiInroomPlayerItemControllers[1]!.Node.LocalPosition + UIInroomView.BadgeOffsetAt(1), lose.LocalPosition);
        // Past the end the panels show the clients of the end record, with their coins after the
        // game.
        Assert.Equal((1500L, 500L), (red.Item!.Coin, viewer.uiInroomPlayerItemControllers[1]!.Item!.Coin));
        Assert.True(viewer.uiEndGameDataControllers[0]!.Node.ActiveSelf);
        Assert.Equal("+500", viewer.uiEndGameDataControllers[0]!.coinTxt!.Content);
        Assert.Equal(1, kit.Sounds.Count(SoundConstanceId.ChieuTuong59eda0ff076b0));

        // Going back must undo the end completely: the badges go and the coins from the start
        // record return.
        Seek(viewer, 59.5f); // back before the end
        Assert.False(win.ActiveSelf || lose.ActiveSelf);
        Assert.Equal(1000L, red.Item!.Coin);
        Seek(viewer, 61f);
        // The end sound plays each time the slider crosses the end, so a second crossing makes
        // two, whereas moving on past the end would add none.
        Assert.Equal(2, kit.Sounds.Count(SoundConstanceId.ChieuTuong59eda0ff076b0));
    }

    [Fact]
    public void A_drawn_game_shows_two_lose_badges()
    {
        // The winner field keeps its default, seat 0, so this also shows that the draw flag
        // decides and no win badge appears.
        var viewer = Open(DetailJson(0, "d", "", Start(), Move(1000, 0, -4, 4, 7), End(5000, draw: true)), "d");
        Seek(viewer, 6f);
        Assert.True(viewer.uiLoseTransfController!.Node.ActiveSelf && viewer.uiLoseTransfController2!.Node.ActiveSelf);
        Assert.False(viewer.uiWinTransfController!.Node.ActiveSelf);
    }

    [Fact]
    public void Dragging_to_before_the_first_record_shows_the_start_again()
    {
        // the spectator and the chat come before the start here, so the slider's zero lies after them
        var viewer = Open(DetailJson(0, "s", "", Looker(1000, joins: true), Chat(2000, "b", "hi"), Start(), Move(3000, 0, -4, 4, 7),
            End(4000)), "s");
        Seek(viewer, 5f);
        Assert.Equal((-4, "3", 1), (IdAt(viewer, 4, 7), viewer.lookerCountTxt!.Content, ChatTexts().Count));
        Assert.True(viewer.uiWinTransfController!.Node.ActiveSelf);

        // At 0.5 s only the start record at T0 is past; the spectator comes at 1 s, the chat at 2
        // s and the move at 3 s. The viewer must therefore take all of them back: cannon on (7,
        // 7), two spectators, no chat and no marked last move.
        Seek(viewer, 0.5f);
        kit.Run(0.2);
        Assert.Equal((-4, null), (IdAt(viewer, 7, 7), IdAt(viewer, 4, 7)));
        Assert.Equal(("2", 0), (viewer.lookerCountTxt!.Content, ChatTexts().Count));
        Assert.False(viewer.uiWinTransfController!.Node.ActiveSelf);
        Assert.Equal(1000L, viewer.uiInroomPlayerItemControllers[0]!.Item!.Coin);
        Assert.Empty(viewer.chineseChessRoomPopup!.lastPosLst);
    }

    [Fact]
    public void A_log_without_start_or_end_opens_with_empty_seats_and_no_end()
    {
        // With neither start nor end record there are no clients to seat, but the moves and chat
        // can still be replayed on the standard board.
        var viewer = Open(DetailJson(1, "cut", "", Move(1000, 0, -4, 4, 7), Chat(2000, "x", "?")), "cut");
        Seek(viewer, 3f);

        Assert.All(viewer.uiInroomPlayerItemControllers, p => Assert.False(p!.Node.ActiveSelf));
        Assert.False(viewer.uiWinTransfController!.Node.ActiveSelf || viewer.uiLoseTransfController!.Node.ActiveSelf);
        Assert.Equal(-4, IdAt(viewer, 4, 7));
        // The sender "x" sits in neither seat, so the line goes to the guest bubble.
        Assert.True(viewer.guestUIInroomMessagePuppleController!.Node.ActiveSelf);
        Assert.True(kit.Logged("has no start record") && kit.Logged("has no end record"));
        // Speed 1 gives each seat 8 minutes. Counting from T0, seat 0 used 1 s before its move and
        // seat 1 has used the 2 s up to the 3 s mark.
        Assert.Equal(("07:59", "07:58"), (viewer.remainTimerTxts[0]!.Content, viewer.remainTimerTxts[1]!.Content));
    }

    [Fact]
    public void A_chat_line_shows_in_its_senders_bubble_and_the_chat_panel_lists_it()
    {
        var viewer = Open(GameJson());
        Seek(viewer, 35.5f);
        // The sender "b" is the client in seat 1, so the bubble over that panel opens and the one
        // over seat 0 stays shut.
        Assert.True(viewer.uiInroomMessagePuppleControllers[1]!.Node.ActiveSelf);
        Assert.Equal("hi", viewer.uiInroomMessagePuppleControllers[1]!.msgTxt!.Content);
        Assert.False(viewer.uiInroomMessagePuppleControllers[0]!.Node.ActiveSelf);

        kit.Host.Click("UIAdminToolGetDetailHandLogPopup/Buttons/Chat");
        var panel = viewer.uiAdminToolGetHandLogDetailChatController!;
        Assert.True(panel.Node.ActiveSelf);
        Assert.Single(panel.listView!.ActiveCells);
        viewer.PressInroomChat(); // on show already: nothing
        Assert.True(panel.Node.ActiveSelf);

        // 10 s lies before the chat line, so the open panel must empty itself and show its empty
        // note without being closed and opened again.
        Seek(viewer, 10f); // the list follows the slider while the panel shows
        kit.Tick();
        Assert.Empty(panel.listView.ActiveCells);
        Assert.True(panel.emptyTransf!.ActiveSelf);
        kit.Host.Click("UIAdminToolGetDetailHandLogPopup/ChatPanel/Header/CloseButton");
        Assert.False(panel.Node.ActiveSelf);

        // Dragging back emptied the list but left the bubble up; opening a replay is what takes it
        // down, even when the same hand comes from the cache.
        Assert.True(viewer.uiInroomMessagePuppleControllers[1]!.Node.ActiveSelf);
        UIPlayerHandLogPopup.GetDetailHandLog("h"); // a new replay has nothing of the last one to say
        kit.Tick();
        Assert.False(viewer.uiInroomMessagePuppleControllers[1]!.Node.ActiveSelf);
    }

    [Fact]
    public void It_plays_at_four_speeds_on_the_frame_clock_and_pauses()
    {
        var viewer = Open(GameJson(), pause: false);
        Assert.True(viewer.isPlaying);
        kit.Run(1.0);
        // A range and not an exact value, because the timer grows by whole frames and Open has
        // already ticked once.
        Assert.InRange(viewer.currentTimer, 0.95f, 1.1f);

        // Two presses go from X1 over X2 to X4, so the next second of frames moves the slider by
        // about four.
        viewer.PressSpeed();
        viewer.PressSpeed();
        Assert.Equal("X4", viewer.speedTxt!.Content);
        float at = viewer.currentTimer;
        kit.Run(1.0);
        Assert.InRange(viewer.currentTimer - at, 3.9f, 4.1f);

        kit.Host.Click("UIAdminToolGetDetailHandLogPopup/Buttons/Play");
        at = viewer.currentTimer;
        kit.Run(1.0);
        Assert.Equal(at, viewer.currentTimer);
        // The button shows the second sprite while the replay is paused.
        Assert.Same(viewer.playSprs[1], viewer.playImg!.Sprite);

        viewer.PressPlay();
        // 30 s at X4 would cover 120 s, far more than the replay has, so the slider must stop
        // exactly at its end, 61.
        kit.Run(30);
        Assert.Equal(61f, viewer.currentTimer);
        Assert.True(viewer.isPlaying); // the end does not stop it
    }

    /// <summary>
    /// The value -1 has no named role behind it here and still sees the buttons, so the viewer must
    /// not hide them from it as it does from an ordinary user.
    /// </summary>
    [Theory]
    [InlineData(UserRoleType.Moderazor, true)]
    [InlineData((UserRoleType)(-1), true)]
    [InlineData(UserRoleType.User, false)]
    public void Only_staff_see_the_previous_and_next_buttons(UserRoleType role, bool shown)
    {
        kit.Data.ApplicationUser.UserRole = role;
        var viewer = Open(GameJson());
        Assert.Equal((shown, shown), (viewer.previousHandBtn!.ActiveSelf, viewer.nextHandBtn!.ActiveSelf));
    }

    [Fact]
    public void The_back_key_and_the_close_button_show_the_lobby_and_no_previous_hand_says_so()
    {
        var viewer = Open(GameJson());
        // The fixture's "OHID" is empty, so there is no earlier hand to fetch: the banner says so
        // and the current replay stays open.
        viewer.PressPreviousHandLog();
        Assert.Equal(UIAdminToolGetDetailHandLogPopup.NoPreviousHandBanner, RoomKit.Banner());
        Assert.True(viewer.Node.ActiveSelf);

        kit.Host.PressEscape();
        Assert.False(viewer.Node.ActiveSelf);
        Assert.True(kit.Showing(UIViewConstanceId.UILobbyView));

        // The hand is cached from the first opening, so the viewer comes back without a reply from
        // the server.
        UIPlayerHandLogPopup.GetDetailHandLog("h");
        kit.Tick();
        Assert.True(Viewer!.Node.ActiveSelf);
        kit.Host.Click("UIAdminToolGetDetailHandLogPopup/TopBar/Close");
        Assert.True(kit.Showing(UIViewConstanceId.UILobbyView));
    }

    [Fact]
    public void A_panel_tap_opens_the_players_profile()
    {
        Open(GameJson());
        // The top panel belongs to seat 1, so the profile that opens has to be that of client "b".
        kit.Host.Click("UIAdminToolGetDetailHandLogPopup/Seats/SeatTop");
        Assert.Equal(["b"], kit.Shown(UIPopupConstanceId.UIPlayerInfoPopup).Select(a => (string)a[0]!));
    }

    [Fact]
    public void A_next_game_without_a_hand_id_is_shown_paused_but_not_kept()
    {
        // An object with nothing but an empty "D" is enough for an item; its hand id is null,
        // which cannot serve as a cache key, so Store logs a line and keeps nothing.
        var item = UIAdminToolGetDetailHandLogItem.Create(DataObject.ParseJson("{\"D\":[]}"))!;
        ReplayOpener.Show(item);
        ReplayOpener.Store(item.HandId, item);
        kit.Tick();

        Assert.Empty(UIAdminToolGetDetailHandLogPopup.BackupDetailHandLogDic);
        Assert.True(kit.Logged("not kept"));
        var viewer = Viewer!;
        Assert.Same(item, viewer.item);
        // Shown directly through ReplayOpener.Show, this replay starts paused, unlike those the
        // players' opener brings up.
        Assert.False(viewer.isPlaying);
        // With no records there is no last one to add a second to, so the length is zero. The
        // board still gets its 32 standard pieces, since the JSON has no "B".
        Assert.Equal("00:00 / 00:00", viewer.timerTxt!.Content);
        Assert.Equal(32, viewer.chineseChessRoomPopup!.redChessLst.Count + viewer.chineseChessRoomPopup.blackChessLst.Count);
    }
}
