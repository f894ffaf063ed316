/*
 * Tests the bot at three levels: its bare search on set boards, the staff commands that list and
 * edit it, and games played over a connection. BotTests starts a server with short bot delays,
 * while BotJudgementTests shares one ClockedServer whose clock moves when a test advances it. In
 * the set positions negative ids are Red, seat 0, and positive ids are Black, seat 1. A judgement
 * test first calls PlayBotAsync to seat the bot and start the game, then alternates MoveAsync for
 * Red with BotMoveOrEndAsync for the answer.
 */
using LocalServer.Game.Bots;
using LocalServer.Game.Referee;
using Networking;
using Rules;

namespace LocalServer.Tests;

/// <summary>The bot's search on set positions, and a whole game against a bot over the real link.</summary>
public sealed class BotTests : IAsyncLifetime
{
    private readonly ServerFixture folders = new();

    private StandInServer Server { get; set; } = null!;

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so this runs before each one and
    /// gives it a server of its own, even where only the search is used.
    /// </summary>
    public async Task InitializeAsync()
    {
        // bots sit down and move at once here
        var options = folders.Options();
        options.BotJoinDelay = TimeSpan.FromMilliseconds(100);
        options.BotThinkDelay = TimeSpan.Zero;
        // The whole-game test allows up to 400 moves by the player, so at 40 ms an answer the
        // bot's thinking adds about 16 s at worst.
        options.BotMoveBudget = TimeSpan.FromMilliseconds(40);
        Server = await ServerFixture.StartAsync(options, folders.Logs);
    }

    public async Task DisposeAsync()
    {
        // The server goes first, since it works in the two folders deleted next.
        await Server.DisposeAsync();
        ServerFixture.TryDelete(folders.DataFolder);
        ServerFixture.TryDelete(folders.ConfigFolder);
    }

    /// <summary>
    /// Gives the piece one number for both of its ids and folds the coordinates into a square:
    /// P(-1, 0, 2) stands on 2 * 9 + 0 = 18.
    /// </summary>
    private static GamePiece P(int id, int x, int y, bool shown = true) => new(id, id, shown, y * 9 + x);

    private static SearchResult Think(GamePosition position, int iq = 120, int ms = 300)
    {
        // The search gets just the codes and hidden data of the snapshot, never the position
        // itself. The random source has a fixed seed, but the time budget still bounds how far the
        // search gets.
        var (codes, hidden) = BotRoster.Snapshot(position);
        return new BotSearch().Think(codes, hidden, position.SideToMove, BotLevel.For(iq, TimeSpan.FromMilliseconds(ms)), new Random(1));
    }

    [Fact]
    public void The_strongest_bot_finds_a_mate_in_one_and_a_mate_in_two()
    {
        // The rook on (8, 1) holds rank 1. The other rook goes from square 18 to square 0 and
        // checks along rank 0, which also covers (4, 0), so the general on (3, 0) has no way out.
        var mateInOne = GamePosition.From(0, [P(-17, 5, 9), P(-1, 0, 2), P(-2, 8, 1), P(17, 3, 0)], 0);
        var one = Think(mateInOne);
        Assert.Equal((2 * 9, 0), (one.Ranked[0].From, one.Ranked[0].To));
        Assert.True(one.BestScore > BotSearch.Mate - 10);

        // two rooks on open files: check from the side, then the mate on the back rank
        var mateInTwo = GamePosition.From(0, [P(-17, 5, 9), P(-1, 0, 5), P(-2, 8, 6), P(17, 4, 0)], 0);
        // Only the score is checked, so any first move that leads into the mate passes.
        Assert.True(Think(mateInTwo).BestScore > BotSearch.Mate - 10);
    }

    [Fact]
    public void A_bot_takes_a_free_rook_and_never_names_an_illegal_move()
    {
        // Piece 13 on (4, 3) keeps the two generals from facing each other on an open file. The
        // red rook on square 81 has a clear file up to the black rook on 4 * 9 = 36.
        var hanging = GamePosition.From(0, [P(-17, 4, 9), P(-1, 0, 9), P(17, 4, 0), P(9, 3, 0), P(10, 5, 0), P(13, 4, 3), P(1, 0, 4)], 0);
        var result = Think(hanging);
        Assert.Equal((81, 4 * 9), (result.Ranked[0].From, result.Ranked[0].To));
        var random = new Random(3);
        foreach (var iq in new[] { 0, 20, 50, 80, 120 })
        {
            // The seeded source picks mode 0 or 1 for each IQ, in the same sequence on each run.
            var position = GamePosition.New(random.Next(2));
            var legal = position.LegalMoves().ToHashSet();
            // The whole ranking must be legal, not just its first entry, because a weaker level
            // may play a move from further down.
            Assert.All(Think(position, iq, 50).Ranked, m => Assert.Contains((m.From, m.To), legal));
        }
    }

    [Fact]
    public void What_a_face_down_piece_really_is_makes_no_difference_to_the_bot()
    {
        GamePosition Deal(int seed) => GamePosition.New(1, new Random(seed).Next);
        var first = Deal(1);
        var second = Deal(2);
        // The two deals must really differ, or the equal snapshots below would prove nothing.
        Assert.NotEqual(first.Pieces.Select(p => p.IdChess), second.Pieces.Select(p => p.IdChess));
        Assert.Equal(BotRoster.Snapshot(first).Codes, BotRoster.Snapshot(second).Codes);
        Assert.Equal(BotRoster.Snapshot(first).Hidden, BotRoster.Snapshot(second).Hidden);
    }

    [Fact]
    public async Task Staff_list_the_seeded_bots_with_type_and_IQ_and_an_edited_IQ_holds_from_the_next_move()
    {
        // Calls the command's handler directly, without a connection, so the caller has to hold
        // the state lock; PeekAsync takes it around each call.
        DataObject Run(int cmd, DataObject p) => LocalServer.Http.StaffCommands.Table[cmd](Server.State, p);
        var listed = await ClockedServer.PeekAsync(Server.State, _ => Run(32, new DataObject()).GetDataObjectList("Results")!);
        // Compares as sequences, so the list must also keep the order of the seeds.
        Assert.Equal(BotAccounts.Seeds.Select(b => b.Iq), listed.Select(b => b.GetInt("IQ")!.Value));
        Assert.All(listed, b => Assert.Equal(BotAccounts.FightWithBot, b.GetInt("Type")));

        var bot = listed[0].GetString("UserId")!;
        var edit = new DataObject().AddString("UserId", bot).AddNumber("Type", 3).AddNumber("IQ", 95);
        Assert.Equal(0, await ClockedServer.PeekAsync(Server.State, _ => Run(33, edit).GetInt("e")));
        Assert.Equal(95, await ClockedServer.PeekAsync(Server.State, s => s.Bots.IqOf(bot)));
        // An IQ of 999 is refused with 1. The next call returns to 95, accepted earlier, so that
        // its refusal comes from the unknown user id.
        Assert.Equal(1, await ClockedServer.PeekAsync(Server.State, _ => Run(33, edit.AddNumber("IQ", 999)).GetInt("e")));
        Assert.Equal(1, await ClockedServer.PeekAsync(Server.State, _ => Run(33, edit.AddNumber("IQ", 95).AddString("UserId", "nobody")).GetInt("e")));
    }

    [Fact]
    public async Task Quick_play_seats_a_bot_that_plays_a_whole_game_through_the_referee()
    {
        var random = new Random(5);
        await using var me = await Peer.SignInAsync(Server, "Lonely");
        var quick = new DataObject().AddNumber("RoomId", -1)
            .Add("CustomProperties", new DataObject().AddNumber("Coin", 1000).AddNumber("Mode", 0).AddNumber("SpeedMode", 1));
        var room = Rooms.IdOf(await me.RequestAsync("joinOrCreateRoom", quick));
        // This event arrives once BotJoinDelay is over. PlayerId 1 puts the bot in seat 1, which
        // leaves seat 0 for the player, the seat the move loop passes on.
        var bot = (await me.EventAsync("onPlayerJoinRoom")).GetDataObject("Player")!;
        Assert.True(Server.State.Bots.IsBot(bot.GetString("UserId")!));
        Assert.Equal(1, bot.GetInt("PlayerId"));
        await me.EventAsync("onPlayerReady");
        Assert.Equal(0, await me.ResultAsync("ready", new DataObject().Add("IsReady", true)));
        await me.EventAsync("onStartRoom");

        DataObject? end = null;
        int moves = 0;
        while (end is null && moves < 400)
        {
            // Yields null when it is the bot's turn, the game is gone or only banned moves are
            // left; the loop then just waits for the next event.
            if (await Table.RandomMoveAsync(Server.State, room, 0, random) is { } move)
            {
                // Splits the square back into coordinates: 47 becomes x = 47 % 9 = 2 and y = 47 /
                // 9 = 5.
                Assert.Equal(0, await me.ResultAsync("fight", Table.Move(move.Id, move.To % 9, move.To / 9)));
                moves++;
            }

            // One event is read per pass, so updates of both sides' moves are worked off in order
            // until the end arrives.
            var next = await me.Client.NextEventAsync();
            if (next.OperationCode == "onEndRoom")
            {
                end = next.ScriptData;
            }
        }

        Assert.NotNull(end);
        var rows = end!.GetDataObjectList("Players")!;
        Assert.Equal(0, rows.Sum(r => r.GetLong("CoinBonus")));
        Assert.Single(await ClockedServer.PeekAsync(Server.State, s => s.Accounts.PlayerHandLogs(me.UserId, 10)));
    }
}

/// <summary>A bot's own judgement over the link: it takes a draw when it is not better, refuses one when it is, and resigns a lost game.</summary>
public sealed class BotJudgementTests(ClockedServer fixture) : IClassFixture<ClockedServer>
{
    private static GamePiece P(int id, int x, int y) => new(id, id, true, y * 9 + x);

    /// <summary>Quick play in a Fast game from a set position; the bot takes Black.</summary>
    private async Task<(Peer Me, int Room)> PlayBotAsync(params GamePiece[] pieces)
    {
        // The fixture is shared by the tests of this class, so the position is set just for this
        // game and cleared again once onStartRoom shows that it has been dealt.
        fixture.StartPosition = _ => GamePosition.From(0, pieces, 0);
        var me = await Peer.SignInAsync(fixture.Server);
        var quick = new DataObject().AddNumber("RoomId", -1)
            .Add("CustomProperties", new DataObject().AddNumber("Coin", 1000).AddNumber("Mode", 0).AddNumber("SpeedMode", 1));
        var room = Rooms.IdOf(await me.RequestAsync("joinOrCreateRoom", quick));
        // The join request must come first: the bot's delay runs on the manual clock, and this
        // step makes it due.
        await fixture.AdvanceAsync(fixture.State.Options.BotJoinDelay);
        await me.EventAsync("onPlayerJoinRoom");
        Assert.Equal(0, await me.ResultAsync("ready", new DataObject().Add("IsReady", true)));
        await me.EventAsync("onStartRoom");
        fixture.StartPosition = null;
        return (me, room);
    }

    /// <summary>Red's move after some thought, then the bot's answer.</summary>
    private static async Task MoveAsync(ClockedServer fixture, Peer me, int seconds, int id, int x, int y)
    {
        await fixture.AdvanceAsync(TimeSpan.FromSeconds(seconds));
        Assert.Equal(0, await me.ResultAsync("fight", Table.Move(id, x, y)));
        await me.EventAsync("onUpdateRoom");
    }

    /// <summary>
    /// Skips other events until the game ends or an update arrives whose "c" is 0, and returns that
    /// event's data.
    /// </summary>
    private static async Task<DataObject> BotMoveOrEndAsync(Peer me)
    {
        while (true)
        {
            var e = await me.Client.NextEventAsync();
            if (e.OperationCode == "onEndRoom" || (e.OperationCode == "onUpdateRoom" && e.ScriptData.GetInt("c") == 0))
            {
                return e.ScriptData;
            }
        }
    }

    [Fact]
    public async Task A_bot_a_rook_down_takes_a_draw_and_a_bot_a_rook_up_refuses_it()
    {
        var (me, room) = await PlayBotAsync(P(-17, 4, 9), P(-1, 0, 9), P(17, 3, 0));
        await using (me)
        {
            // The clock moves only during Red's turns, 30 s here and 31 s below, so the offer
            // comes 61 s into the game without any single turn lasting that long.
            await MoveAsync(fixture, me, 30, -1, 0, 8);
            await BotMoveOrEndAsync(me);
            await fixture.AdvanceAsync(TimeSpan.FromSeconds(31));
            Assert.Equal(0, await me.ResultAsync("wantDraw", new DataObject().Add("IsForce", false)));
            Assert.True((await me.EventAsync("onEndRoom")).GetBoolean("Draw"));
            await me.RequestAsync("logout");
        }

        (me, room) = await PlayBotAsync(P(-17, 4, 9), P(-11, 0, 6), P(17, 3, 0), P(1, 8, 0));
        await using (me)
        {
            // Now Black has the rook and Red a lesser piece, with the same timing, so the balance
            // of material is what changes the bot's answer.
            await MoveAsync(fixture, me, 30, -11, 0, 5);
            await BotMoveOrEndAsync(me);
            await fixture.AdvanceAsync(TimeSpan.FromSeconds(31));
            Assert.Equal(0, await me.ResultAsync("wantDraw", new DataObject().Add("IsForce", false)));
            await me.EventAsync("onDenyDraw");
            // The refusal must leave the game running; the logout that follows then ends it for
            // the shared server.
            Assert.NotNull(await fixture.GameAsync(room));
            await me.RequestAsync("logout");
        }
    }

    [Fact]
    public async Task A_bot_far_behind_resigns_once_the_opening_time_has_passed()
    {
        var (me, _) = await PlayBotAsync(P(-17, 4, 9), P(-1, 0, 9), P(-2, 8, 9), P(-5, 1, 9), P(-6, 7, 9), P(17, 3, 0));
        await using (me)
        {
            // quiet knight moves that give no check, 25 s apart: the bot judges its game lost after each of its moves
            await MoveAsync(fixture, me, 25, -5, 2, 7);
            Assert.Equal(0, (await BotMoveOrEndAsync(me)).GetInt("c"));
            await MoveAsync(fixture, me, 25, -5, 1, 9);
            Assert.Equal(0, (await BotMoveOrEndAsync(me)).GetInt("c"));
            // Red's three moves fall 25, 50 and 75 s into the game. The bot answers the first two,
            // and after the third the game is over.
            await MoveAsync(fixture, me, 25, -5, 2, 7);
            var end = await BotMoveOrEndAsync(me);
            // Seat 0 wins without a draw, and as the knight move gives no check, this is the bot
            // giving up rather than a mate.
            Assert.Equal((0, false), (end.GetInt("WinnerId"), end.GetBoolean("Draw")));
            await me.RequestAsync("logout");
        }
    }
}
