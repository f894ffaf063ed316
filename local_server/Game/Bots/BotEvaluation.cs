using Rules;

namespace LocalServer.Game.Bots;

/// <summary>
/// The bot's judgement of a position, in hundredths of a pawn for the side to move: material, where each piece
/// stands, how freely knights, rooks and cannons move, and how well each king is guarded. A face-down piece is
/// worth what a hidden piece is worth on average, whatever it really is: the bot sees only what a player sees.
/// </summary>
public static class BotEvaluation
{
    public const int Pawn = 1, Advisor = 2, Elephant = 3, Knight = 4, Cannon = 5, Rook = 6, King = 7;

    /// <summary>By type: empty, pawn, advisor, elephant, knight, cannon, rook, king.</summary>
    public static readonly int[] Material = [0, 100, 200, 200, 400, 450, 900, 0];

    /// <summary>The average of a side's fifteen hidden identities (two rooks, cannons, knights, elephants, advisors, five pawns).</summary>
    public const int HiddenValue = 320;

    public const int Tempo = 10;

    // [type * 90 + square] from Red's side; Black reads the row mirrored
    private static readonly short[] Placement = BuildPlacement();

    private static short[] BuildPlacement()
    {
        var table = new short[8 * 90];
        for (int s = 0; s < 90; s++)
        {
            int x = s % 9, y = s / 9; // y 9 is the own back rank, 0 the enemy's
            int centre = 4 - Math.Abs(x - 4);
            bool crossed = y <= 4;
            table[Pawn * 90 + s] = (short)(crossed
                ? 70 + (4 - y) * 15 + (x is >= 3 and <= 5 ? 20 : 0) - (y == 0 ? 75 : 0)
                : y == 5 ? 10 : 0);
            table[Knight * 90 + s] = (short)(centre * 8 + (y is >= 2 and <= 6 ? 15 : 0) + (crossed ? 10 : 0) - (x is 0 or 8 ? 15 : 0)
                - (y == 9 ? 10 : 0));
            table[Cannon * 90 + s] = (short)((x == 4 ? 15 : 0) + (y == 7 ? 5 : 0));
            table[Rook * 90 + s] = (short)((crossed ? 20 : 0) + (x is >= 3 and <= 5 ? 5 : 0) - (y == 9 && x is 0 or 8 ? 10 : 0));
            table[Elephant * 90 + s] = (short)(x == 4 && y == 7 ? 10 : 0);
            table[King * 90 + s] = (short)((x == 4 ? 10 : 0) - (9 - y) * 15);
        }

        return table;
    }

    /// <summary>The square as seen from the given side's end of the board.</summary>
    private static int Oriented(int square, int team) => team == 0 ? square : (9 - square / 9) * 9 + square % 9;

    /// <summary>The position's worth for <paramref name="side"/>; <paramref name="hidden"/> marks face-down pieces.</summary>
    public static int Evaluate(ReadOnlySpan<byte> board, ReadOnlySpan<byte> hidden, int side)
    {
        Span<int> score = stackalloc int[2];
        Span<int> guards = stackalloc int[2];
        Span<int> raiders = stackalloc int[2]; // attacking pieces standing on the other side of the river
        Span<byte> destinations = stackalloc byte[RulesCore.MaxDestinations];
        for (int s = 0; s < 90; s++)
        {
            byte code = board[s];
            if (code == 0)
            {
                continue;
            }

            int team = RulesCore.TeamOf(code);
            int type = RulesCore.TypeOf(code);
            if (hidden[s] != 0)
            {
                score[team] += HiddenValue;
                if (type is Advisor or Elephant) guards[team]++;
                continue;
            }

            int own = Oriented(s, team);
            score[team] += Material[type] + Placement[type * 90 + own];
            switch (type)
            {
                case Advisor or Elephant:
                    guards[team]++;
                    break;
                case Knight:
                    score[team] += 6 * RulesCore.Generate(board, s, code, destinations);
                    if (own / 9 <= 4) raiders[team]++;
                    break;
                case Rook:
                    score[team] += 2 * RulesCore.Generate(board, s, code, destinations);
                    if (own / 9 <= 4) raiders[team]++;
                    break;
                case Cannon:
                    score[team] += RulesCore.Generate(board, s, code, destinations);
                    if (own / 9 <= 4) raiders[team]++;
                    break;
            }
        }

        // a king with few guards suffers from every attacker that has crossed over
        for (int team = 0; team < 2; team++)
        {
            int missing = Math.Max(0, 4 - guards[team]);
            score[team] -= raiders[team ^ 1] * missing * 12;
        }

        return score[side] - score[side ^ 1] + Tempo;
    }
}
