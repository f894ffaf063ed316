/*
 * Plays games of Chinese chess against a server started by the fixture, through signed-in peers
 * that send requests and wait for events, and checks the reply codes and the data that come back.
 * Seat 0 is Red, with negative piece ids and the first move; seat 1 is Black, with positive ids.
 * Time passes through fixture.AdvanceAsync, so deadlines can be tested to the millisecond. The
 * tests share one fixture, with its clock and its StartPosition hook, so a test that sets the hook
 * must put it back to null. GameAsync and PeekAsync look at the server's own state where the link
 * does not show it.
 */
using LocalServer.Game.Referee;
using LocalServer.Operations;
using Networking;

namespace LocalServer.Tests;

/// <summary>The referee as players meet it over the link: moves, bans, the end of a game and its result.</summary>
public sealed class RefereeTests(ClockedServer fixture) : IClassFixture<ClockedServer>
{
    private StandInServer Server => fixture.Server;

    /// <summary>
    /// Squares count row by row, nine columns to a row: P(17, 3, 0) stands on square 3 and P(-17,
    /// 4, 9) on 9 * 9 + 4 = 85. An idChess of 0 means the same value as id, so 0 itself cannot be
    /// passed as a distinct one.
    /// </summary>
    private static GamePiece P(int id, int x, int y, int idChess = 0) => new(id, idChess == 0 ? id : idChess, true, y * 9 + x);

    /// <summary>
    /// Speed 1 gives each side 8 minutes for the game and 40 seconds for a turn. The clocks travel
    /// as points in time, not as durations: rm holds the end of each side's whole clock, rm2 the
    /// end of the running turn, and rmL equals ts at the start.
    /// </summary>
    [Fact]
    public async Task The_start_reaches_every_member_with_the_whole_board_two_deadlines_and_red_to_move()
    {
        await using var table = await Table.StartAsync(Server, speed: 1);
        var start = table.RedStart;
        var ts = start.GetLong("ts")!.Value;
        Assert.Equal(0, start.GetInt("c"));
        Assert.Equal([ts + 8 * 60_000, ts + 8 * 60_000], start.GetDoubleList("rm")!.Select(d => (long)d));
        Assert.Equal((ts + 40_000, ts), (start.GetLong("rm2"), start.GetLong("rmL")));
        var board = start.GetDataObjectList("b")!;
        Assert.Equal(32, board.Count);
        Assert.All(board, p => Assert.Equal(p.GetInt("i"), p.GetInt("ic")));
        Assert.Empty(start.GetDataObjectList("cd")!);
        Assert.Empty(start.GetList("lp")!);
    }

    /// <summary>
    /// One ready player must not start a game, not even at the moment the second seat fills;
    /// GameAsync gives null while no game runs. The second ready starts it, and from then on taking
    /// ready back is refused.
    /// </summary>
    [Fact]
    public async Task A_player_hears_its_own_ready_and_a_game_starts_only_when_both_seats_are_ready()
    {
        await using var a = await Peer.SignInAsync(Server);
        await using var b = await Peer.SignInAsync(Server);
        var room = Rooms.IdOf(await a.RequestAsync("createRoom", Rooms.Create()));
        Assert.Equal(0, await a.ResultAsync("ready", new DataObject().Add("IsReady", true)));
        Assert.Equal(a.UserId, (await a.EventAsync("onPlayerReady")).GetDataObject("Player")!.GetString("UserId"));
        await b.RequestAsync("joinRoom", Rooms.Join(room));
        Assert.Null(await fixture.GameAsync(room));
        Assert.Equal(0, await b.ResultAsync("ready", new DataObject().Add("IsReady", true)));
        await a.EventAsync("onStartRoom");
        Assert.Equal(GameReferee.Refused, await b.ResultAsync("ready", new DataObject().Add("IsReady", false)));
    }

    /// <summary>
    /// Each row is sent as Red's first move from the normal start position. The malformed rows stay
    /// close to the legal move of piece -4 to (4, 7), so that the bad field alone causes the
    /// refusal: an id given as text, a column of 4.5, a column of 9 where 8 is the last. The rook
    /// -1 is stopped by its own pawn on column 0, and 16 is an id no piece has, since the ids run
    /// from 1 to 15 and then 17.
    /// </summary>
    public static TheoryData<string, DataObject?, int> Refusals => new()
    {
        { "a blocked rook", Table.Move(-1, 0, 5), GameReferee.Refused },
        { "a piece of the other side", Table.Move(3, 1, 5), GameReferee.Refused },
        { "a piece that does not exist", Table.Move(16, 4, 5), GameReferee.Refused },
        { "an id that is text", new DataObject().AddString("Id", "-4").Add("Pos", new DataObject().AddNumber("X", 4).AddNumber("Y", 7)), GameReferee.Refused },
        { "a fractional column", new DataObject().AddNumber("Id", -4).Add("Pos", new DataObject().AddNumber("X", 4.5).AddNumber("Y", 7)), GameReferee.Refused },
        { "a point off the board", Table.Move(-4, 9, 7), GameReferee.Refused },
        { "no point", new DataObject().AddNumber("Id", -4), GameReferee.Refused },
        { "nothing at all", null, GameReferee.Refused },
    };

    /// <summary>
    /// A refusal must leave no trace: no update reaches Red, and Red can still make its first move.
    /// A new table for each row keeps one refusal from hiding the effect of another. The text in
    /// what is the assertion's message and names the row that failed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_move_the_rules_do_not_allow_is_refused_and_changes_nothing(string what, DataObject? move, int expected)
    {
        await using var table = await Table.StartAsync(Server);
        Assert.True(expected == await table.Red.ResultAsync("fight", move), what);
        Assert.DoesNotContain("onUpdateRoom", table.Red.TakeEvents());
        await table.PlayAsync(0, -4, 4, 7); // the same side still moves, from the start
    }

    /// <summary>
    /// Three different codes are kept apart here. Refused answers a seated player who may not move
    /// now, whether off turn or with no game running in the room; NotSeated answers a spectator;
    /// NotInRoom answers someone who has joined no room. Black's move of piece 6 to (6, 2) is a
    /// legal one, so its refusal comes from the turn alone.
    /// </summary>
    [Fact]
    public async Task Only_the_side_to_move_moves_a_spectator_never_and_outside_a_game_nothing_moves()
    {
        await using var table = await Table.StartAsync(Server);
        await using var looker = await Peer.SignInAsync(Server);
        Assert.Equal(0, await looker.ResultAsync("joinRoom", Rooms.Join(table.RoomId, looker: true)));
        Assert.Equal(GameReferee.Refused, await table.FightAsync(1, 6, 6, 2));
        Assert.Equal(GameReferee.NotSeated, await looker.ResultAsync("fight", Table.Move(-4, 4, 7)));
        await table.PlayAsync(0, -4, 4, 7);
        Assert.Equal(GameReferee.Refused, await table.FightAsync(0, -3, 4, 7));

        await using var outsider = await Peer.SignInAsync(Server);
        Assert.Equal(GameReferee.NotInRoom, await outsider.ResultAsync("fight", Table.Move(6, 6, 2)));
        await outsider.RequestAsync("createRoom", Rooms.Create());
        Assert.Equal(GameReferee.Refused, await outsider.ResultAsync("fight", Table.Move(-4, 4, 7)));
    }

    /// <summary>
    /// The event name is the one used for a new game, and c tells the two apart: 0 for a fresh
    /// start, 1 for a position sent in the middle of a game. After one move lp holds two entries,
    /// where it is empty at the start.
    /// </summary>
    [Fact]
    public async Task A_spectator_entering_a_running_game_is_sent_the_position_after_the_join_reply()
    {
        await using var table = await Table.StartAsync(Server);
        await table.PlayAsync(0, -4, 4, 7);
        await using var looker = await Peer.SignInAsync(Server);
        var join = await looker.RequestAsync("joinRoom", Rooms.Join(table.RoomId, looker: true));
        Assert.True(join.ScriptData.GetDataObject("Room")!.GetBoolean("IsStartGame"));
        var position = await looker.EventAsync("onStartRoom");
        Assert.Equal(1, position.GetInt("c"));
        Assert.Contains(position.GetDataObjectList("b")!, p => p.GetInt("i") == -4 && p.GetDataObject("p")!.GetInt("X") == 4);
        Assert.Equal(2, position.GetDataObjectList("lp")!.Count);
    }

    /// <summary>
    /// Each round takes both rooks one step out and back, so after two rounds the board is as it
    /// began and each of the four moves has been played twice. Red's step to (8, 8) would be the
    /// third and is refused.
    /// </summary>
    [Fact]
    public async Task The_same_move_a_third_time_is_refused_with_100_until_an_irreversible_move()
    {
        await using var table = await Table.StartAsync(Server);
        for (int round = 0; round < 2; round++)
        {
            await table.PlayAsync(0, -2, 8, 8);
            await table.PlayAsync(1, 2, 8, 1);
            await table.PlayAsync(0, -2, 8, 9);
            await table.PlayAsync(1, 2, 8, 0);
        }

        Assert.Equal(RepetitionGuard.RepeatBan, await table.FightAsync(0, -2, 8, 8));
        await table.PlayAsync(0, -15, 8, 5); // a pawn's step cannot be undone: counting starts again
        // Black's step to (8, 1) would also be a third time, so its success shows that Red's pawn
        // move cleared the count for both sides. The next line then plays the very move that was
        // refused before.
        await table.PlayAsync(1, 2, 8, 1);
        await table.PlayAsync(0, -2, 8, 8);
    }

    /// <summary>
    /// The checks are searched for, not written down, because a fixed cycle of checks would run
    /// into the repeat ban before the tenth. The local functions share two records, the list of
    /// moves played and a mirror of the repetition guard, and both must follow the server's game
    /// move by move.
    /// </summary>
    [Fact]
    public async Task Nine_checks_in_a_row_are_played_the_tenth_is_refused_with_101_and_a_quiet_move_starts_the_count_again()
    {
        GamePiece[] Pieces() => [P(-17, 3, 9), P(-1, 5, 2), P(-2, 0, 3), P(17, 4, 0)];
        var played = new List<(int From, int To)>();
        GamePosition Replay(IEnumerable<(int From, int To)> moves)
        {
            // Apply changes the position it is called on, so a new one is built from the start
            // pieces and the moves replayed. The callers can then try a move without disturbing
            // the line actually played.
            var position = GamePosition.From(0, Pieces(), 0);
            foreach (var (from, to) in moves) position.Apply(from, to);
            return position;
        }

        // the referee's own repeat ban, mirrored, so that each check chosen is one it allows
        var bans = new RepetitionGuard();
        // The order matters: the piece id is read before Apply moves the piece off its square, and
        // the check is tested after it. The mirror and the list are updated only once the server
        // has accepted the move, and a move left out of either would make the next search start
        // from the wrong position.
        async Task PlayAsync(Table table, int seat, (int From, int To) move)
        {
            var position = Replay(played);
            int id = position.At(move.From)!.Id;
            await table.PlayAsync(seat, id, move.To % 9, move.To / 9);
            var applied = position.Apply(move.From, move.To);
            bans.Played(seat, applied, position.IsInCheck(seat ^ 1));
            played.Add(move);
        }

        (int From, int To) Next(int seat, bool check) => Replay(played).LegalMoves().First(m =>
        {
            var position = Replay(played);
            var after = Replay([.. played, m]);
            // The move must be free of the repeat ban, give check or not as asked, and leave the
            // opponent a legal move, since mate or stalemate would end the game early. The mirror
            // is told through the last argument that nothing is in check, so it still passes the
            // tenth check, and the refusal has to come from the referee itself.
            return bans.BanFor(seat, position.At(m.From)!.Id, m.From, m.To, true, () => false) == 0 &&
                after.IsInCheck(seat ^ 1) == check && after.HasLegalMove(seat ^ 1);
        });

        // The hook is read when the game starts, so it must be set before StartAsync and can be
        // cleared straight after it. Left in place, it would give these four pieces to later games
        // on the shared server.
        fixture.StartPosition = _ => GamePosition.From(0, Pieces(), 0);
        await using var table = await Table.StartAsync(Server);
        fixture.StartPosition = null;
        // Black answers each check with a move that gives none, so Red's nine checks stand in an
        // unbroken row. After the refused tenth, Red's turn is still open, and the quiet move is
        // made in the same turn.
        for (int i = 0; i < RepetitionGuard.MaxChecks; i++)
        {
            await PlayAsync(table, 0, Next(0, check: true));
            await PlayAsync(table, 1, Next(1, check: false));
        }

        var tenth = Next(0, check: true);
        Assert.Equal(RepetitionGuard.CheckBan, await table.FightAsync(0, Replay(played).At(tenth.From)!.Id, tenth.To % 9, tenth.To / 9));
        await PlayAsync(table, 0, Next(0, check: false));
        await PlayAsync(table, 1, Next(1, check: false));
        await PlayAsync(table, 0, Next(0, check: true));
    }

    /// <summary>
    /// Both positions leave the black king on (3, 0) with the squares (4, 0) and (3, 1) to go to,
    /// and the rook on row 1 takes away the second. In the first, the other rook comes to row 0,
    /// which gives check and covers (4, 0).
    /// </summary>
    [Fact]
    public async Task Checkmate_and_stalemate_end_the_game_for_the_side_left_without_a_move()
    {
        fixture.StartPosition = _ => GamePosition.From(0, [P(-17, 5, 9), P(-1, 0, 2), P(-2, 8, 1), P(17, 3, 0)], 0);
        await using (var mate = await Table.StartAsync(Server))
        {
            await mate.PlayAsync(0, -1, 0, 0);
            var end = await mate.Black.EventAsync("onEndRoom");
            Assert.Equal((0, false), (end.GetInt("WinnerId"), end.GetBoolean("Draw")));
        }

        // Here the rook on column 4 already covers (4, 0), so Red only has to pass the turn with a
        // harmless king step. The hook is replaced, not cleared, between the two games, and goes
        // back to null at the end.
        fixture.StartPosition = _ => GamePosition.From(0, [P(-17, 5, 9), P(-1, 4, 5), P(-2, 8, 1), P(17, 3, 0)], 0);
        await using (var stale = await Table.StartAsync(Server))
        {
            await stale.PlayAsync(0, -17, 5, 8); // Black is not in check but has no move: that loses too
            Assert.Equal(0, (await stale.Black.EventAsync("onEndRoom")).GetInt("WinnerId"));
        }

        fixture.StartPosition = null;
    }

    /// <summary>
    /// The kings stand on column 4 with only the red rook between them. The rook may therefore not
    /// step aside to (3, 5), but it may move along the file to (4, 1), where it still stands
    /// between the two.
    /// </summary>
    [Fact]
    public async Task Moves_into_check_or_onto_an_open_file_between_the_kings_are_refused()
    {
        fixture.StartPosition = _ => GamePosition.From(0, [P(-17, 4, 9), P(-1, 4, 5), P(17, 4, 0), P(1, 3, 3)], 0);
        await using var table = await Table.StartAsync(Server);
        fixture.StartPosition = null;
        Assert.Equal(GameReferee.Refused, await table.FightAsync(0, -1, 3, 5)); // the rook shields its king from the other
        Assert.Equal(GameReferee.Refused, await table.FightAsync(0, -17, 3, 9)); // onto the black rook's file
        await table.PlayAsync(0, -1, 4, 1);
    }

    /// <summary>
    /// At 39.999 seconds the game still runs, and one millisecond more ends it, so the deadline
    /// itself already counts as too late. The second game never uses up a turn and reaches the end
    /// of the whole clock instead.
    /// </summary>
    [Fact]
    public async Task A_turn_clock_running_out_loses_and_so_does_a_whole_clock_that_runs_out_inside_a_turn()
    {
        await using (var table = await Table.StartAsync(Server, speed: 1))
        {
            await fixture.AdvanceAsync(TimeSpan.FromMilliseconds(39_999));
            Assert.NotNull(await fixture.GameAsync(table.RoomId));
            await fixture.AdvanceAsync(TimeSpan.FromMilliseconds(1));
            Assert.Equal(1, (await table.Red.EventAsync("onEndRoom")).GetInt("WinnerId"));
        }

        // The six moves of each side bring its pieces back to where they stood, so twelve turns
        // play each move twice and stay just under the repeat ban at the third. Red thinks for 39
        // seconds each time, 12 * 39 = 468 of its 480 seconds, while Black answers at once.
        await using var slow = await Table.StartAsync(Server, speed: 1);
        (int Id, int X, int Y)[] red = [(-1, 0, 8), (-2, 8, 8), (-3, 1, 8), (-1, 0, 9), (-2, 8, 9), (-3, 1, 7)];
        (int Id, int X, int Y)[] black = [(1, 0, 1), (2, 8, 1), (3, 1, 1), (1, 0, 0), (2, 8, 0), (3, 1, 2)];
        DataObject update = null!;
        for (int i = 0; i < 12; i++)
        {
            await fixture.AdvanceAsync(TimeSpan.FromSeconds(39));
            await slow.PlayAsync(0, red[i % 6].Id, red[i % 6].X, red[i % 6].Y);
            update = await slow.PlayAsync(1, black[i % 6].Id, black[i % 6].X, black[i % 6].Y);
        }

        // Red has 12 s of its 8 minutes left: this turn ends with them, before the 40 s of a turn
        var rm = update.GetDoubleList("rm")!;
        // The turn ends at the earlier of two limits. With 12 seconds left on the whole clock
        // against 40 for a turn, rm2 equals Red's own entry in rm, and counted from rmL it lies
        // 12,000 ms ahead.
        Assert.Equal((long)rm[0], update.GetLong("rm2"));
        Assert.Equal(12_000, (long)rm[0] - update.GetLong("rmL")!.Value);
        await fixture.AdvanceAsync(TimeSpan.FromSeconds(12));
        Assert.Equal(1, (await slow.Black.EventAsync("onEndRoom")).GetInt("WinnerId"));
    }

    /// <summary>
    /// The 90 seconds are counted from the start of the game, not of the turn. Red moves after 50
    /// seconds so that no single turn lasts long enough to run out, and the two advances that
    /// follow bring the game to 89.999 and then to exactly 90 seconds.
    /// </summary>
    [Fact]
    public async Task Resign_is_refused_off_turn_and_in_the_first_90_seconds_then_ends_the_game()
    {
        await using var table = await Table.StartAsync(Server, coin: 1000);
        await fixture.AdvanceAsync(TimeSpan.FromSeconds(50));
        await table.PlayAsync(0, -4, 4, 7);
        await fixture.AdvanceAsync(TimeSpan.FromMilliseconds(39_999));
        Assert.Equal(GameReferee.Refused, await table.Black.ResultAsync("wantLost")); // 89.999 s into the game
        await fixture.AdvanceAsync(TimeSpan.FromMilliseconds(1));
        Assert.Equal(GameReferee.Refused, await table.Red.ResultAsync("wantLost")); // not Red's turn
        Assert.Equal(0, await table.Black.ResultAsync("wantLost"));
        var end = await table.Red.EventAsync("onEndRoom");
        Assert.Equal((0, false), (end.GetInt("WinnerId"), end.GetBoolean("Draw")));
        // The rows are found by user id, so the order of the list does not matter. The stake
        // passes whole from loser to winner, 10,000 becoming 11,000 and 9,000, and the rating
        // change is equal and opposite, while experience is a separate fixed amount for each
        // result. Ready is cleared, so a new game needs both players to ask again.
        var rows = end.GetDataObjectList("Players")!;
        var winner = rows.Single(r => r.GetString("UserId") == table.Red.UserId);
        var loser = rows.Single(r => r.GetString("UserId") == table.Black.UserId);
        Assert.Equal((1000, -1000), (winner.GetLong("CoinBonus"), loser.GetLong("CoinBonus")));
        Assert.Equal(11_000, winner.GetDataObject("CustomProperties")!.GetLong("Coin"));
        Assert.Equal(-winner.GetInt("MmrBonus"), loser.GetInt("MmrBonus"));
        Assert.Equal((Settlement.ExpWin, Settlement.ExpLoss), (winner.GetInt("ExpBonus"), loser.GetInt("ExpBonus")));
        Assert.All(rows, r => Assert.False(r.GetBoolean("IsReady")));
        var info = await table.Black.EventAsync("oPIC");
        Assert.Equal(9_000, info.GetDataObject("UserCurrency")!.GetLong("Coin"));
        Assert.Equal(1, info.GetDataObject("UserStatistics")!.GetInt("LoseClassic"));
        Assert.Equal(GameReferee.Refused, await table.Black.ResultAsync("wantLost"));

        // the result is in both players' currency logs: coins, experience and rating, with the game as the reason
        var logs = await fixture.PeekAsync(s => (s.Accounts.CurrencyLog(table.Red.UserId, -1, 0, long.MaxValue, 0, 50),
            s.Accounts.CurrencyLog(table.Black.UserId, -1, 0, long.MaxValue, 0, 50)));
        // Currency type 1 is coins, and its entry must carry the balance before and after as well
        // as the change. Type 4 is the rating, compared below with the bonus the winner was sent;
        // type 3 is the experience.
        var lost = logs.Item2.Single(l => l.CurrencyType == 1);
        Assert.Equal((-1000L, 10_000L, 9_000L), (lost.Amount, lost.Before, lost.After));
        Assert.Matches("^game .+: loss$", lost.Log);
        Assert.Equal([1, 3, 4], logs.Item1.Select(l => l.CurrencyType).Order());
        Assert.All(logs.Item1, l => Assert.EndsWith(": win", l.Log, StringComparison.Ordinal));
        Assert.Equal((long)winner.GetInt("MmrBonus")!, logs.Item1.Single(l => l.CurrencyType == 4).Amount);
    }

    /// <summary>
    /// IsForce false makes an offer and IsForce true accepts the opponent's. The first minute
    /// allows no offer: Red moves at 30 seconds, so Black's turn has used less than 30 of its 40
    /// seconds when it asks at 59.999, and it may still offer at 60.
    /// </summary>
    [Fact]
    public async Task A_draw_is_offered_once_a_turn_after_the_opening_answered_or_refused_and_agreed()
    {
        await using var table = await Table.StartAsync(Server, speed: 1, coin: 1000);
        await fixture.AdvanceAsync(TimeSpan.FromSeconds(30));
        await table.PlayAsync(0, -4, 4, 7);
        await fixture.AdvanceAsync(TimeSpan.FromMilliseconds(29_999));
        Assert.Equal(GameReferee.Refused, await table.Black.ResultAsync("wantDraw", Force(false)));
        await fixture.AdvanceAsync(TimeSpan.FromMilliseconds(1));
        Assert.Equal(GameReferee.Refused, await table.Red.ResultAsync("wantDraw", Force(false))); // off turn
        Assert.Equal(0, await table.Black.ResultAsync("wantDraw", Force(false)));
        await table.Red.EventAsync("onWantDraw");
        Assert.Equal(GameReferee.Refused, await table.Black.ResultAsync("wantDraw", Force(false))); // once a turn
        Assert.Equal(GameReferee.Refused, await table.Black.ResultAsync("wantDraw", Force(true))); // no offer of Red's
        Assert.Equal(0, await table.Red.ResultAsync("denyDraw"));
        await table.Black.EventAsync("onDenyDraw");
        // The denial has removed Black's offer, so there is nothing left for Red to accept.
        // Neither this nor Red's earlier attempt off turn may reach Black as an offer.
        Assert.Equal(GameReferee.Refused, await table.Red.ResultAsync("wantDraw", Force(true)));
        Assert.DoesNotContain("onWantDraw", table.Black.TakeEvents());

        // Black's move hands the turn to Red, who may now offer. Black then accepts although it is
        // Red's turn: the turn limits the offer, not the answer.
        await table.PlayAsync(1, 6, 6, 2);
        Assert.Equal(0, await table.Red.ResultAsync("wantDraw", Force(false)));
        await table.Black.EventAsync("onWantDraw");
        Assert.Equal(0, await table.Black.ResultAsync("wantDraw", Force(true)));
        var end = await table.Red.EventAsync("onEndRoom");
        Assert.True(end.GetBoolean("Draw"));
        Assert.All(end.GetDataObjectList("Players")!, r => Assert.Equal(0, r.GetLong("CoinBonus")));
        Assert.Equal(1, (await table.Red.EventAsync("oPIC")).GetDataObject("UserStatistics")!.GetInt("ByClassic"));
    }

    private static DataObject Force(bool force) => new DataObject().Add("IsForce", force);

    /// <summary>
    /// During a game leaveRoom works as a switch and replies with its new state, so three calls
    /// leave it on. The leave is carried out after the result has been sent: Red gets onEndRoom and
    /// then onRoomDestroy, and asking to leave again finds him in no room.
    /// </summary>
    [Fact]
    public async Task Leaving_during_a_game_is_registered_withdrawn_and_carried_out_when_the_game_ends()
    {
        await using var table = await Table.StartAsync(Server);
        async Task<bool?> LeaveAsync() => (await table.Red.RequestAsync("leaveRoom")).ScriptData.GetBoolean("RegisterLeaveRoom");
        Assert.True(await LeaveAsync());
        Assert.False(await LeaveAsync());
        Assert.True(await LeaveAsync());
        await fixture.AdvanceAsync(TimeSpan.FromSeconds(90)); // Red's turn runs out
        await table.Red.EventAsync("onEndRoom");
        await table.Red.EventAsync("onRoomDestroy");
        Assert.Equal(table.Red.UserId, (await table.Black.EventAsync("onPlayerLeaveRoom")).GetDataObject("Player")!.GetString("UserId"));
        Assert.Equal(RoomOperations.UserDoesNotInRoom, await table.Red.ResultAsync("leaveRoom"));
        Assert.Equal(0, await table.Black.ResultAsync("leaveRoom")); // no game: at once
    }

    /// <summary>
    /// A logout cannot be put off to the end of the game as leaveRoom is. The game is lost at once,
    /// with no grace period and no clock to wait for, and the room then hears that the player has
    /// left.
    /// </summary>
    [Fact]
    public async Task Logging_out_of_a_game_loses_it()
    {
        await using var table = await Table.StartAsync(Server);
        await table.PlayAsync(0, -4, 4, 7);
        await table.Black.RequestAsync("logout");
        var end = await table.Red.EventAsync("onEndRoom");
        Assert.Equal(0, end.GetInt("WinnerId"));
        await table.Red.EventAsync("onPlayerLeaveRoom");
    }

    /// <summary>
    /// The stake equals the 10,000 coins a new account holds, so one loss leaves Red with nothing
    /// to cover the next game. One second before the show time ends he can still use the ready
    /// request, which proves that he is in the room until then.
    /// </summary>
    [Fact]
    public async Task A_player_who_cannot_cover_the_stake_after_a_game_is_sent_out_with_kick_type_0()
    {
        await using var table = await Table.StartAsync(Server, coin: 10_000);
        await fixture.AdvanceAsync(TimeSpan.FromSeconds(90));
        await table.Red.EventAsync("onEndRoom");
        // not before the room has shown him his result
        await fixture.AdvanceAsync(Server.State.Options.ResultShowTime - TimeSpan.FromSeconds(1));
        Assert.Equal(0, await table.Red.ResultAsync("ready", new DataObject().Add("IsReady", false)));
        await fixture.AdvanceAsync(TimeSpan.FromSeconds(1));
        Assert.Equal(0, (await table.Red.EventAsync("onLeaderClientKick")).GetInt("KickType"));
        Assert.Equal(table.Red.UserId, (await table.Black.EventAsync("onPlayerLeaveRoom")).GetDataObject("Player")!.GetString("UserId"));
        Assert.Equal(RoomOperations.UserDoesNotInRoom, await table.Red.ResultAsync("leaveRoom"));
    }

    /// <summary>
    /// Two separate times start with the dropped socket. The grace period decides the game, and the
    /// longer wait for the session to resume decides the seat, so the player has already lost while
    /// he still holds his place in the room.
    /// </summary>
    [Fact]
    public async Task A_dropped_player_loses_after_the_grace_period_and_leaves_the_room_when_the_resume_window_ends()
    {
        await using var table = await Table.StartAsync(Server);
        await table.PlayAsync(0, -4, 4, 7);
        await fixture.DropAsync(table.Black);
        await fixture.AdvanceAsync(Server.State.Options.GameDisconnectGrace - TimeSpan.FromSeconds(1));
        Assert.NotNull(await fixture.GameAsync(table.RoomId));
        await fixture.AdvanceAsync(TimeSpan.FromSeconds(1));
        Assert.Equal(0, (await table.Red.EventAsync("onEndRoom")).GetInt("WinnerId"));
        await fixture.AdvanceAsync(Server.State.Options.SessionResumeWindow);
        Assert.Equal(table.Black.UserId, (await table.Red.EventAsync("onPlayerLeaveRoom")).GetDataObject("Player")!.GetString("UserId"));
    }

    /// <summary>
    /// Ready survives the drop, but a game must not start against a player who cannot receive it.
    /// His return has to trigger the start without a second ready from either side, and c is 0
    /// because this is a new game and not a position sent again.
    /// </summary>
    [Fact]
    public async Task A_game_waits_for_a_ready_player_whose_socket_dropped_and_starts_when_he_is_back()
    {
        await using var a = await Peer.SignInAsync(Server);
        await using var b = await Peer.SignInAsync(Server);
        var room = Rooms.IdOf(await a.RequestAsync("createRoom", Rooms.Create()));
        Assert.Equal(0, await a.ResultAsync("ready", new DataObject().Add("IsReady", true)));
        await fixture.DropAsync(a);
        Assert.Equal(0, await b.ResultAsync("joinRoom", Rooms.Join(room)));
        Assert.Equal(0, await b.ResultAsync("ready", new DataObject().Add("IsReady", true)));
        Assert.Null(await fixture.GameAsync(room));
        Assert.Equal(0, (await a.ReconnectAsync(Server)).ScriptData.GetInt("e"));
        Assert.Equal(0, (await a.EventAsync("onStartRoom")).GetInt("c"));
        await b.EventAsync("onStartRoom");
    }

    /// <summary>
    /// The drop does not close the room at once, since the owner could still come back. It is
    /// listed one second before the resume window ends and gone one second after.
    /// </summary>
    [Fact]
    public async Task A_room_whose_only_player_dropped_closes_when_the_resume_window_ends()
    {
        await using var owner = await Peer.SignInAsync(Server);
        await using var other = await Peer.SignInAsync(Server);
        var room = Rooms.IdOf(await owner.RequestAsync("createRoom", Rooms.Create()));
        await fixture.DropAsync(owner);
        await fixture.AdvanceAsync(Server.State.Options.SessionResumeWindow - TimeSpan.FromSeconds(1));
        Assert.Contains(await ListedAsync(other), r => r == room);
        await fixture.AdvanceAsync(TimeSpan.FromSeconds(2));
        Assert.DoesNotContain(await ListedAsync(other), r => r == room);
    }

    private static async Task<IEnumerable<int?>> ListedAsync(Peer peer) =>
        (await peer.RequestAsync("getListRoom", new DataObject().AddNumber("Limit", 100))).ScriptData.GetDataObjectList("Rooms")!
        .Select(r => r.GetInt("RoomId"));

    [Fact]
    public async Task A_player_who_reconnects_in_the_middle_of_a_game_gets_the_whole_position_and_plays_on()
    {
        await using var table = await Table.StartAsync(Server);
        await table.PlayAsync(0, -4, 4, 7);
        await table.PlayAsync(1, 6, 6, 2);
        await table.PlayAsync(0, -4, 4, 3); // the cannon takes the middle pawn
        await fixture.DropAsync(table.Black);
        await fixture.AdvanceAsync(TimeSpan.FromSeconds(20));
        var reply = await table.Black.ReconnectAsync(Server);
        Assert.Equal(0, reply.ScriptData.GetInt("e"));
        Assert.Equal(table.RoomId, reply.ScriptData.GetDataObject("OldRoom")!.GetInt("RoomId"));
        var position = await table.Black.EventAsync("onStartRoom");
        Assert.Equal(1, position.GetInt("c"));
        // The board is keyed by piece id. The cannon's capture leaves 31 of the 32 pieces, and the
        // missing one, 13, is the single entry in cd.
        var board = position.GetDataObjectList("b")!.ToDictionary(p => p.GetInt("i")!.Value, p => (p.GetDataObject("p")!.GetInt("X"), p.GetDataObject("p")!.GetInt("Y")));
        Assert.Equal(31, board.Count);
        Assert.Equal((4, 3), board[-4]);
        Assert.Equal((6, 2), board[6]);
        Assert.Equal(13, position.GetDataObjectList("cd")!.Single().GetInt("i"));
        // The start position is stamped with the moment it is sent, not with the start of the
        // game, which lies 20 seconds back. The clock has not moved since the reconnect, so the
        // two must be equal.
        Assert.Equal(position.GetLong("ts"), fixture.State.NowMs);
        await fixture.AdvanceAsync(TimeSpan.FromSeconds(60)); // past the grace period: the return cancelled it
        await table.PlayAsync(1, 5, 2, 2);
    }

    /// <summary>
    /// A spectator who wants to play sends the same join request again without the looker flag.
    /// Being in the room already does not excuse him from the password. He gets the second seat,
    /// PlayerId 1, and must be gone from the spectators, so the owner hears one leave and one join.
    /// </summary>
    [Fact]
    public async Task A_spectator_takes_a_free_seat_of_the_room_and_everyone_hears_it()
    {
        await using var owner = await Peer.SignInAsync(Server);
        await using var looker = await Peer.SignInAsync(Server);
        var room = Rooms.IdOf(await owner.RequestAsync("createRoom", Rooms.Create(pass: "pw")));
        Assert.Equal(0, await looker.ResultAsync("joinRoom", Rooms.Join(room, looker: true, pass: "pw")));
        Assert.Equal(RoomOperations.PasswordWrong, await looker.ResultAsync("joinRoom", Rooms.Join(room)));
        var seated = await looker.RequestAsync("joinRoom", Rooms.Join(room, pass: "pw"));
        Assert.Equal(0, seated.ScriptData.GetInt("e"));
        var players = seated.ScriptData.GetDataObject("Room")!.GetDataObjectList("Players")!;
        Assert.Equal((1, 10_000L), (players.Single(p => p.GetString("UserId") == looker.UserId).GetInt("PlayerId"),
            players[1].GetDataObject("CustomProperties")!.GetLong("Coin")!.Value));
        Assert.Empty(seated.ScriptData.GetDataObject("Room")!.GetDataObjectList("Lookers")!);
        Assert.Equal(looker.UserId, (await owner.EventAsync("onLookerLeaveRoom")).GetDataObject("Looker")!.GetString("UserId"));
        Assert.Equal(looker.UserId, (await owner.EventAsync("onPlayerJoinRoom")).GetDataObject("Player")!.GetString("UserId"));
    }

    /// <summary>
    /// Staff commands go over HTTPS, but the session they run under comes from a login over the
    /// link, so the login has to come first and its SessionId is sent as a header. Command 42 sets
    /// the hot mark and command 37 closes the room.
    /// </summary>
    [Fact]
    public async Task Staff_mark_a_room_hot_and_close_it_which_ends_its_game_without_a_result()
    {
        await using var table = await Table.StartAsync(Server, coin: 1000);
        var seed = DataObject.ParseJson(File.ReadAllText(Path.Combine(fixture.DataFolder, Accounts.StaffAccounts.FileName)))!;
        await using var staff = await TestClient.ConnectAsync(Server);
        var login = await staff.RequestAsync("login", Requests.Account(seed.GetString("Username")!, seed.GetString("Password")!));
        using var http = new System.Net.Http.HttpClient(TestClient.TrustingHandler(Server.CaCertificatePath));
        async Task<int?> CommandAsync(int cmd, DataObject p)
        {
            using var request = new System.Net.Http.HttpRequestMessage(System.Net.Http.HttpMethod.Post, "https://localhost:" + Server.Port + "/aT")
            {
                Content = new System.Net.Http.FormUrlEncodedContent([new("Cmd", cmd.ToString()), new("Params", p.ToJson())]),
            };
            request.Headers.Add("SessionId", login.ScriptData.GetString("SessionId"));
            using var response = await http.SendAsync(request);
            return DataObject.ParseJson(await response.Content.ReadAsStringAsync())!.GetDataObject("d")!.GetInt("e");
        }

        Assert.Equal(0, await CommandAsync(42, new DataObject().AddNumber("RoomId", table.RoomId).Add("IsHot", true)));
        var listed = (await table.Red.RequestAsync("getListRoom")).ScriptData.GetDataObjectList("Rooms")!.Single(r => r.GetInt("RoomId") == table.RoomId);
        Assert.True(listed.GetBoolean("iH"));

        // The id is taken while the game is still running, because closing the room ends the game
        // and GameAsync would have nothing to return.
        var handId = (await fixture.GameAsync(table.RoomId))!.Log.HandId;
        Assert.Equal(0, await CommandAsync(37, new DataObject().AddNumber("RoomId", table.RoomId)));
        var end = await table.Black.EventAsync("onEndRoom");
        Assert.All(end.GetDataObjectList("Players")!, r => Assert.Equal((0L, 10_000L), (r.GetLong("CoinBonus")!.Value,
            r.GetDataObject("CustomProperties")!.GetLong("Coin")!.Value)));
        await table.Black.EventAsync("onRoomDestroy");
        await table.Red.EventAsync("onRoomDestroy");
        Assert.Equal(RoomOperations.UserDoesNotInRoom, await table.Red.ResultAsync("leaveRoom"));
        // kept, but as a game cut short: no end record, and no result in either player's history
        var stored = (await fixture.PeekAsync(s => s.Accounts.HandLogDetail(handId)))!;
        Assert.DoesNotContain(stored.GetDataObjectList("D")!, r => r.GetInt("e") == Game.HandLogs.HandLog.EndGame);
        Assert.Equal(-1, (await fixture.PeekAsync(s => s.Accounts.PlayerHandLogs(table.Red.UserId, 10))).Single().GetInt("S"));
        Assert.Equal(RoomOperations.RoomDoesNotExists, await CommandAsync(37, new DataObject().AddNumber("RoomId", table.RoomId)));
    }

    /// <summary>
    /// The ban is written to the account while its owner is already seated, so it has to be looked
    /// up when the message is sent and not only at login. Red sends the same data with success,
    /// which shows that the ban, and not the form of the message, caused the refusal.
    /// </summary>
    [Fact]
    public async Task A_chat_banned_player_is_refused_and_the_room_hears_nothing()
    {
        await using var table = await Table.StartAsync(Server);
        await fixture.PeekAsync(s =>
        {
            var account = s.Accounts.FindById(table.Black.UserId)!;
            account.BanChat = true;
            s.Accounts.Update(account);
            return 0;
        });
        var rpc = new DataObject().Add("RPC", new DataObject().AddNumber("t", 0).AddString("m", "hi"));
        Assert.Equal(MessageOperations.Banned, await table.Black.ResultAsync("sendRPCRoom", rpc));
        Assert.Equal(0, await table.Red.ResultAsync("sendRPCRoom", rpc));
        Assert.Equal(table.Red.UserId, (await table.Black.EventAsync("onSendRPC")).GetString("UserId"));
    }
}
