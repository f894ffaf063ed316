namespace LocalServer.Game.Referee;

/// <summary>
/// The two move bans of the game, on public information only.
/// Repeat ban ("e" 100): a side may play the same move (the same piece from the same point to the same point)
/// at most twice since the last irreversible move of either side (a capture, a move of a piece that moves as a
/// pawn, or the first move of a face-down piece); the third is refused.
/// Check ban ("e" 101): a side may give at most nine checks in a row; a face-up piece's move that would give
/// the tenth is refused. Any move that gives no check starts the count again. A face-down piece's move is never
/// refused for this, since whether it checks depends on what it turns out to be; it still counts once played.
/// </summary>
public sealed class RepetitionGuard
{
    public const int RepeatBan = 100;
    public const int CheckBan = 101;

    /// <summary>Plays of one move allowed since the last irreversible move.</summary>
    public const int MaxRepeats = 2;

    /// <summary>Checks in a row one side may give.</summary>
    public const int MaxChecks = 9;

    private readonly List<(int PieceId, int From, int To)> sinceIrreversible = [];
    private readonly int[] checksInARow = new int[2];

    public int ChecksInARow(int side) => checksInARow[side];

    /// <summary>The ban a move would break (100 or 101), or 0; <paramref name="givesCheck"/> is asked only when it matters.</summary>
    public int BanFor(int side, int pieceId, int from, int to, bool moverFaceUp, Func<bool> givesCheck)
    {
        int plays = 0;
        foreach (var move in sinceIrreversible)
        {
            if (move.PieceId == pieceId && move.From == from && move.To == to)
            {
                plays++;
            }
        }

        if (plays >= MaxRepeats)
        {
            return RepeatBan;
        }

        if (moverFaceUp && checksInARow[side] >= MaxChecks && givesCheck())
        {
            return CheckBan;
        }

        return 0;
    }

    /// <summary>Records a played move and whether it left the other side in check.</summary>
    public void Played(int side, in AppliedMove move, bool gaveCheck)
    {
        if (move.Captured is not null || move.WasPawnMove || move.Revealed)
        {
            sinceIrreversible.Clear();
        }
        else
        {
            sinceIrreversible.Add((move.Mover.Id, move.From, move.To));
        }

        checksInARow[side] = gaveCheck ? checksInARow[side] + 1 : 0;
    }
}
