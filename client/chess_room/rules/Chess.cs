using Rules;

/// <summary>
/// One piece. <see cref="Id"/> names its start slot for the whole game (negative Red, zero or positive Black);
/// <see cref="IdChess"/> is its real identity, which the server may reveal in Hide.
/// </summary>
public class Chess : IChess
{
    /// <summary>Material by score id: Pawn, BiShop, Elephant, Knight, Cannon, Rook, King, Empty.</summary>
    public static readonly short[] piecevalue = [10, 20, 20, 40, 45, 90, 1000, 0];

    public Chess(int id, CustomVector2 currentPosition, bool isShow)
    {
        Id = id;
        IdChess = id;
        team = id < 0 ? Team.Red : Team.Black;
        chineseChessType = TypeOfId(id) ?? ChineseChessType.Empty;
        this.currentPosition = currentPosition;
        IsShow = isShow;
    }

    public int Id { get; set; }

    public int IdChess { get; set; }

    public Team team { get; set; }

    public ChineseChessType chineseChessType { get; set; }

    public CustomVector2 currentPosition { get; set; }

    public bool IsShow { get; set; }

    /// <summary>The slot type of an id (by its absolute value), or null for ids without one (0, 16, above 17).</summary>
    public static ChineseChessType? TypeOfId(int id)
    {
        // int.MinValue has no absolute value; it is no slot either
        if (id == int.MinValue)
            return null;
        return Math.Abs(id) switch
        {
            1 or 2 => ChineseChessType.Rook,
            3 or 4 => ChineseChessType.Cannon,
            5 or 6 => ChineseChessType.Knight,
            7 or 8 => ChineseChessType.Elephant,
            9 or 10 => ChineseChessType.BiShop,
            >= 11 and <= 15 => ChineseChessType.Pawn,
            17 => ChineseChessType.King,
            _ => null,
        };
    }

    /// <summary>A face-down piece moves as the piece of its start slot, whatever it really is.</summary>
    public ChineseChessType GetCurrentChineseChessType()
    {
        if (!IsShow && TypeOfId(Id) is { } slotType)
            return slotType;
        return chineseChessType;
    }

    public void SetIdChess(int idChess)
    {
        IdChess = idChess;
        if (TypeOfId(idChess) is { } type)
            chineseChessType = type;
    }

    public void SetCurrentPosition(CustomVector2 currentPosition) => this.currentPosition = currentPosition;

    public void SetIsShow(bool isShow) => IsShow = isShow;

    /// <summary>Destinations by the movement rules alone, in the game's order; a new list on every call.</summary>
    public List<CustomVector2> GetPointFightLst(Chess?[,]? board, int chineseChessMode)
    {
        var result = new List<CustomVector2>();
        int from = RulesCore.SquareOf(currentPosition);
        if (board == null || from < 0)
            return result;
        Span<byte> codes = stackalloc byte[RulesCore.Squares];
        GridCodec.Encode(board, chineseChessMode, codes);
        Span<byte> destinations = stackalloc byte[RulesCore.MaxDestinations];
        int count = RulesCore.Generate(codes, from, GridCodec.Encode(this, chineseChessMode), destinations);
        for (int i = 0; i < count; i++)
            result.Add(RulesCore.PointOf(destinations[i]));
        return result;
    }

    /// <summary>
    /// Removes, in place, every point after which this piece's own king would be attacked. Each captured enemy
    /// piece examined is taken out of the enemy list and appended again at its end, so that list's order changes.
    /// The grid and all positions are as before on return. No king reference means no filtering.
    /// </summary>
    public List<CustomVector2>? GetPointFightAvailableLst(List<CustomVector2>? pointFightLst, Chess?[,]? board,
        Chess? redKingChess, Chess? blackKingChess, List<Chess>? redChessLst, List<Chess>? blackChessLst,
        int chineseChessMode)
    {
        if (pointFightLst == null || board == null)
            return pointFightLst;
        int from = RulesCore.SquareOf(currentPosition);
        if (from < 0)
            return pointFightLst;

        List<Chess>? enemyLst = team == Team.Red ? blackChessLst : redChessLst;
        Chess? king = GetKingChess(redKingChess, blackKingChess);
        List<Chess>? attackers = king == null ? null : (king.team == Team.Red ? blackChessLst : redChessLst);
        int kingSquare = king == null ? -1 : RulesCore.SquareOf(king.currentPosition);
        bool moverIsKing = ReferenceEquals(king, this);
        // with no attackers, or a king off the board, nothing can attack the king
        bool test = king != null && attackers != null && kingSquare >= 0;

        Span<byte> codes = stackalloc byte[RulesCore.Squares];
        byte mover = GridCodec.Encode(this, chineseChessMode);
        var guard = default(RulesCore.KingGuard);
        if (test)
        {
            int kingTeam = (int)king!.team & 1;
            GridCodec.EncodeForAttack(board, chineseChessMode, kingTeam ^ 1, attackers, codes);
            guard = new RulesCore.KingGuard(codes, kingSquare, kingTeam,
                king.GetCurrentChineseChessType() == ChineseChessType.King);
        }

        for (int i = 0; i < pointFightLst.Count;)
        {
            int to = RulesCore.SquareOf(pointFightLst[i]);
            if (to < 0)
            {
                // not a point of the board, so never a legal destination
                pointFightLst.RemoveAt(i);
                continue;
            }
            Chess? victim = board[pointFightLst[i].Y, pointFightLst[i].X];
            bool taken = victim != null && enemyLst != null && enemyLst.Remove(victim);
            bool exposed = test && RulesCore.ExposesKing(codes, guard, from, to, mover, moverIsKing);
            if (taken)
                enemyLst!.Add(victim!);
            if (exposed)
                pointFightLst.RemoveAt(i);
            else
                i++;
        }
        return pointFightLst;
    }

    public bool ValidatePointFight(Chess?[,]? board, CustomVector2 pointFight, Chess? redKingChess,
        Chess? blackKingChess, List<Chess>? redChessLst, List<Chess>? blackChessLst, int chineseChessMode)
    {
        var legal = GetPointFightAvailableLst(GetPointFightLst(board, chineseChessMode), board, redKingChess,
            blackKingChess, redChessLst, blackChessLst, chineseChessMode);
        return legal != null && legal.Contains(pointFight);
    }

    /// <summary>Whether a piece of the other team's live list attacks this piece's point (kings also by the open column).</summary>
    public bool CanDead(Chess?[,]? board, List<Chess>? redChessLst, List<Chess>? blackChessLst, int chineseChessMode)
    {
        List<Chess>? attackers = team == Team.Red ? blackChessLst : redChessLst;
        int target = RulesCore.SquareOf(currentPosition);
        if (board == null || attackers == null || target < 0)
            return false;
        Span<byte> codes = stackalloc byte[RulesCore.Squares];
        GridCodec.EncodeForAttack(board, chineseChessMode, (int)team ^ 1, attackers, codes);
        return RulesCore.IsAttacked(codes, target, (int)team, GetCurrentChineseChessType() == ChineseChessType.King);
    }

    public Chess? GetKingChess(Chess? redKingChess, Chess? blackKingChess) =>
        team == Team.Red ? redKingChess : blackKingChess;

    public int GetScoreId()
    {
        var type = GetCurrentChineseChessType();
        return type >= ChineseChessType.Pawn && type <= ChineseChessType.King ? (int)type - 1 : 7;
    }

    public int GetScore() => piecevalue[GetScoreId()];
}
