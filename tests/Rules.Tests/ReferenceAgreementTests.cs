namespace Rules.Tests;

/// <summary>
/// Random games in both modes, with face-down pieces revealed as random identities along the way, compared
/// against the plain rules at every position: destinations and their order, the filtered list, the enemy list's
/// order after the filter, and the attack test of every piece.
/// </summary>
public class ReferenceAgreementTests
{
    private static readonly int[] Identities = [1, 3, 5, 7, 9, 11];

    [Theory]
    [InlineData(ChineseChessMode.Classic, 1)]
    [InlineData(ChineseChessMode.Classic, 2)]
    [InlineData(ChineseChessMode.Hide, 3)]
    [InlineData(ChineseChessMode.Hide, 4)]
    [InlineData(ChineseChessMode.Hide, 5)]
    public void Core_agrees_with_the_plain_rules_over_random_games(ChineseChessMode mode, int seed)
    {
        var random = new Random(seed);
        int checkedPositions = 0;
        for (int game = 0; game < 12; game++)
        {
            var p = Position.Start(mode);
            var side = Team.Red;
            for (int ply = 0; ply < 120; ply++)
            {
                var movers = side == Team.Red ? p.Red : p.Black;
                var legal = new List<(Chess, CustomVector2)>();
                foreach (var piece in movers.ToList())
                {
                    Compare(p, piece);
                    foreach (var to in p.Legal(piece))
                        legal.Add((piece, to));
                }
                checkedPositions++;
                if (legal.Count == 0)
                    break;
                var (mover, dest) = legal[random.Next(legal.Count)];
                Apply(p, mover, dest, random);
                side = side == Team.Red ? Team.Black : Team.Red;
            }
        }
        Assert.True(checkedPositions > 500);
    }

    private static void Compare(Position p, Chess piece)
    {
        var moves = p.Moves(piece);
        Assert.Equal(ReferenceRules.Destinations(piece, p.Grid, p.Mode), moves);

        var refRed = p.Red.ToList();
        var refBlack = p.Black.ToList();
        var expected = ReferenceRules.Filter(piece, moves.ToList(), p.Grid, p.RedKing, p.BlackKing, refRed, refBlack, p.Mode);
        string before = p.Snapshot();
        var actual = piece.GetPointFightAvailableLst(moves, p.Grid, p.RedKing, p.BlackKing, p.Red, p.Black, p.Mode);
        Assert.Same(moves, actual);
        Assert.Equal(expected, actual);
        Assert.Equal(refRed, p.Red);
        Assert.Equal(refBlack, p.Black);
        // the reorder above is the only change a filter makes
        Assert.Equal(StripLists(before), StripLists(p.Snapshot()));

        Assert.Equal(ReferenceRules.CanDead(piece, p.Grid, p.Red, p.Black, p.Mode), p.Attacked(piece));
    }

    private static string StripLists(string snapshot) => snapshot[..snapshot.IndexOf(" R:", StringComparison.Ordinal)];

    private static void Apply(Position p, Chess mover, CustomVector2 to, Random random)
    {
        if (p.Grid[to.Y, to.X] is { } victim)
        {
            p.Red.Remove(victim);
            p.Black.Remove(victim);
        }
        p.Grid[mover.currentPosition.Y, mover.currentPosition.X] = null;
        p.Grid[to.Y, to.X] = mover;
        mover.SetCurrentPosition(to);
        if (!mover.IsShow)
        {
            // the server reveals a moved face-down piece as some piece of its side
            mover.SetIsShow(true);
            int id = Identities[random.Next(Identities.Length)];
            mover.SetIdChess(mover.team == Team.Red ? -id : id);
        }
    }
}
