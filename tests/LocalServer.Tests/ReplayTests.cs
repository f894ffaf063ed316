using System.Globalization;
using System.Net.Http;
using LocalServer.Accounts;
using LocalServer.Operations;
using Networking;

namespace LocalServer.Tests;

/// <summary>
/// Hand logs as the stand-in server serves them, and a game the referee really played replayed move for move:
/// the client's replay timeline against the positions and clocks of the referee.
/// </summary>
public sealed class ReplayTests(ClockedServer fixture) : IClassFixture<ClockedServer>
{
    /// <summary>
    /// The referee's state just after one move: the seat that moved, the pieces still on the board,
    /// and the clock values taken from the "rm", "rm2" and "rmL" keys of the move's update.
    /// </summary>
    private sealed record Played(int Seat, List<(int Id, int IdChess, bool Show, int X, int Y)> Pieces, List<long> Deadlines, long TurnDeadline, long TurnStart);

    /// <summary>
    /// Turns the client's pieces into tuples sorted by id, the same shape as the referee's
    /// snapshots, so Assert.Equal can compare the two lists by value whatever order each side keeps
    /// its pieces in.
    /// </summary>
    private static List<(int, int, bool, int, int)> Pieces(IEnumerable<Chess> pieces) =>
        pieces.Select(p => (p.Id, p.IdChess, p.IsShow, p.currentPosition.X, p.currentPosition.Y)).OrderBy(p => p.Id).ToList();

    [Fact]
    public async Task A_game_played_through_the_referee_replays_move_for_move_with_its_clocks_chat_and_result()
    {
        // The stake of 1000 set here is what the result check at the end expects the winner to
        // gain and the loser to lose.
        await using var table = await Table.StartAsync(fixture.Server, mode: 1, coin: 1000);
        var started = (await fixture.GameAsync(table.RoomId))!;
        var handId = started.Log.HandId;
        Assert.Equal(table.RoomId.ToString(CultureInfo.InvariantCulture), handId.Split('_')[0]); // room, start, random: as the staff menu takes them
        Assert.Equal(3, handId.Split('_').Length);
        // Taken before the first move, since the loop below changes the game. A square is y * 9 +
        // x, so square 22 becomes x 4, y 2.
        var startPieces = await fixture.PeekAsync(_ => started.Position.Pieces
            .Select(p => (p.Id, p.IdChess, p.IsShow, p.Square % 9, p.Square / 9)).OrderBy(p => p.Id).ToList());
        // The fixed seed makes the same choices on each run, so a failure can be repeated.
        var random = new Random(20);
        var played = new List<Played>();
        for (int ply = 0; ply < 30; ply++)
        {
            // The pauses cycle through 1300, 2000, 2700 and 3400 ms, so moves get distinct times
            // and the two sides use uneven amounts of clock.
            await fixture.AdvanceAsync(TimeSpan.FromMilliseconds(1300 + 700 * (ply % 4)));
            if (ply == 5)
            {
                // Sent between the fifth and sixth moves, which puts a chat entry in the middle of
                // the log; it must neither count as a move nor disturb the positions rebuilt after
                // it.
                await table.Black.RequestAsync("sendRPCRoom", new DataObject().Add("RPC", new DataObject().AddNumber("t", 0).AddString("m", "gg")));
            }

            int seat = (await fixture.GameAsync(table.RoomId))!.SideToMove;
            if (await Table.RandomMoveAsync(fixture.State, table.RoomId, seat, random) is not var (id, to))
            {
                break;
            }

            var update = await table.PlayAsync(seat, id, to % 9, to / 9);
            if (await fixture.GameAsync(table.RoomId) is not { } game)
            {
                break; // the move ended the game
            }

            // Captured pieces have a negative square and are dropped, so the length of this list
            // is the number still on the board.
            var pieces = await fixture.PeekAsync(_ => game.Position.Pieces.Where(p => p.Square >= 0)
                .Select(p => (p.Id, p.IdChess, p.IsShow, p.Square % 9, p.Square / 9)).OrderBy(p => p.Id).ToList());
            played.Add(new Played(seat, pieces, update.GetList("rm")!.Select(v => Convert.ToInt64(v, CultureInfo.InvariantCulture)).ToList(),
                update.GetLong("rm2")!.Value, update.GetLong("rmL")!.Value));
        }

        // Guards against a run that proves little; ten moves also mean that the chat line of ply 5
        // was sent.
        Assert.True(played.Count >= 10, "the random game was too short: " + played.Count);
        await fixture.AdvanceAsync(TimeSpan.FromSeconds(95)); // the side to move runs out of its turn
        // Waits until the server has announced the end, so the log requested next holds the result
        // as well as the moves.
        await table.Red.EventAsync("onEndRoom");

        var reply = await table.Red.RequestAsync("getDetailHandLog", new DataObject().AddString("HandId", handId));
        var item = UIAdminToolGetDetailHandLogItem.Create(reply.ScriptData.GetDataObject("Result"))!;
        var timeline = new ReplayTimeline(item);
        var moves = item.Details.OfType<DetailHandLogUpdateGameItem>().ToList();
        Assert.Equal(played.Count, moves.Count);

        // at time zero: the referee's own start position, the real identities of the face-down pieces included
        var start = timeline.Rebuild(timeline.NewestBefore(timeline.TargetOf(0)));
        Assert.Equal(startPieces, Pieces(start.Pieces));
        // Of the 32 pieces, two start face up.
        Assert.Equal(30, start.Pieces.Count(p => !p.IsShow));
        for (int k = 0; k < moves.Count; k++)
        {
            // just after the move, on the slider's own scale
            float seconds = (moves[k].Ts - item.Ts) / 1000f + 0.01f;
            // The extra 0.01 s absorbs float rounding and still falls well before the next move,
            // which is at least 1300 ms later. A move made 1300 ms after the start is looked up at
            // 1.31 s.
            int index = timeline.NewestBefore(timeline.TargetOf(seconds));
            // The details also hold entries that are not moves, such as the chat line, so the
            // index is not k; comparing the instance proves the right entry was found.
            Assert.Same(moves[k], item.Details[index]);
            var position = timeline.Rebuild(index);
            Assert.Equal(played[k].Pieces, Pieces(position.Pieces));
            // Seats are 0 and 1, so ^ 1 gives the opponent, who is to move next.
            Assert.Equal(played[k].Seat ^ 1, position.CurrentTeam);
            Assert.Equal(played[k].Deadlines, position.RemainTimers);
            Assert.Equal((played[k].TurnDeadline, played[k].TurnStart), (position.RemainTimer2, position.TsLost));
            // With 29 pieces left on the board, the replay must list 3 as captured.
            Assert.Equal(32 - played[k].Pieces.Count, position.Captured.Count);
        }

        // Rebuilding at the last entry gathers what came before it, so the chat line from ply 5 is
        // still there.
        var end = timeline.Rebuild(item.Details.Length - 1);
        Assert.Equal("gg", Assert.Single(end.Chat).Message);
        Assert.True(timeline.IsOverAt(timeline.TargetOf(timeline.TotalSeconds)));
        int winner = timeline.End!.WinnerId;
        Assert.Equal(ReplayBadge.Win, timeline.ResultOf(winner).Badge);
        Assert.Equal(ReplayBadge.Lose, timeline.ResultOf(winner ^ 1).Badge);
        Assert.Equal((1000, -1000), (timeline.ResultOf(winner).Coin, timeline.ResultOf(winner ^ 1).Coin));
    }

    /// <summary>
    /// Two games in one room, both lost on time without a move, give a short chain of logs whose
    /// order and links are known.
    /// </summary>
    [Fact]
    public async Task Players_list_any_players_games_and_fetch_a_detail_and_staff_ask_by_month_and_for_the_next_game()
    {
        await using var table = await Table.StartAsync(fixture.Server, coin: 1000);
        var first = (await fixture.GameAsync(table.RoomId))!.Log.HandId;
        await fixture.AdvanceAsync(TimeSpan.FromSeconds(95));
        await table.Red.EventAsync("onEndRoom");
        // Both players must be ready again before the room starts its second game; the start event
        // is awaited so that the id read next belongs to the new game.
        Assert.Equal(0, await table.Red.ResultAsync("ready", new DataObject().Add("IsReady", true)));
        Assert.Equal(0, await table.Black.ResultAsync("ready", new DataObject().Add("IsReady", true)));
        await table.Red.EventAsync("onStartRoom");
        var second = (await fixture.GameAsync(table.RoomId))!.Log.HandId;
        await fixture.AdvanceAsync(TimeSpan.FromSeconds(95));
        await table.Red.EventAsync("onEndRoom");

        // This peer sat in neither game, which shows that the lookups are not limited to the
        // participants.
        await using var stranger = await Peer.SignInAsync(fixture.Server);
        var list = (await stranger.RequestAsync("getPlayerHandLog", new DataObject().AddString("UserId", table.Black.UserId))).ScriptData;
        // The newest game comes first.
        Assert.Equal([second, first], list.GetDataObjectList("Results")!.Select(r => r.GetString("HID")));
        // An unknown user id gives an empty list, not an error.
        Assert.Empty((await stranger.RequestAsync("getPlayerHandLog", new DataObject().AddString("UserId", "nobody"))).ScriptData.GetDataObjectList("Results")!);

        var detail = (await stranger.RequestAsync("getDetailHandLog", new DataObject().AddString("HandId", second))).ScriptData;
        // OHID holds the id of the game played before this one in the room.
        Assert.Equal((0, second, first), (detail.GetInt("e"), detail.GetDataObject("Result")!.GetString("HID"), detail.GetDataObject("Result")!.GetString("OHID")));
        Assert.Equal(HandLogOperations.HandNotFound, await stranger.ResultAsync("getDetailHandLog", new DataObject().AddString("HandId", "nope")));
        // Leaving out HandId gives the same answer as an id that does not exist.
        Assert.Equal(HandLogOperations.HandNotFound, await stranger.ResultAsync("getDetailHandLog"));

        var ts = detail.GetDataObject("Result")!.GetLong("Ts")!.Value;
        // The month is reckoned in UTC+7, so a game at 18:00 UTC on 31 January belongs to
        // February. Taking month and year from the log's own time keeps the test right at such
        // borders.
        var shown = DateTimeOffset.FromUnixTimeMilliseconds(ts).ToOffset(TimeSpan.FromHours(7));
        string month = shown.Month.ToString(CultureInfo.InvariantCulture), year = shown.Year.ToString(CultureInfo.InvariantCulture);
        await using var staff = await StaffAsync();
        // Month and year travel as text, which lets the checks below send "13" and "x".
        DataObject Month(string m, string y) => new DataObject().AddString("UserId", table.Red.UserId).AddNumber("Skip", 0).AddNumber("Limit", 50)
            .AddString("Month", m).AddString("Year", y);
        var byMonth = await staff.CommandAsync(29, Month(month, year));
        Assert.Equal([second, first], byMonth.GetDataObjectList("Results")!.Select(r => r.GetString("HID")));
        Assert.Equal([1, 1], byMonth.GetDataObjectList("Results")!.Select(r => r.GetInt("S")!.Value));
        // The same month one year earlier is empty, so the year takes part in the filter.
        Assert.Empty((await staff.CommandAsync(29, Month(month, (shown.Year - 1).ToString(CultureInfo.InvariantCulture)))).GetDataObjectList("Results")!);
        Assert.Equal(StaffOperations.CmdInvalid, (await staff.CommandAsync(29, Month("13", year))).GetInt("e"));
        Assert.Equal(StaffOperations.CmdInvalid, (await staff.CommandAsync(29, Month("x", year))).GetInt("e"));

        Assert.Equal(first, (await staff.CommandAsync(30, new DataObject().AddString("HandId", first))).GetDataObject("Result")!.GetString("HID"));
        // Command 31 follows the chain forwards, the opposite direction to OHID: given the first
        // game it returns the second.
        Assert.Equal(second, (await staff.CommandAsync(31, new DataObject().AddString("HandId", first))).GetDataObject("Result")!.GetString("HID"));
        var none = await staff.CommandAsync(31, new DataObject().AddString("HandId", second));
        // The last game has no successor; that is a success with no Result key, not an error code.
        Assert.Equal((0, false), (none.GetInt("e"), none.ContainsKey("Result")));
        Assert.Equal(StaffOperations.CmdInvalid, (await staff.CommandAsync(30, new DataObject())).GetInt("e"));
    }

    [Fact]
    public async Task The_seeded_test_players_have_two_finished_games_in_one_room_that_replay_without_a_fault()
    {
        var testers = await fixture.PeekAsync(s => SeedAccounts.Usernames.Select(u => s.Accounts.FindByUsername(u)!.UserId).ToList());
        await using var stranger = await Peer.SignInAsync(fixture.Server);
        var list = (await stranger.RequestAsync("getPlayerHandLog", new DataObject().AddString("UserId", testers[0]))).ScriptData
            .GetDataObjectList("Results")!;
        // Newest first again, so items[0] below is the later game and items[1] the earlier one.
        Assert.Equal([(2, 1, 1), (0, 0, 0)], list.Select(r => (r.GetInt("S")!.Value, r.GetInt("M")!.Value, r.GetInt("SM")!.Value)));

        // Capturing starts before the logs are parsed and rebuilt, so a complaint raised by either
        // step lands in the entries checked after the loop.
        using var log = Platform.EngineLog.Capture();
        var items = new List<UIAdminToolGetDetailHandLogItem>();
        foreach (var row in list)
        {
            var reply = await stranger.RequestAsync("getDetailHandLog", new DataObject().AddString("HandId", row.GetString("HID")));
            var item = UIAdminToolGetDetailHandLogItem.Create(reply.ScriptData.GetDataObject("Result"))!;
            var timeline = new ReplayTimeline(item);
            var end = timeline.Rebuild(item.Details.Length - 1);
            Assert.True(item.Details.OfType<DetailHandLogUpdateGameItem>().Count() >= 20);
            Assert.True(end.Captured.Count > 0);
            items.Add(item);
        }

        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("Hand log", StringComparison.Ordinal));
        // The later game names the earlier one as its predecessor, which ties the two to one room.
        Assert.Equal(items[1].HandId, items[0].OldHandId);
        var classic = new ReplayTimeline(items[1]);
        Assert.Equal(2, classic.Rebuild(items[1].Details.Length - 1).Chat.Count);
        Assert.Equal((ReplayBadge.Win, 1000), (classic.ResultOf(0).Badge, classic.ResultOf(0).Coin));
        Assert.Equal(ReplayBadge.Lose2, new ReplayTimeline(items[0]).ResultOf(1).Badge);
    }

    /// <summary>
    /// Signs in with the staff credentials that lie in the server's data folder, over the ordinary
    /// socket login, and hands the session id to the HTTPS link.
    /// </summary>
    private async Task<StaffLink> StaffAsync()
    {
        var seed = DataObject.ParseJson(File.ReadAllText(Path.Combine(fixture.DataFolder, StaffAccounts.FileName)))!;
        var client = await TestClient.ConnectAsync(fixture.Server);
        var login = await client.RequestAsync("login", Requests.Account(seed.GetString("Username")!, seed.GetString("Password")!));
        return new StaffLink(client, login.ScriptData.GetString("SessionId")!, fixture.Server);
    }

    /// <summary>
    /// Owns the socket client as well as its HTTP client and closes both on disposal, so callers
    /// dispose only the link.
    /// </summary>
    private sealed class StaffLink(TestClient client, string sessionId, StandInServer server) : IAsyncDisposable
    {
        /// <summary>
        /// The handler is built from the server's own CA certificate, without which the TLS
        /// connection to localhost would be refused.
        /// </summary>
        private readonly HttpClient http = new(TestClient.TrustingHandler(server.CaCertificatePath));

        /// <summary>
        /// Posts the command number and its JSON parameters as form fields, with the session in a
        /// header, and unwraps the answer from the "d" envelope.
        /// </summary>
        public async Task<DataObject> CommandAsync(int cmd, DataObject p)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "https://localhost:" + server.Port + "/aT")
            {
                Content = new FormUrlEncodedContent([new("Cmd", cmd.ToString(CultureInfo.InvariantCulture)), new("Params", p.ToJson())]),
            };
            request.Headers.Add("SessionId", sessionId);
            using var response = await http.SendAsync(request);
            return DataObject.ParseJson(await response.Content.ReadAsStringAsync())!.GetDataObject("d")!;
        }

        public async ValueTask DisposeAsync()
        {
            http.Dispose();
            await client.DisposeAsync();
        }
    }
}
