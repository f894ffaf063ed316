/*
 * Plays 16 random games on one shared server and checks the coin books after each. Each round
 * seats two new players, plays some random plies, and has EndAsync finish the game if it still
 * runs. Whatever the ending, Black's onEndRoom event is then compared with the stored accounts and
 * with the coin total taken before play.
 */
using Networking;

namespace LocalServer.Tests;

/// <summary>Many games with every kind of end: coins only ever move between the two players of a game.</summary>
public sealed class CoinConservationTests(ClockedServer fixture) : IClassFixture<ClockedServer>
{
    [Fact]
    public async Task Coins_are_conserved_over_many_random_games_and_the_stored_balances_match_the_results()
    {
        var random = new Random(7);
        for (int game = 0; game < 16; game++)
        {
            // Modes alternate, and the stake is 2500, 5000, 7500 or 10000.
            await using var table = await Table.StartAsync(fixture.Server, mode: game % 2, speed: random.Next(2), coin: (random.Next(0, 4) + 1) * 2500);
            // Read after the table is set up, so that coins brought in by the two new players do
            // not count as a change.
            var total = await fixture.PeekAsync(s => s.Accounts.TotalCoins());
            // False means the random moves already ended the game, and its end event is waiting
            // for Black.
            bool running = await table.PlayRandomAsync(fixture, random.Next(0, 40), random);
            if (running)
            {
                await EndAsync(table, random.Next(4));
            }

            var end = await table.Black.EventAsync("onEndRoom");
            var rows = end.GetDataObjectList("Players")!;
            Assert.Equal(2, rows.Count);
            Assert.Equal(0, rows.Sum(r => r.GetLong("CoinBonus")));
            foreach (var row in rows)
            {
                var stored = await fixture.PeekAsync(s => s.Accounts.FindById(row.GetString("UserId")!)!);
                Assert.Equal(stored.Coin, row.GetDataObject("CustomProperties")!.GetLong("Coin"));
                Assert.Equal((stored.MMR, stored.Exp), (row.GetInt("Mmr"), row.GetInt("Exp")));
            }

            Assert.Equal(total, await fixture.PeekAsync(s => s.Accounts.TotalCoins()));
        }
    }

    /// <summary>Ends a running game one of four ways: resign, draw, time, or a player logging out.</summary>
    private async Task EndAsync(Table table, int how)
    {
        var game = (await fixture.GameAsync(table.RoomId))!;
        var mover = table.Seat(game.SideToMove);
        switch (how)
        {
            // The advance is never negative: once the opening time has passed it is 0. The step
            // itself can still end the game, hence the check for a missing one.
            case 0 or 1:
                // past the opening time, without running out the turn: the mover's own clock restarts with its move
                await fixture.AdvanceAsync(TimeSpan.FromMilliseconds(Math.Max(0, game.StartMs + game.Timings.EarlyMs - fixture.State.NowMs)));
                if (await fixture.GameAsync(table.RoomId) is null)
                {
                    return;
                }

                if (how == 0)
                {
                    Assert.Equal(0, await mover.ResultAsync("wantLost"));
                }
                else
                {
                    Assert.Equal(0, await mover.ResultAsync("wantDraw", new DataObject().Add("IsForce", false)));
                    // The other seat, found by flipping 0 and 1 with the XOR, answers the offer
                    // with IsForce set to true.
                    Assert.Equal(0, await table.Seat(game.SideToMove ^ 1).ResultAsync("wantDraw", new DataObject().Add("IsForce", true)));
                }

                break;
            case 2:
                // Moves the clock exactly to the deadline of the turn; AdvanceAsync returns after
                // the scheduler has handled it.
                await fixture.AdvanceAsync(TimeSpan.FromMilliseconds(game.TurnDeadline - fixture.State.NowMs));
                break;
            default:
                // Red is the one to leave whoever is to move, because the caller reads the end
                // event from Black.
                await table.Red.RequestAsync("logout");
                break;
        }
    }
}
