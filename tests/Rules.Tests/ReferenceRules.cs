/*
 * Gives slow but direct answers to compare the core with. Destinations lists where a piece may go,
 * CanDead asks whether an enemy's destinations include a given piece, with a separate rule for two
 * kings, and Filter tries each move and asks CanDead about the mover's king. All work on the
 * caller's grid and lists; Filter changes them during a trial and then restores them, except for
 * the order of captured pieces in the enemy list.
 */
namespace Rules.Tests;

/// <summary>
/// The rules written out plainly over the grid of pieces, with the attack test run piece by piece over the enemy
/// list and the check filter making its moves on the live grid. The fast core must agree with it everywhere.
/// </summary>
internal static class ReferenceRules
{
    private static bool OnBoard(int x, int y) => x >= 0 && x <= 8 && y >= 0 && y <= 9;

    /// <summary>
    /// Tests a single row bound, so y = -1 would pass for Black; callers ask Open first.
    /// </summary>
    private static bool InPalace(Team t, int x, int y) => x >= 3 && x <= 5 && (t == Team.Black ? y <= 2 : y >= 7);

    private static bool OwnSide(Team t, int y) => t == Team.Black ? y <= 4 : y >= 5;

    public static List<CustomVector2> Destinations(Chess c, Chess?[,] g, int mode)
    {
        var r = new List<CustomVector2>();
        int x = c.currentPosition.X, y = c.currentPosition.Y;
        bool Open(int px, int py) => OnBoard(px, py) && (g[py, px] == null || g[py, px]!.team != c.team);
        // Has no bounds check. Callers ask Open about the target first, and a leg or eye between
        // two points of the board is on the board too.
        bool Empty(int px, int py) => g[py, px] == null;
        void Add(int px, int py) => r.Add(new CustomVector2(px, py));
        bool free = mode == 1 && c.IsShow;
        switch (c.GetCurrentChineseChessType())
        {
            case ChineseChessType.Pawn:
                int f = c.team == Team.Black ? 1 : -1;
                if (Open(x, y + f)) Add(x, y + f);
                // Red on y = 4 has crossed the river and may step sideways; on y = 5 it has not.
                if (c.team == Team.Black ? y >= 5 : y <= 4)
                {
                    if (Open(x + 1, y)) Add(x + 1, y);
                    if (Open(x - 1, y)) Add(x - 1, y);
                }
                break;
            case ChineseChessType.BiShop:
                foreach (var (dx, dy) in new[] { (1, 1), (1, -1), (-1, 1), (-1, -1) })
                    if (Open(x + dx, y + dy) && (free || InPalace(c.team, x + dx, y + dy))) Add(x + dx, y + dy);
                break;
            case ChineseChessType.Elephant:
                foreach (var (dx, dy) in new[] { (2, 2), (2, -2), (-2, 2), (-2, -2) })
                    if (Open(x + dx, y + dy) && Empty(x + dx / 2, y + dy / 2) && (free || OwnSide(c.team, y + dy)))
                        Add(x + dx, y + dy);
                break;
            case ChineseChessType.Knight:
                foreach (var (dx, dy) in new[] { (1, 2), (1, -2), (-1, 2), (-1, -2), (2, 1), (-2, 1), (2, -1), (-2, -1) })
                {
                    // The leg lies one step along the longer axis: the jump (1, -2) from (1, 9)
                    // has its leg on (1, 8).
                    int lx = Math.Abs(dx) == 2 ? x + dx / 2 : x, ly = Math.Abs(dy) == 2 ? y + dy / 2 : y;
                    if (Open(x + dx, y + dy) && Empty(lx, ly)) Add(x + dx, y + dy);
                }
                break;
            case ChineseChessType.Rook:
            case ChineseChessType.Cannon:
                bool cannon = c.GetCurrentChineseChessType() == ChineseChessType.Cannon;
                foreach (var (dx, dy) in new[] { (-1, 0), (1, 0), (0, 1), (0, -1) })
                {
                    bool screened = false;
                    for (int px = x + dx, py = y + dy; OnBoard(px, py); px += dx, py += dy)
                    {
                        var t = g[py, px];
                        if (!screened && t == null) { Add(px, py); continue; }
                        // True only for a cannon past its screen, where empty points are passed
                        // over.
                        if (t == null) continue;
                        if (!cannon) { if (t.team != c.team) Add(px, py); break; }
                        // The first piece met, of either side, becomes the screen; the second ends
                        // the ray and is taken if it is an enemy.
                        if (!screened) { screened = true; continue; }
                        if (t.team != c.team) Add(px, py);
                        break;
                    }
                }
                break;
            case ChineseChessType.King:
                foreach (var (dx, dy) in new[] { (0, 1), (0, -1), (1, 0), (-1, 0) })
                    if (Open(x + dx, y + dy) && InPalace(c.team, x + dx, y + dy)) Add(x + dx, y + dy);
                break;
        }
        return r;
    }

    /// <summary>
    /// The target must stand in the grid at its own position, since the attackers' destinations are
    /// worked out from the grid.
    /// </summary>
    public static bool CanDead(Chess t, Chess?[,] g, List<Chess>? red, List<Chess>? black, int mode)
    {
        var attackers = t.team == Team.Red ? black : red;
        if (attackers == null) return false;
        bool tKing = t.GetCurrentChineseChessType() == ChineseChessType.King;
        foreach (var a in attackers)
        {
            bool aKing = a.GetCurrentChineseChessType() == ChineseChessType.King;
            // Two kings attack each other only along a clear column. For y = 0 and y = 9 the loop
            // checks rows 1 to 8; for neighbours it checks none and clear stays true.
            if (aKing && tKing)
            {
                if (a.currentPosition.X != t.currentPosition.X) continue;
                int lo = Math.Min(a.currentPosition.Y, t.currentPosition.Y) + 1;
                int hi = Math.Max(a.currentPosition.Y, t.currentPosition.Y) - 1;
                bool clear = true;
                for (int yy = lo; yy <= hi; yy++) clear &= g[yy, t.currentPosition.X] == null;
                if (clear) return true;
            }
            else if (Destinations(a, g, mode).Contains(t.currentPosition))
                return true;
        }
        return false;
    }

    public static List<CustomVector2> Filter(Chess mover, List<CustomVector2> list, Chess?[,] g, Chess? redKing,
        Chess? blackKing, List<Chess> red, List<Chess> black, int mode)
    {
        var king = mover.team == Team.Red ? redKing : blackKing;
        var enemy = mover.team == Team.Red ? black : red;
        // The index advances only when a point is kept, because RemoveAt shifts the next one into
        // its place.
        for (int i = 0; i < list.Count;)
        {
            var p = list[i];
            var old = mover.currentPosition;
            var victim = g[p.Y, p.X];
            // Once off the list, a captured piece cannot give check during the trial.
            bool taken = victim != null && enemy.Remove(victim);
            g[p.Y, p.X] = mover;
            g[old.Y, old.X] = null;
            // CanDead reads the king's own position, so this step matters when the king is the
            // mover.
            mover.currentPosition = p;
            bool bad = king != null && CanDead(king, g, red, black, mode);
            mover.currentPosition = old;
            g[old.Y, old.X] = mover;
            g[p.Y, p.X] = victim;
            // Add puts the victim last, so a trial capture of 11 turns 17,1,11,12 into 17,1,12,11
            // even if the move is rejected.
            if (taken) enemy.Add(victim!);
            if (bad) list.RemoveAt(i); else i++;
        }
        return list;
    }
}
