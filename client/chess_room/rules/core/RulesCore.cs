namespace Rules;

/// <summary>
/// The one implementation of the move rules. A position is 90 bytes, square = row * 9 + column, each byte a piece
/// code (0 = empty). Generation writes destination squares into a caller's buffer in the game's destination order;
/// the attack test looks outward from the target square instead of generating every enemy move. Nothing here
/// allocates, so the list API, the search and perft all run on the same code.
/// </summary>
internal static class RulesCore
{
    public const int Squares = 90;

    /// <summary>Longest destination list of one piece (a rook or cannon on an open board sees 17 points).</summary>
    public const int MaxDestinations = 17;

    public const byte TypeMask = 0x07;   // ChineseChessType the piece moves as
    public const byte BlackBit = 0x08;   // team: set for Black
    public const byte FreeBit = 0x10;    // face up in Hide: an advisor or elephant ignores palace and river
    public const byte PieceBit = 0x40;   // every occupied square has it, so a Red piece of no type is not 0
    public const byte KingBit = 0x80;    // real type is King: how the search and perft find each side's king

    private const byte MatchMask = PieceBit | BlackBit | TypeMask;

    private const int Pawn = 1, BiShop = 2, Elephant = 3, Knight = 4, Cannon = 5, Rook = 6, King = 7;

    private static readonly byte[] Row = new byte[Squares];
    private static readonly byte[] Col = new byte[Squares];

    // bit 0: inside Red's palace, bit 1: inside Black's palace, bit 2: Red's side of the river, bit 3: Black's side
    private static readonly byte[] Area = new byte[Squares];

    private static readonly byte[] KnightTo = new byte[Squares * 8];
    private static readonly byte[] KnightLeg = new byte[Squares * 8];
    private static readonly byte[] KnightCount = new byte[Squares];

    // Knights that could jump onto a square, with the leg each would need empty.
    private static readonly byte[] KnightFrom = new byte[Squares * 8];
    private static readonly byte[] KnightFromLeg = new byte[Squares * 8];
    private static readonly byte[] KnightFromCount = new byte[Squares];

    private static readonly byte[] ElephantTo = new byte[Squares * 4];
    private static readonly byte[] ElephantEye = new byte[Squares * 4];
    private static readonly byte[] ElephantCount = new byte[Squares];

    private static readonly byte[] DiagonalTo = new byte[Squares * 4];
    private static readonly byte[] DiagonalCount = new byte[Squares];

    private static readonly byte[] OrthogonalTo = new byte[Squares * 4];
    private static readonly byte[] OrthogonalCount = new byte[Squares];

    // Rays per square in the order left, right, down (+row), up (-row); nearest point first.
    private static readonly byte[] RaySquares = new byte[Squares * 4 * 9];
    private static readonly byte[] RayLength = new byte[Squares * 4];

    // [king * 90 + square]: bit 0 same row or column, bit 1 diagonal neighbour (where knight legs and elephant eyes lie)
    private static readonly byte[] Lines = new byte[Squares * Squares];

    static RulesCore()
    {
        for (int k = 0; k < Squares; k++)
        {
            for (int s = 0; s < Squares; s++)
            {
                int dx = Math.Abs(k % 9 - s % 9), dy = Math.Abs(k / 9 - s / 9);
                Lines[k * Squares + s] = (byte)((dx == 0 || dy == 0 ? 1 : 0) | (dx == 1 && dy == 1 ? 2 : 0));
            }
        }

        for (int s = 0; s < Squares; s++)
        {
            int x = s % 9, y = s / 9;
            Row[s] = (byte)y;
            Col[s] = (byte)x;
            bool palaceColumn = x >= 3 && x <= 5;
            Area[s] = (byte)((palaceColumn && y >= 7 ? 1 : 0) | (palaceColumn && y <= 2 ? 2 : 0)
                | (y >= 5 ? 4 : 0) | (y <= 4 ? 8 : 0));

            // (dx, dy, leg dx, leg dy) in destination order
            ReadOnlySpan<int> knight = [1, 2, 0, 1, 1, -2, 0, -1, -1, 2, 0, 1, -1, -2, 0, -1,
                2, 1, 1, 0, -2, 1, -1, 0, 2, -1, 1, 0, -2, -1, -1, 0];
            for (int k = 0; k < 8; k++)
            {
                int dx = knight[k * 4], dy = knight[k * 4 + 1];
                if (OnBoard(x + dx, y + dy))
                {
                    int n = KnightCount[s]++;
                    KnightTo[s * 8 + n] = Sq(x + dx, y + dy);
                    KnightLeg[s * 8 + n] = Sq(x + knight[k * 4 + 2], y + knight[k * 4 + 3]);
                }

                // a knight standing at (x - dx, y - dy) lands here through its own leg
                int fx = x - dx, fy = y - dy;
                if (OnBoard(fx, fy))
                {
                    int n = KnightFromCount[s]++;
                    KnightFrom[s * 8 + n] = Sq(fx, fy);
                    KnightFromLeg[s * 8 + n] = Sq(fx + knight[k * 4 + 2], fy + knight[k * 4 + 3]);
                }
            }

            ReadOnlySpan<int> diagonals = [1, 1, 1, -1, -1, 1, -1, -1];
            for (int k = 0; k < 4; k++)
            {
                int dx = diagonals[k * 2], dy = diagonals[k * 2 + 1];
                if (OnBoard(x + dx, y + dy))
                    DiagonalTo[s * 4 + DiagonalCount[s]++] = Sq(x + dx, y + dy);
                if (OnBoard(x + 2 * dx, y + 2 * dy))
                {
                    int n = ElephantCount[s]++;
                    ElephantTo[s * 4 + n] = Sq(x + 2 * dx, y + 2 * dy);
                    ElephantEye[s * 4 + n] = Sq(x + dx, y + dy);
                }
            }

            ReadOnlySpan<int> orthogonals = [0, 1, 0, -1, 1, 0, -1, 0];
            for (int k = 0; k < 4; k++)
            {
                int dx = orthogonals[k * 2], dy = orthogonals[k * 2 + 1];
                if (OnBoard(x + dx, y + dy))
                    OrthogonalTo[s * 4 + OrthogonalCount[s]++] = Sq(x + dx, y + dy);
            }

            ReadOnlySpan<int> rays = [-1, 0, 1, 0, 0, 1, 0, -1];
            for (int d = 0; d < 4; d++)
            {
                int dx = rays[d * 2], dy = rays[d * 2 + 1];
                int n = 0;
                for (int cx = x + dx, cy = y + dy; OnBoard(cx, cy); cx += dx, cy += dy)
                    RaySquares[(s * 4 + d) * 9 + n++] = Sq(cx, cy);
                RayLength[s * 4 + d] = (byte)n;
            }
        }
    }

    private static bool OnBoard(int x, int y) => (uint)x <= 8 && (uint)y <= 9;

    private static byte Sq(int x, int y) => (byte)(y * 9 + x);

    public static int SquareOf(CustomVector2 p) => p.IsOnBoard ? p.Y * 9 + p.X : -1;

    public static CustomVector2 PointOf(int square) => new(Col[square], Row[square]);

    public static int TeamOf(byte code) => (code >> 3) & 1;

    public static int TypeOf(byte code) => code & TypeMask;

    public static byte Code(int team, int moveType, bool free, bool realKing) =>
        (byte)(PieceBit | (team << 3) | moveType | (free ? FreeBit : 0) | (realKing ? KingBit : 0));

    /// <summary>A point is open to the mover when it is empty or holds a piece of the other team.</summary>
    private static bool Open(byte target, byte mover) => target == 0 || ((target ^ mover) & BlackBit) != 0;

    private static bool InPalace(int team, int square) => (Area[square] & (1 << team)) != 0;

    private static bool OnOwnSide(int team, int square) => (Area[square] & (4 << team)) != 0;

    /// <summary>Destinations of <paramref name="mover"/> standing on <paramref name="from"/> by the movement rules alone.</summary>
    public static int Generate(ReadOnlySpan<byte> board, int from, byte mover, Span<byte> destinations)
    {
        int n = 0;
        int team = TeamOf(mover);
        switch (mover & TypeMask)
        {
            case Pawn:
                {
                    int x = Col[from], y = Row[from];
                    int forward = team == 1 ? from + 9 : from - 9;
                    if ((uint)forward < Squares && Open(board[forward], mover))
                        destinations[n++] = (byte)forward;
                    bool crossed = team == 1 ? y >= 5 : y <= 4;
                    if (crossed)
                    {
                        if (x < 8 && Open(board[from + 1], mover))
                            destinations[n++] = (byte)(from + 1);
                        if (x > 0 && Open(board[from - 1], mover))
                            destinations[n++] = (byte)(from - 1);
                    }
                    break;
                }
            case BiShop:
                {
                    bool free = (mover & FreeBit) != 0;
                    int count = DiagonalCount[from];
                    for (int k = 0; k < count; k++)
                    {
                        int to = DiagonalTo[from * 4 + k];
                        if (Open(board[to], mover) && (free || InPalace(team, to)))
                            destinations[n++] = (byte)to;
                    }
                    break;
                }
            case Elephant:
                {
                    bool free = (mover & FreeBit) != 0;
                    int count = ElephantCount[from];
                    for (int k = 0; k < count; k++)
                    {
                        int to = ElephantTo[from * 4 + k];
                        if (board[ElephantEye[from * 4 + k]] == 0 && Open(board[to], mover) && (free || OnOwnSide(team, to)))
                            destinations[n++] = (byte)to;
                    }
                    break;
                }
            case Knight:
                {
                    int count = KnightCount[from];
                    for (int k = 0; k < count; k++)
                    {
                        int to = KnightTo[from * 8 + k];
                        if (board[KnightLeg[from * 8 + k]] == 0 && Open(board[to], mover))
                            destinations[n++] = (byte)to;
                    }
                    break;
                }
            case Rook:
                for (int d = 0; d < 4; d++)
                {
                    int ray = (from * 4 + d) * 9, length = RayLength[from * 4 + d];
                    for (int i = 0; i < length; i++)
                    {
                        int to = RaySquares[ray + i];
                        byte target = board[to];
                        if (target == 0)
                        {
                            destinations[n++] = (byte)to;
                            continue;
                        }
                        if (((target ^ mover) & BlackBit) != 0)
                            destinations[n++] = (byte)to;
                        break;
                    }
                }
                break;
            case Cannon:
                for (int d = 0; d < 4; d++)
                {
                    int ray = (from * 4 + d) * 9, length = RayLength[from * 4 + d];
                    int i = 0;
                    for (; i < length; i++)
                    {
                        int to = RaySquares[ray + i];
                        if (board[to] != 0)
                            break;
                        destinations[n++] = (byte)to;
                    }
                    for (i++; i < length; i++)
                    {
                        int to = RaySquares[ray + i];
                        byte target = board[to];
                        if (target == 0)
                            continue;
                        if (((target ^ mover) & BlackBit) != 0)
                            destinations[n++] = (byte)to;
                        break;
                    }
                }
                break;
            case King:
                {
                    int count = OrthogonalCount[from];
                    for (int k = 0; k < count; k++)
                    {
                        int to = OrthogonalTo[from * 4 + k];
                        if (Open(board[to], mover) && InPalace(team, to))
                            destinations[n++] = (byte)to;
                    }
                    break;
                }
        }
        return n;
    }

    /// <summary>
    /// Whether a piece of <paramref name="targetTeam"/> on <paramref name="target"/> is attacked by the other team:
    /// some enemy piece has the point among its destinations, or, when the target moves as a king, an enemy king
    /// faces it along an empty column. Enemy pieces coded without a type never attack.
    /// </summary>
    public static bool IsAttacked(ReadOnlySpan<byte> board, int target, int targetTeam, bool targetMovesAsKing)
    {
        int enemy = targetTeam ^ 1;
        byte own = board[target];
        // an enemy piece cannot move onto a point held by its own side, but the facing kings need no move
        bool open = own == 0 || TeamOf(own) != enemy;
        int enemyBits = PieceBit | (enemy << 3);

        for (int d = 0; d < 4; d++)
        {
            int ray = (target * 4 + d) * 9, length = RayLength[target * 4 + d];
            int i = 0;
            while (i < length && board[RaySquares[ray + i]] == 0)
                i++;
            if (i == length)
                continue;
            int first = board[RaySquares[ray + i]] & MatchMask;
            if (targetMovesAsKing && d >= 2 && first == (enemyBits | King))
                return true;
            if (!open)
                continue;
            if (first == (enemyBits | Rook))
                return true;
            if (own == 0)
            {
                // past a screen a cannon reaches only an occupied point
                if (first == (enemyBits | Cannon))
                    return true;
                continue;
            }
            for (i++; i < length; i++)
            {
                byte second = board[RaySquares[ray + i]];
                if (second == 0)
                    continue;
                if ((second & MatchMask) == (enemyBits | Cannon))
                    return true;
                break;
            }
        }
        if (!open)
            return false;

        int knights = KnightFromCount[target];
        for (int k = 0; k < knights; k++)
        {
            if ((board[KnightFrom[target * 8 + k]] & MatchMask) == (enemyBits | Knight)
                && board[KnightFromLeg[target * 8 + k]] == 0)
                return true;
        }

        int x = Col[target], y = Row[target];
        int pawn = enemyBits | Pawn;
        int behind = enemy == 1 ? target - 9 : target + 9;
        if ((uint)behind < Squares && (board[behind] & MatchMask) == pawn)
            return true;
        if (enemy == 1 ? y >= 5 : y <= 4)
        {
            if (x > 0 && (board[target - 1] & MatchMask) == pawn)
                return true;
            if (x < 8 && (board[target + 1] & MatchMask) == pawn)
                return true;
        }

        bool inEnemyPalace = InPalace(enemy, target);
        int diagonals = DiagonalCount[target];
        for (int k = 0; k < diagonals; k++)
        {
            byte c = board[DiagonalTo[target * 4 + k]];
            if ((c & MatchMask) == (enemyBits | BiShop) && (inEnemyPalace || (c & FreeBit) != 0))
                return true;
        }

        bool onEnemySide = OnOwnSide(enemy, target);
        int elephants = ElephantCount[target];
        for (int k = 0; k < elephants; k++)
        {
            byte c = board[ElephantTo[target * 4 + k]];
            if ((c & MatchMask) == (enemyBits | Elephant) && board[ElephantEye[target * 4 + k]] == 0
                && (onEnemySide || (c & FreeBit) != 0))
                return true;
        }

        // an enemy king's step attacks only pieces that do not move as kings; kings meet by the column rule
        if (!targetMovesAsKing && inEnemyPalace)
        {
            int neighbours = OrthogonalCount[target];
            for (int k = 0; k < neighbours; k++)
            {
                if ((board[OrthogonalTo[target * 4 + k]] & MatchMask) == (enemyBits | King))
                    return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Makes the move on the board, tests the king, and restores both squares exactly. The king stands on
    /// <paramref name="to"/> during the test when it is the mover.
    /// </summary>
    public static bool ExposesKing(Span<byte> board, int from, int to, byte mover, bool moverIsKing,
        int kingSquare, int kingTeam, bool kingMovesAsKing)
    {
        byte savedFrom = board[from], savedTo = board[to];
        board[to] = mover;
        board[from] = 0;
        bool attacked = IsAttacked(board, moverIsKing ? to : kingSquare, kingTeam, kingMovesAsKing);
        board[from] = savedFrom;
        board[to] = savedTo;
        return attacked;
    }

    /// <summary>What the legality test of one side needs, worked out once per position.</summary>
    public readonly struct KingGuard
    {
        public KingGuard(ReadOnlySpan<byte> board, int kingSquare, int kingTeam, bool kingMovesAsKing)
        {
            KingSquare = kingSquare;
            KingTeam = kingTeam;
            KingMovesAsKing = kingMovesAsKing;
            InCheck = kingSquare >= 0 && IsAttacked(board, kingSquare, kingTeam, kingMovesAsKing);
        }

        public int KingSquare { get; }
        public int KingTeam { get; }
        public bool KingMovesAsKing { get; }
        public bool InCheck { get; }
    }

    /// <summary>
    /// <see cref="ExposesKing"/>, skipping the test where it cannot change its answer: the attack test reads only the
    /// king's point, its row and column, and its diagonal neighbours as knight legs and elephant eyes, so a move of
    /// an own piece that leaves and enters none of those cannot attack a king that was not attacked before.
    /// </summary>
    public static bool ExposesKing(Span<byte> board, in KingGuard guard, int from, int to, byte mover, bool moverIsKing)
    {
        int king = guard.KingSquare;
        bool clear = (Lines[king * Squares + from] | (Lines[king * Squares + to] & 1)) == 0;
        if (clear && !guard.InCheck && !moverIsKing && TeamOf(mover) == guard.KingTeam && from != king && to != king)
            return false;
        return ExposesKing(board, from, to, mover, moverIsKing, king, guard.KingTeam, guard.KingMovesAsKing);
    }

    /// <summary>The last square in scan order holding a real king of <paramref name="team"/>, or -1.</summary>
    public static int FindKing(ReadOnlySpan<byte> board, int team)
    {
        int wanted = KingBit | PieceBit | (team << 3);
        for (int s = Squares - 1; s >= 0; s--)
        {
            if ((board[s] & (KingBit | PieceBit | BlackBit)) == wanted)
                return s;
        }
        return -1;
    }
}
