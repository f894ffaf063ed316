/*
 * Encodes a grid once into square codes, then plays and takes back moves on that one buffer while
 * recursing, switching sides each ply. Moves that expose the mover's king are skipped, so a side
 * with no legal move adds zero.
 */
namespace Rules;

/// <summary>Counts leaf positions of the legal-move tree, to check the rules against known totals and to time them.</summary>
public static class Perft
{
    public static long Count(Chess?[,] board, Team sideToMove, int chineseChessMode, int depth)
    {
        Span<byte> codes = stackalloc byte[RulesCore.Squares];
        GridCodec.Encode(board, chineseChessMode, codes);
        return Count(codes, (int)sideToMove & 1, depth);
    }

    public static long FromStart(int chineseChessMode, int depth) =>
        Count(StartLayout.CreateGrid(StartLayout.CreatePieces(chineseChessMode)), Team.Red, chineseChessMode, depth);

    private static long Count(Span<byte> codes, int side, int depth)
    {
        // Only a call that starts at depth zero or below gets here, since depth 1 counts its moves
        // without recursing.
        if (depth <= 0)
            return 1;
        int king = RulesCore.FindKing(codes, side);
        // A side without a king gets code 0 rather than an index of -1, and its moves go
        // unfiltered below.
        byte kingCode = king < 0 ? (byte)0 : codes[king];
        var guard = new RulesCore.KingGuard(codes, king, side, RulesCore.TypeOf(kingCode) == (int)ChineseChessType.King);
        Span<byte> destinations = stackalloc byte[RulesCore.MaxDestinations];
        long total = 0;
        for (int from = 0; from < RulesCore.Squares; from++)
        {
            byte mover = codes[from];
            if (mover == 0 || RulesCore.TeamOf(mover) != side)
                continue;
            int count = RulesCore.Generate(codes, from, mover, destinations);
            for (int i = 0; i < count; i++)
            {
                int to = destinations[i];
                if (king >= 0 && RulesCore.ExposesKing(codes, guard, from, to, mover, from == king))
                    continue;
                // Each legal move at the last ply is one leaf, so it is counted without being
                // played.
                if (depth == 1)
                {
                    total++;
                    continue;
                }
                byte victim = codes[to];
                codes[to] = mover;
                codes[from] = 0;
                total += Count(codes, side ^ 1, depth - 1);
                // Both squares must be restored before the next move, because the guard and
                // destinations were computed for this position.
                codes[from] = mover;
                codes[to] = victim;
            }
        }
        return total;
    }
}
