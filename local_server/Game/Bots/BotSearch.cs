/*
 * Picks a bot's move by searching ahead from a copied position until a depth or time limit, and
 * returns the root moves ranked. Think loads the board, lists the legal root moves and deepens one
 * ply at a time, feeding each ranking into the next pass. Search recurses through Make and Unmake
 * on shared board, hash and king fields, and hands its leaves to Quiesce, which plays captures on
 * until the position settles. Scores are seen from the side to move, so a parent negates what its
 * child returns. Once the stopped flag is set, returned scores mean nothing and callers must check
 * it before using one.
 */
using System.Diagnostics;
using Rules;

namespace LocalServer.Game.Bots;

/// <summary>How hard a bot looks: the deepest iteration, the time it may take, and how much it errs.</summary>
public readonly record struct SearchLimits(int MaxDepth, TimeSpan Budget, int Noise, double BlunderRate);

/// <summary>A bot's answer: its root moves best first (the referee takes the first it accepts), and how far it saw.</summary>
public sealed record SearchResult(IReadOnlyList<(int From, int To, int Score)> Ranked, int Depth, long Nodes, TimeSpan Elapsed)
{
    /// <summary>
    /// With no root move the side to move has lost, hence the worst mate score.
    /// </summary>
    public int BestScore => Ranked.Count > 0 ? Ranked[0].Score : -BotSearch.Mate;
}

/// <summary>
/// Iterative-deepening alpha-beta (principal variation search with a transposition table, null-move pruning,
/// late-move reductions, killer and history ordering, check extensions and a capture search) over the rules
/// core, making and unmaking moves on its own 90-byte board. One instance per thread; it keeps its tables
/// between searches.
/// </summary>
public sealed class BotSearch
{
    /// <summary>
    /// Mate and Infinity both stay below 32,767, because the table keeps scores in a short.
    /// </summary>
    public const int Mate = 30_000;
    public const int MaxPly = 64;
    private const int Infinity = 32_000;
    /// <summary>
    /// Ply p owns indexes p * 192 up to p * 192 + 191 in moves and order, so a child never disturbs
    /// the list its parent is still walking. The slice has to hold all the pseudo-legal moves of a
    /// position.
    /// </summary>
    private const int MovesPerPly = 192;

    private readonly byte[] board = new byte[90];
    /// <summary>
    /// Nonzero marks the piece on that square as face-down; the mark travels with the piece when it
    /// moves.
    /// </summary>
    private readonly byte[] hidden = new byte[90];
    /// <summary>
    /// Indexed by team; -1 means that team has no king on the board, which switches off check and
    /// legality tests.
    /// </summary>
    private readonly int[] kingSquare = new int[2];
    private int side;
    private ulong hash;

    private readonly int[] moves = new int[MaxPly * MovesPerPly];
    private readonly int[] order = new int[MaxPly * MovesPerPly];
    private readonly int[] killers = new int[MaxPly * 2];
    private readonly int[] history = new int[90 * 90];
    private readonly (byte Captured, byte CapturedHidden)[] undo = new (byte, byte)[MaxPly + 8];

    private readonly Entry[] table;
    /// <summary>
    /// The table length is a power of two, so masking with length - 1 turns a hash into a valid
    /// index.
    /// </summary>
    private readonly int tableMask;

    private long nodes;
    private long deadline;
    private bool stopped;

    /// <summary>
    /// Indexed by square * 256 + piece code. XORing a key in twice removes it, which is what lets
    /// Make and Unmake update the hash in place.
    /// </summary>
    private static readonly ulong[] PieceKeys = RandomKeys(90 * 256, 1);
    private static readonly ulong[] HiddenKeys = RandomKeys(90, 2);
    private static readonly ulong SideKey = RandomKeys(1, 3)[0];

    private struct Entry
    {
        public ulong Key;
        /// <summary>
        /// Mate scores in here count from this node, not from the root; go through ToTable and
        /// FromTable.
        /// </summary>
        public short Score;
        public short Move;
        public sbyte Depth;
        public byte Bound; // 1 exact, 2 lower, 3 upper
    }

    public BotSearch(int tableBits = 18)
    {
        table = new Entry[1 << tableBits];
        tableMask = table.Length - 1;
    }

    private static ulong[] RandomKeys(int count, int seed)
    {
        var random = new Random(seed * 7919);
        var keys = new ulong[count];
        for (int i = 0; i < count; i++)
        {
            // NextInt64 never sets the top bit, so the second draw, shifted up by 32, is needed to
            // fill all 64 bits.
            keys[i] = (ulong)random.NextInt64() ^ ((ulong)random.NextInt64() << 32);
        }

        return keys;
    }

    private static int From(int move) => move & 127;

    private static int To(int move) => move >> 7;

    /// <summary>
    /// Squares run from 0 to 89 and fit in 7 bits: from 10 to 19 packs as 10 + 19 * 128 = 2442. The
    /// largest value, 11,481, fits the table's short, and 0 can stand for "no move" because it
    /// would go from square 0 to itself.
    /// </summary>
    private static int Pack(int from, int to) => from | (to << 7);

    /// <summary>
    /// The moves of <paramref name="toMove"/> on <paramref name="codes"/> (the core's public board, face-down
    /// pieces as the pieces of their slots), best first.
    /// </summary>
    public SearchResult Think(ReadOnlySpan<byte> codes, ReadOnlySpan<byte> faceDown, int toMove, SearchLimits limits, Random random)
    {
        var clock = Stopwatch.StartNew();
        Load(codes, faceDown, toMove);
        nodes = 0;
        stopped = false;
        // stop a little early: the last node between two clock checks must not carry the move past its budget
        var budget = limits.Budget - TimeSpan.FromMilliseconds(Math.Min(10, limits.Budget.TotalMilliseconds * 0.02));
        // Converted to raw Stopwatch ticks, so that TimeUp needs just one comparison.
        deadline = Stopwatch.GetTimestamp() + (long)(budget.TotalSeconds * Stopwatch.Frequency);
        // Killers belong to plies of the previous position and are dropped, while history is
        // quartered so that older results still guide the ordering but fade.
        Array.Clear(killers);
        for (int i = 0; i < history.Length; i++)
        {
            history[i] >>= 2;
        }

        int count = GenerateLegal(0, false);
        var root = new List<(int Move, int Score)>(count);
        for (int i = 0; i < count; i++)
        {
            root.Add((moves[i], 0));
        }

        if (root.Count == 0)
        {
            // Depth and node count are 0 because nothing was searched.
            return new SearchResult([], 0, 0, clock.Elapsed);
        }

        if (limits.BlunderRate > 0 && random.NextDouble() < limits.BlunderRate)
        {
            // any move at all; the rest follow in case the referee bans the first
            var shuffled = root.OrderBy(_ => random.Next()).Select(r => (From(r.Move), To(r.Move), 0)).ToList();
            return new SearchResult(shuffled, 0, 0, clock.Elapsed);
        }

        // weak levels score every root move with a full window so the noise is added to real values
        bool fullWindow = limits.Noise > 0;
        int completed = 0;
        var ranked = root;
        // The cap of MaxPly - 8 leaves room below the nominal depth for extensions and captures
        // within the per-ply arrays.
        for (int depth = 1; depth <= Math.Min(limits.MaxDepth, MaxPly - 8); depth++)
        {
            var scored = new List<(int Move, int Score)>(ranked.Count);
            int alpha = -Infinity;
            for (int i = 0; i < ranked.Count; i++)
            {
                int move = ranked[i].Move;
                Make(move, 0);
                int score;
                if (i == 0 || fullWindow)
                {
                    // For the first move alpha is still -Infinity, so both branches of the
                    // condition open the full window.
                    score = -Search(depth - 1, -Infinity, fullWindow ? Infinity : -alpha, 1, true);
                }
                else
                {
                    // A one-point window asks merely whether the move beats alpha. With alpha 50
                    // the child gets (-51, -50), and a result above 50 leads to the wider search
                    // below for a real score. Moves that fail keep an upper bound as their score,
                    // which is enough to rank them behind the best.
                    score = -Search(depth - 1, -alpha - 1, -alpha, 1, true);
                    if (score > alpha && !stopped)
                    {
                        score = -Search(depth - 1, -Infinity, -alpha, 1, true);
                    }
                }

                // Undone before the stop check, so the board is back at the root position however
                // the loop ends.
                Unmake(move, 0);
                if (stopped)
                {
                    break;
                }

                scored.Add((move, score));
                alpha = Math.Max(alpha, score);
            }

            // An unfinished deeper pass is thrown away whole and the last complete ranking stands.
            // A stopped first pass is kept, as there is nothing earlier to fall back on.
            if (stopped && depth > 1)
            {
                break;
            }

            // moves not reached in a stopped first iteration keep their place behind the ones that were
            var searched = scored.Select(s => s.Move).ToHashSet();
            // The sort is stable, so a later move that merely ties with the best stays behind it.
            // The new order also helps the next pass, which gains most when the best move comes
            // first.
            ranked = scored.OrderByDescending(s => s.Score).Concat(ranked.Where(r => !searched.Contains(r.Move))).ToList();
            completed = depth;
            // A forced mate either way ends the deepening. So does having used 45% of the budget,
            // since a deeper pass usually costs more than those before it: with 1000 ms, none
            // starts after 450 ms.
            if (stopped || Math.Abs(ranked[0].Score) > Mate - MaxPly || Elapsed(clock) > limits.Budget * 0.45)
            {
                break;
            }
        }

        if (limits.Noise > 0)
        {
            // The upper bound of Next is exclusive, so the + 1 makes the noise symmetric: Noise 30
            // gives -30 to 30.
            ranked = ranked.Select(r => (r.Move, r.Score + random.Next(-limits.Noise, limits.Noise + 1)))
                .OrderByDescending(r => r.Item2).ToList();
        }

        return new SearchResult(ranked.Select(r => (From(r.Move), To(r.Move), r.Score)).ToList(), completed, nodes, clock.Elapsed);
    }

    private static TimeSpan Elapsed(Stopwatch clock) => clock.Elapsed;

    /// <summary>
    /// Builds the hash from nothing. It must use the same keys as Make and Unmake, or entries
    /// reached by different move orders would no longer match.
    /// </summary>
    private void Load(ReadOnlySpan<byte> codes, ReadOnlySpan<byte> faceDown, int toMove)
    {
        codes.CopyTo(board);
        faceDown.CopyTo(hidden);
        side = toMove;
        hash = toMove == 1 ? SideKey : 0;
        kingSquare[0] = kingSquare[1] = -1;
        for (int s = 0; s < 90; s++)
        {
            if (board[s] == 0)
            {
                continue;
            }

            hash ^= PieceKeys[s * 256 + board[s]];
            if (hidden[s] != 0)
            {
                hash ^= HiddenKeys[s];
            }

            if ((board[s] & RulesCore.KingBit) != 0)
            {
                kingSquare[RulesCore.TeamOf(board[s])] = s;
            }
        }
    }

    /// <summary>
    /// Plays a move without testing its legality. Calls must be undone by Unmake in reverse order
    /// with the same move and ply, since the ply selects the undo slot.
    /// </summary>
    private void Make(int move, int ply)
    {
        int from = From(move), to = To(move);
        byte mover = board[from], captured = board[to];
        // Saved before the squares are overwritten; the captured piece's face-down mark cannot be
        // recovered otherwise.
        undo[ply] = (captured, hidden[to]);
        hash ^= PieceKeys[from * 256 + mover] ^ PieceKeys[to * 256 + mover] ^ SideKey;
        if (captured != 0)
        {
            hash ^= PieceKeys[to * 256 + captured];
            if (hidden[to] != 0)
            {
                hash ^= HiddenKeys[to];
            }
        }

        if (hidden[from] != 0)
        {
            hash ^= HiddenKeys[from] ^ HiddenKeys[to];
        }

        board[to] = mover;
        board[from] = 0;
        hidden[to] = hidden[from];
        hidden[from] = 0;
        if ((mover & RulesCore.KingBit) != 0)
        {
            // Relies on side still naming the mover, so the turn is passed only afterwards.
            kingSquare[side] = to;
        }

        side ^= 1;
    }

    private void Unmake(int move, int ply)
    {
        // The turn goes back first, so that side names the mover again when its king square is
        // restored.
        side ^= 1;
        int from = From(move), to = To(move);
        byte mover = board[to];
        var (captured, capturedHidden) = undo[ply];
        board[from] = mover;
        hidden[from] = hidden[to];
        board[to] = captured;
        hidden[to] = capturedHidden;
        if ((mover & RulesCore.KingBit) != 0)
        {
            kingSquare[side] = from;
        }

        // Applies the same XORs as Make, which cancels them. The face-down test further down reads
        // hidden[from], already restored above.
        hash ^= PieceKeys[from * 256 + mover] ^ PieceKeys[to * 256 + mover] ^ SideKey;
        if (captured != 0)
        {
            hash ^= PieceKeys[to * 256 + captured];
            if (capturedHidden != 0)
            {
                hash ^= HiddenKeys[to];
            }
        }

        if (hidden[from] != 0)
        {
            hash ^= HiddenKeys[from] ^ HiddenKeys[to];
        }
    }

    private bool InCheck() =>
        kingSquare[side] >= 0 && RulesCore.IsAttacked(board, kingSquare[side], side, true);

    /// <summary>
    /// Describes the position before a move is made. One guard serves a node's whole move loop
    /// because Unmake restores the board between moves.
    /// </summary>
    private RulesCore.KingGuard Guard() => new(board, kingSquare[side], side, true);

    private bool IsLegal(in RulesCore.KingGuard guard, int move)
    {
        int from = From(move);
        // Tested before the move is made; without a king there is nothing to expose, and the move
        // passes.
        return guard.KingSquare < 0 || !RulesCore.ExposesKing(board, guard, from, To(move), board[from], from == guard.KingSquare);
    }

    /// <summary>Pseudo-legal moves of the side to move into the ply's slice; captures only when asked.</summary>
    private int Generate(int ply, bool capturesOnly)
    {
        int n = 0, start = ply * MovesPerPly;
        Span<byte> destinations = stackalloc byte[RulesCore.MaxDestinations];
        for (int from = 0; from < 90; from++)
        {
            byte mover = board[from];
            if (mover == 0 || RulesCore.TeamOf(mover) != side)
            {
                continue;
            }

            int count = RulesCore.Generate(board, from, mover, destinations);
            for (int i = 0; i < count; i++)
            {
                int to = destinations[i];
                if (!capturesOnly || board[to] != 0)
                {
                    moves[start + n++] = Pack(from, to);
                }
            }
        }

        return n;
    }

    /// <summary>Legal moves only (the root's list).</summary>
    private int GenerateLegal(int ply, bool capturesOnly)
    {
        int count = Generate(ply, capturesOnly), start = ply * MovesPerPly, n = 0;
        var guard = Guard();
        for (int i = 0; i < count; i++)
        {
            if (IsLegal(guard, moves[start + i]))
            {
                // Compacts in place: n never exceeds i, so no unread move is overwritten.
                moves[start + n++] = moves[start + i];
            }
        }

        return n;
    }

    /// <summary>
    /// A face-down piece has one flat value, whatever code its square carries.
    /// </summary>
    private int Value(byte code, int square) =>
        code == 0 ? 0 : hidden[square] != 0 ? BotEvaluation.HiddenValue : BotEvaluation.Material[RulesCore.TypeOf(code)];

    private void ScoreMoves(int ply, int count, int ttMove)
    {
        int start = ply * MovesPerPly;
        for (int i = 0; i < count; i++)
        {
            int move = moves[start + i], from = From(move), to = To(move);
            int score;
            if (move == ttMove)
            {
                score = 1 << 30;
            }
            else if (board[to] != 0)
            {
                // The victim's value dominates and the attacker's breaks near ties: a piece worth
                // 400 taken by one worth 160 adds 6400 - 10 = 6390. The large bases rank the table
                // move first, then captures, then killers, with history for the rest.
                score = (1 << 28) + Value(board[to], to) * 16 - Value(board[from], from) / 16;
            }
            else if (move == killers[ply * 2] || move == killers[ply * 2 + 1])
            {
                score = 1 << 27;
            }
            else
            {
                score = history[from * 90 + to];
            }

            order[start + i] = score;
        }
    }

    /// <summary>Brings the best-ordered remaining move to index i.</summary>
    private int Pick(int ply, int i, int count)
    {
        // Selects one move per call instead of sorting the list, as a cutoff often makes the rest
        // needless. Both arrays are swapped together to keep scores beside their moves.
        int start = ply * MovesPerPly, best = i;
        for (int j = i + 1; j < count; j++)
        {
            if (order[start + j] > order[start + best])
            {
                best = j;
            }
        }

        (moves[start + i], moves[start + best]) = (moves[start + best], moves[start + i]);
        (order[start + i], order[start + best]) = (order[start + best], order[start + i]);
        return moves[start + i];
    }

    private bool TimeUp()
    {
        // Reads the clock once per 1024 nodes to keep it cheap. The flag then stays set until the
        // next Think, so the whole recursion unwinds.
        if ((nodes & 1023) == 0 && Stopwatch.GetTimestamp() > deadline)
        {
            stopped = true;
        }

        return stopped;
    }

    /// <summary>
    /// Tells whether a team still has a rook, knight or cannon. Search skips the null move without
    /// one, because with few active pieces having to move can be worse than passing.
    /// </summary>
    private bool HasRaiders(int team)
    {
        for (int s = 0; s < 90; s++)
        {
            byte code = board[s];
            if (code != 0 && RulesCore.TeamOf(code) == team && RulesCore.TypeOf(code) is BotEvaluation.Rook or BotEvaluation.Knight
                    or BotEvaluation.Cannon)
            {
                return true;
            }
        }

        return false;
    }

    private int Search(int depth, int alpha, int beta, int ply, bool allowNull)
    {
        nodes++;
        if (TimeUp())
        {
            return 0;
        }

        bool inCheck = InCheck();
        // A check is searched one ply deeper so that its answer is not cut off at the horizon; the
        // limit to the first half of the plies stops long check sequences from extending without
        // end.
        if (inCheck && ply < MaxPly / 2)
        {
            depth++;
        }

        if (depth <= 0 || ply >= MaxPly - 1)
        {
            return Quiesce(alpha, beta, ply, 0);
        }

        // This is a reference to the slot itself, which deeper calls may overwrite, so the stored
        // move is copied out before any recursion.
        ref var entry = ref table[(int)hash & tableMask];
        int ttMove = 0;
        if (entry.Key == hash)
        {
            ttMove = entry.Move;
            if (entry.Depth >= depth)
            {
                int stored = FromTable(entry.Score, ply);
                // An exact score can be returned as it is, a lower bound only if it reaches beta,
                // an upper bound only if it does not exceed alpha. A lower bound of 120 settles a
                // node with beta 100, but not one with beta 150.
                if (entry.Bound == 1 || (entry.Bound == 2 && stored >= beta) || (entry.Bound == 3 && stored <= alpha))
                {
                    return stored;
                }
            }
        }

        // Lets the opponent move twice: if a shallower search still reaches beta, a real move is
        // taken to do so too. Being in check rules this out, since passing would leave the king
        // attacked.
        if (allowNull && !inCheck && depth >= 3 && beta < Mate - MaxPly && HasRaiders(side))
        {
            side ^= 1;
            hash ^= SideKey;
            // The false forbids a second pass in reply, which would just hand the turn back.
            int reply = -Search(depth - 3, -beta, -beta + 1, ply + 1, false);
            side ^= 1;
            hash ^= SideKey;
            if (stopped)
            {
                return 0;
            }

            if (reply >= beta)
            {
                // Returns beta rather than reply, so that a mate score found after a pass is not
                // reported as proven.
                return beta;
            }
        }

        int count = Generate(ply, false);
        ScoreMoves(ply, count, ttMove);
        var guard = Guard();
        int best = -Infinity, bestMove = 0, legal = 0, startAlpha = alpha;
        for (int i = 0; i < count; i++)
        {
            int move = Pick(ply, i, count);
            if (!IsLegal(guard, move))
            {
                continue;
            }

            legal++;
            // Must be read before Make, which puts the mover on that square.
            bool quiet = board[To(move)] == 0;
            Make(move, ply);
            int score;
            if (legal == 1)
            {
                score = -Search(depth - 1, -beta, -alpha, ply + 1, true);
            }
            else
            {
                // From the fifth legal move on, quiet moves are probed one ply shallower, on the
                // expectation that good ones were ordered earlier.
                int reduction = depth >= 3 && legal > 4 && quiet && !inCheck ? 1 : 0;
                score = -Search(depth - 1 - reduction, -alpha - 1, -alpha, ply + 1, true);
                // A reduced probe that beats alpha is repeated at full depth. An unreduced one is
                // repeated only if it lands inside the window: with alpha 20 and beta 80, 35 is
                // searched again while 90 already gives the cutoff.
                if (score > alpha && !stopped && (reduction > 0 || score < beta))
                {
                    score = -Search(depth - 1, -beta, -alpha, ply + 1, true);
                }
            }

            Unmake(move, ply);
            if (stopped)
            {
                // Leaves with the move undone and before the table write, so an unfinished score
                // is never stored.
                return 0;
            }

            if (score > best)
            {
                best = score;
                bestMove = move;
                if (score > alpha)
                {
                    alpha = score;
                    if (alpha >= beta)
                    {
                        if (quiet)
                        {
                            // The test keeps the two killers distinct when the same move cuts off
                            // again.
                            if (killers[ply * 2] != move)
                            {
                                killers[ply * 2 + 1] = killers[ply * 2];
                                killers[ply * 2] = move;
                            }

                            // Deeper cutoffs count for more: depth 6 adds 36, depth 2 adds 4.
                            history[From(move) * 90 + To(move)] += depth * depth;
                        }

                        break;
                    }
                }
            }
        }

        if (legal == 0)
        {
            // Adding the ply makes a later loss less bad, so the winner prefers the shorter mate:
            // -29,997 at ply 3 against -29,995 at ply 5.
            return -Mate + ply; // no move loses, in check or not
        }

        entry.Key = hash;
        entry.Move = (short)bestMove;
        entry.Depth = (sbyte)depth;
        entry.Score = (short)ToTable(best, ply);
        // Compared with the alpha the node started with, because alpha itself has risen by now. A
        // best score that never exceeded it is just an upper bound.
        entry.Bound = (byte)(best >= beta ? 2 : best > startAlpha ? 1 : 3);
        return best;
    }

    // mate scores are stored relative to the node, so they read right at any distance from the root
    private static int ToTable(int score, int ply) => score > Mate - MaxPly ? score + ply : score < -Mate + MaxPly ? score - ply : score;

    /// <summary>
    /// Reverses ToTable for the reader's ply. A mate score of 29,993 found at ply 4 is stored as
    /// 29,997 and read at ply 2 as 29,995, the same three plies away from the node.
    /// </summary>
    private static int FromTable(int score, int ply) => score > Mate - MaxPly ? score - ply : score < -Mate + MaxPly ? score + ply : score;

    private int Quiesce(int alpha, int beta, int ply, int quietDepth)
    {
        nodes++;
        if (TimeUp())
        {
            return 0;
        }

        bool inCheck = InCheck();
        if (!inCheck)
        {
            // Captures are optional, so the side to move can settle for the static score. In check
            // this is skipped, as the threat has to be answered.
            int stand = BotEvaluation.Evaluate(board, hidden, side);
            if (stand >= beta)
            {
                return stand;
            }

            alpha = Math.Max(alpha, stand);
        }

        // Bounds the capture search at seven moves deep and keeps ply inside the arrays. Out of
        // check, alpha already includes the static score.
        if (ply >= MaxPly - 1 || quietDepth > 6)
        {
            return inCheck ? BotEvaluation.Evaluate(board, hidden, side) : alpha;
        }

        // In check all moves are generated, since an escape may not be a capture.
        int count = Generate(ply, capturesOnly: !inCheck);
        ScoreMoves(ply, count, 0);
        var guard = Guard();
        int legal = 0;
        for (int i = 0; i < count; i++)
        {
            int move = Pick(ply, i, count);
            if (!IsLegal(guard, move))
            {
                continue;
            }

            legal++;
            Make(move, ply);
            int score = -Quiesce(-beta, -alpha, ply + 1, quietDepth + 1);
            Unmake(move, ply);
            if (stopped)
            {
                return 0;
            }

            if (score >= beta)
            {
                return score;
            }

            alpha = Math.Max(alpha, score);
        }

        // No legal move means mate only in check, where everything was generated; otherwise it may
        // just mean that there are no captures.
        return inCheck && legal == 0 ? -Mate + ply : alpha;
    }
}
