namespace Rules;

/// <summary>
/// Fixed-depth material search for one side: every legal root move is followed by three more plies and scored
/// by material. A cut-off skips only the remaining moves of the piece being examined, and equal scores keep
/// generation order; the results depend on both. The board class exposes these under the same names.
/// </summary>
public static class BoardSearch
{
    public const int Infinity = 10_000_000;
    public const int RootStop = 9_999_999;
    public const int Depth = 3;

    /// <summary>The log header written before the ranked moves.</summary>
    public const string ScoreHeader = "Số điểm cho từng nước đi: ";

    /// <summary>
    /// The best-scoring legal move of <paramref name="team"/>, or null when it has none. The ranked moves are
    /// written to <paramref name="logError"/> (the caller's error-level log) after the header.
    /// </summary>
    public static ChessScore? Minimax(Team team, int chineseChessMode, Chess?[,]? board, Action<string>? logError = null)
    {
        // OrderByDescending is stable: equal scores stay in generation order
        var ranked = Alphabeta(team, chineseChessMode, board).OrderByDescending(s => s.score).ToList();
        if (logError != null)
        {
            logError(ScoreHeader);
            foreach (var record in ranked)
                logError(record.ToString());
        }
        return ranked.Count == 0 ? null : ranked[0];
    }

    /// <summary>One record per legal root move examined, in generation order.</summary>
    public static List<ChessScore> Alphabeta(Team team, int chineseChessMode, Chess?[,]? board)
    {
        var result = new List<ChessScore>();
        if (board == null)
            return result;
        Span<byte> codes = stackalloc byte[RulesCore.Squares];
        GridCodec.Encode(board, chineseChessMode, codes);
        int side = (int)team & 1;
        var guard = Guard(codes, side);
        Span<byte> destinations = stackalloc byte[RulesCore.MaxDestinations];
        int alpha = -Infinity;
        for (int from = 0; from < RulesCore.Squares; from++)
        {
            byte mover = codes[from];
            if (mover == 0 || RulesCore.TeamOf(mover) != side)
                continue;
            int count = RulesCore.Generate(codes, from, mover, destinations);
            for (int i = 0; i < count; i++)
            {
                int to = destinations[i];
                if (!IsLegal(codes, guard, from, to, mover))
                    continue;
                byte victim = codes[to];
                codes[to] = mover;
                codes[from] = 0;
                int value = Search(codes, side, Depth, alpha, Infinity, false);
                codes[from] = mover;
                codes[to] = victim;
                result.Add(new ChessScore(value, board[from / 9, from % 9]!, RulesCore.PointOf(to)));
                alpha = max(alpha, value);
                if (alpha > RootStop)
                    break;
            }
        }
        return result;
    }

    /// <summary>The value of the position for <paramref name="team"/> after <paramref name="depth"/> more plies.</summary>
    public static int Alphabeta2(Team team, int chineseChessMode, Chess?[,]? board, int depth, int a, int b,
        bool maximizingPlayer)
    {
        if (board == null)
            return 0;
        Span<byte> codes = stackalloc byte[RulesCore.Squares];
        GridCodec.Encode(board, chineseChessMode, codes);
        return Search(codes, (int)team & 1, depth, a, b, maximizingPlayer);
    }

    /// <summary>Positions the search has entered on this thread, for the benchmark.</summary>
    [ThreadStatic]
    internal static long NodesVisited;

    public static int max(int a, int b) => a > b ? a : b;

    public static int min(int a, int b) => a < b ? a : b;

    private static RulesCore.KingGuard Guard(ReadOnlySpan<byte> codes, int side)
    {
        int king = RulesCore.FindKing(codes, side);
        bool movesAsKing = king >= 0 && RulesCore.TypeOf(codes[king]) == (int)ChineseChessType.King;
        return new RulesCore.KingGuard(codes, king, side, movesAsKing);
    }

    private static bool IsLegal(Span<byte> codes, in RulesCore.KingGuard guard, int from, int to, byte mover) =>
        guard.KingSquare < 0 || !RulesCore.ExposesKing(codes, guard, from, to, mover, from == guard.KingSquare);

    private static int Search(Span<byte> codes, int team, int depth, int a, int b, bool maximizing)
    {
        NodesVisited++;
        if (depth <= 0)
            return Material(codes, team);
        int side = maximizing ? team : team ^ 1;
        var guard = Guard(codes, side);
        Span<byte> destinations = stackalloc byte[RulesCore.MaxDestinations];
        int result = maximizing ? a : b;
        for (int from = 0; from < RulesCore.Squares; from++)
        {
            byte mover = codes[from];
            if (mover == 0 || RulesCore.TeamOf(mover) != side)
                continue;
            int count = RulesCore.Generate(codes, from, mover, destinations);
            for (int i = 0; i < count; i++)
            {
                int to = destinations[i];
                if (!IsLegal(codes, guard, from, to, mover))
                    continue;
                byte victim = codes[to];
                codes[to] = mover;
                codes[from] = 0;
                int d = maximizing
                    ? Search(codes, team, depth - 1, result, b, false)
                    : Search(codes, team, depth - 1, a, result, true);
                codes[from] = mover;
                codes[to] = victim;
                if (maximizing)
                {
                    result = max(result, d);
                    if (result >= b)
                        break;
                }
                else
                {
                    result = min(result, d);
                    if (result <= a)
                        break;
                }
            }
        }
        return result;
    }

    /// <summary>Material of every piece on the board, positive for <paramref name="team"/>; face-down pieces count as their slot.</summary>
    private static int Material(ReadOnlySpan<byte> codes, int team)
    {
        var values = Chess.piecevalue;
        int sum = 0;
        for (int s = 0; s < RulesCore.Squares; s++)
        {
            byte code = codes[s];
            if (code == 0)
                continue;
            int type = RulesCore.TypeOf(code);
            int value = values[type == 0 ? 7 : type - 1];
            sum += RulesCore.TeamOf(code) == team ? value : -value;
        }
        return sum;
    }
}
