/// <summary>
/// Lets callers ask a piece for its moves, its danger and its value without handling board codes.
/// </summary>
public interface IChess
{
    ChineseChessType GetCurrentChineseChessType();

    List<CustomVector2>? GetPointFightAvailableLst(List<CustomVector2>? pointFightLst, Chess?[,]? board,
        Chess? redKingChess, Chess? blackKingChess, List<Chess>? redChessLst, List<Chess>? blackChessLst,
        int chineseChessMode);

    bool ValidatePointFight(Chess?[,]? board, CustomVector2 pointFight, Chess? redKingChess, Chess? blackKingChess,
        List<Chess>? redChessLst, List<Chess>? blackChessLst, int chineseChessMode);

    bool CanDead(Chess?[,]? board, List<Chess>? redChessLst, List<Chess>? blackChessLst, int chineseChessMode);

    /// <summary>
    /// Index into Chess.piecevalue: Pawn gives 0, King 6, and Empty falls to 7, worth zero.
    /// </summary>
    int GetScoreId();
}
