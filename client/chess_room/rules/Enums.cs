/// <summary>
/// Names sides, piece types and modes; the numbers matter, because the rules flip a side with ^ 1
/// and index piecevalue by type minus one, so Rook 6 reads 90.
/// </summary>
public enum Team
{
    Red = 0,
    Black = 1,
}

public enum ChineseChessType
{
    Empty = 0,
    Pawn = 1,
    BiShop = 2,
    Elephant = 3,
    Knight = 4,
    Cannon = 5,
    Rook = 6,
    King = 7,
}

public enum ChineseChessMode
{
    Classic = 0,
    Hide = 1,
}

public enum ChineseChessSpeedMode
{
    Slow = 0,
    Fast = 1,
}

namespace Common
{
    // The configuration tables name piece types without the empty value.
    public enum ChineseChessType
    {
        Pawn = 1,
        BiShop = 2,
        Elephant = 3,
        Knight = 4,
        Cannon = 5,
        Rook = 6,
        King = 7,
    }
}
