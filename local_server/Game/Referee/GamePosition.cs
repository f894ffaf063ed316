using System.Security.Cryptography;
using Rules;

namespace LocalServer.Game.Referee;

/// <summary>One piece of a running game: its start slot, its real identity and where it stands.</summary>
public sealed class GamePiece(int id, int idChess, bool isShow, int square)
{
    /// <summary>The start slot: negative Red, positive Black, ±17 the kings.</summary>
    public int Id { get; } = id;

    /// <summary>The real identity, secret while the piece is face down.</summary>
    public int IdChess { get; } = idChess;

    public bool IsShow { get; set; } = isShow;

    /// <summary>row * 9 + column, or -1 once captured.</summary>
    public int Square { get; set; } = square;

    /// <summary>The seat that captured it, -1 while on the board.</summary>
    public int CapturedBy { get; set; } = -1;

    /// <summary>Whether it was still face down when captured: then only its captor learns what it was.</summary>
    public bool CapturedFaceDown { get; set; }

    public int Team => Id < 0 ? 0 : 1;
}

/// <summary>A move of the side to move, as the referee applied it.</summary>
public readonly record struct AppliedMove(GamePiece Mover, int From, int To, GamePiece? Captured, bool Revealed, bool WasPawnMove);

/// <summary>
/// The board of a running game over the rules core. The core's codes hold only what everyone may know: a
/// face-down piece is coded as the piece of its start slot, so legality, checks and an opponent's view
/// never depend on a hidden identity; the real identities live in the pieces alone.
/// </summary>
public sealed class GamePosition
{
    public const int Squares = RulesCore.Squares;

    private readonly GamePiece?[] board = new GamePiece?[Squares];
    private readonly byte[] codes = new byte[Squares];

    private GamePosition(int mode, List<GamePiece> pieces)
    {
        Mode = mode;
        Pieces = pieces;
        foreach (var piece in pieces)
        {
            board[piece.Square] = piece;
            codes[piece.Square] = CodeOf(piece);
        }
    }

    public int Mode { get; }

    public bool IsHide => Mode == (int)ChineseChessMode.Hide;

    /// <summary>Every piece of the game in start order (Red king, Red 1..15, Black king, Black 1..15), captured ones too.</summary>
    public List<GamePiece> Pieces { get; }

    /// <summary>0 Red, 1 Black.</summary>
    public int SideToMove { get; private set; }

    /// <summary>The core's view of the board: public information only.</summary>
    public ReadOnlySpan<byte> Codes => codes;

    public GamePiece? At(int square) => (uint)square < Squares ? board[square] : null;

    public GamePiece? Find(int id) => Pieces.FirstOrDefault(p => p.Id == id);

    /// <summary>
    /// The standard start. In Hide every piece but the kings starts face down on its start slot, and each side's
    /// fifteen identities are dealt to its fifteen slots by a cryptographic shuffle.
    /// </summary>
    public static GamePosition New(int mode, Func<int, int>? randomBelow = null)
    {
        bool hide = mode == (int)ChineseChessMode.Hide;
        randomBelow ??= RandomNumberGenerator.GetInt32;
        var pieces = new List<GamePiece>(32);
        foreach (int sign in (ReadOnlySpan<int>)[-1, 1])
        {
            var identities = Enumerable.Range(1, 15).Select(i => i * sign).ToArray();
            if (hide)
            {
                for (int i = identities.Length - 1; i > 0; i--)
                {
                    int j = randomBelow(i + 1);
                    (identities[i], identities[j]) = (identities[j], identities[i]);
                }
            }

            pieces.Add(new GamePiece(17 * sign, 17 * sign, true, SquareOf(StartLayout.PointOf(17 * sign)!.Value)));
            for (int slot = 1; slot <= 15; slot++)
            {
                int id = slot * sign;
                pieces.Add(new GamePiece(id, identities[slot - 1], !hide, SquareOf(StartLayout.PointOf(id)!.Value)));
            }
        }

        return new GamePosition(mode, pieces);
    }

    /// <summary>A position from given pieces (tests and set positions); pieces off the board (square -1) count as captured.</summary>
    public static GamePosition From(int mode, IEnumerable<GamePiece> pieces, int sideToMove)
    {
        var list = pieces.ToList();
        var onBoard = new GamePosition(mode, list.Where(p => p.Square >= 0).ToList());
        onBoard.Pieces.AddRange(list.Where(p => p.Square < 0));
        onBoard.SideToMove = sideToMove;
        return onBoard;
    }

    public static int SquareOf(CustomVector2 p) => RulesCore.SquareOf(p);

    public static CustomVector2 PointOf(int square) => RulesCore.PointOf(square);

    /// <summary>The type a piece moves as: its slot's while face down, its own once shown.</summary>
    public static int MoveTypeOf(GamePiece piece) =>
        (int)(Chess.TypeOfId(piece.IsShow ? piece.IdChess : piece.Id) ?? ChineseChessType.Empty);

    private byte CodeOf(GamePiece piece) =>
        RulesCore.Code(piece.Team, MoveTypeOf(piece), IsHide && piece.IsShow, piece.IdChess is 17 or -17);

    public bool IsInCheck(int side)
    {
        int king = RulesCore.FindKing(codes, side);
        return king >= 0 && RulesCore.IsAttacked(codes, king, side, RulesCore.TypeOf(codes[king]) == (int)ChineseChessType.King);
    }

    /// <summary>Whether the side to move may play from → to by the rules (movement, check, facing kings).</summary>
    public bool IsLegal(int from, int to)
    {
        if ((uint)from >= Squares || (uint)to >= Squares || codes[from] == 0 || RulesCore.TeamOf(codes[from]) != SideToMove)
        {
            return false;
        }

        Span<byte> destinations = stackalloc byte[RulesCore.MaxDestinations];
        int count = RulesCore.Generate(codes, from, codes[from], destinations);
        if (destinations[..count].IndexOf((byte)to) < 0)
        {
            return false;
        }

        var guard = Guard(SideToMove);
        return guard.KingSquare < 0 || !RulesCore.ExposesKing(codes, guard, from, to, codes[from], from == guard.KingSquare);
    }

    /// <summary>Every legal move of the side to move, as (from, to) pairs in the core's order.</summary>
    public List<(int From, int To)> LegalMoves()
    {
        var moves = new List<(int, int)>();
        ForEachLegal(SideToMove, (from, to) =>
        {
            moves.Add((from, to));
            return true;
        });
        return moves;
    }

    public bool HasLegalMove(int side)
    {
        bool any = false;
        ForEachLegal(side, (_, _) =>
        {
            any = true;
            return false;
        });
        return any;
    }

    private void ForEachLegal(int side, Func<int, int, bool> visit)
    {
        var guard = Guard(side);
        Span<byte> destinations = stackalloc byte[RulesCore.MaxDestinations];
        for (int from = 0; from < Squares; from++)
        {
            byte mover = codes[from];
            if (mover == 0 || RulesCore.TeamOf(mover) != side)
            {
                continue;
            }

            int count = RulesCore.Generate(codes, from, mover, destinations);
            for (int i = 0; i < count; i++)
            {
                int to = destinations[i];
                if (guard.KingSquare >= 0 && RulesCore.ExposesKing(codes, guard, from, to, mover, from == guard.KingSquare))
                {
                    continue;
                }

                if (!visit(from, to))
                {
                    return;
                }
            }
        }
    }

    private RulesCore.KingGuard Guard(int side)
    {
        int king = RulesCore.FindKing(codes, side);
        return new RulesCore.KingGuard(codes, king, side, king >= 0 && RulesCore.TypeOf(codes[king]) == (int)ChineseChessType.King);
    }

    /// <summary>
    /// Whether a legal move by a face-up piece would leave the other side in check. Only asked of face-up movers,
    /// whose result depends on nothing hidden; a face-down mover shows what it is only once it has moved.
    /// </summary>
    public bool WouldGiveCheck(int from, int to)
    {
        byte mover = codes[from], victim = codes[to];
        codes[to] = mover;
        codes[from] = 0;
        bool check = IsInCheck(SideToMove ^ 1);
        codes[from] = mover;
        codes[to] = victim;
        return check;
    }

    /// <summary>Plays a move already found legal: captures, reveals the mover and hands the turn over.</summary>
    public AppliedMove Apply(int from, int to)
    {
        var mover = board[from]!;
        var captured = board[to];
        bool pawn = RulesCore.TypeOf(codes[from]) == (int)ChineseChessType.Pawn;
        if (captured is not null)
        {
            captured.CapturedFaceDown = !captured.IsShow;
            captured.CapturedBy = SideToMove;
            captured.Square = -1;
        }

        bool revealed = !mover.IsShow;
        mover.IsShow = true;
        mover.Square = to;
        board[from] = null;
        board[to] = mover;
        codes[from] = 0;
        codes[to] = CodeOf(mover);
        SideToMove ^= 1;
        return new AppliedMove(mover, from, to, captured, revealed, pawn);
    }
}
