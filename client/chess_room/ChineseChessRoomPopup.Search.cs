using Rules;

/// <summary>
/// The board's move search. The search itself lives in the rules project (shared with the stand-in server's
/// built-in opponent); the board exposes it under its own names.
/// </summary>
public partial class ChineseChessRoomPopup
{
    public static ChessScore? Minimax(Team team, int chineseChessMode, Chess?[,]? board) =>
        BoardSearch.Minimax(team, chineseChessMode, board, Tavrin.xDebug.LogError);

    public static List<ChessScore> Alphabeta(Team team, int chineseChessMode, Chess?[,]? board) =>
        BoardSearch.Alphabeta(team, chineseChessMode, board);

    public static int Alphabeta2(Team team, int chineseChessMode, Chess?[,]? board, int depth, int a, int b,
        bool maximizingPlayer) =>
        BoardSearch.Alphabeta2(team, chineseChessMode, board, depth, a, b, maximizingPlayer);

    public static int max(int a, int b) => BoardSearch.max(a, b);

    public static int min(int a, int b) => BoardSearch.min(a, b);
}
