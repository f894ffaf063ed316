/*
 * Checks the lobby screen by driving it as a player would. A test shows the view through a
 * LobbyKit, presses its buttons, lets simulated time run, and reads back the sent requests, lists,
 * badges, log and sounds. No server answers, so a test replies by hand: Show brings the view up,
 * the host ticks until getListRoom is sent, and ReplyList answers it with rooms built by Room. The
 * nested class runs the same view with the second edition's templates, where rows, badges and
 * sound follow other rules.
 */
using Common;
using Networking;
using Platform;

namespace Client.Tests.Lobby;

/// <summary>
/// The kit replaces static state such as the audio backend, the analytics service and the language.
/// Classes of one xUnit collection do not run in parallel, so they cannot disturb each other's kit.
/// </summary>
[Collection("Global")]
public sealed class LobbyTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no requests, events or
    /// sounds carry over in the kit's lists.
    /// </summary>
    private readonly LobbyKit kit;

    public LobbyTests() : this(null)
    {
    }

    private LobbyTests(LobbyEdition? edition) => kit = new LobbyKit(edition);

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// Builds one room as the server's JSON. The defaults give a slow Classic room for two without
    /// password or spectators, so a test names only what it is about.
    /// </summary>
    private static string Room(int id, int players, int coin, int mode = 0, int speed = 0, bool pass = false, int lookers = 0, int max = 2) =>
        "{\"RoomId\":" + id + ",\"MaxPlayer\":" + max + ",\"PlayerCount\":" + players + ",\"LookerCount\":" + lookers + ",\"HasPass\":" +
        (pass ? "true" : "false") + ",\"CustomProperties\":{\"Coin\":" + coin + ",\"Mode\":" + mode + ",\"SpeedMode\":" + speed + "}}";

    /// <summary>
    /// The kit hides all popups and views first, so calling this twice really hides the lobby and
    /// shows it again. Without an argument the view receives an empty array, which is how a return
    /// to the lobby is tested.
    /// </summary>
    private UILobbyView Show(params object?[] data) => kit.ShowView<UILobbyView>(UIViewConstanceId.UILobbyView, data);

    /// <summary>
    /// Answers the latest getListRoom only. LastOf throws when none was sent, so the lobby must
    /// have been shown and have asked before this is called.
    /// </summary>
    private void ReplyList(params string[] rooms) =>
        LobbyKit.Reply(kit.LastOf("getListRoom"), "{\"Rooms\":[" + string.Join(",", rooms) + "]}");

    /// <summary>
    /// Reads the list after filtering by tab and sorting, in display order.
    /// </summary>
    private static int[] Shown(UILobbyView lobby) => lobby.tempRoomUnitLst.Select(r => r.RoomId).ToArray();

    [Theory]
    [InlineData(0, ChineseChessMode.Classic)]
    [InlineData(1, ChineseChessMode.Classic)]
    [InlineData(2, ChineseChessMode.Hide)]
    [InlineData(3, ChineseChessMode.Hide)]
    [InlineData(4, ChineseChessMode.Hide)]
    public void The_play_type_chooses_the_tab_and_the_tab_button_is_the_one_not_pressable(int playType, ChineseChessMode tab)
    {
        var lobby = Show(playType);
        Assert.Equal(tab, lobby.currentMode);
        // The expected pair is in button order, Classic then Hide. For play type 2 the tab is
        // Hide, which gives [true, false]: the chosen tab's own button is the one switched off.
        Assert.Equal([tab != ChineseChessMode.Classic, tab != ChineseChessMode.Hide], lobby.modeBtns.Select(b => b!.Interactable));
    }

    [Fact]
    public void Only_the_tabs_mode_is_listed_sorted_stably_and_fewest_players_first_and_a_show_without_argument_keeps_tab_and_sort()
    {
        var lobby = Show(0);
        kit.Host.Tick();
        // A (2, 1000), B (0, 5000), C (0, 2000), D a Hide room, E equal to C in every key
        ReplyList(Room(1, 2, 1000), Room(2, 0, 5000), Room(3, 0, 2000), Room(4, 0, 100, mode: 1), Room(5, 0, 2000));
        Assert.Equal([2, 3, 5, 1], Shown(lobby)); // the start's sort: by speed, all slow, so the reply's order by player count
        lobby.PressWager();
        // Player count outranks the wager: rooms 3, 5 and 2 are empty and sort by coin upwards
        // (2000, 2000, 5000), while room 1 comes last with two players although its 1000 is the
        // lowest. Rooms 3 and 5 tie and keep the reply's order.
        Assert.Equal([3, 5, 2, 1], Shown(lobby));
        lobby.PressWager();
        // The second press turns the wager order round within the same player count, so 5000 now
        // leads. The tied rooms 3 and 5 still keep their order, so the descending sort must be
        // stable too and not a reversed list.
        Assert.Equal([2, 3, 5, 1], Shown(lobby));

        // Switching tabs must filter the rooms already held. The request count is taken before the
        // presses to prove that neither of them asks the server again.
        var requests = kit.SentOf("getListRoom").Count;
        lobby.PressHide();
        Assert.Equal([4], Shown(lobby));
        lobby.PressClassic();
        Assert.Equal([2, 3, 5, 1], Shown(lobby));
        Assert.Equal(requests, kit.SentOf("getListRoom").Count);

        lobby.PressHide();
        Show();
        // Sort 5 is what the two wager presses left behind. Both it and the Hide tab must survive
        // the hide and show.
        Assert.Equal((ChineseChessMode.Hide, 5), (lobby.currentMode, lobby.Mode));
    }

    [Fact]
    public void The_speed_sort_alternates_and_the_player_count_button_leaves_the_count_order_alone()
    {
        var rooms = new[] { Room(1, 0, 1000, speed: 0), Room(2, 0, 1000, speed: 1), Room(3, 1, 1000, speed: 1) }
            .Select(r => new ChineseChessRoomUnit(DataObject.ParseJson(r)!)).ToList();
        Assert.Equal([1, 2, 3], UILobbyView.Sorted(rooms, ChineseChessMode.Classic, 0).Select(r => r.RoomId));
        // Sort 1 puts speed 1 first, but only among equal player counts: room 2 passes room 1,
        // while room 3 stays last because it has a player.
        Assert.Equal([2, 1, 3], UILobbyView.Sorted(rooms, ChineseChessMode.Classic, 1).Select(r => r.RoomId));
        // Sorts 6 and 7 both give fewest players first and leave ties in their given order, so the
        // result is the same for either.
        Assert.Equal([1, 2, 3], UILobbyView.Sorted(rooms, ChineseChessMode.Classic, 6).Select(r => r.RoomId));
        Assert.Equal([1, 2, 3], UILobbyView.Sorted(rooms, ChineseChessMode.Classic, 7).Select(r => r.RoomId));
    }

    [Fact]
    public void The_list_is_asked_for_at_once_then_every_15_s_and_by_hand_at_most_every_5_s()
    {
        var lobby = Show(0);
        kit.Host.Tick();
        Assert.Single(kit.SentOf("getListRoom"));
        Assert.Equal("{\"Limit\":35}", kit.LastOf("getListRoom").scriptData.ToJson());
        // The lobby's own first request is logged under the same name as a press of the button.
        Assert.Contains("UILobbyView|PressRefresh|", kit.Events);

        kit.Host.Run(2);
        var events = kit.Events.Count;
        lobby.PressRefresh();
        Assert.Single(kit.SentOf("getListRoom"));
        Assert.Equal(events, kit.Events.Count); // an early press logs nothing either

        // 2 s and 3.1 s make 5.1 s since the first request, just past the 5 s limit, so this press
        // is accepted.
        kit.Host.Run(3.1);
        lobby.PressRefresh();
        Assert.Equal(2, kit.SentOf("getListRoom").Count);
        // Had the timer still counted from the first request, the automatic one would have come
        // about 9.9 s into this run. At 14.5 s after the press nothing may have been sent yet; the
        // next second crosses 15 s.
        kit.Host.Run(14.5);
        Assert.Equal(2, kit.SentOf("getListRoom").Count); // the automatic one moved to 15 s after the manual one
        kit.Host.Run(1);
        Assert.Equal(3, kit.SentOf("getListRoom").Count);

        LobbyKit.Reply(kit.LastOf("getListRoom"), "{\"e\":1,\"Rooms\":[]}");
        Assert.Empty(lobby.roomUnitLst);
    }

    [Fact]
    public void The_lobby_joins_the_servers_lobby_on_every_show_and_leaves_it_on_every_hide()
    {
        Show(0);
        Show();
        // Showing any other view hides the lobby first, which accounts for the last leaveLobby.
        kit.ShowView<Client.Tests.Foundation.ProbeView>(UIViewConstanceId.UIInroomView);
        Assert.Equal(["joinLobby", "leaveLobby", "joinLobby", "leaveLobby"],
            kit.SentNames.Where(n => n is "joinLobby" or "leaveLobby"));
        Assert.Equal(["Tap-02", "Tap-02"], kit.Played.Where(p => p == "Tap-02"));
    }

    /// <summary>
    /// Ticks first so that the list can lay out its cells for the latest reply. Single makes the
    /// test fail when the room has no active cell or more than one.
    /// </summary>
    private UILobbyRoomUnitItemController CellOf(UILobbyView lobby, int roomId)
    {
        kit.Host.Tick();
        return lobby.roomListView!.ActiveCells.Cast<UILobbyRoomUnitItemController>().Single(c => c.Item!.RoomId == roomId);
    }

    [Fact]
    public void A_room_with_a_password_asks_for_it_and_sends_nothing()
    {
        var lobby = Show(0);
        kit.Host.Tick();
        ReplyList(Room(7, 1, 1000, pass: true));
        var before = kit.Sent.Count;
        kit.Host.Click(CellOf(lobby, 7).Node.Find("JoinButton")!);
        var asked = Tavrin.MiniPopup.UIManager.Instance!.PopupStack.OfType<UIEnterPasswordRoomPopup>().Single();
        Assert.Equal((7, false), (asked.roomId, asked.isLooker));
        // The total of all requests is compared, not just joinRoom, so nothing at all may go out
        // before a password is entered.
        Assert.Equal(before, kit.Sent.Count);
    }

    [Fact]
    public void A_full_room_is_watched_instead_with_the_room_pressed_even_when_its_cell_shows_another_room_by_then()
    {
        var lobby = Show(0);
        kit.Host.Tick();
        ReplyList(Room(7, 1, 1000), Room(8, 1, 2000));
        var cell = CellOf(lobby, 7);
        lobby.PressJoin(cell);
        var join = kit.LastOf("joinRoom");
        Assert.Equal("{\"RoomId\":\"7\",\"IsLooker\":false}", join.scriptData.ToJson());

        // Changing the cell's Item between request and reply imitates the list reusing the cell.
        // The retry must take the room number from the press, 7, and not read the cell again,
        // which would give 8.
        cell.Item = lobby.tempRoomUnitLst.Single(r => r.RoomId == 8); // recycled meanwhile
        LobbyKit.Reply(join, "{\"e\":5}");
        Assert.Equal("{\"RoomId\":\"7\",\"IsLooker\":true}", kit.LastOf("joinRoom").scriptData.ToJson());
        // Result 5 (RoomFull) turns into a second joinRoom with IsLooker true and shows no banner.
        // Only the failure of that second request, result 3, is told to the player.
        Assert.Null(kit.LastBanner);
        LobbyKit.Reply(kit.LastOf("joinRoom"), "{\"e\":3}");
        Assert.Equal(["UILobbyView|PressJoin|RoomFull", "UILobbyView|PressLookerJoin|RoomDoesNotExists"],
            kit.Events.Where(e => e.Contains("Join")));
        Assert.Equal("This room no longer exists", kit.LastBanner);
    }

    [Theory]
    [InlineData(0, "")]
    [InlineData(10, "UserNotEnoughtCoin")]
    [InlineData(42, "42")]
    public void Other_join_results_go_to_the_room_entry_and_are_logged_by_name(int e, string error)
    {
        var lobby = Show(0);
        kit.Host.Tick();
        ReplyList(Room(7, 0, 1000));
        lobby.PressJoin(CellOf(lobby, 7));
        var room = "{\"RoomId\":7,\"RoomPass\":\"\",\"Players\":[{\"PlayerId\":0,\"UserId\":\"me\"}],\"Lookers\":[]}";
        // The room data is sent with the failing results as well, so the view must go by the
        // result code and not by whether a room came back.
        LobbyKit.Reply(kit.LastOf("joinRoom"), "{\"e\":" + e + ",\"Room\":" + room + "}");
        Assert.Contains("UILobbyView|PressJoin|" + error, kit.Events);
        Assert.Equal(e == 0 ? UIViewConstanceId.UIInroomView : UIViewConstanceId.UILobbyView, kit.TopView);
        if (e == 0) Assert.Equal("leaveLobby", kit.SentNames[^1]); // the room screen hides the lobby
    }

    [Fact]
    public void A_cell_shows_taken_and_free_seats_clamped_to_its_pictures_and_hides_an_empty_spectator_count()
    {
        var lobby = Show(0);
        kit.Host.Tick();
        // A cell has two seat pictures. Room 2 has 5 of 9 seats taken, which fills both pictures
        // and goes no further; room 3 has 3 players for 1 seat, which shows one taken picture and
        // switches the other off.
        ReplyList(Room(1, 1, 1000), Room(2, 5, 1000, lookers: 3, max: 9), Room(3, 3, 1000, max: 1));
        var one = CellOf(lobby, 1);
        Assert.Equal([UILobbyRoomUnitItemController.SeatTakenColour, UILobbyRoomUnitItemController.SeatFreeColour],
            one.playerCountImgs.Select(i => i!.Color));
        Assert.False(one.lookerCountTxt!.Node.ActiveInHierarchy);
        Assert.Equal("Classic slow", one.gameModeTxt!.Content);

        var many = CellOf(lobby, 2);
        Assert.All(many.playerCountImgs, i => Assert.Equal((true, UILobbyRoomUnitItemController.SeatTakenColour), (i!.Node.ActiveSelf, i.Color)));
        Assert.Equal("3", many.lookerCountTxt!.Content);
        var single = CellOf(lobby, 3);
        Assert.Equal([true, false], single.playerCountImgs.Select(i => i!.Node.ActiveSelf));
        Assert.Equal(UILobbyRoomUnitItemController.SeatTakenColour, single.playerCountImgs[0]!.Color);
    }

    [Fact]
    public void The_spin_count_down_keeps_its_days_and_the_weekly_cycle_starts_again_after_day_6()
    {
        kit.SetServerTime(new DateTime(2025, 6, 1, 0, 0, 0, DateTimeKind.Utc));
        var now = kit.Data.CurrentMillisecond;
        // 26 h, 3 min and 4 s, shown as 1d 02:03:04. The extra 500 ms keep the seconds at 4 if the
        // clock moves on a little before the text is read.
        kit.User.TsNextSpin = now + (((24 + 2) * 60 + 3) * 60 + 4) * 1000L + 500;
        kit.User.UserWeeklyReward.TsNextReward = now - 1;
        // Day numbers run from 0 to 6. With the reward due, 7 is past the end and must be set back
        // to 0.
        kit.User.UserWeeklyReward.RewardId = 7;
        var lobby = Show(0);
        kit.Host.Tick();
        Assert.Equal("1d 02:03:04", lobby.nextSpinTxt!.Content);
        Assert.False(lobby.spinBtn!.Interactable);
        Assert.Equal(0, kit.User.UserWeeklyReward.RewardId);
        Assert.Equal(1, lobby.weeklyUINotificationController!.Count);

        kit.User.TsNextSpin = kit.Data.CurrentMillisecond;
        // The reward is still due here, so 6 staying as it is shows that the reset depends on the
        // number and not on the time.
        kit.User.UserWeeklyReward.RewardId = 6;
        kit.Host.Run(0.4);
        Assert.Equal("Ready", lobby.nextSpinTxt.Content);
        Assert.True(lobby.spinBtn.Interactable);
        Assert.Equal(6, kit.User.UserWeeklyReward.RewardId);
    }

    [Fact]
    public void The_event_badge_counts_events_not_withdrawn()
    {
        kit.Data.EventItemLst.Add(new EventItem { Ts = 1 });
        kit.Data.EventItemLst.Add(new EventItem { Ts = 2, IsDel = true });
        var lobby = Show(0);
        Assert.Equal(1, lobby.eventUINotificationController!.Count);
        kit.Data.EventItemLst[0].IsDel = true;
        // The shown lobby recounts on this event. With both items withdrawn the count is 0, and
        // the badge is switched off instead of showing a zero.
        kit.Data.RaiseUpdateEventItem();
        Assert.False(lobby.eventUINotificationController.Node.ActiveSelf);
    }

    [Fact]
    public void The_back_key_returns_to_the_main_screen()
    {
        Show(0);
        kit.Host.PressEscape();
        Assert.NotEqual(UIViewConstanceId.UILobbyView, kit.TopView);
    }

    /// <summary>The second edition's lobby: pooled rows, its own badges, no sound.</summary>
    [Collection("Global")]
    public sealed class SecondEdition : IDisposable
    {
        private readonly LobbyKit kit = new(LobbyEdition.Second);

        public void Dispose() => kit.Dispose();

        [Fact]
        public void Rows_come_from_a_pool_that_only_grows_and_the_view_goes_back_to_the_top()
        {
            var lobby = kit.ShowView<UILobbyView>(UIViewConstanceId.UILobbyView, 0);
            kit.Host.Tick();
            LobbyKit.Reply(kit.LastOf("getListRoom"), "{\"Rooms\":[" + string.Join(",", Enumerable.Range(1, 10).Select(i => Room(i, 0, 1000))) + "]}");
            lobby.roomScrollView!.VerticalNormalizedPosition = 0;
            lobby.PressRefresh();
            // Brings the next press more than 5 s after any earlier request, so that it sends a
            // new one for LastOf to find.
            kit.Host.Run(5.1);
            lobby.PressRefresh();
            LobbyKit.Reply(kit.LastOf("getListRoom"), "{\"Rooms\":[" + Room(1, 0, 1000) + "," + Room(2, 1, 1000) + "," + Room(3, 0, 1000) + "]}");
            var pool = lobby.RQ_UILobbyRoomUnitItemControllerLst;
            Assert.Equal(10, pool.Count);
            Assert.Equal(3, pool.Count(c => c.Node.ActiveSelf && c.Item != null));
            // The seven rows left over from the first reply stay in the pool, but are switched off
            // and have their Item cleared, so that none holds on to an old room.
            Assert.Equal(7, pool.Count(c => !c.Node.ActiveSelf && c.Item == null));
            Assert.Equal(1f, lobby.roomScrollView.VerticalNormalizedPosition);
            // Unlike the first edition's cell, this row keeps a spectator count of 0 visible.
            Assert.Equal("0", pool[0].lookerCountTxt!.Content);
            Assert.True(pool[0].lookerCountTxt!.Node.ActiveInHierarchy);
        }

        [Fact]
        public void Its_social_badge_counts_world_chat_only_beside_a_friend_badge_and_it_plays_no_sound()
        {
            // The counters are static and may hold values from an earlier test, so each one that
            // matters is set before the view is shown.
            NotificationManager.WorldChatPingCount = 0;
            NotificationManager.NewsPingCount = 2;
            NotificationManager.FriendCount = 1;
            var lobby = kit.ShowView<UILobbyView>(UIViewConstanceId.UILobbyView, 1);
            // Here argument 1 means the Hide tab, while the first edition opens Classic for 1.
            // Callers must know which edition they pass it to.
            Assert.Equal(ChineseChessMode.Hide, lobby.currentMode);
            // Two news pings are waiting, yet the badge stays off: news is left out of this count,
            // and world chat is 0.
            Assert.False(lobby.socialUINotificationController!.Node.ActiveSelf);
            Assert.Equal(1, lobby.friendUINotificationController!.Count);
            Assert.Null(lobby.spinBtn);
            Assert.DoesNotContain("Tap-02", kit.Played);
            Assert.Equal([RQ_UISocialPopup.buttonInactiveNameColor, RQ_UISocialPopup.buttonActiveNameColor], lobby.modeTxts.Select(t => t!.Color));
        }
    }
}
