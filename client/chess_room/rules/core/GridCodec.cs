namespace Rules;

/// <summary>Turns a grid of pieces into the core's 90-byte position.</summary>
internal static class GridCodec
{
    public static byte Encode(Chess piece, int chineseChessMode)
    {
        var type = piece.GetCurrentChineseChessType();
        int moveType = type >= ChineseChessType.Pawn && type <= ChineseChessType.King ? (int)type : 0;
        bool free = chineseChessMode == (int)ChineseChessMode.Hide && piece.IsShow;
        return RulesCore.Code((int)piece.team & 1, moveType, free, piece.chineseChessType == ChineseChessType.King);
    }

    /// <summary>Every piece of the grid as it stands and moves.</summary>
    public static void Encode(Chess?[,] grid, int chineseChessMode, Span<byte> codes)
    {
        CheckShape(grid);
        for (int y = 0; y < ChessBoard.RowBoard; y++)
        {
            for (int x = 0; x < ChessBoard.ColumnBoard; x++)
            {
                var piece = grid[y, x];
                codes[y * 9 + x] = piece == null ? (byte)0 : Encode(piece, chineseChessMode);
            }
        }
    }

    /// <summary>
    /// As <see cref="Encode(Chess?[,], int, Span{byte})"/>, but a piece of <paramref name="attackerTeam"/> attacks
    /// only when it is in <paramref name="attackers"/> (the live list); the others stay as plain blockers.
    /// </summary>
    public static void EncodeForAttack(Chess?[,] grid, int chineseChessMode, int attackerTeam, List<Chess>? attackers,
        Span<byte> codes)
    {
        Encode(grid, chineseChessMode, codes);
        for (int s = 0; s < RulesCore.Squares; s++)
        {
            if (codes[s] != 0 && RulesCore.TeamOf(codes[s]) == attackerTeam)
                codes[s] &= unchecked((byte)~RulesCore.TypeMask);
        }
        if (attackers == null)
            return;
        foreach (var piece in attackers)
        {
            int s = RulesCore.SquareOf(piece.currentPosition);
            if (s >= 0 && ReferenceEquals(grid[s / 9, s % 9], piece) && ((int)piece.team & 1) == attackerTeam)
                codes[s] = Encode(piece, chineseChessMode);
        }
    }

    private static void CheckShape(Chess?[,] grid)
    {
        if (grid.GetLength(0) != ChessBoard.RowBoard || grid.GetLength(1) != ChessBoard.ColumnBoard)
            throw new ArgumentException("A board grid has 10 rows and 9 columns.", nameof(grid));
    }
}
