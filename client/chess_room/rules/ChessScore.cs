/*
 * Carries one searched move to the ranking and the log; the piece is kept by reference, so
 * ToString reads its square when called.
 */
using System.Globalization;

/// <summary>One root move of the board search and its searched material score.</summary>
public sealed class ChessScore
{
    public ChessScore(int score, Chess chess, CustomVector2 pointFight)
    {
        this.score = score;
        this.chess = chess;
        this.pointFight = pointFight;
    }

    public int score { get; set; }

    public Chess chess { get; set; }

    public CustomVector2 pointFight { get; set; }

    /// <summary>
    /// A face-down piece prints its slot type; the invariant culture groups digits with commas, so
    /// 1000 prints as 1,000.
    /// </summary>
    public override string ToString() =>
        chess.GetCurrentChineseChessType() + " from " + chess.currentPosition + " to " + pointFight + " score "
        + score.ToString("N0", CultureInfo.InvariantCulture);
}
