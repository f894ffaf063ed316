/*
 * Checks the board search that picks a move, first on small hand-made positions and then against
 * ReferenceSearch, a plain version of the same algorithm. Root tries the legal moves of one side,
 * WithMove plays and undoes each on the grid, and Node scores the result by calling itself down to
 * a material count. The random tests require equal scores and equal move order, so a change to
 * pruning or generation order in BoardSearch must be matched in ReferenceSearch. Negative ids are
 * Red, positive ids Black, and grids are indexed [y, x].
 */
using static Rules.Tests.Points;

namespace Rules.Tests;

public class BoardSearchTests
{
    [Fact]
    public void A_side_with_one_legal_move_gets_it_with_its_searched_score()
    {
        var p = new Position();
        // The king could step to three squares. The facing black king forbids (3, 9) and the other
        // piece covers (4, 8), which leaves (5, 9).
        var king = p.Add(-17, 4, 9);
        p.Add(17, 3, 0); // faces (3, 9)
        p.Add(1, 0, 8);  // covers (4, 8)
        var log = new List<string>();

        var best = BoardSearch.Minimax(Team.Red, 0, p.Grid, log.Add);

        Assert.NotNull(best);
        Assert.Same(king, best.chess);
        Assert.Equal(P(5, 9), best.pointFight);
        Assert.Equal([BoardSearch.ScoreHeader, "King from {X: 4, Y: 9} to {X: 5, Y: 9} score " + best.score.ToString("N0")], log);
        // Plays the chosen move by hand, on the grid and in the piece, because both hold the
        // position. Searching three more plies with the opponent to move must then give the score
        // reported at the root.
        p.Grid[9, 4] = null;
        p.Grid[9, 5] = king;
        king.SetCurrentPosition(P(5, 9));
        Assert.Equal(BoardSearch.Alphabeta2(Team.Red, 0, p.Grid, 3, -10_000_000, 10_000_000, false), best.score);
    }

    [Fact]
    public void Equal_scores_keep_generation_order_and_the_first_is_chosen()
    {
        var p = new Position();
        // The king is added first, yet the pawn's moves lead the log: pieces are taken row by row
        // from y = 0, and the pawn stands on row 3.
        p.Add(-17, 3, 9);
        p.Add(-11, 0, 3);
        p.Add(17, 5, 0);
        var log = new List<string>();

        var best = BoardSearch.Minimax(Team.Red, 0, p.Grid, log.Add);

        // nothing can be taken within the horizon, so every move is worth the extra pawn
        Assert.Equal("Pawn from {X: 0, Y: 3} to {X: 0, Y: 2} score 10", best!.ToString());
        Assert.Equal([
            "Số điểm cho từng nước đi: ",
            "Pawn from {X: 0, Y: 3} to {X: 0, Y: 2} score 10",
            "Pawn from {X: 0, Y: 3} to {X: 1, Y: 3} score 10",
            "King from {X: 3, Y: 9} to {X: 3, Y: 8} score 10",
            "King from {X: 3, Y: 9} to {X: 4, Y: 9} score 10",
        ], log);
    }

    [Fact]
    public void The_best_later_move_beats_earlier_ones_and_ties_among_the_best_go_to_the_first()
    {
        var p = Position.Start(ChineseChessMode.Classic);
        var records = BoardSearch.Alphabeta(Team.Red, 0, p.Grid);
        var best = BoardSearch.Minimax(Team.Red, 0, p.Grid);
        Assert.Equal(44, records.Count);
        // A later move that is worse can come back with the best score so far, since the search
        // never returns less than alpha here. Taking the first record with the top score is
        // therefore needed to find the move that earned it.
        int top = records.Max(r => r.score);
        Assert.Equal(Describe(records.First(r => r.score == top)), Describe(best!));
    }

    [Fact]
    public void Depth_zero_counts_material_for_the_given_side()
    {
        var p = Position.Start(ChineseChessMode.Hide);
        Assert.Equal(0, BoardSearch.Alphabeta2(Team.Red, 1, p.Grid, 0, -5, 5, true));
        Assert.Equal(0, BoardSearch.Alphabeta2(Team.Black, 1, p.Grid, 0, -5, 5, false));
        // One black rook fewer is worth 90 to Red and -90 to Black. With depth 0 the window and
        // the max flag have no effect on the count.
        p.Grid[0, 0] = null;                  // Black's rook gone
        p.At(2, 6).SetIdChess(-2);            // a face-down Red pawn that is really a rook still counts as a pawn
        Assert.Equal(90, BoardSearch.Alphabeta2(Team.Red, 1, p.Grid, 0, 0, 0, true));
        Assert.Equal(-90, BoardSearch.Alphabeta2(Team.Black, 1, p.Grid, 0, 0, 0, true));
    }

    [Fact]
    public void No_legal_move_gives_no_choice_and_the_position_is_left_as_it_was()
    {
        // The black king holds column 4 and the two other pieces hold columns 3 and 5, so Red is
        // in check with nowhere to go.
        var mated = new Position();
        mated.Add(-17, 4, 9);
        mated.Add(17, 4, 0);
        mated.Add(1, 3, 1);
        mated.Add(2, 5, 1);
        Assert.Null(BoardSearch.Minimax(Team.Red, 0, mated.Grid));
        Assert.Empty(BoardSearch.Alphabeta(Team.Red, 0, null));

        var p = Position.Start(ChineseChessMode.Hide);
        // The search may play moves on the caller's own grid, so the test compares the whole
        // position before and after.
        string before = p.Snapshot();
        BoardSearch.Minimax(Team.Black, 1, p.Grid);
        Assert.Equal(before, p.Snapshot());
    }

    [Theory]
    [InlineData(ChineseChessMode.Classic, 11)]
    [InlineData(ChineseChessMode.Classic, 12)]
    [InlineData(ChineseChessMode.Hide, 13)]
    [InlineData(ChineseChessMode.Hide, 14)]
    public void Search_agrees_with_the_plain_algorithm_on_small_random_positions(ChineseChessMode mode, int seed)
    {
        // A fixed seed gives the same positions on each run, so a failure can be repeated.
        var random = new Random(seed);
        for (int round = 0; round < 4; round++)
        {
            var p = RandomPosition(random, (int)mode, pieces: 9);
            var team = round % 2 == 0 ? Team.Red : Team.Black;
            var expected = ReferenceSearch.Root(team, p.Mode, p.Grid);
            var actual = BoardSearch.Alphabeta(team, p.Mode, p.Grid);
            Assert.Equal(expected.Select(Describe), actual.Select(Describe));

            // a cut-off ends only the current piece's moves: at the last ply the later pieces still count
            foreach (var (a, b) in new[] { (-10_000_000, 10_000_000), (-20, 20), (0, 0) })
                for (int depth = 1; depth <= 2; depth++)
                    foreach (bool max in new[] { true, false })
                        Assert.Equal(ReferenceSearch.Node(team, p.Mode, p.Grid, depth, a, b, max),
                            BoardSearch.Alphabeta2(team, p.Mode, p.Grid, depth, a, b, max));
        }
    }

    /// <summary>
    /// Turns a move into text, so that results from the two searches compare by piece id, target
    /// and score and not by object reference.
    /// </summary>
    private static string Describe(ChessScore s) => $"{s.chess.Id}>{s.pointFight}={s.score}";

    /// <summary>
    /// Puts each king in its own three-by-three palace, then drops the other pieces on free
    /// squares. The id list leaves out 17, the king, so each side has exactly one. Face-down pieces
    /// appear only when the mode is not 0.
    /// </summary>
    private static Position RandomPosition(Random random, int mode, int pieces)
    {
        var p = new Position(mode);
        p.Add(-17, 3 + random.Next(3), 7 + random.Next(3));
        p.Add(17, 3 + random.Next(3), random.Next(3));
        int[] ids = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15];
        for (int i = 0; i < pieces; i++)
        {
            int x, y;
            // Draws again while the square is taken. With 11 pieces at most on 90 squares in these
            // tests, a free one is soon found.
            do
            {
                x = random.Next(9);
                y = random.Next(10);
            } while (p.Grid[y, x] != null);
            int id = ids[random.Next(ids.Length)] * (random.Next(2) == 0 ? -1 : 1);
            bool show = mode == 0 || random.Next(2) == 0;
            p.Add(id, x, y, show, show ? ids[random.Next(ids.Length)] * Math.Sign(id) : null);
        }
        return p;
    }
}

/// <summary>The search written out plainly: scanned lists at every node, moves made on the grid of pieces.</summary>
internal static class ReferenceSearch
{
    /// <summary>
    /// Scores each move as the start of four plies: the move itself and three more with the
    /// opponent to reply. Alpha rises with the best score so far, so a worse later move is recorded
    /// with that same score instead of its true one.
    /// </summary>
    public static List<ChessScore> Root(Team team, int mode, Chess?[,] g)
    {
        var result = new List<ChessScore>();
        var (red, black, rk, bk) = Scan(g);
        int alpha = -10_000_000;
        foreach (var c in team == Team.Red ? red : black)
        {
            foreach (var to in ReferenceRules.Filter(c, ReferenceRules.Destinations(c, g, mode), g, rk, bk, red, black, mode))
            {
                int value = WithMove(g, c, to, () => Node(team, mode, g, 3, alpha, 10_000_000, false));
                result.Add(new ChessScore(value, c, to));
                alpha = Math.Max(alpha, value);
                // Reached when the opponent has no legal reply, because Node then returns its
                // upper bound of 10,000,000. The break leaves this piece's moves only, and the
                // loop goes on to the next piece.
                if (alpha > 9_999_999)
                    break;
            }
        }
        return result;
    }

    /// <summary>
    /// Returns the value from the point of view of team at every depth. The max flag says whether
    /// team or its opponent moves, and flips with each ply.
    /// </summary>
    public static int Node(Team team, int mode, Chess?[,] g, int depth, int a, int b, bool max)
    {
        if (depth == 0)
        {
            // The window is ignored here, so a count can fall outside a and b.
            int sum = 0;
            foreach (var c in g)
                if (c != null)
                    sum += c.team == team ? c.GetScore() : -c.GetScore();
            return sum;
        }
        // The lists are built anew at each node, because WithMove has changed the grid since the
        // parent scanned it.
        var (red, black, rk, bk) = Scan(g);
        var side = max ? team : (team == Team.Red ? Team.Black : Team.Red);
        // Starts from the bound, not from infinity. A side without legal moves thus returns it
        // unchanged: with a window of (-20, 20), -20 for max and 20 for min.
        int result = max ? a : b;
        foreach (var c in side == Team.Red ? red : black)
        {
            foreach (var to in ReferenceRules.Filter(c, ReferenceRules.Destinations(c, g, mode), g, rk, bk, red, black, mode))
            {
                int r = result;
                int d = WithMove(g, c, to, () => max ? Node(team, mode, g, depth - 1, r, b, false)
                    : Node(team, mode, g, depth - 1, a, r, true));
                if (max)
                {
                    result = Math.Max(result, d);
                    // Ends this piece's moves, not the node. With a window of (0, 0) at depth 1, a
                    // first piece scoring 10 stops its own loop, but a later piece scoring 90
                    // still raises the result to 90.
                    if (result >= b) break;
                }
                else
                {
                    result = Math.Min(result, d);
                    if (result <= a) break;
                }
            }
        }
        return result;
    }

    /// <summary>
    /// Plays the move, runs body on the changed board and puts everything back. The grid and
    /// currentPosition change together so that they agree while body runs, and the victim is kept
    /// to be restored to its square.
    /// </summary>
    private static int WithMove(Chess?[,] g, Chess c, CustomVector2 to, Func<int> body)
    {
        var from = c.currentPosition;
        var victim = g[to.Y, to.X];
        g[from.Y, from.X] = null;
        g[to.Y, to.X] = c;
        c.currentPosition = to;
        int value = body();
        c.currentPosition = from;
        g[from.Y, from.X] = c;
        g[to.Y, to.X] = victim;
        return value;
    }

    /// <summary>
    /// Walks the grid by rows and then columns, which fixes the order of the pieces and so which of
    /// several equal moves comes first. A king that is not on the board is returned as null.
    /// </summary>
    private static (List<Chess>, List<Chess>, Chess?, Chess?) Scan(Chess?[,] g)
    {
        List<Chess> red = [], black = [];
        Chess? rk = null, bk = null;
        for (int y = 0; y < 10; y++)
            for (int x = 0; x < 9; x++)
                if (g[y, x] is { } c)
                {
                    (c.team == Team.Red ? red : black).Add(c);
                    if (c.chineseChessType == ChineseChessType.King)
                    {
                        if (c.team == Team.Red) rk = c; else bk = c;
                    }
                }
        return (red, black, rk, bk);
    }
}
