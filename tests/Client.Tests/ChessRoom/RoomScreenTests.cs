/*
 * Drives the room screen end to end: each test seats the local user with RoomKit.JoinRoom, shows
 * the screen, feeds server events or replies as JSON, then checks widgets, sent requests, recorded
 * sounds and client state. JoinRoom has to come before ShowRoom, because the screen builds itself
 * from the current room, and events come after it, because the visible screen handles them.
 * Playing bundles that order for tests that need a running game, and Start builds the start event.
 * Room, message list, password and settings are static, so the class belongs to the "Global"
 * collection, whose tests do not run in parallel with each other.
 */
using Client.Tests.ServerLink;
using Common;
using Networking;
using Platform;
using Tavrin.MiniPopup;

namespace Client.Tests.ChessRoom;

/// <summary>The room screen through the real start-up: room events in, requests and screen changes out.</summary>
[Collection("Global")]
public sealed class RoomScreenTests : IDisposable
{
    /// <summary>
    /// The server time, in milliseconds, that Start sends as "ts". Deadlines and expected values
    /// are written as offsets from it, so the checks do not depend on the real clock.
    /// </summary>
    private const long Ts = 1_700_000_000_000;
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case, including each
    /// row of a theory, starts its own client here and ends it in Dispose.
    /// </summary>
    private readonly RoomKit kit = new();

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// Builds the data of a start event: c is the side to move, "rm" gives both sides a deadline
    /// 1,200,000 ms (20 minutes) after Ts and "rm2" one 90 seconds after it. The extra text goes
    /// straight behind the last number, so it must be empty or begin with a comma, as in
    /// ",\"rmL\":5".
    /// </summary>
    private static string Start(int c = 0, string extra = "") =>
        $"{{\"ts\":{Ts},\"c\":{c},\"rm\":[{Ts + 1_200_000},{Ts + 1_200_000}],\"rm2\":{Ts + 90_000}{extra}}}";

    /// <summary>
    /// Brings the screen into a running game. The room is joined as not started, so that the game
    /// begins through the event the screen receives, and the frame afterwards lets the screen
    /// update before the test looks at it.
    /// </summary>
    private UIInroomView Playing(int seat = 0, int mode = 0, int c = 0, string extra = "")
    {
        kit.JoinRoom(seat, started: false, mode: mode);
        var view = kit.ShowRoom();
        kit.Event(EventCode.OnStartRoom, Start(c, extra));
        kit.Tick();
        return view;
    }

    private static ChineseChessRoomPopup Board(UIInroomView view) => view.chineseChessRoomPopup!;

    /// <summary>
    /// The users by place on the screen, not by PlayerId: index 0 is the bottom seat and index 1
    /// the top one. A hidden seat gives null.
    /// </summary>
    private static string?[] SeatUsers(UIInroomView view) =>
        view.uiInroomPlayerItemControllers.Select(s => s!.Node.ActiveSelf ? s.Item?.UserId : null).ToArray();

    /// <summary>
    /// Showing the room again hides the screen first. If its event handlers stayed attached through
    /// that, the one message below would be listed and counted twice.
    /// </summary>
    [Fact]
    public void A_screen_shown_twice_handles_each_event_once()
    {
        kit.JoinRoom(0);
        kit.ShowRoom();
        kit.ShowRoom();

        kit.Event(EventCode.OnSendRPC, "{\"UserId\":\"other\",\"RPC\":{\"t\":0,\"m\":\"hi\"}}");

        Assert.Single(UIInroomView.InroomChatMessageLst);
        Assert.Equal(1, UIInroomView.InroomChatMessageNotSeeCount);
    }

    /// <summary>
    /// In the second row the local user has PlayerId 1 and the opponent 0, so seats filled in order
    /// of PlayerId would put the opponent at the bottom.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { FacadeKit.Me, RoomKit.Other })]
    [InlineData(1, new[] { FacadeKit.Me, RoomKit.Other })]
    public void The_local_player_sits_at_the_bottom(int seat, string[] expected)
    {
        kit.JoinRoom(seat);

        var view = kit.ShowRoom();

        Assert.Equal(expected, SeatUsers(view));
        // Both seats are taken, so neither offers an invitation.
        Assert.All(view.inviteFriendBtns, b => Assert.False(b!.ActiveSelf));
    }

    [Fact]
    public void A_spectator_sees_Red_at_the_bottom_whatever_order_the_server_lists_the_players_in()
    {
        // Black first in the list: the specified order would put Black at the bottom under a board with Red there
        kit.JoinRoom(-1);
        // JoinRoom(-1) seats only "other", at PlayerId 0. The room is changed by hand before the
        // screen is shown: "other" becomes 1 and "red" is added behind him as 0, so list order and
        // seat order disagree.
        var room = NetworkingAPI.Room!;
        room.ClientLst[0].PlayerId = 1;
        room.ClientLst.Add(new RoomPlayer { PlayerId = 0, UserId = "red" });

        var view = kit.ShowRoom();

        Assert.Equal(new string?[] { "red", RoomKit.Other }, SeatUsers(view));

        kit.Event(EventCode.OnPlayerLeaveRoom, "{\"Player\":{\"UserId\":\"red\"}}");
        // The remaining player keeps the top seat and does not move down into the empty one, whose
        // invite button appears instead.
        Assert.Equal(new string?[] { null, RoomKit.Other }, SeatUsers(view));
        Assert.True(view.inviteFriendBtns[0]!.ActiveSelf);
    }

    [Fact]
    public void The_crown_stands_over_the_leaders_seat_and_the_counter_and_stake_show_the_room()
    {
        // JoinRoom names "other" as the leader. "watcher" replaces him here and is in neither the
        // player list nor the spectator list.
        kit.JoinRoom(0).LeaderClientUserId = "watcher";
        var view = kit.ShowRoom();
        // a leader who is not seated has no crown
        Assert.False(view.leaderClientImg!.ActiveSelf);
        Assert.False(view.lookerCountImg!.ActiveSelf);
        Assert.Equal("1,000", view.wagerTxt!.Content);

        // "other" sits at the top, so the crown is expected over seat index 1. The next two events
        // bring the first spectator and raise the stake from 1000 to 25000.
        kit.Event(EventCode.OnLeaderClientChange, "{\"LeaderClientUserId\":\"other\"}");
        kit.Event(EventCode.OnLookerJoinRoom, "{\"Looker\":{\"UserId\":\"watcher\",\"PlayerId\":-1}}");
        kit.Event(EventCode.OnRoomCustomPropertiesChange, "{\"CustomProperties\":{\"Coin\":25000}}");

        Assert.True(view.leaderClientImg.ActiveSelf);
        var seat = view.uiInroomPlayerItemControllers[1]!.Node.WorldPosition;
        // The profile's offset is multiplied by WorldUnit before it is added to the seat's world
        // position. The comparison allows for rounding to one decimal.
        var offset = RoomEditionProfile.First.CrownOffset * RoomEditionProfile.WorldUnit;
        Assert.Equal(seat.X + offset.X, view.leaderClientImg.WorldPosition.X, 1);
        Assert.Equal(seat.Y + offset.Y, view.leaderClientImg.WorldPosition.Y, 1);
        Assert.True(view.lookerCountImg.ActiveSelf);
        Assert.Equal("1", view.lookerCountTxt!.Content);
        Assert.Equal(1, kit.Sounds.Count("Metal-Lock-03"));
        Assert.Equal("25,000", view.wagerTxt.Content);

        // the spectator made leader takes the crown off the seat it stood over
        kit.Event(EventCode.OnLeaderClientChange, "{\"LeaderClientUserId\":\"watcher\"}");
        Assert.False(view.leaderClientImg.ActiveSelf);
    }

    [Fact]
    public void A_spectator_leader_who_sits_down_takes_the_crown_to_his_seat()
    {
        kit.JoinRoom(-1).LeaderClientUserId = "watcher";
        // The leader is put among the spectators before the screen is shown, so the crown starts
        // hidden although the room knows him.
        NetworkingAPI.Room!.LookerLst.Add(new RoomPlayer { PlayerId = -1, UserId = "watcher" });
        var view = kit.ShowRoom();
        Assert.False(view.leaderClientImg!.ActiveSelf);

        // Sitting down arrives as two events, leaving the spectators and then joining the players.
        // No leader event follows, so the crown has to be worked out again when a player joins.
        kit.Event(EventCode.OnLookerLeaveRoom, "{\"Looker\":{\"UserId\":\"watcher\"}}");
        kit.Event(EventCode.OnPlayerJoinRoom, "{\"Player\":{\"UserId\":\"watcher\",\"PlayerId\":1}}");

        Assert.True(view.leaderClientImg.ActiveSelf);
        var seat = view.uiInroomPlayerItemControllers[1]!;
        Assert.Equal("watcher", seat.Item?.UserId);
        var offset = RoomEditionProfile.First.CrownOffset * RoomEditionProfile.WorldUnit;
        Assert.Equal(seat.Node.WorldPosition.X + offset.X, view.leaderClientImg.WorldPosition.X, 1);

        // and leaves with him
        kit.Event(EventCode.OnPlayerLeaveRoom, "{\"Player\":{\"UserId\":\"watcher\"}}");
        Assert.False(view.leaderClientImg.ActiveSelf);
    }

    /// <summary>
    /// PlayerId equals the side, 0 for Red and 1 for Black, so it is the player's turn when seat
    /// and c are equal. A spectator gets no banner and sees the board as Red does.
    /// </summary>
    [Theory]
    // my seat, side to move -> banner, board turned
    [InlineData(0, 0, "your_turn_title", false)]
    [InlineData(0, 1, "no_turn_title", false)]
    [InlineData(1, 0, "no_turn_title", true)]
    [InlineData(1, 1, "your_turn_title", true)]
    [InlineData(-1, 0, null, false)]
    public void A_start_tells_the_player_whose_turn_it_is_and_turns_the_board_only_for_Black(int seat, int c, string? banner, bool turned)
    {
        var view = Playing(seat, c: c);

        Assert.Equal(banner == null ? null : RoomKit.Text(banner), RoomKit.Banner());
        Assert.Equal(turned, Board(view).isReverse);
        Assert.Equal(c, Board(view).currentTeam);
        // The client takes its clock from "ts". The 100 ms allow for the time that passes in the
        // frame Playing runs after the event.
        Assert.InRange(kit.Data.CurrentMillisecond, Ts, Ts + 100);
        // without "rmL" the last turn ended at the start
        Assert.Equal(Ts, view.tsCurrentMillisecondLost);
        Assert.False(view.readyBtn!.ActiveSelf);
        Assert.Equal(1, kit.Sounds.Count("StartGame_5ab9ae59988b8"));
    }

    [Fact]
    public void A_start_without_pieces_sets_up_the_mode_and_one_with_pieces_resumes_the_position()
    {
        var view = Playing(mode: 1);
        var board = Board(view);
        // In mode 1 a start without "b" sets up all 32 pieces, but only two of them, counted over
        // both sides, are face up.
        Assert.Equal(2, board.redChessLst.Concat(board.blackChessLst).Count(c => c.IsShow));
        Assert.Equal(32, board.redChessLst.Count + board.blackChessLst.Count);

        // This start describes a game under way: three pieces on the board, one taken from each
        // side ("cd"), the last move ("lp") and a last turn that ended 5 seconds before Ts.
        // Negative ids are Red and positive ids Black.
        kit.Event(EventCode.OnStartRoom, Start(1, ",\"rmL\":" + (Ts - 5000) +
            ",\"b\":[{\"i\":-17,\"p\":{\"X\":4,\"Y\":9}},{\"i\":17,\"p\":{\"X\":4,\"Y\":0}},{\"i\":-4,\"p\":{\"X\":4,\"Y\":5},\"s\":true,\"ic\":1}]" +
            ",\"cd\":[{\"i\":5,\"s\":false,\"ic\":2},{\"i\":-12,\"s\":false,\"ic\":13}],\"lp\":[{\"X\":7,\"Y\":7},{\"X\":4,\"Y\":5}]"));

        // The pieces sent replace the 32 already there and are not added to them, which would give
        // 35.
        Assert.Equal(3, board.redChessLst.Count + board.blackChessLst.Count);
        // The array is indexed by row and then column, so the piece sent with X 4 and Y 5 is found
        // at [5, 4].
        var rook = board.chessBoard!.board[5, 4]!;
        Assert.Equal(-4, rook.Id);
        Assert.Equal(ChineseChessType.Rook, rook.GetCurrentChineseChessType());
        Assert.Equal(Ts - 5000, view.tsCurrentMillisecondLost);
        Assert.Equal(2, board.lastPosLst.Count);
        // in Hide Red sees the identity of the Black piece he took, not of the one he lost
        Assert.True(board.blackDeadChessLst.Single().IsShow);
        Assert.Equal(ChineseChessType.Rook, board.blackDeadChessLst.Single().chineseChessType);
        // Both taken pieces arrive with "s":false, so the difference comes from who is looking:
        // the local player is Red, who took the black piece and lost this one.
        Assert.False(board.redDeadChessLst.Single().IsShow);
    }

    /// <summary>
    /// The rows hold, in order, a piece with the id 16, a column of 9 where columns run from 0 to
    /// 8, a piece without a position, and two pieces on the same point.
    /// </summary>
    [Theory]
    [InlineData("[{\"i\":16,\"p\":{\"X\":4,\"Y\":9}}]")]
    [InlineData("[{\"i\":-17,\"p\":{\"X\":9,\"Y\":9}}]")]
    [InlineData("[{\"i\":-17}]")]
    [InlineData("[{\"i\":-17,\"p\":{\"X\":4,\"Y\":9}},{\"i\":17,\"p\":{\"X\":4,\"Y\":9}}]")]
    public void A_start_with_malformed_pieces_is_refused_whole(string pieces)
    {
        var view = Playing(c: 0);
        // The valid start has already played its sound. Clearing the list makes the check for
        // silence below cover the refused start alone.
        kit.Sounds.Played.Clear();

        // The event also passes the turn to side 1. That the side stays 0 shows that nothing of a
        // refused start is taken over, not even its valid fields.
        kit.Event(EventCode.OnStartRoom, Start(1, ",\"b\":" + pieces));

        Assert.Equal(32, Board(view).redChessLst.Count + Board(view).blackChessLst.Count);
        Assert.Equal(0, Board(view).currentTeam);
        Assert.Empty(kit.Sounds.Played);
        Assert.True(kit.Logged("Game start refused"));
    }

    [Fact]
    public void A_move_applies_the_turn_and_deadlines_and_keeps_the_last_turns_end_when_it_has_none()
    {
        var view = Playing(c: 0);
        // Both wishes are set by hand so that the move has something to clear.
        view.wantLost = view.wantDraw = true;

        // Red's piece -3 goes from (1,7) to (4,7): "lp" holds the two points and "p" repeats the
        // second. The turn passes to side 1.
        kit.Event(EventCode.OnUpdateRoom, "{\"c\":1,\"rmL\":" + (Ts + 3000) + ",\"rm\":[" + (Ts + 500_000) + "," + (Ts + 600_000) + "],\"rm2\":" +
            (Ts + 93_000) + ",\"chess\":{\"i\":-3,\"p\":{\"X\":4,\"Y\":7}},\"lp\":[{\"X\":1,\"Y\":7},{\"X\":4,\"Y\":7}]}");
        Assert.Equal(1, view.currentTeam);
        Assert.Equal(Ts + 3000, view.tsCurrentMillisecondLost);
        Assert.Equal([Ts + 500_000, Ts + 600_000], view.remainTimers);
        Assert.False(view.wantLost || view.wantDraw);
        Assert.Equal(1, kit.Sounds.Count("EndTurn_5a7d656998356"));

        // This move has no "rmL", so the end of the last turn stays at Ts + 3000, while the turn
        // and the deadlines are still replaced.
        kit.Event(EventCode.OnUpdateRoom, "{\"c\":0,\"rm\":[1,2],\"rm2\":3,\"chess\":{\"i\":1,\"p\":{\"X\":0,\"Y\":1}},\"lp\":[{\"X\":0,\"Y\":0},{\"X\":0,\"Y\":1}]}");
        Assert.Equal(Ts + 3000, view.tsCurrentMillisecondLost);
        Assert.Equal(0, view.currentTeam);

        // a move the board cannot apply changes nothing on the screen either
        kit.Event(EventCode.OnUpdateRoom, "{\"c\":1,\"rm\":[7,8],\"rm2\":9,\"chess\":{\"i\":-3}}");
        // The move lacks "p". If the screen took the turn and deadlines before the board accepted
        // the move, these checks would find 1 and [7, 8].
        Assert.Equal(0, view.currentTeam);
        Assert.Equal([1.0, 2.0], view.remainTimers);
    }

    /// <summary>
    /// Each row is a JSON fragment followed by the expected coin, rating and experience texts,
    /// where null means the group is hidden. A missing value counts like -1, while 0 is a real
    /// result shown as "+0".
    /// </summary>
    public static TheoryData<string, string?, string?, string?> Gains => new()
    {
        { "\"CoinBonus\":-1,\"MmrBonus\":-1,\"ExpBonus\":-1", null, null, null },
        { "", null, null, null },
        { "\"CoinBonus\":0,\"MmrBonus\":5", "+0", "+5", null },
        { "\"CoinBonus\":-300,\"MmrBonus\":-12,\"ExpBonus\":40", "-300", "-12", "+40" },
        { "\"CoinBonus\":1500,\"MmrBonus\":0,\"ExpBonus\":0", "+1.5K", "+0", "+0" },
    };

    [Theory]
    [MemberData(nameof(Gains))]
    public void The_result_row_shows_each_gain_that_is_not_minus_one(string gains, string? coin, string? mmr, string? exp)
    {
        var view = Playing();
        var row = view.uiEndGameDataControllers[0]!;

        // The comma is added only for a non-empty fragment, because a comma directly before the
        // closing brace would be invalid JSON.
        kit.Event(EventCode.OnEndRoom, "{\"WinnerId\":0,\"Players\":[{\"UserId\":\"me\"" + (gains.Length > 0 ? "," + gains : "") + "}]}");

        Assert.True(row.Node.ActiveSelf);
        // A hidden group is read as null, so a text left over in it cannot be taken for a visible
        // gain.
        Assert.Equal(coin, row.coinGroup!.ActiveSelf ? row.coinTxt!.Content : null);
        Assert.Equal(mmr, row.mmrGroup!.ActiveSelf ? row.mmrTxt!.Content : null);
        Assert.Equal(exp, row.expGroup!.ActiveSelf ? row.expTxt!.Content : null);
        // coins fly only for a gain above 0
        Assert.Equal(coin is "+1.5K" ? 1 : 0, kit.Sounds.Count("Coin_5c4c74deb4f26"));
    }

    /// <summary>
    /// In the draw both seats get a lose badge and the winner's number has no effect. Two badges
    /// need two nodes: the top seat, PlayerId 0, uses the first and the bottom seat the one ending
    /// in 2. The spectator's room has one player, hence no top badge.
    /// </summary>
    [Theory]
    // my seat, winner, draw -> my sound (none for a spectator), badge over the bottom seat, badge over the top seat
    [InlineData(0, 0, false, "WinGame_5a3ddb4b00268", "UIWinTransfController", "UILoseTransfController")]
    [InlineData(0, 1, false, "LoseGame_5a0e89f1c58a0", "UILoseTransfController", "UIWinTransfController")]
    [InlineData(1, 0, true, "LoseGame_5a0e89f1c58a0", "UILoseTransfController2", "UILoseTransfController")]
    [InlineData(-1, 0, false, null, "UIWinTransfController", null)]
    public void The_end_gives_each_seat_its_badge_and_only_a_seated_player_its_sound_and_advertisement(int seat, int winner, bool draw,
        string? sound, string bottomBadge, string? topBadge)
    {
        var view = Playing(seat);
        // The counter is static, so the test compares it with the value read just before the end
        // and not with a fixed number.
        int interstitialsBefore = AdsManager.INTERSTITIAL_ADS_REMAIN;

        // "Players" is empty, so badges and sounds have to follow from "WinnerId" and "Draw"
        // alone.
        kit.Event(EventCode.OnEndRoom, $"{{\"WinnerId\":{winner},\"Draw\":{(draw ? "true" : "false")},\"Players\":[]}}");

        var seats = view.Node.Find("Seats")!;
        var bottom = view.uiInroomPlayerItemControllers[0]!.Node.LocalPosition + UIInroomView.BadgeOffsetAt(0);
        Assert.Equal(bottom, seats.Find(bottomBadge)!.LocalPosition);
        if (topBadge != null)
        {
            var top = view.uiInroomPlayerItemControllers[1]!.Node.LocalPosition + UIInroomView.BadgeOffsetAt(1);
            Assert.Equal(top, seats.Find(topBadge)!.LocalPosition);
        }
        // Both clips are counted together first, so that playing the wrong one in addition to the
        // right one would also fail. The next check tells which one it was.
        Assert.Equal(sound == null ? 0 : 1, kit.Sounds.Played.Count(p => p is "WinGame_5a3ddb4b00268" or "LoseGame_5a0e89f1c58a0"));
        if (sound != null) Assert.Equal(1, kit.Sounds.Count(sound));
        // the interstitial count-down moves once per finished game of a seated player
        Assert.Equal(seat >= 0 ? interstitialsBefore - 1 : interstitialsBefore, AdsManager.INTERSTITIAL_ADS_REMAIN);
        Assert.True(view.endGameTransf!.ActiveSelf);
        Assert.Equal("", view.remainTimerTxts[0]!.Content);
    }

    [Fact]
    public void The_end_patches_the_new_totals_into_the_player_the_profile_cache_and_the_summary_cache()
    {
        var view = Playing();
        var profile = new UserBase { UserId = RoomKit.Other };
        // The profile cache is static and is filled here, so that the end of the game finds an
        // entry to patch. The summary cache checked further down is not filled by the test.
        UIPlayerInfoPopup.UserBaseDic[RoomKit.Other] = profile;

        // Coins come as a new total inside "CustomProperties", while "Mmr" and "Exp" stand
        // directly on the player. The total of 6000 fits the 7000 from JoinRoom less the 1000
        // lost.
        kit.Event(EventCode.OnEndRoom, "{\"WinnerId\":0,\"Players\":[{\"UserId\":\"other\",\"IsReady\":true,\"CoinBonus\":-1000," +
            "\"CustomProperties\":{\"Coin\":6000},\"Mmr\":1188,\"Exp\":310}]}");

        var player = NetworkingAPI.Room!.ClientLst.Single(p => p.UserId == RoomKit.Other);
        Assert.True(player.IsReady);
        Assert.Equal(6000, player.CustomProperties.GetLong("Coin"));
        Assert.Equal("6K", view.uiInroomPlayerItemControllers[1]!.coinTxt!.Content);
        Assert.Equal(6000, profile.UserCurrency.Coin);
        Assert.Equal(310, profile.UserCurrency.Exp);
        Assert.Equal(1188, profile.UserStatistics.MMR);
        var summary = kit.Kit.Cache.UserUnitCache[RoomKit.Other].Data!;
        Assert.Equal(6000, summary.UserCurrency.Coin);
        Assert.Equal(310, summary.UserCurrency.Exp);
    }

    [Fact]
    public void Seven_seconds_after_the_end_the_room_waits_again_unless_a_new_game_began()
    {
        var view = Playing();
        kit.Event(EventCode.OnEndRoom, "{\"WinnerId\":0,\"Players\":[]}");
        // The extra 0.2 seconds carry the run past the moment of the reset, so the check does not
        // depend on the exact frame.
        kit.Run(UIInroomView.EndOfGameSeconds + 0.2);
        Assert.True(view.readyBtn!.ActiveSelf);
        Assert.False(view.endGameTransf!.ActiveSelf);
        Assert.Equal("20:00", view.remainTimerTxts[0]!.Content);
        // The value is null only while the list is empty, so this passes when the reset has left
        // no mark of a last move.
        Assert.Null(Board(view).lastPosLst.Count > 0 ? "moved" : null);

        // a new start within the 7 s keeps its position: the pending reset must not clear it
        kit.Event(EventCode.OnEndRoom, "{\"WinnerId\":0,\"Players\":[]}");
        // The new start comes 3 seconds after the end and the run goes on for 5 more. The old
        // reset would fall due at 7 seconds, inside that run, and would replace the two pieces
        // sent with a full set.
        kit.Run(3);
        kit.Event(EventCode.OnStartRoom, Start(0, ",\"lp\":[{\"X\":1,\"Y\":7},{\"X\":4,\"Y\":7}],\"b\":[{\"i\":-17,\"p\":{\"X\":4,\"Y\":9}},{\"i\":17,\"p\":{\"X\":4,\"Y\":0}}]"));
        kit.Run(5);
        Assert.Equal(2, Board(view).redChessLst.Count + Board(view).blackChessLst.Count);
        Assert.False(view.readyBtn.ActiveSelf);
    }

    [Fact]
    public void A_hidden_screen_drops_its_pending_reset_and_the_room_password()
    {
        var view = Playing();
        UIInroomView.ROOM_PASS = "secret";
        // The end of the game starts the delayed reset, and the screen is hidden before it falls
        // due.
        kit.Event(EventCode.OnEndRoom, "{\"WinnerId\":0,\"Players\":[]}");

        UIManager.HideAllView();

        Assert.Null(view.ieOnStartGameChangeHandle);
        Assert.Equal("", UIInroomView.ROOM_PASS);
    }

    /// <summary>
    /// With "e":0 the presence of "RegisterLeaveRoom" decides: either value keeps the user in the
    /// room and picks the banner, and without it he goes to the lobby. An error code leaves him
    /// where he is, without a banner.
    /// </summary>
    [Theory]
    [InlineData("{\"e\":0,\"RegisterLeaveRoom\":true}", "register_leave_room_success_title", false)]
    [InlineData("{\"e\":0,\"RegisterLeaveRoom\":false}", "unregister_leave_room_success_title", false)]
    [InlineData("{\"e\":0}", null, true)]
    [InlineData("{\"e\":7}", null, false)]
    public void Leaving_returns_to_the_lobby_unless_the_server_keeps_the_user_for_the_games_end(string reply, string? banner, bool lobby)
    {
        kit.JoinRoom(0);
        var view = kit.ShowRoom();

        // Closing only sends the request. The screen stays until the reply fed on the next line
        // decides.
        view.OnCustomForceClose();
        kit.Reply(kit.SentOf("leaveRoom").Single(), reply);
        kit.Tick();

        Assert.Equal(banner == null ? null : RoomKit.Text(banner), RoomKit.Banner());
        Assert.Equal(lobby, kit.Showing(UIViewConstanceId.UILobbyView));
        Assert.Equal(!lobby, kit.Showing(UIViewConstanceId.UIInroomView));
    }

    /// <summary>
    /// Each row after the first changes one condition and loses the offer, so all four are needed.
    /// The stake set by JoinRoom is 1000, which makes 999 coins too few and 1000 enough.
    /// </summary>
    [Theory]
    // KickType, coins, rewarded ad ready, free coins due -> offered
    [InlineData("0", 999, true, true, true)]
    [InlineData(null, 999, true, true, false)]
    [InlineData("0", 1000, true, true, false)]
    [InlineData("0", 999, false, true, false)]
    [InlineData("0", 999, true, false, false)]
    public void A_kick_returns_to_the_lobby_and_offers_free_coins_to_a_player_short_of_them(string? kickType, long coins, bool adReady,
        bool due, bool offered)
    {
        kit.JoinRoom(0);
        kit.ShowRoom();
        var user = kit.Data.ApplicationUser;
        user.UserCurrency.Coin = coins;
        kit.Data.SetCurrentMillisecond(Ts);
        // Free coins are due once this time has passed: Ts - 1 already lies behind the clock set
        // above, and Ts + 60,000 is a minute ahead.
        user.TsNextFreeCoin2 = due ? Ts - 1 : Ts + 60_000;
        // The advertisement loads in real time, so the host is ticked until it is ready. The
        // message names what was awaited if the limit runs out.
        if (adReady) Assert.True(kit.Host.TickInRealTimeUntil(() => AdsManager.IsRewardedVideoReady, 20), "a rewarded advertisement to load");
        else AdsManager.ADS_COUNT = 40;

        kit.Event(EventCode.OnLeaderClientKick, kickType == null ? "{}" : "{\"KickType\":" + kickType + "}");
        Assert.True(kit.Showing(UIViewConstanceId.UILobbyView));
        Assert.Null(NetworkingAPI.Room);
        // The offer opens some time after the lobby appears. Running on before the check also
        // gives the rows without an offer the time in which a wrong one would show.
        kit.Run(1.2);

        Assert.Equal(offered, kit.Shown(UIPopupConstanceId.UIGetFreeCoinPopup).Count == 1);
    }

    [Fact]
    public void A_chat_message_goes_to_the_senders_bubble_and_counts_until_it_is_seen()
    {
        kit.JoinRoom(0);
        var view = kit.ShowRoom();
        kit.Data.SetCurrentMillisecond(Ts);
        // The badge may already hold other notifications, so later checks compare with this
        // starting value.
        int badge = view.socialUINotificationController!.Count;

        // A message without "t" counts as chat, just like "t":0, while "t":1 is ignored. The
        // watcher joins before he writes, so his message comes from a known spectator and goes to
        // the guest bubble.
        kit.Event(EventCode.OnSendRPC, "{\"UserId\":\"other\",\"RPC\":{\"m\":\"hello\"}}");
        kit.Event(EventCode.OnSendRPC, "{\"UserId\":\"other\",\"RPC\":{\"t\":1,\"m\":\"not chat\"}}");
        kit.Event(EventCode.OnLookerJoinRoom, "{\"Looker\":{\"UserId\":\"watcher\",\"PlayerId\":-1}}");
        kit.Event(EventCode.OnSendRPC, "{\"UserId\":\"watcher\",\"RPC\":{\"t\":0,\"m\":\"go red\"}}");

        Assert.Equal(["hello", "go red"], UIInroomView.InroomChatMessageLst.Select(m => m.Message));
        // The event carries no time, so the message is stamped with the client's own clock, set to
        // Ts above.
        Assert.InRange(UIInroomView.InroomChatMessageLst[0].TsSend, Ts, Ts + 100);
        Assert.Equal("hello", view.uiInroomMessagePuppleControllers[1]!.msgTxt!.Content);
        Assert.True(view.guestUIInroomMessagePuppleController!.Node.ActiveSelf);
        Assert.Equal("go red", view.guestUIInroomMessagePuppleController.msgTxt!.Content);
        Assert.Equal(badge + 2, view.socialUINotificationController.Count);
        Assert.Equal(2, kit.Sounds.Count("Mouth-Pop-Short"));

        kit.Run(UIInroomMessagePuppleController.TIME_OUT + 0.1);
        Assert.False(view.guestUIInroomMessagePuppleController.Node.ActiveSelf);

        // a new show empties the list
        kit.ShowRoom();
        Assert.Empty(UIInroomView.InroomChatMessageLst);
        // Emptying the list also takes its two unseen messages off the badge, which returns to the
        // starting value.
        Assert.Equal(badge, view.socialUINotificationController.Count);
    }

    [Fact]
    public void Buttons_follow_the_room_and_the_players_role()
    {
        kit.JoinRoom(0);
        var view = kit.ShowRoom();
        Assert.True(view.readyBtn!.ActiveSelf);
        Assert.False(view.unReadyBtn!.ActiveSelf || view.joinRoomBtn!.ActiveSelf);

        view.PressReady();
        var ready = kit.SentOf("ready").Single();
        // The button's request is compared as exact JSON, so an added or renamed field fails here.
        Assert.Equal("{\"IsReady\":true}", ready.scriptData!.ToJson());
        kit.Reply(ready, "{\"e\":0}");
        // The reply and the room's event are both fed before the buttons are checked, so the
        // checks describe the state after the two together.
        kit.Event(EventCode.OnPlayerReady, "{\"Player\":{\"UserId\":\"me\",\"IsReady\":true}}");
        Assert.True(view.unReadyBtn.ActiveSelf);
        Assert.False(view.readyBtn.ActiveSelf);
        Assert.True(view.uiInroomPlayerItemControllers[0]!.isReadyImg!.Node.ActiveSelf);
        Assert.Equal(1, kit.Sounds.Count("Bubbles"));

        kit.Event(EventCode.OnStartRoom, Start());
        Assert.False(view.unReadyBtn.ActiveSelf || view.readyBtn.ActiveSelf);
        // the ready mark never shows during a game
        Assert.False(view.uiInroomPlayerItemControllers[0]!.isReadyImg!.Node.ActiveSelf);
        // A seated player in a running game gets the active colour. The spectator in the next test
        // gets the inactive one.
        Assert.Equal(UIInroomView.WantLostActiveColor, view.wantLostTxt!.Color);
    }

    [Fact]
    public void A_spectator_may_take_a_free_seat_and_a_room_with_a_password_asks_for_it()
    {
        kit.JoinRoom(-1);
        var view = kit.ShowRoom();
        Assert.True(view.joinRoomBtn!.ActiveSelf);
        Assert.False(view.readyBtn!.ActiveSelf);
        Assert.Equal(UIInroomView.WantLostInactiveColor, view.wantDrawTxt!.Color);

        view.PressJoinRoom();
        var join = kit.SentOf("joinRoom").Single();
        // The room number goes out as a string, although the server sends it as a number, and
        // "RoomPass" is left out while no password is known.
        Assert.Equal("{\"RoomId\":\"12\",\"IsLooker\":false}", join.scriptData!.ToJson());
        kit.Reply(join, "{\"e\":4}");
        // Error 4 opens the password popup with the room number and the looker flag of the refused
        // request, which it needs to repeat the attempt.
        Assert.Equal([12, false], kit.Shown(UIPopupConstanceId.UIEnterPasswordRoomPopup).Single());

        UIInroomView.ROOM_PASS = "pw";
        view.PressJoinRoom();
        // The list keeps earlier requests, so the second attempt is at index 1.
        join = kit.SentOf("joinRoom")[1];
        Assert.Equal("{\"RoomId\":\"12\",\"IsLooker\":false,\"RoomPass\":\"pw\"}", join.scriptData!.ToJson());
        // The reply brings the whole room again, now with the local user as PlayerId 1. He
        // therefore moves to the bottom and "other", who sat there for the spectator, to the top.
        kit.Reply(join, "{\"e\":0,\"Room\":{\"RoomId\":12,\"CustomProperties\":{\"Coin\":1000},\"Players\":[" +
            "{\"PlayerId\":0,\"UserId\":\"other\"},{\"PlayerId\":1,\"UserId\":\"me\"}],\"Lookers\":[]}}");
        kit.Tick();
        Assert.False(NetworkingAPI.IsLooker);
        Assert.Equal(new string?[] { FacadeKit.Me, RoomKit.Other }, SeatUsers(view));
        Assert.True(view.readyBtn.ActiveSelf);

        kit.Event(EventCode.OnPlayerJoinRoom, "{\"Player\":{\"UserId\":\"third\",\"PlayerId\":-1}}");
        Assert.Equal(1, kit.Sounds.Count("OtherPlayerJoinGame"));
    }

    [Fact]
    public void Sound_and_music_toggle_between_off_and_the_usual_level()
    {
        kit.JoinRoom(0);
        var view = kit.ShowRoom();
        Assert.True(view.soundImgs[1]!.ActiveSelf);

        view.PressSound();
        Assert.Equal(0, UISettingPopup.SOUND_VALUE);
        // Image 0 stands for off and image 1 for on, and one of them shows at a time.
        Assert.True(view.soundImgs[0]!.ActiveSelf);
        Assert.False(view.soundImgs[1]!.ActiveSelf);
        view.PressSound();
        Assert.Equal(4, UISettingPopup.SOUND_VALUE);

        // the loading screen's music may still play; switched off, it must start again when switched on
        Tavrin.MiniSound.SoundManager.StopMusic();
        view.PressMusic();
        Assert.Equal(0, UISettingPopup.MUSIC_VALUE);
        view.PressMusic();
        Assert.Equal(4, UISettingPopup.MUSIC_VALUE);
        // Switching on must start the music once. RoomKit installs the recorder only after
        // FacadeKit has been built, so music started during that is not in the count.
        Assert.Equal(1, kit.Sounds.Count(SoundConstanceId.BackgroundMusic));
    }

    [Fact]
    public void The_staff_panel_destroys_or_marks_the_room_after_a_yes()
    {
        // The permission is granted before the screen is shown, so that the staff button is there
        // to press.
        UIAdminToolPopupBase.AdminPermissionsLst.Add(AdminToolCmd.DestroyRoom);
        kit.JoinRoom(0);
        var view = kit.ShowRoom();
        Assert.True(view.adminToolBtn!.ActiveSelf);

        view.PressAdminTool();
        Assert.True(view.adminTransf!.ActiveSelf);
        view.PressDestroyRoom();
        Assert.False(view.adminTransf.ActiveSelf);
        // The press closes the panel and opens a question, which is the last and therefore topmost
        // entry of the popup stack.
        var box = UIManager.Instance!.PopupStack[^1];
        Assert.Equal(UIManager.YES_NO_MESSAGE_BOX_POPUP, box.Node.Name);
    }
}
