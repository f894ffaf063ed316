using System.Diagnostics;
using System.Globalization;
using LocalServer.Game.Bots;
using LocalServer.Game.Referee;

namespace Bench;

/// <summary>
/// The bots, by stopwatch (bench --bot-stopwatch [games] [ms]): the strongest bot's nodes per second and depth
/// reached in its 1 s budget from a middle-game position, the longest it took for one move, and matches of the
/// strongest against the weakest and against a random mover, colours alternating. Matches are played on the
/// referee's own board and bans; a game without a result after 300 plies counts as a draw.
/// </summary>
public static class BotBench
{
    public const int StrongestIq = 120;
    public const int WeakestIq = 20;
    private const int PlyCap = 300;

    public static void RunStopwatch(TextWriter output, int games, int matchMs)
    {
        var middle = MiddleGame();
        output.WriteLine("middle-game position after 24 plies, Red to move: " + middle.LegalMoves().Count + " legal moves");
        var search = new BotSearch();
        var slowest = TimeSpan.Zero;
        for (int run = 0; run < 3; run++)
        {
            var (codes, hidden) = BotRoster.Snapshot(middle);
            var limits = BotLevel.For(StrongestIq, TimeSpan.FromSeconds(1));
            var result = search.Think(codes, hidden, middle.SideToMove, limits, new Random(run));
            slowest = result.Elapsed > slowest ? result.Elapsed : slowest;
            output.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "strongest bot, 1 s budget: depth {0}, {1:N0} nodes in {2:F0} ms = {3:N0} nodes/s",
                result.Depth, result.Nodes, result.Elapsed.TotalMilliseconds, result.Nodes / result.Elapsed.TotalSeconds));
        }

        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "longest move: {0:F0} ms of a 1000 ms budget", slowest.TotalMilliseconds));
        output.WriteLine("matches: " + games + " games each, strongest at " + matchMs + " ms a move");
        Match(output, "strongest vs weakest", games, matchMs, WeakestIq);
        Match(output, "strongest vs random mover", games, matchMs, -1);
    }

    /// <summary>Both sides play the strongest bot at depth 4 for 24 plies: a fixed, typical middle game.</summary>
    public static GamePosition MiddleGame()
    {
        var position = GamePosition.New(0);
        var search = new BotSearch();
        var bans = new RepetitionGuard();
        for (int ply = 0; ply < 24; ply++)
        {
            var (codes, hidden) = BotRoster.Snapshot(position);
            var result = search.Think(codes, hidden, position.SideToMove, new SearchLimits(4, TimeSpan.FromMinutes(1), 0, 0), new Random(1));
            Play(position, bans, result.Ranked);
        }

        return position;
    }

    /// <summary>Plays the first of the ranked moves the bans allow; false when none is allowed.</summary>
    private static bool Play(GamePosition position, RepetitionGuard bans, IReadOnlyList<(int From, int To, int Score)> ranked)
    {
        foreach (var (from, to, _) in ranked)
        {
            var piece = position.At(from)!;
            int side = position.SideToMove;
            if (bans.BanFor(side, piece.Id, from, to, piece.IsShow, () => position.WouldGiveCheck(from, to)) == 0)
            {
                var move = position.Apply(from, to);
                bans.Played(side, move, position.IsInCheck(side ^ 1));
                return true;
            }
        }

        return false;
    }

    private static void Match(TextWriter output, string name, int games, int ms, int opponentIq)
    {
        var results = new (int StrongSeat, int Winner, int Plies)[games];
        var clock = Stopwatch.StartNew();
        Parallel.For(0, games, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, game =>
        {
            results[game] = PlayGame(game % 2, game % 4 < 2 ? 0 : 1, ms, opponentIq, new Random(game));
        });

        int wins = results.Count(r => r.Winner == r.StrongSeat);
        int losses = results.Count(r => r.Winner >= 0 && r.Winner != r.StrongSeat);
        int draws = results.Count(r => r.Winner < 0);
        output.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0}: {1} won, {2} lost, {3} drawn (Classic and Hide); {4:F0} plies a game; {5:F0} s",
            name, wins, losses, draws, results.Average(r => r.Plies), clock.Elapsed.TotalSeconds));
    }

    /// <summary>One game; the winner's seat, or -1 for a draw at the ply cap.</summary>
    private static (int, int, int) PlayGame(int strongSeat, int mode, int ms, int opponentIq, Random random)
    {
        var position = GamePosition.New(mode);
        var bans = new RepetitionGuard();
        var strong = new BotSearch();
        var weak = new BotSearch();
        for (int ply = 0; ply < PlyCap; ply++)
        {
            int side = position.SideToMove;
            if (!position.HasLegalMove(side))
            {
                return (strongSeat, side ^ 1, ply);
            }

            var (codes, hidden) = BotRoster.Snapshot(position);
            IReadOnlyList<(int, int, int)> ranked;
            if (side == strongSeat)
            {
                ranked = strong.Think(codes, hidden, side, BotLevel.For(StrongestIq, TimeSpan.FromMilliseconds(ms)), random).Ranked;
            }
            else if (opponentIq >= 0)
            {
                ranked = weak.Think(codes, hidden, side, BotLevel.For(opponentIq, TimeSpan.FromMilliseconds(ms)), random).Ranked;
            }
            else
            {
                ranked = position.LegalMoves().OrderBy(_ => random.Next()).Select(m => (m.From, m.To, 0)).ToList();
            }

            if (!Play(position, bans, ranked))
            {
                return (strongSeat, side ^ 1, ply); // nothing allowed: its clock would run out
            }
        }

        return (strongSeat, -1, PlyCap);
    }
}
