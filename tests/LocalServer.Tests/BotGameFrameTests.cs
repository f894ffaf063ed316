using LocalServer.Game.Referee;
using Networking;

namespace LocalServer.Tests;

/// <summary>
/// Whole quick-play games against a bot over the real link, in both modes, with a spectator: every frame the
/// player and the spectator were sent is read for hidden identities, clocks and balances.
/// </summary>
public sealed class BotGameFrameTests(ClockedServer fixture) : IClassFixture<ClockedServer>
{
    private const int Stake = 1000;

    [Theory]
    [InlineData(0, 0, 21)]
    [InlineData(1, 1, 22)]
    public async Task A_game_against_a_bot_sends_no_hidden_identity_and_clocks_and_balances_that_add_up(int mode, int speed, int seed)
    {
        var random = new Random(seed);
        var timings = GameTimings.For(speed);
        await using var me = await Peer.SignInAsync(fixture.Server, "Solo " + seed);
        var quick = new DataObject().AddNumber("RoomId", -1)
            .Add("CustomProperties", new DataObject().AddNumber("Coin", Stake).AddNumber("Mode", mode).AddNumber("SpeedMode", speed));
        var room = Rooms.IdOf(await me.RequestAsync("joinOrCreateRoom", quick));
        await using var looker = await Peer.SignInAsync(fixture.Server);
        Assert.Equal(0, await looker.ResultAsync("joinRoom", Rooms.Join(room, looker: true)));

        await fixture.AdvanceAsync(fixture.State.Options.BotJoinDelay);
        var botId = (await me.EventAsync("onPlayerJoinRoom")).GetDataObject("Player")!.GetString("UserId")!;
        Assert.True(fixture.State.Bots.IsBot(botId));
        var before = await fixture.PeekAsync(s => new[] { s.Accounts.FindById(me.UserId)!, s.Accounts.FindById(botId)! });
        Assert.Equal(0, await me.ResultAsync("ready", new DataObject().Add("IsReady", true)));

        // the player moves at random after thinking a few seconds; the bot answers in no time on this clock
        long spent = 0;
        int moves = 0;
        DataObject? end = null;
        await me.EventAsync("onStartRoom");
        while (end is null)
        {
            if (moves < 150 && await Table.RandomMoveAsync(fixture.State, room, 0, random) is { } move)
            {
                var think = TimeSpan.FromSeconds(random.Next(1, (int)(timings.TurnMs / 4000)));
                await fixture.AdvanceAsync(think);
                var e = await me.ResultAsync("fight", Table.Move(move.Id, move.To % 9, move.To / 9));
                if (e == 0)
                {
                    spent += (long)think.TotalMilliseconds;
                    moves++;
                }
                else
                {
                    // only when the whole clock ran out meanwhile
                    Assert.Null(await fixture.GameAsync(room));
                }
            }
            else
            {
                // no move the bans allow, or enough moves: the turn runs out
                await fixture.AdvanceAsync(TimeSpan.FromMilliseconds(timings.TurnMs));
            }

            if (!await BotAnsweredAsync(room))
            {
                // a bot left with banned moves only waits for its clock, as a person would
                await fixture.AdvanceAsync(TimeSpan.FromMilliseconds(timings.TurnMs));
            }

            while (true)
            {
                var next = await me.Client.NextEventAsync();
                if (next.OperationCode == "onEndRoom")
                {
                    end = next.ScriptData;
                    break;
                }

                if (next.OperationCode == "onUpdateRoom" && next.ScriptData.GetInt("c") == 0)
                {
                    break;
                }
            }
        }

        var info = await me.EventAsync("oPIC");
        Assert.Equal(end.ToJson(), (await looker.EventAsync("onEndRoom")).ToJson());
        var after = await fixture.PeekAsync(s => new[] { s.Accounts.FindById(me.UserId)!, s.Accounts.FindById(botId)! });
        CheckBalances(end, info, before, after, mode);
        foreach (var (peer, seat) in new[] { (me, 0), (looker, -1) })
        {
            CheckFrames(peer, seat, timings, spent);
        }
    }

    /// <summary>Whether the game ended or came back to the player within a few seconds of real time.</summary>
    private async Task<bool> BotAnsweredAsync(int room)
    {
        for (int i = 0; i < 250; i++)
        {
            if (await fixture.PeekAsync(s => !s.World.Rooms.TryGetValue(room, out var r) || r.Game is not { } g || g.SideToMove == 0))
            {
                return true;
            }

            await Task.Delay(20);
        }

        return false;
    }

    /// <summary>Each row adds its gains to what the player held, coins move by the stake, and "oPIC" and the store agree.</summary>
    private static void CheckBalances(DataObject end, DataObject info, Accounts.Account[] before, Accounts.Account[] after, int mode)
    {
        var rows = end.GetDataObjectList("Players")!;
        Assert.Equal(2, rows.Count);
        bool draw = end.GetBoolean("Draw") == true;
        int winner = end.GetInt("WinnerId")!.Value;
        int mmrSum = 0;
        for (int seat = 0; seat < 2; seat++)
        {
            var row = rows.Single(r => r.GetString("UserId") == before[seat].UserId);
            var (coin, mmr, exp) = (row.GetLong("CoinBonus")!.Value, row.GetInt("MmrBonus")!.Value, row.GetInt("ExpBonus")!.Value);
            Assert.Equal(draw ? 0 : seat == winner ? Stake : -Stake, coin);
            Assert.True(draw || (seat == winner) == (mmr > 0), "rating gain " + mmr);
            Assert.True(mmr != -1 && exp > 0);
            mmrSum += mmr;
            Assert.Equal((before[seat].Coin + coin, before[seat].MMR + mmr, before[seat].Exp + exp),
                (row.GetDataObject("CustomProperties")!.GetLong("Coin")!.Value, row.GetInt("Mmr")!.Value, row.GetInt("Exp")!.Value));
            Assert.Equal((after[seat].Coin, after[seat].MMR, after[seat].DailyMMR, after[seat].Exp),
                (before[seat].Coin + coin, before[seat].MMR + mmr, before[seat].DailyMMR + mmr, before[seat].Exp + exp));
            Assert.False(row.GetBoolean("IsReady"));
        }

        Assert.Equal(0, mmrSum);
        var currency = info.GetDataObject("UserCurrency")!;
        var statistics = info.GetDataObject("UserStatistics")!;
        Assert.Equal((after[0].Coin, after[0].Exp), (currency.GetLong("Coin")!.Value, currency.GetInt("Exp")!.Value));
        Assert.Equal((after[0].MMR, after[0].DailyMMR), (statistics.GetInt("MMR")!.Value, statistics.GetInt("DailyMMR")!.Value));
        var kind = mode == 1 ? "Hide" : "Classic";
        var counted = draw ? "By" + kind : winner == 0 ? "Win" + kind : "Lose" + kind;
        foreach (var key in new[] { "Win", "Lose", "By" }.Select(k => k + kind))
        {
            int was = key.StartsWith("Win", StringComparison.Ordinal) ? (mode == 1 ? before[0].WinHide : before[0].WinClassic)
                : key.StartsWith("Lose", StringComparison.Ordinal) ? (mode == 1 ? before[0].LoseHide : before[0].LoseClassic)
                : (mode == 1 ? before[0].ByHide : before[0].ByClassic);
            Assert.Equal(was + (key == counted ? 1 : 0), statistics.GetInt(key));
        }
    }

    /// <summary>
    /// No hidden identity where the viewer may not know it, and deadlines that follow one model of the clocks:
    /// each side's clock runs only in its turns, the turn never outlasts its length or the whole clock.
    /// </summary>
    private static void CheckFrames(Peer peer, int viewerSeat, GameTimings timings, long spentByRed)
    {
        var remaining = new[] { timings.TotalMs, timings.TotalMs };
        long? turnStart = null;
        int updates = 0;
        foreach (var text in peer.Client.Received)
        {
            var response = Packet.Decode(text).ToResponse();
            if (response?.ScriptData is not { } data || response.OperationCode is not ("onStartRoom" or "onUpdateRoom"))
            {
                continue;
            }

            HiddenIdentities.Check(response.OperationCode, data, viewerSeat);
            long rmL = data.GetLong("rmL")!.Value;
            int toMove = data.GetInt("c")!.Value;
            if (response.OperationCode == "onUpdateRoom")
            {
                Assert.True(rmL >= turnStart, "a turn that ended before it began");
                remaining[toMove ^ 1] -= rmL - turnStart!.Value;
                updates++;
            }

            turnStart = rmL;
            var rm = data.GetDoubleList("rm")!.Select(d => (long)d).ToArray();
            Assert.Equal([rmL + remaining[0], rmL + remaining[1]], rm);
            Assert.Equal(Math.Min(rmL + timings.TurnMs, rm[toMove]), data.GetLong("rm2"));
        }

        Assert.True(updates > 0);
        Assert.Equal(timings.TotalMs, remaining[1]); // the bot's moves took no time on this clock
        Assert.Equal(timings.TotalMs - spentByRed, remaining[0]);
    }
}
