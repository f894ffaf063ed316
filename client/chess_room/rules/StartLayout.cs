namespace Rules;

/// <summary>The standard start position and small helpers to set up a grid and the live lists from pieces.</summary>
public static class StartLayout
{
    /// <summary>Start point of each Black slot id 1..17 (index = id).</summary>
    private static readonly CustomVector2[] BlackPoints =
    [
        default,
        new(0, 0), new(8, 0), new(1, 2), new(7, 2), new(1, 0), new(7, 0), new(2, 0), new(6, 0),
        new(3, 0), new(5, 0), new(0, 3), new(2, 3), new(4, 3), new(6, 3), new(8, 3), default, new(4, 0),
    ];

    /// <summary>The start point of a slot id (-17..-1, 1..17 but 16), or null when the id has no start slot.</summary>
    public static CustomVector2? PointOf(int id)
    {
        if (id < -17 || id > 17 || id == 0 || id == 16 || id == -16)
            return null;
        var p = BlackPoints[Math.Abs(id)];
        // Red's slots mirror Black's across the river, column for column
        return id < 0 ? new CustomVector2(p.X, 9 - p.Y) : p;
    }

    /// <summary>
    /// The 32 pieces of a new game in live-list order: Red king, Red -1..-15, Black king, Black 1..15. Kings are
    /// face up; the others only in Classic.
    /// </summary>
    public static List<Chess> CreatePieces(int chineseChessMode)
    {
        bool faceUp = chineseChessMode != (int)ChineseChessMode.Hide;
        var pieces = new List<Chess>(32);
        foreach (int sign in (ReadOnlySpan<int>)[-1, 1])
        {
            pieces.Add(new Chess(17 * sign, PointOf(17 * sign)!.Value, true));
            for (int slot = 1; slot <= 15; slot++)
                pieces.Add(new Chess(slot * sign, PointOf(slot * sign)!.Value, faceUp));
        }
        return pieces;
    }

    /// <summary>A new grid holding the given pieces on their points (later pieces win a shared point).</summary>
    public static Chess?[,] CreateGrid(IEnumerable<Chess> pieces)
    {
        var grid = ChessBoard.NewGrid();
        foreach (var piece in pieces)
        {
            if (piece.currentPosition.IsOnBoard)
                grid[piece.currentPosition.Y, piece.currentPosition.X] = piece;
        }
        return grid;
    }
}
