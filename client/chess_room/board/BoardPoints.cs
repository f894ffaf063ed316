/// <summary>Board point checks the board widget and the room screens make on what the server sends.</summary>
public static class BoardPoints
{
    /// <summary>Whether the point is one of the board's 90 (column 0..8, row 0..9).</summary>
    public static bool IsBoardPoint(this CustomVector2 point) => (uint)point.X <= 8 && (uint)point.Y <= 9;
}
