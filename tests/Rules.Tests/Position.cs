/*
 * Builds board positions for the tests and wraps the rule calls they make. Add and Start both end
 * in Put, which records a piece in the grid, in its side's list and, for ids 17 and -17, as that
 * side's king; Moves, Legal and Attacked then hand this shared state to the piece's own methods.
 * The grid is indexed row first, as [y, x], while the helpers and Points take x first.
 */
using Rules;

namespace Rules.Tests;

/// <summary>A position as the board widget holds it: grid, live lists in creation order and the two kings.</summary>
internal sealed class Position
{
    public Chess?[,] Grid { get; } = ChessBoard.NewGrid();
    public List<Chess> Red { get; } = [];
    public List<Chess> Black { get; } = [];
    public Chess? RedKing { get; set; }
    public Chess? BlackKing { get; set; }
    public int Mode { get; }

    public Position(int mode = (int)ChineseChessMode.Classic) => Mode = mode;

    public static Position Start(ChineseChessMode mode)
    {
        var p = new Position((int)mode);
        foreach (var piece in StartLayout.CreatePieces((int)mode))
            p.Put(piece);
        return p;
    }

    /// <summary>Places a piece; id ±17 also becomes that side's king.</summary>
    public Chess Add(int id, int x, int y, bool show = true, int? idChess = null)
    {
        var piece = new Chess(id, new CustomVector2(x, y), show);
        // Null leaves the identity the constructor set. The slot id still decides the side and the
        // king reference.
        if (idChess is { } real)
            piece.SetIdChess(real);
        return Put(piece);
    }

    /// <summary>
    /// Expects an empty point on the board, so that the grid and the lists hold the same pieces.
    /// </summary>
    private Chess Put(Chess piece)
    {
        Grid[piece.currentPosition.Y, piece.currentPosition.X] = piece;
        (piece.team == Team.Red ? Red : Black).Add(piece);
        if (piece.Id == -17)
            RedKing = piece;
        if (piece.Id == 17)
            BlackKing = piece;
        return piece;
    }

    public Chess At(int x, int y) => Grid[y, x] ?? throw new InvalidOperationException($"no piece on ({x}, {y})");

    public List<CustomVector2> Moves(Chess piece) => piece.GetPointFightLst(Grid, Mode);

    /// <summary>
    /// The filter trims the generated list in place and returns it. Trying a capture can move that
    /// enemy to the end of its own list, so asking for legal moves may change Red or Black.
    /// </summary>
    public List<CustomVector2> Legal(Chess piece) =>
        piece.GetPointFightAvailableLst(piece.GetPointFightLst(Grid, Mode), Grid, RedKing, BlackKing, Red, Black, Mode)!;

    public bool Attacked(Chess piece) => piece.CanDead(Grid, Red, Black, Mode);

    /// <summary>Grid contents, every position and both list orders, to compare before and after a call.</summary>
    public string Snapshot()
    {
        var parts = new List<string>();
        for (int y = 0; y < 10; y++)
            for (int x = 0; x < 9; x++)
                if (Grid[y, x] is { } c)
                    parts.Add($"{x},{y}:{c.Id}@{c.currentPosition}{(c.IsShow ? "" : "h")}");
        // The lists come last and keep these labels because callers cut the text at " R:" or
        // replace its "B:" part.
        parts.Add("R:" + string.Join(",", Red.Select(c => c.Id)));
        parts.Add("B:" + string.Join(",", Black.Select(c => c.Id)));
        return string.Join(" ", parts);
    }
}

internal static class Points
{
    public static CustomVector2 P(int x, int y) => new(x, y);

    /// <summary>"x,y x,y ..." to points.</summary>
    public static List<CustomVector2> Parse(string text) =>
        text.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(t => t.Split(','))
            .Select(a => new CustomVector2(int.Parse(a[0]), int.Parse(a[1])))
            .ToList();
}
